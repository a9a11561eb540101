using System.Collections;

namespace Creamery.Platform;

public enum CoroutineState { Running, Finished, Stopped }

/// <summary>Handle of a running routine; yield it from another routine to wait for it.</summary>
public sealed class Coroutine
{
    internal enum Wait { NextFrame, Seconds, EndOfFrame, FixedUpdate, Other, Until, While }

    internal Behaviour? owner;
    internal readonly Stack<IEnumerator> stack = new(2);
    internal Wait wait;
    internal double resumeTime;
    internal int yieldFrame;
    internal Coroutine? other;
    internal Func<bool>? condition;

    public CoroutineState state { get; internal set; }
    public bool isDone => state != CoroutineState.Running;

    internal Coroutine() { }
}
