namespace Creamery.Platform;

/// <summary>How a path reaches its target.</summary>
public enum NavPathStatus
{
    /// <summary>No path: no grid, or the start is not on it.</summary>
    Invalid,
    /// <summary>The path ends at the target.</summary>
    Complete,
    /// <summary>The target cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,
}
