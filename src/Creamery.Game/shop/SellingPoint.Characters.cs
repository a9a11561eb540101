namespace Creamery.Game;

// Members the carriers use; stand-ins until the selling point's own file provides them.
public partial class SellingPoint
{
    /// <summary>The places on the table.</summary>
    public IceCreamPoints[] iceCreamPoints = Array.Empty<IceCreamPoints>();

    /// <summary>The lowest place index that is free, or −1.</summary>
    public int GetEmptyPosition()
    {
        for (int i = 0; i < iceCreamPoints.Length; i++)
            if (!iceCreamPoints[i].isOccupied) return i;
        return -1;
    }

    /// <summary>Stand-in: the stock display belongs to the selling point.</summary>
    public void ShowStock() { }

    /// <summary>Stand-in: the stock display belongs to the selling point.</summary>
    public void UpdateStock() { }

    /// <summary>Stand-in: the price label belongs to the selling point.</summary>
    public void UpdateCash() { }

    /// <summary>Stand-in: records the purchase only; its display belongs to the owner.</summary>
    public void UnlockSellingPoint()
    {
        data.isUnlocked = true;
        data.moneyPaid = data.maxMoneyToUnlock;
    }
}
