namespace Creamery.Game;

// Member the player uses; stand-in until the centre's own file provides it.
public partial class UpgradeCenter
{
}
