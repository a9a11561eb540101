using System.Collections;

namespace Creamery.Platform;

public enum CoroutineState { Running, Finished, Stopped }

/// <summary>Handle of a running routine; yield it from another routine to wait for it.</summary>
public sealed class Coroutine
{
    internal enum Wait { NextFrame, Seconds, EndOfFrame, FixedUpdate, Other, Until, While }

    internal Behaviour? owner;
    // the running routine, and the routines that yielded it (made only when a routine nests another, so a plain
    // routine costs no stack)
    internal IEnumerator? top;
    private Stack<IEnumerator>? _parents;
    internal Wait wait;
    internal double resumeTime;
    internal int yieldFrame;
    internal Coroutine? other;
    internal Func<bool>? condition;

    public CoroutineState state { get; internal set; }
    public bool isDone => state != CoroutineState.Running;

    internal Coroutine() { }

    /// <summary>Runs <paramref name="routine"/> until it ends, then goes back to the one running now.</summary>
    internal void Push(IEnumerator routine)
    {
        if (top is not null) (_parents ??= new Stack<IEnumerator>(2)).Push(top);
        top = routine;
    }

    /// <summary>Drops the running routine for its parent; false when there is none left.</summary>
    internal bool Pop()
    {
        top = _parents is { Count: > 0 } ? _parents.Pop() : null;
        return top is not null;
    }
}
