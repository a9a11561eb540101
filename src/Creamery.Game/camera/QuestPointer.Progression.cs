namespace Creamery.Game;

public partial class QuestPointer
{
    /// <summary>The target the pointer leads to while shown.</summary>
    public Transform? target;

    /// <summary>Switches the pointer on for a target, or off when <paramref name="target"/> is the current one.</summary>
    public void TogglePointer(bool state, Transform? target, Collider? collider)
    {
        if (state) this.target = target;
        else if (this.target == target) this.target = null;
    }
}
