namespace Creamery.Game;

/// <summary>A screen-edge pointer that leads the player to an off-screen target.</summary>
public partial class QuestPointer : Behaviour
{
}
