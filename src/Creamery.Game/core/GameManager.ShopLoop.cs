namespace Creamery.Game;

// Stand-ins for members of the game manager that the shop floor calls; the game manager's flow and onboarding
// replace them.
public partial class GameManager
{
    /// <summary>Onboarding hint for a kind of place; the onboarding sequence decides what it shows.</summary>
    public void ShowInteractionPointOnboarding(InteractionPointType type) { }

    /// <summary>Presents the upgrade centre once four selling points are open.</summary>
    public void ShowUpgradeUnlockOnboarding() { }

    /// <summary>Makes the standing customers of the crowd variant cry.</summary>
    public void MakeNpcsCry() { }
}
