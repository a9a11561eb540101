namespace Creamery.Game;

/// <summary>
/// The pantry, where carriers fill their trays. While the player stands in it, the player's loading routine adds
/// ice creams one at a time; the pantry shows how far that has got with a small display of a progress bar that fills
/// once per ice cream and the carried count over the maximum. It keeps the base start step, so <c>player</c> is
/// filled and the display starts hidden.
/// </summary>
public class Pantry : InteractionPoint
{
    /// <summary>The camera pose used when the day cycle is unlocked.</summary>
    public Transform? dayCycleCamera;
    /// <summary>Root of the progress display; hidden when not in use.</summary>
    public GameObject canvas = null!;
    public Image progressBarImage = null!;
    public Text capacityText = null!;
    /// <summary>Where every new ice cream is created before it flies onto its carrier.</summary>
    public Transform spawnPoint = null!;
    /// <summary>The k-th hired assistant is created at entry k and stands there while loading.</summary>
    public Transform[] assistantSpawnPoints = Array.Empty<Transform>();

    /// <summary>Shows the pantry for the onboarding: it grows to its height with a bounce.</summary>
    public override void UnlockForOnboarding() => RevealForOnboarding(gameObject, fromFloor: true);

    /// <summary>Called when the day cycle is unlocked: only the guidance arrow comes on.</summary>
    public void UnlockDayCycle() => ToggleOnboardingArrow(true);

    public void ShowProgressBar()
    {
        canvas.SetActive(true);
        canvas.transform.localScale = Vector3.Zero;
        canvas.transform.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack);
    }

    /// <summary>
    /// Rewrites the count and, while the player has room, fills the bar over one loading step, so that it is full just
    /// as the next ice cream is added. A full player's bar is left as it is.
    /// </summary>
    public void UpdateProgressBar()
    {
        var d = player!.data;
        capacityText.text = d.currentCapacity.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" +
                            d.maxCapacity.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (d.currentCapacity >= d.maxCapacity) return;
        var bar = progressBarImage;
        bar.fillAmount = 0f;
        Tweens.To(() => bar.fillAmount, v => bar.fillAmount = v, 1f, d.fillingSpeed).SetTarget(bar).SetEase(Ease.Linear);
    }

    /// <summary>Shrinks the display away (at once when <paramref name="isInit"/>) and hides it.</summary>
    public void HideProgressBar(bool isInit)
    {
        var c = canvas;
        c.transform.ScaleTo(0f, isInit ? 0f : 0.1f).SetEase(Ease.InBack).OnComplete(() => c.SetActive(false));
    }

    public override void Interact() { }

    public override void StopInteraction(bool isInit)
    {
        HideProgressBar(isInit);
        player!.UpdateTrayVisuals();
    }
}
