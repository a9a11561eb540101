namespace Creamery.Game;

// Members the player uses; stand-ins until the online shop's own file provides them.
public partial class OnlineShop
{
    /// <summary>Stand-in: the revenue belongs to the shop.</summary>
    public void CollectAllRevenue() { }

    /// <summary>Stand-in: the price label belongs to the shop.</summary>
    public void UpdateCash() { }

    /// <summary>Stand-in: records the purchase only; its display belongs to the owner.</summary>
    public void UnlockOnlineShop()
    {
        data.isUnlocked = true;
        data.moneyPaid = data.maxMoneyToUnlock;
    }

    /// <summary>Stand-in: the upgrade panel belongs to the shop.</summary>
    public void ShowUpgradePanel() { }
}
