using System.Collections;

namespace Creamery.Platform;

/// <summary>The running state of one routine. Pooled by the scheduler; a new generation for every routine it runs.</summary>
internal sealed class CoroutineRunner
{
    internal enum Wait { NextFrame, Seconds, EndOfFrame, FixedUpdate, Other, Until, While }

    internal int generation;
    internal CoroutineState state;
    internal Behaviour? owner;
    // the running routine, and the routines that yielded it (made only when a routine nests another, so a plain
    // routine costs no stack)
    internal IEnumerator? top;
    private Stack<IEnumerator>? _parents;
    internal Wait wait;
    internal double resumeTime;
    internal int yieldFrame;
    internal Coroutine other;
    internal Func<bool>? condition;

    internal Coroutine Handle => new(this, generation);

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

    /// <summary>Forgets the finished routine and moves to the next generation, which ends every handle given out.</summary>
    internal void Release()
    {
        generation++;
        owner = null;
        top = null;
        _parents?.Clear();
        other = default;
        condition = null;
        wait = Wait.NextFrame;
        resumeTime = 0;
        yieldFrame = 0;
    }
}
