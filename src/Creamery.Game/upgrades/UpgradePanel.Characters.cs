namespace Creamery.Game;

// Member the player uses; stand-in until the panel's own file provides it.
public partial class UpgradePanel
{
}
