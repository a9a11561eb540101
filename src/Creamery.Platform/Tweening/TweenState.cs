namespace Creamery.Platform;

/// <summary>Life cycle of a pooled tween object.</summary>
public enum TweenState
{
    /// <summary>In the pool, not in use.</summary>
    Pooled,
    /// <summary>Created and not yet killed (waiting for its delay, running, or complete without auto-kill).</summary>
    Active,
    /// <summary>Killed; goes back to the pool at the end of the current update pass or call.</summary>
    Killed,
}
