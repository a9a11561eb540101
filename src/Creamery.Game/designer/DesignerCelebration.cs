namespace Creamery.Game;

/// <summary>
/// What the result panel adds to its stars: for three stars the level-complete badge (its confetti raining while it
/// scales in) and two confetti cannons from the bottom corners, and the "PERFECT!" stamp for a near-exact pour.
/// The badge and the stamp are <see cref="EmojiFX"/> objects: shown, they play and hide themselves. The pieces are
/// built by <see cref="CelebrationContent"/>.
/// </summary>
public sealed class DesignerCelebration : Behaviour
{
    [ThreadStatic] private static DesignerCelebration? _instance;

    public EmojiFX badge = null!;
    public EmojiFX stamp = null!;
    public ParticleSystem[] cannons = Array.Empty<ParticleSystem>();

    /// <summary>The match from which the stamp is shown, percent.</summary>
    public const float PerfectFrom = 95f;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    private static DesignerCelebration? Current =>
        _instance is { } c && IsAlive(c) && c.world == World.CurrentOrNull ? c : null;

    /// <summary>Celebrates a scored result of <paramref name="stars"/> stars at <paramref name="percentage"/> percent.</summary>
    public static void Play(int stars, float percentage)
    {
        if (stars < 3 || Current is not { } c) return;
        c.gameObject.SetActive(true);
        c.badge.gameObject.SetActive(false);
        c.badge.gameObject.SetActive(true);
        foreach (var cannon in c.cannons) cannon.Play();
        if (percentage >= PerfectFrom)
        {
            c.stamp.gameObject.SetActive(false);
            c.stamp.gameObject.SetActive(true);
        }
        ShopSounds.Play(ShopSounds.Unlock, 0.9f);
    }
}
