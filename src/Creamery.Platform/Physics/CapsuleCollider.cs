/*
 * Describes a capsule to the physics world as a radius plus the half length of its straight part.
 * CreateShape and ResizeShape both size the primitive through Measure, so a resized capsule
 * matches a newly built one. The primitive stands along Y, and AxisRotation turns it onto the
 * chosen axis when the world pose is computed. ComputeBounds reuses Measure with scales read from
 * the matrix.
 */
using Jitter2.Collision.Shapes;

namespace Creamery.Platform;

/// <summary>
/// A capsule of <see cref="radius"/> and total <see cref="height"/> (caps included) along the local axis
/// <see cref="direction"/>: 0 = X, 1 = Y, 2 = Z. The radius scales with the larger of the two other axes.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;

    /// <summary>
    /// A turn of -90 degrees about Z takes +Y to +X; the one below, +90 degrees about X, takes +Y
    /// to +Z.
    /// </summary>
    private static readonly Quaternion YToX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    private static readonly Quaternion YToZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    internal override Vector4 ShapeParams => new(radius, height, direction, 0f);

    internal override Quaternion AxisRotation => direction switch { 0 => YToX, 2 => YToZ, _ => Quaternion.Identity };

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        Measure(scale, out float r, out float half);
        return new CapsuleShape(Clamp(r), 2f * half);
    }

    internal override void ResizeShape(RigidBodyShape primitive, Vector3 scale)
    {
        Measure(scale, out float r, out float half);
        var c = (CapsuleShape)primitive;
        c.Radius = Clamp(r);
        c.Length = 2f * half;
    }

    /// <summary>World radius and half length of the straight part, for an absolute scale.</summary>
    private void Measure(Vector3 scale, out float r, out float halfSegment)
    {
        float along, across;
        switch (direction)
        {
            case 0: along = scale.X; across = MathF.Max(scale.Y, scale.Z); break;
            case 2: along = scale.Z; across = MathF.Max(scale.X, scale.Y); break;
            default: along = scale.Y; across = MathF.Max(scale.X, scale.Z); break;
        }
        r = MathF.Abs(radius) * across;
        // Height 2 and radius 0.5 at scale 1 give 1 - 0.5 = 0.5, so a Length of 1. A height below
        // twice the radius gives 0, which leaves a sphere.
        halfSegment = MathF.Max(0f, MathF.Abs(height) * along * 0.5f - r);
    }

    internal override Bounds ComputeBounds(in Matrix4x4 m)
    {
        var rx = new Vector3(m.M11, m.M12, m.M13);
        var ry = new Vector3(m.M21, m.M22, m.M23);
        var rz = new Vector3(m.M31, m.M32, m.M33);
        Measure(new Vector3(rx.Length(), ry.Length(), rz.Length()), out float r, out float half);
        var axisRow = direction switch { 0 => rx, 2 => rz, _ => ry };
        float len = axisRow.Length();
        // An axis scaled to zero has no direction, so world Y stands in and the division cannot
        // produce NaN.
        var axis = len > 1e-12f ? axisRow / len : Vector3.UnitY;
        var c = Vector3.Transform(center, m);
        var e = new Vector3(MathF.Abs(axis.X), MathF.Abs(axis.Y), MathF.Abs(axis.Z)) * half + new Vector3(r);
        return new Bounds(c, e * 2f);
    }
}
