using System.Collections;

namespace Creamery.Game;

/// <summary>
/// A timed routine written as explicit steps, so that one object serves start after start instead of a new iterator
/// each time. It is free again once it has run out or its handle tells that it was stopped; a start while it is
/// still busy takes another one from the owner's list.
/// </summary>
public abstract class ReusableRoutine : IEnumerator
{
    private bool _running;
    private Coroutine? _handle;

    /// <summary>What the running step yields: null for a frame, or a wait.</summary>
    protected object? current;

    public object? Current => current;

    public bool IsFree => !_running || (_handle is { } h && h.isDone);

    /// <summary>Runs the next step; false when the routine has ended.</summary>
    protected abstract bool Step();

    /// <summary>Back to the first step.</summary>
    protected abstract void Rewind();

    public bool MoveNext()
    {
        current = null;
        if (!_running) return false;
        if (Step()) return true;
        _running = false;
        current = null;
        return false;
    }

    public void Reset() => Rewind();

    /// <summary>
    /// Readies the routine for a start by hand with StartCoroutine; its handle is then unknown here, so it stays busy
    /// until it runs out.
    /// </summary>
    public IEnumerator Ready()
    {
        Rewind();
        _running = true;
        _handle = null;
        return this;
    }

    /// <summary>Starts the routine on <paramref name="owner"/>; its first step runs at once, as with any routine.</summary>
    public Coroutine Start(Behaviour owner)
    {
        Ready();
        var handle = owner.StartCoroutine(this);
        _handle = handle;
        return handle;
    }

    /// <summary>A free routine of the list, or null when all are busy.</summary>
    public static T? FindFree<T>(List<T> pool) where T : ReusableRoutine
    {
        for (int i = 0; i < pool.Count; i++)
            if (pool[i].IsFree) return pool[i];
        return null;
    }
}
