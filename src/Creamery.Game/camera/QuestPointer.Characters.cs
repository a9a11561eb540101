namespace Creamery.Game;

// Member the player uses; stand-in until the pointer's own file provides it.
public partial class QuestPointer
{
}
