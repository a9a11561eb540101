namespace Creamery.Platform;

/// <summary>Where an agent is in following its path.</summary>
public enum NavAgentState
{
    /// <summary>No path: never given a destination, reset, warped or disabled.</summary>
    Idle,
    /// <summary>Following its path (possibly braking because it is stopped).</summary>
    Moving,
    /// <summary>Within its stopping distance of the end of its path, at rest. The path is kept.</summary>
    Arrived,
}
