namespace Creamery.Platform;

/// <summary>
/// A static box that blocks walking: the unit cube [−1, 1]³ carried into the world by <see cref="boxToWorld"/>.
/// Usually built from a centre, half extents and a rotation (a yaw for furniture standing on the floor), or from a box
/// collider's local centre and size under its object's local-to-world matrix. Only the part of the box between the
/// floor (plus the bake's step height) and the agent height above it blocks.
/// </summary>
public readonly struct NavObstacle
{
    /// <summary>Maps the unit cube [−1, 1]³ onto the box (rows are System.Numerics row vectors).</summary>
    public readonly Matrix4x4 boxToWorld;

    public NavObstacle(Matrix4x4 boxToWorld) => this.boxToWorld = boxToWorld;

    public NavObstacle(Vector3 center, Vector3 halfExtents, Quaternion rotation)
        : this(Matrix4x4.CreateScale(halfExtents) * Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation)) * Matrix4x4.CreateTranslation(center)) { }

    /// <summary>A box standing upright, turned <paramref name="yawDegrees"/> about the vertical axis.</summary>
    public static NavObstacle Box(Vector3 center, Vector3 halfExtents, float yawDegrees = 0f) =>
        new(center, halfExtents, Quaternion.Euler(0f, yawDegrees, 0f));

    /// <summary>A box of <paramref name="size"/> around <paramref name="localCenter"/> in the space of <paramref name="localToWorld"/>.</summary>
    public static NavObstacle FromLocalBox(Matrix4x4 localToWorld, Vector3 localCenter, Vector3 size) =>
        new(Matrix4x4.CreateScale(size * 0.5f) * Matrix4x4.CreateTranslation(localCenter) * localToWorld);

    /// <summary>The world position of the box corner with signs (sx, sy, sz) in {−1, 1}.</summary>
    public Vector3 Corner(int sx, int sy, int sz) => Vector3.Transform(new Vector3(sx, sy, sz), boxToWorld);

    public Vector3 center => boxToWorld.Translation;

    internal bool IsValid
    {
        get
        {
            var m = boxToWorld;
            return float.IsFinite(m.M11 + m.M12 + m.M13 + m.M21 + m.M22 + m.M23 + m.M31 + m.M32 + m.M33 + m.M41 + m.M42 + m.M43);
        }
    }
}
