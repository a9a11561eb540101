namespace Creamery.Game;

// Member the player uses; stand-in until the centre's own file provides it.
public partial class UpgradeCenter
{
    /// <summary>True for the centre that opens the customer upgrade panel.</summary>
    public bool isCustomerUpgradeCenter;
}
