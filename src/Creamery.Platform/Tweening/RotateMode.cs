namespace Creamery.Platform;

/// <summary>How a rotation tween to Euler angles chooses its path.</summary>
public enum RotateMode
{
    /// <summary>Per axis, the way of at most 180° (the end angles are reduced modulo 360 first).</summary>
    Shortest,
    /// <summary>The Euler angles taken as they are: 360 more on an axis is one more full turn.</summary>
    AsIs,
    /// <summary>The angles are added as a rotation about the world axes (always relative).</summary>
    WorldAxisAdd,
    /// <summary>The angles are added as a rotation about the local axes (always relative).</summary>
    LocalAxisAdd,
}
