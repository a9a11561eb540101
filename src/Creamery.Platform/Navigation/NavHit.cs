namespace Creamery.Platform;

/// <summary>The result of a grid query: a point on the walkable grid and how far it is from where the query started.</summary>
public struct NavHit
{
    public Vector3 position;
    public float distance;
    /// <summary>True when the query found what it looked for (a blocking edge for a ray, a walkable point for a sample).</summary>
    public bool hit;
}
