namespace Creamery.Game;

/// <summary>The upgradable stats; the numbers are stored in the upgrade assets.</summary>
public enum UpgradeTypes
{
    Player_Capacity = 0,
    Player_FillSpeed = 1,
    Worker_Capacity = 2,
    Worker_WalkSpeed = 3,
    /// <summary>One-time purchase: hiring the cashier.</summary>
    Unlock_Cashier = 4,
    OnlineShop_Stock = 5,
    OnlineShop_Speed = 6,
    VipPopularity = 7,
    VipTips = 8,
    CustomerCapacity = 9,
    CustomerSpeed = 10,
    CustomerMoney = 11,
    /// <summary>One-time purchase: hiring one assistant.</summary>
    Unlock_Assistant = 12,
}
