namespace Creamery.Game;

// Members the player uses; stand-ins until the area's own file provides them.
public partial class UnlockableArea
{
    /// <summary>Stand-in: the price label belongs to the area.</summary>
    public void UpdateCash() { }

    /// <summary>Stand-in: records the purchase only; its display belongs to the owner.</summary>
    public void UnlockArea()
    {
        data.isUnlocked = true;
        data.moneyPaid = data.maxMoneyToUnlock;
    }
}
