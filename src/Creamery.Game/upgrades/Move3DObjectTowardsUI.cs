namespace Creamery.Game;

/// <summary>A money icon flying from the world to the money counter.</summary>
public partial class Move3DObjectTowardsUI : Behaviour
{
}
