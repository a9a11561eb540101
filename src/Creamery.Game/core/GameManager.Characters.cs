namespace Creamery.Game;

// Members the player uses; stand-ins until the game manager's own files provide them.
public partial class GameManager
{
    /// <summary>Stand-in: only changes the money; the counter text, storing and onboarding belong to the game manager.</summary>
    public void UpdateMoney(double value) => moneyOwned += value;

    /// <summary>Stand-in: the onboarding belongs to the game manager.</summary>
    public void ShowInteractionPointOnboarding(InteractionPointType type) { }
}
