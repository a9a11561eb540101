namespace Creamery.Game;

/// <summary>Keeps the camera on the player.</summary>
public partial class camFollow : Behaviour
{
}
