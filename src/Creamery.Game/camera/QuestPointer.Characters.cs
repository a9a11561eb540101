namespace Creamery.Game;

// Member the player uses; stand-in until the pointer's own file provides it.
public partial class QuestPointer
{
    /// <summary>Stand-in: the pointer belongs to its own file.</summary>
    public void TogglePointer(bool state, Transform? target, Collider? collider) { }
}
