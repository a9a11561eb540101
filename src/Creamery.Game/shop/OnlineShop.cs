namespace Creamery.Game;

/// <summary>A place that earns revenue by itself once bought.</summary>
public partial class OnlineShop : InteractionPoint
{
    /// <summary>Shared with the save file.</summary>
    public OnlineShopData data = new();
}
