using Jitter2.Collision.Shapes;

namespace Creamery.Platform;

/// <summary>A box of <see cref="size"/> (full extents) around <see cref="Collider.center"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    internal override Vector4 ShapeParams => new(size, 0f);

    internal override RigidBodyShape CreateShape(Vector3 scale) => new BoxShape(Extents(scale));

    internal override void ResizeShape(RigidBodyShape primitive, Vector3 scale) => ((BoxShape)primitive).Size = Extents(scale);

    private Jitter2.LinearMath.JVector Extents(Vector3 scale) =>
        new(Clamp(MathF.Abs(size.X) * scale.X), Clamp(MathF.Abs(size.Y) * scale.Y), Clamp(MathF.Abs(size.Z) * scale.Z));

    internal override Bounds ComputeBounds(in Matrix4x4 m)
    {
        // each local axis row of the matrix carries rotation and scale; the box's world half extents are the sum
        // of the absolute rows weighted by the local half extents
        var h = size * 0.5f;
        var e = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        return new Bounds(Vector3.Transform(center, m), e * 2f);
    }
}
