namespace Creamery.Game;

[Serializable]
public class UnlockableAreaData
{
    public bool isUnlocked;
    /// <summary>Money paid so far towards the unlock.</summary>
    public int moneyPaid;
    /// <summary>Price of the unlock.</summary>
    public int maxMoneyToUnlock;
}
