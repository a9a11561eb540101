namespace Creamery.Game;

// Member the player uses; stand-in until the coin magnet's own file provides it.
public partial class GemMagnetEffect
{
}
