namespace Creamery.Game;

/// <summary>
/// One upgrade on a panel page: its level, the price of the next level and a buy button that is greyed out while the
/// player cannot afford it, or a tick once nothing is left to buy. Levels are re-read each time the item is shown.
/// </summary>
public class UpgradeItem : Behaviour
{
    public UpgradeSO data = null!;
    public UpgradeItemsContainer container = null!;
    /// <summary>A hiring item, bought once, rather than a levelled upgrade.</summary>
    public bool isOneTime;
    /// <summary>Price of the next level.</summary>
    public double cost;
    /// <summary>The level shown.</summary>
    public int level;
    public GameObject upgradeButton = null!;
    public GameObject tickMark = null!;
    public Button button = null!;
    public Image upgradeButtonImg = null!;
    public Shadow upgradeButtonShadow = null!;
    public Text upgradeCost = null!;
    public Text levelText = null!;
    public Color enabledBaseColor = Color.white;
    public Color enabledShadowColor = Color.gray;
    public Color disabledBaseColor = Color.gray;
    public Color disabledShadowColor = Color.gray;
    /// <summary>The online shop whose levels an online shop item shows, while it is shown.</summary>
    public OnlineShop? shop;
    /// <summary>For an assistant hiring item, its index in the container; it is ticked once that many assistants are hired.</summary>
    public int assistantIndex = -1;

    protected override void Awake()
    {
        if (data.upgradeType == UpgradeTypes.Unlock_Assistant)
            assistantIndex = Array.IndexOf(container.upgradeItems, this);
    }

    protected override void OnEnable()
    {
        var gm = GameManager.Instance;
        level = 0;
        switch (data.upgradeType)
        {
            case UpgradeTypes.OnlineShop_Stock:
                shop = gm.player?.currentInteractionPoint as OnlineShop;
                if (shop is not null) level = shop.data.stockUpgradeLevel;
                break;
            case UpgradeTypes.OnlineShop_Speed:
                shop = gm.player?.currentInteractionPoint as OnlineShop;
                if (shop is not null) level = shop.data.speedUpgradeLevel;
                break;
            default:
                level = UpgradeLevels.GetLevel(data.upgradeType, gm.workerUpgradeData, gm.customerUpgradeData, null);
                break;
        }
        cost = NextPrice();
        SetVisuals();
    }

    /// <summary>The cost of entry clamp(level + 1, 0, last).</summary>
    private double NextPrice() => data.info[Math.Clamp(level + 1, 0, data.info.Length - 1)].cost;

    /// <summary>Refreshes the level, the price, the button or tick, and the button's colours for the current balance.</summary>
    public void SetVisuals()
    {
        var gm = GameManager.Instance;
        levelText.text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        upgradeButton.SetActive(true);
        tickMark.SetActive(false);
        bool done;
        if (isOneTime)
        {
            done = level > 0
                || (data.upgradeType == UpgradeTypes.Unlock_Cashier && gm.saveFile.isCashierUnlocked)
                || (data.upgradeType == UpgradeTypes.Unlock_Assistant && gm.saveFile.unlockedAssistants >= assistantIndex);
        }
        else
        {
            done = level + 1 == data.info.Length;
        }
        if (done)
        {
            upgradeButton.SetActive(false);
            tickMark.SetActive(true);
        }
        upgradeCost.text = "<sprite=0> " + calcUtils.FormatNumber(cost);
        // assistants are hired in order: only the next one can be bought, so no later item is ticked by an earlier hire
        bool inTurn = data.upgradeType != UpgradeTypes.Unlock_Assistant || assistantIndex <= gm.saveFile.unlockedAssistants + 1;
        bool affordable = gm.moneyOwned >= cost && inTurn;
        button.interactable = affordable;
        upgradeButtonImg.color = affordable ? enabledBaseColor : disabledBaseColor;
        upgradeButtonShadow.effectColor = affordable ? enabledShadowColor : disabledShadowColor;
    }

    /// <summary>Buys the next level: raises it where it is kept, re-reads the stat's owner and takes the money.</summary>
    public void UpgradeClicked()
    {
        var gm = GameManager.Instance;
        var levels = gm.workerUpgradeData;
        switch (data.upgradeType)
        {
            case UpgradeTypes.Player_Capacity:
                levels.playerCapcityLevel += 1;
                gm.player.SetStats();
                break;
            case UpgradeTypes.Player_FillSpeed:
                levels.playerFillSpeedLevel += 1;
                gm.player.SetStats();
                break;
            case UpgradeTypes.Worker_Capacity:
                levels.workerCapacityLevel += 1;
                gm.SetWorkerStats();
                break;
            case UpgradeTypes.Worker_WalkSpeed:
                levels.workerSpeedLevel += 1;
                gm.SetWorkerStats();
                break;
            case UpgradeTypes.OnlineShop_Stock:
                shop?.UpgradeStock();
                break;
            case UpgradeTypes.OnlineShop_Speed:
                shop?.UpgradeSpeed();
                break;
            case UpgradeTypes.VipPopularity:
            case UpgradeTypes.VipTips:
            case UpgradeTypes.CustomerCapacity:
            case UpgradeTypes.CustomerSpeed:
            case UpgradeTypes.CustomerMoney:
                UpgradeLevels.RaiseLevel(data.upgradeType, levels, gm.customerUpgradeData, null);
                break;
        }
        gm.UpdateMoney(-cost);
        ShopSounds.Play(ShopSounds.Upgrade, 0.8f);
        foreach (var item in container.upgradeItems) item.SetVisuals();
        level += 1;
        cost = NextPrice();
        SetVisuals();
    }
}
