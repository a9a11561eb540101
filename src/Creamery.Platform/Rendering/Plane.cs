namespace Creamery.Platform;

/// <summary>A plane n·p + d = 0 with a unit normal.</summary>
public struct Plane
{
    public Vector3 normal;
    public float distance;
    public Plane(Vector3 normal, float distance) { this.normal = normal; this.distance = distance; }
    public float GetDistanceToPoint(Vector3 p) => Vector3.Dot(normal, p) + distance;
}
