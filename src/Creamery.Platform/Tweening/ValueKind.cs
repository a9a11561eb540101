namespace Creamery.Platform;

/// <summary>What a value tween interpolates; values are kept in a <see cref="Vector4"/> whatever the kind.</summary>
internal enum ValueKind
{
    Float,
    Vector2,
    Vector3,
    Color,
    /// <summary>Spherical interpolation between two rotations, t clamped.</summary>
    QuaternionSlerp,
    /// <summary>Interpolation through Euler angles; the written value is the rotation of the angles.</summary>
    EulerPath,
    /// <summary>An Euler rotation added about the world or local axes to the start rotation.</summary>
    AxisRotation,
}
