namespace Creamery.Platform;

/// <summary>Base of the collider shapes.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    public Vector3 center;
}
