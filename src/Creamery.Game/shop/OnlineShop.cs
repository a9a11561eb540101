using System.Collections;

namespace Creamery.Game;

/// <summary>
/// A place that earns money by itself once bought: every interval it adds 10 to its revenue store and sends a cash
/// bundle onto its stacks until the store reaches its limit. The player collects by stepping in, and opens the
/// shop's upgrade panel by standing still there.
/// </summary>
public class OnlineShop : InteractionPoint
{
    /// <summary>Worth of one revenue step and of one bundle.</summary>
    public const int StepValue = 10;

    /// <summary>Shared with the save file.</summary>
    public OnlineShopData data = new();
    /// <summary>Seconds between two revenue steps, by speed level.</summary>
    public UpgradeSO speedUpgradeData = null!;
    /// <summary>The store's limit, by stock level.</summary>
    public UpgradeSO stockUpgradeData = null!;
    public bool isGeneratingRevenue;
    public Transform cashSpawnPoint = null!;
    public Transform defaultCashTarget = null!;
    public CashStack[] cashStacks = Array.Empty<CashStack>();
    public Text capacityText = null!;
    public GameObject silhouette = null!;
    public GameObject banner = null!;
    public Text cashToUnlock = null!;
    public GameObject table = null!;
    public GameObject lockedCollider = null!;
    public GameObject unlockedCollider = null!;
    /// <summary>Bundles lying on the stacks, waiting to be collected.</summary>
    public List<Transform> spawnedCash = new();
    /// <summary>The shop's upgrade panel is open.</summary>
    public bool isUpgrading;
    /// <summary>The panel may open; reset each time the player leaves.</summary>
    public bool canUpgrade;
    public float fillSpeed;

    protected override void Start()
    {
        canUpgrade = true;
        isGeneratingRevenue = false;
        // the limit first: the label and the clamp of the store read it (an authored record has none yet)
        SetStats();
        SetVisuals();
        if (data.currentCapacity > 0)
        {
            int m = Math.Min(data.currentCapacity / StepValue, data.maxCapacity);
            for (int i = 0; i < m; i++) SpawnCash();
        }
        if (data.isUnlocked) StartCoroutine(GenerateRevenue());
    }

    public void SetVisuals()
    {
        bool locked = !data.isUnlocked;
        silhouette.SetActive(locked);
        cashToUnlock.gameObject.SetActive(locked);
        lockedCollider.SetActive(locked);
        banner.SetActive(!locked);
        capacityText.gameObject.SetActive(!locked);
        table.SetActive(!locked);
        unlockedCollider.SetActive(!locked);
        UpdateCash();
        UpdateVisuals();
    }

    public void SetStats()
    {
        fillSpeed = speedUpgradeData.GetValue(data.speedUpgradeLevel);
        data.maxCapacity = stockUpgradeData.GetCount(data.stockUpgradeLevel);
    }

    /// <summary>Rewrites the remaining price.</summary>
    public void UpdateCash()
    {
        cashToUnlock.text = "<sprite=0> " + (data.maxMoneyToUnlock - data.moneyPaid);
    }

    /// <summary>Clamps the store to its limit and shows it, or "FULL".</summary>
    public void UpdateVisuals()
    {
        data.currentCapacity = Math.Clamp(data.currentCapacity, 0, data.maxCapacity);
        capacityText.text = data.currentCapacity < data.maxCapacity
            ? data.currentCapacity + "/" + data.maxCapacity
            : "FULL";
    }

    /// <summary>One revenue step per interval until the store is full; a second instance ends at once.</summary>
    public IEnumerator GenerateRevenue()
    {
        if (isGeneratingRevenue) yield break;
        while (data.currentCapacity < data.maxCapacity)
        {
            isGeneratingRevenue = true;
            yield return new WaitForSeconds(speedUpgradeData.GetValue(data.speedUpgradeLevel));
            data.currentCapacity += StepValue;
            UpdateVisuals();
            SpawnCash();
        }
        isGeneratingRevenue = false;
    }

