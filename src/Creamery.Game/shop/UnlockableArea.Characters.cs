namespace Creamery.Game;

// Members the player uses; stand-ins until the area's own file provides them.
public partial class UnlockableArea
{

}
