namespace Creamery.Platform;

/// <summary>Where a value tween reads and writes: user delegates or a known property (no closure needed).</summary>
internal enum TweenAccessor
{
    Delegates,
    Position,
    LocalPosition,
    LocalScale,
    Rotation,
    LocalRotation,
    MaterialColor,
}
