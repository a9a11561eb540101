namespace Creamery.Game;

/// <summary>One ring of tube vertices in world space, with a texture coordinate and a normal per point.</summary>
public sealed class RopeRing
{
    public List<Vector3> points = new();

    /// <summary>u = distance along the rope, v = position around the ring (0 at the seam, 1 back at it).</summary>
    public List<Vector2> coords = new();

    public List<Vector3> normals = new();

    public RopeRing() { }

    /// <summary>A ring whose lists have room for <paramref name="points"/> points.</summary>
    public RopeRing(int points)
    {
        this.points = new List<Vector3>(points);
        coords = new List<Vector2>(points);
        normals = new List<Vector3>(points);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal void Clear()
    {
        points.Clear();
        coords.Clear();
        normals.Clear();
    }
}
