namespace Creamery.Game;

/// <summary>The kind of a place on the shop floor.</summary>
public enum InteractionPointType
{
    Pantry = 0,
    SellingPoint = 1,
    CashCounter = 2,
    UpgradeCenter = 3,
    OnlineShop = 4,
    UnlockableArea = 5,
}
