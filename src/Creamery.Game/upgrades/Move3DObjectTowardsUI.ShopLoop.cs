namespace Creamery.Game;

// Stand-in for the member the customers set on every cash bundle they drop.
public partial class Move3DObjectTowardsUI
{
}
