namespace Creamery.Game;

/// <summary>A table that holds ice creams for the customers.</summary>
public partial class SellingPoint : InteractionPoint
{
    /// <summary>Shared with the save file.</summary>
    public SellingPointData data = new();
}
