namespace Creamery.Game;

// Members the onboarding calls, standing in until the player controller's own file declares them.
public partial class PlayerController
{
    /// <summary>Drops the current touch so the player stops while the camera flies elsewhere.</summary>
    public void ResetTouch() { }
}
