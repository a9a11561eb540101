namespace Creamery.Game;

// Stand-ins for members of the game manager that the shop floor calls; the game manager's flow and onboarding
// replace them.
public partial class GameManager
{


}
