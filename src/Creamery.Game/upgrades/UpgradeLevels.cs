namespace Creamery.Game;

/// <summary>Which persisted level feeds which stat.</summary>
public static class UpgradeLevels
{
    /// <summary>
    /// The persisted level of a stat. The online shop stats read the levels of <paramref name="shop"/> (0 without a
    /// shop); one-time unlocks are always at level 0.
    /// </summary>
    public static int GetLevel(UpgradeTypes type, WorkerUpgradeData workers, CustomerUpgradeData customers, OnlineShopData? shop)
    {
        switch (type)
        {
            case UpgradeTypes.Player_Capacity: return workers.playerCapcityLevel;
            case UpgradeTypes.Player_FillSpeed: return workers.playerFillSpeedLevel;
            case UpgradeTypes.Worker_Capacity: return workers.workerCapacityLevel;
            case UpgradeTypes.Worker_WalkSpeed: return workers.workerSpeedLevel;
            case UpgradeTypes.OnlineShop_Stock: return shop?.stockUpgradeLevel ?? 0;
            case UpgradeTypes.OnlineShop_Speed: return shop?.speedUpgradeLevel ?? 0;
            case UpgradeTypes.VipPopularity: return customers.vipPopularityLevel;
            case UpgradeTypes.VipTips: return customers.vipTipsLevel;
            case UpgradeTypes.CustomerCapacity: return customers.customerCapacityLevel;
            case UpgradeTypes.CustomerSpeed: return customers.customerSpeedLevel;
            case UpgradeTypes.CustomerMoney: return customers.customerMoneyLevel;
            default: return 0;
        }
    }

    /// <summary>
    /// Adds one to the persisted level of a levelled stat; false for one-time unlocks (hiring is counted elsewhere)
    /// and for an online shop stat without a shop.
    /// </summary>
    public static bool RaiseLevel(UpgradeTypes type, WorkerUpgradeData workers, CustomerUpgradeData customers, OnlineShopData? shop)
    {
        switch (type)
        {
            case UpgradeTypes.Player_Capacity: workers.playerCapcityLevel++; return true;
            case UpgradeTypes.Player_FillSpeed: workers.playerFillSpeedLevel++; return true;
            case UpgradeTypes.Worker_Capacity: workers.workerCapacityLevel++; return true;
            case UpgradeTypes.Worker_WalkSpeed: workers.workerSpeedLevel++; return true;
            case UpgradeTypes.OnlineShop_Stock when shop is not null: shop.stockUpgradeLevel++; return true;
            case UpgradeTypes.OnlineShop_Speed when shop is not null: shop.speedUpgradeLevel++; return true;
            case UpgradeTypes.VipPopularity: customers.vipPopularityLevel++; return true;
            case UpgradeTypes.VipTips: customers.vipTipsLevel++; return true;
            case UpgradeTypes.CustomerCapacity: customers.customerCapacityLevel++; return true;
            case UpgradeTypes.CustomerSpeed: customers.customerSpeedLevel++; return true;
            case UpgradeTypes.CustomerMoney: customers.customerMoneyLevel++; return true;
            default: return false;
        }
    }
}
