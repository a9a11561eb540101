namespace Creamery.Game;

/// <summary>A table that holds ice creams for the customers.</summary>
public class SellingPoint : Behaviour
{
    /// <summary>Shared with the save file.</summary>
    public SellingPointData data = new();
}
