namespace Creamery.Game;

/// <summary>The player: joystick movement and the interaction routines of the points it enters.</summary>
public partial class PlayerController : CharacterBase
{
}
