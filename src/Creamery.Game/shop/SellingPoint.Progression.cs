namespace Creamery.Game;

public partial class SellingPoint
{
    public Text capacityText = null!;
    /// <summary>The empty-table marker.</summary>
    public GameObject alert = null!;
    public IceCreamPoints[] iceCreamPoints = Array.Empty<IceCreamPoints>();

    /// <summary>The lowest free place, or −1.</summary>
    public int GetEmptyPosition()
    {
        for (int i = 0; i < iceCreamPoints.Length; i++) if (!iceCreamPoints[i].isOccupied) return i;
        return -1;
    }

    /// <summary>Clamps the stock and rewrites its label.</summary>
    public void UpdateStock()
    {
        data.currentCapacity = Math.Clamp(data.currentCapacity, 0, data.maxCapacity);
        capacityText.text = data.currentCapacity + "/" + data.maxCapacity;
    }
}
