namespace Creamery.Game;

public partial class QuestPointer
{
    public Transform? currentTarget;
    public Collider? currentCollider;

    /// <summary>Switches the pointer on for a target, or off when <paramref name="target"/> is the current one.</summary>
    public void TogglePointer(bool state, Transform? target, Collider? collider)
    {
        if (!state && target != currentTarget) return;
        gameObject.SetActive(state);
        currentTarget = target;
        currentCollider = collider;
    }
}
