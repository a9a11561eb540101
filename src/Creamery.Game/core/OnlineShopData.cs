namespace Creamery.Game;

[Serializable]
public class OnlineShopData
{
    public bool isUnlocked;
    public int moneyPaid;
    public int maxMoneyToUnlock;
    /// <summary>Revenue waiting to be collected.</summary>
    public int currentCapacity;
    /// <summary>Limit of the revenue store.</summary>
    public int maxCapacity;
    public int stockUpgradeLevel;
    public int speedUpgradeLevel;
}
