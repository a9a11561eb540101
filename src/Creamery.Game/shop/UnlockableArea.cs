using System.Globalization;

namespace Creamery.Game;

/// <summary>
/// A zone of the shop that is bought as a whole. Its record and the places inside it are bound to the save file by
/// position, so the arrays keep the order in which the save file lists them. The player pays towards the price in
/// steps on the pay spot; the last step may overshoot, and <see cref="UnlockArea"/> settles the record at the price.
/// </summary>
public class UnlockableArea : InteractionPoint
{
    /// <summary>The area's record: authored in the scene, replaced by the save file's record once one exists.</summary>
    public UnlockableAreaData data = new();
    public SellingPoint[] sellingPoints = Array.Empty<SellingPoint>();
    public OnlineShop[] onlineShops = Array.Empty<OnlineShop>();
    public MoneyPile[] moneyPiles = Array.Empty<MoneyPile>();
    /// <summary>What the zone shows while locked.</summary>
    public GameObject? lockedArea;
    /// <summary>The zone's content once bought.</summary>
    public GameObject? unlockedArea;
    /// <summary>The pay spot: the trigger volume the player stands on, with its price label.</summary>
    public GameObject? unlockSection;
    /// <summary>The remaining price.</summary>
    public Text? cashToUnlock;

    /// <summary>Replaces the base start step: an area shows its state and does not stop an interaction.</summary>
    protected override void Start() => SetVisuals();

    /// <summary>
    /// Shows the locked or unlocked state from the record. An area with an onboarding view keeps its pay spot hidden
    /// until the zone onboarding has been done once; one without keeps the pay spot as authored; a bought one hides it.
    /// </summary>
    public void SetVisuals()
    {
        if (lockedArea is not null) lockedArea.SetActive(!data.isUnlocked);
        if (unlockedArea is not null) unlockedArea.SetActive(data.isUnlocked);
        if (unlockSection is not null && onboardingCamera is not null)
            unlockSection.SetActive(GameManager.Instance is { } gm && gm.isZoneUnlockOnboardingDone);
        // a bought area has no pay spot left, with or without an onboarding view
        if (unlockSection is not null && data.isUnlocked) unlockSection.SetActive(false);
        if (cashToUnlock is not null)
        {
            cashToUnlock.gameObject.SetActive(!data.isUnlocked);
            UpdateCash();
        }
    }

    /// <summary>The label reads the icon and the rest of the price as a plain integer (negative during an overshoot).</summary>
    public void UpdateCash()
    {
        if (cashToUnlock is null) return;
        cashToUnlock.text = "<sprite=0> " + (data.maxMoneyToUnlock - data.moneyPaid).ToString(CultureInfo.InvariantCulture);
    }

    public void ToggleUnlockSection(bool state) => unlockSection?.SetActive(state);

    /// <summary>
    /// Completes the purchase: the record is settled at the price, the pay spot and the locked content shrink away (the
    /// locked content stays active at zero scale until the next load hides it), the content and the effect appear.
    /// </summary>
    public void UnlockArea()
    {
        data.isUnlocked = true;
        data.moneyPaid = data.maxMoneyToUnlock;
        cashToUnlock!.transform.ScaleTo(0f, 0.2f).SetEase(Ease.InBack);
        // the pad and its ring go with the price
        if (unlockSection is not null)
        {
            var section = unlockSection;
            section.transform.ScaleTo(0f, 0.2f).SetEase(Ease.InBack).OnComplete(() => section.SetActive(false));
        }
        lockedArea?.transform.ScaleTo(0f, 0.2f).SetEase(Ease.InBack);
        unlockedArea?.SetActive(true);
        poofFX?.SetActive(true);
        ShopEffects.Purchased(transform.position);
    }

    /// <summary>The pay spot grows in with its arrow, and the quest pointer points at it.</summary>
    public override void UnlockForOnboarding() => RevealForOnboarding(unlockSection, fromFloor: false);
}
