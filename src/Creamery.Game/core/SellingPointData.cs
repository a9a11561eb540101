namespace Creamery.Game;

[Serializable]
public class SellingPointData
{
    public bool isUnlocked;
    public int moneyPaid;
    public int maxMoneyToUnlock;
    /// <summary>Ice creams in stock.</summary>
    public int currentCapacity;
    /// <summary>Stock limit.</summary>
    public int maxCapacity;
}
