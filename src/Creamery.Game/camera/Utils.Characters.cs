namespace Creamery.Game;

// Member the player uses; stand-in until the helpers' own file provides it.
public static partial class Utils
{
}
