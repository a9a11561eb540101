using System.Globalization;

namespace Creamery.Game;

/// <summary>
/// A display table with a stock of ice creams for the customers. While locked it shows a silhouette and the rest of
/// its price; once bought it shows its table, starts full and joins <see cref="GameManager.unlockedSellingPoints"/>.
/// The stock lives in the persisted record, and at start one ice cream is placed per unit of stock, filling the
/// places from index 0. Callers change <c>data.currentCapacity</c> and the places' flags themselves and then call
/// <see cref="UpdateStock"/>.
/// </summary>
public class SellingPoint : InteractionPoint
{
    /// <summary>Shared with the save file.</summary>
    public SellingPointData data = new();
    /// <summary>The stock display, shown while the player stands at the point.</summary>
    public GameObject capacityContainer = null!;
    public Text capacityText = null!;
    /// <summary>The table with its places; shown once the point is unlocked.</summary>
    public GameObject table = null!;
    /// <summary>The empty-table marker.</summary>
    public GameObject alert = null!;
    /// <summary>The placeholder shown while the point is locked.</summary>
    public GameObject silhouette = null!;
    public Text cashToUnlock = null!;
    /// <summary>Parent of the point's labels.</summary>
    public Transform uiHolder = null!;
    /// <summary>The places on the table.</summary>
    public IceCreamPoints[] iceCreamPoints = Array.Empty<IceCreamPoints>();

    /// <summary>Replaces the base start step: the stock display is hidden by <see cref="SetVisuals"/> instead.</summary>
    protected override void Start()
    {
        if (transform.localEulerAngles.Y != 0f)
        {
            var e = uiHolder.eulerAngles;
            uiHolder.rotation = Quaternion.Euler(e.X, 12f, e.Z);
        }
        SetVisuals();
        SpawnIceCream();
        if (data.isUnlocked) UpdateStock();
    }

    public void SetVisuals()
    {
        bool locked = !data.isUnlocked;
        silhouette.SetActive(locked);
        cashToUnlock.gameObject.SetActive(locked);
        capacityContainer.SetActive(false);
        table.SetActive(!locked);
        UpdateCash();
        if (!locked) Register(GameManager.Instance);
    }

    /// <summary>Places one ice cream per unit of stock on the places from index 0. The variants start full.</summary>
    public void SpawnIceCream()
    {
        var gm = GameManager.Instance;
        if (gm.spawnOnlyVIPs || gm.isGlowingScene || gm.isPoopScene) data.currentCapacity = data.maxCapacity;
        if (!data.isUnlocked) return;
        for (int j = 0; j < data.currentCapacity; j++)
        {
            var ice = Object.Instantiate(gm.iceCreamPrefab, iceCreamPoints[j].point);
            var t = ice.transform;
            t.localPosition = Vector3.Zero;
            t.localRotation = Quaternion.Euler(0f, gm.iceCreamPrefab.transform.localEulerAngles.Y + 180f, 0f);
            iceCreamPoints[j].isOccupied = true;
        }
    }

    /// <summary>Clamps the stock, rewrites its label and shows the empty-table marker while there is none.</summary>
    public void UpdateStock()
    {
        data.currentCapacity = Math.Clamp(data.currentCapacity, 0, data.maxCapacity);
        capacityText.text = data.currentCapacity.ToString(CultureInfo.InvariantCulture) + "/" +
                            data.maxCapacity.ToString(CultureInfo.InvariantCulture);
        if (!data.isUnlocked) return;
        var gm = GameManager.Instance;
        if (data.currentCapacity == 0)
        {
            if (!alert.activeSelf)
            {
                alert.SetActive(true);
                alert.transform.localScale = Vector3.Zero;
                alert.transform.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack);
            }
            if (!gm.isOnboardingDone) gm.ShowInteractionPointOnboarding(InteractionPointType.Pantry);
        }
        else if (alert.activeSelf)
        {
            var a = alert;
            a.transform.ScaleTo(0f, 0.3f).SetEase(Ease.InBack).OnComplete(() => a.SetActive(false));
        }
    }

    /// <summary>The price label: the money icon and what is left to pay.</summary>
    public void UpdateCash() =>
        cashToUnlock.text = "<sprite=0> " + (data.maxMoneyToUnlock - data.moneyPaid).ToString(CultureInfo.InvariantCulture);

    /// <summary>Completes the purchase: the table appears full, the point joins the unlocked list.</summary>
    public void UnlockSellingPoint()
    {
        poofFX?.SetActive(true);
        ShopEffects.Purchased(transform.position);
        data.isUnlocked = true;
        data.moneyPaid = data.maxMoneyToUnlock;
        data.currentCapacity = data.maxCapacity;
        SpawnIceCream();
        UpdateStock();
        cashToUnlock.transform.ScaleTo(0f, 0.2f).SetEase(Ease.InBack);
        silhouette.transform.ScaleTo(0f, 0.2f).SetEase(Ease.InBack);
        table.SetActive(true);
        table.transform.localScale = Vector3.Zero;
        table.transform.ScaleTo(1f, 0.1f).SetEase(Ease.OutBack);
        ShowStock();
        var gm = GameManager.Instance;
        Register(gm);
        gm.ShowUpgradeUnlockOnboarding();
    }

    /// <summary>Adds this point to the unlocked list, which holds every unlocked point once.</summary>
    private void Register(GameManager gm)
    {
        if (!gm.unlockedSellingPoints.Contains(this)) gm.unlockedSellingPoints.Add(this);
    }

    public void ShowStock()
    {
        Tweens.Kill(capacityContainer.transform); // a hide still running would put it away again
        capacityContainer.SetActive(true);
        capacityContainer.transform.localScale = Vector3.Zero;
        capacityContainer.transform.ScaleTo(1f, 0.1f).SetEase(Ease.OutBack);
    }

    /// <summary>Shrinks the stock display away (at once when <paramref name="isInit"/>) and hides it.</summary>
    public void HideProgressBar(bool isInit)
    {
        var c = capacityContainer;
        c.transform.ScaleTo(0f, isInit ? 0f : 0.1f).SetEase(Ease.InBack).OnComplete(() => c.SetActive(false));
    }

    public override void UnlockForOnboarding() => RevealForOnboarding(gameObject, fromFloor: false);

    public override void Interact() { }

    public override void StopInteraction(bool isInit) => HideProgressBar(isInit);

    /// <summary>The lowest free place, or −1.</summary>
    public int GetEmptyPosition()
    {
        for (int i = 0; i < iceCreamPoints.Length; i++)
            if (!iceCreamPoints[i].isOccupied) return i;
        return -1;
    }

    /// <summary>The lowest taken place, or −1 (a table hands out from the front, unlike a carried stack).</summary>
    public int GetOccupiedPosition()
    {
        for (int i = 0; i < iceCreamPoints.Length; i++)
            if (iceCreamPoints[i].isOccupied) return i;
        return -1;
    }
}
