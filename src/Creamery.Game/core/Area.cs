namespace Creamery.Game;

/// <summary>The records of one unlockable area and of the places inside it, in the area's own order.</summary>
[Serializable]
public class Area
{
    public UnlockableAreaData areaData = null!;
    public List<SellingPointData> sellingPoints = new();
    public List<OnlineShopData> onlineShops = new();
    public List<MoneyPileData> moneyPiles = new();
}
