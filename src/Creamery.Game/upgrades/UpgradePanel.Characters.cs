namespace Creamery.Game;

// Member the player uses; stand-in until the panel's own file provides it.
public partial class UpgradePanel
{
    /// <summary>Stand-in: opening the panel belongs to the panel.</summary>
    public void LoadPopup() { }
}
