namespace Creamery.Game;

// Member the player uses; stand-in until the helpers' own file provides it.
public static partial class Utils
{
    /// <summary>Whether the pointer is over an element of the user interface.</summary>
    public static bool IsPointerOnUI() => EventSystem.IsPointerOverUI();
}
