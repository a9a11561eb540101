namespace Creamery.Game;

/// <summary>The pantry, where carriers fill their trays.</summary>
public partial class Pantry : InteractionPoint
{
}
