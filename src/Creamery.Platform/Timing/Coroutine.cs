namespace Creamery.Platform;

public enum CoroutineState { Running, Finished, Stopped }

/// <summary>
/// Handle of a started routine; yield it from another routine to wait for it. A small value: the routine runs in a
/// runner that the scheduler reuses once the routine has run to its end, and the handle's generation tells whether
/// the runner still serves this routine, so a handle kept past the end never reaches the routine that runs next.
/// </summary>
public readonly struct Coroutine
{
    internal readonly CoroutineRunner? runner;
    internal readonly int generation;

    internal Coroutine(CoroutineRunner? runner, int generation)
    {
        this.runner = runner;
        this.generation = generation;
    }

    /// <summary>
    /// Only runners of routines that finished go back to the pool, so a runner that moved on to another routine
    /// means this one finished. A routine that could not start reads as stopped.
    /// </summary>
    public CoroutineState state =>
        runner is null ? CoroutineState.Stopped
        : runner.generation != generation ? CoroutineState.Finished
        : runner.state;

    public bool isDone => state != CoroutineState.Running;

    /// <summary>Whether the handle's routine is the one its runner runs now.</summary>
    internal bool IsCurrent => runner is not null && runner.generation == generation;
}
