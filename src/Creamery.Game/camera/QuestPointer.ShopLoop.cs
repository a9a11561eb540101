namespace Creamery.Game;

// Stand-in for the pointer's switch, called by places when they present themselves for the onboarding.
public partial class QuestPointer
{
    /// <summary>Points at <paramref name="target"/> (on) or stops pointing (off).</summary>
    public void TogglePointer(bool state, Transform? target, Collider? visibilityCollider) { }
}
