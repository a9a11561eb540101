namespace Creamery.Game;

/// <summary>One ring of tube vertices in world space, with a texture coordinate and a normal per point.</summary>
public sealed class RopeRing
{
    public List<Vector3> points = new();

    /// <summary>u = distance along the rope, v = position around the ring (0 at the seam, 1 back at it).</summary>
    public List<Vector2> coords = new();

    public List<Vector3> normals = new();

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal void Clear()
    {
        points.Clear();
        coords.Clear();
        normals.Clear();
    }
}
