/*
 * Sizes a Jitter2 sphere from the radius and scale, and derives the bounds from the matrix alone,
 * without needing a built shape.
 */
using Jitter2.Collision.Shapes;

namespace Creamery.Platform;

/// <summary>A sphere of <see cref="radius"/>; a non-uniform scale takes its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    internal override Vector4 ShapeParams => new(radius, 0f, 0f, 0f);

    internal override RigidBodyShape CreateShape(Vector3 scale) => new SphereShape(WorldRadius(scale));

    internal override void ResizeShape(RigidBodyShape primitive, Vector3 scale) => ((SphereShape)primitive).Radius = WorldRadius(scale);

    /// <summary>
    /// Radius 0.5 at scale (1, 3, 2) gives 1.5 before Clamp.
    /// </summary>
    private float WorldRadius(Vector3 scale) => Clamp(MathF.Abs(radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));

    internal override Bounds ComputeBounds(in Matrix4x4 m)
    {
        // Row lengths are the axis scales, unaffected by rotation and always non-negative, so
        // mirroring cannot shrink the box.
        var s = new Vector3(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(),
            new Vector3(m.M31, m.M32, m.M33).Length());
        float r = MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        return new Bounds(Vector3.Transform(center, m), new Vector3(2f * r));
    }
}
