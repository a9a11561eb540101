namespace Creamery.Game;

/// <summary>
/// Plays a short pop-in, hold and shrink-away each time its object is shown, then hides the object again: a tilted
/// stamp for a perfect result, or a level-complete badge with particle bursts.
/// </summary>
public class EmojiFX : Behaviour
{
    public enum fxType
    {
        perfectFx = 0,
        levelCompleteFx = 1,
    }

    public fxType type;
    /// <summary>Bursts that emit while the level-complete badge scales in.</summary>
    public ParticleSystem[] lvlCompleteParticle = Array.Empty<ParticleSystem>();

    protected override void OnEnable()
    {
        switch (type)
        {
            case fxType.perfectFx: PlayPerfect(); break;
            case fxType.levelCompleteFx: PlayLevelComplete(); break;
        }
    }

    /// <summary>Tilted at random, pops to 1.2, settles at 1, holds half a second and shrinks away: 1.3 s in all.</summary>
    private void PlayPerfect()
    {
        var t = transform;
        t.localRotation = Quaternion.Euler(0f, 0f, Random.Range(-15, 15));
        t.localScale = Vector3.Zero;
        Tweens.Sequence()
            .Append(t.ScaleTo(1.2f, 0.2f).SetEase(Ease.OutBack))
            .Append(t.ScaleTo(1f, 0.4f).SetEase(Ease.Linear))
            .Append(t.ScaleTo(0f, 0.2f).SetDelay(0.5f).SetEase(Ease.InQuad))
            .OnComplete(Disable);
    }

    /// <summary>The badge (first child) settles from 0.35 to 0.3 while the bursts emit, holds, shrinks, and the object hides 2 s later.</summary>
    private void PlayLevelComplete()
    {
        var badge = transform.GetChild(0);
        Tweens.Sequence()
            .Append(badge.ScaleTo(0.35f, 0f))
            .Append(badge.ScaleTo(0.3f, 0.5f).SetEase(Ease.OutBack)
                .OnStart(() => Utils.ToggleParticleSystem(lvlCompleteParticle, true))
                .OnComplete(() => Utils.ToggleParticleSystem(lvlCompleteParticle, false)))
            .Append(badge.ScaleTo(0f, 0.2f).SetDelay(0.5f).SetEase(Ease.InQuad))
            .OnComplete(() => Invoke(nameof(Disable), 2f));
    }

    /// <summary>Hides the effect's object.</summary>
    public void Disable()
    {
        gameObject.SetActive(false);
    }
}