    /// <summary>Sends one bundle jumping from the spawn node onto the first stack with room (or the default target).</summary>
    public void SpawnCash()
    {
        var gm = GameManager.Instance;
        var bundle = Object.Instantiate(gm.cashStackPrefab, cashSpawnPoint.position, Quaternion.Identity).transform;
        CashStack.FlyBundle(bundle, cashStacks, defaultCashTarget, _onCashLanded ??= OnCashLanded);
    }

    private Action<Transform, CashStack?, CashStackPosition?, Vector3>? _onCashLanded;

    private void OnCashLanded(Transform bundle, CashStack? stack, CashStackPosition? reserved, Vector3 targetPosition)
    {
        var gm = GameManager.Instance;
        if (gm.player?.currentInteractionPoint != this || isUpgrading)
        {
            spawnedCash.Add(bundle);
            return;
        }
        data.currentCapacity -= StepValue;
        UpdateVisuals();
        gm.gemMagnetScript.SpawnCoins(1, StepValue, targetPosition);
        stack?.ClearIndex(reserved);
        if (Object.IsAlive(bundle)) Object.Destroy(bundle.gameObject);
    }

    /// <summary>Empties the store: every lying bundle becomes a coin, and a stopped revenue routine starts again.</summary>
    public void CollectAllRevenue()
    {
        isUpgrading = false;
        data.currentCapacity = 0;
        CollectAllCash();
        UpdateVisuals();
        if (!isGeneratingRevenue) StartCoroutine(GenerateRevenue());
    }

    public void CollectAllCash()
    {
        var gm = GameManager.Instance;
        for (int i = spawnedCash.Count - 1; i >= 0; i--)
            if (!Object.IsAlive(spawnedCash[i])) spawnedCash.RemoveAt(i);
        for (int i = 0; i < spawnedCash.Count; i++)
        {
            var bundle = spawnedCash[i];
            gm.gemMagnetScript.SpawnCoins(1, StepValue, bundle.position);
            Object.Destroy(bundle.gameObject);
        }
        spawnedCash.Clear();
        for (int i = 0; i < cashStacks.Length; i++) cashStacks[i].ResetStack();
    }

    /// <summary>Called on every physics step while the player stands still in the shop; the panel opens 0.5 s later.</summary>
    public void ShowUpgradePanel()
    {
        Invoke(nameof(ShowUpgrades), 0.5f);
    }

    public void ShowUpgrades()
    {
        var gm = GameManager.Instance;
        if (gm.player?.currentInteractionPoint != this || !canUpgrade) return;
        isUpgrading = true;
        canUpgrade = false;
        gm.player.ResetTouch();
        gm.joystick.gameObject.SetActive(false);
        gm.onlineShopUpgradePanel.LoadPopup();
    }

    public override void StopInteraction(bool state)
    {
        canUpgrade = true;
    }

    public void UpgradeSpeed()
    {
        data.speedUpgradeLevel += 1;
        SetStats();
    }

    /// <summary>Raises the limit; a full shop resumes earning with it.</summary>
    public void UpgradeStock()
    {
        data.stockUpgradeLevel += 1;
        SetStats();
        if (!isGeneratingRevenue) StartCoroutine(GenerateRevenue());
    }

    /// <summary>Completes the purchase: the placeholder shrinks away, the table and labels pop in, earning starts.</summary>
    public void UnlockOnlineShop()
    {
        poofFX?.SetActive(true);
        ShopEffects.Purchased(transform.position);
        data.isUnlocked = true;
        data.moneyPaid = data.maxMoneyToUnlock;
        cashToUnlock.transform.ScaleTo(0f, 0.2f).SetEase(Ease.InBack);
        silhouette.transform.ScaleTo(0f, 0.2f).SetEase(Ease.InBack);
        PopIn(table.transform);
        PopIn(capacityText.transform);
        PopIn(banner.transform);
        lockedCollider.SetActive(false);
        unlockedCollider.SetActive(true);
        StartCoroutine(GenerateRevenue());
    }

    private static void PopIn(Transform t)
    {
        t.gameObject.SetActive(true);
        t.localScale = Vector3.Zero;
        t.ScaleTo(1f, 0.1f).SetEase(Ease.OutBack);
    }
}
