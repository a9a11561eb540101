namespace Creamery.Game;

/// <summary>
/// A zone of the shop that is bought as a whole. Its record and the places inside it are bound to the save file by
/// position, so the arrays keep the order in which the save file lists them.
/// </summary>
public partial class UnlockableArea : InteractionPoint
{
    /// <summary>The area's record: authored in the scene, replaced by the save file's record once one exists.</summary>
    public UnlockableAreaData data = new();
    public SellingPoint[] sellingPoints = Array.Empty<SellingPoint>();
    public OnlineShop[] onlineShops = Array.Empty<OnlineShop>();
    public MoneyPile[] moneyPiles = Array.Empty<MoneyPile>();
}
