namespace Creamery.Game;

/// <summary>A pile of money lying on the floor, collected once.</summary>
public partial class MoneyPile : Behaviour
{
    /// <summary>Shared with the save file.</summary>
    public MoneyPileData data = new();
}
