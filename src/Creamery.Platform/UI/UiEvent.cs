using System.Collections;

namespace Creamery.Platform;

/// <summary>
/// The actions a control runs, in the order they were added. A clone gets its own list holding the same actions.
/// Actions added or removed while the event runs take effect from the next run.
/// </summary>
[Serializable]
public sealed class UiEvent : IEnumerable<Action>
{
    public List<Action> listeners = new();

    public void AddListener(Action a) => listeners.Add(a);
    public void Add(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int Count => listeners.Count;

    public void Invoke()
    {
        int n = listeners.Count;
        if (n == 0) return;
        if (n == 1) { Run(listeners[0]); return; }
        var copy = System.Buffers.ArrayPool<Action>.Shared.Rent(n);
        listeners.CopyTo(copy);
        try
        {
            for (int i = 0; i < n; i++) Run(copy[i]);
        }
        finally
        {
            Array.Clear(copy, 0, n);
            System.Buffers.ArrayPool<Action>.Shared.Return(copy);
        }
    }

    private static void Run(Action a)
    {
        try { a(); }
        catch (Exception e) { (World.CurrentOrNull?.Log)?.Exception(e); }
    }

    public IEnumerator<Action> GetEnumerator() => listeners.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => listeners.GetEnumerator();
}

/// <summary>An event with one argument (a slider's new value, a scroll view's new page).</summary>
[Serializable]
public sealed class UiEvent<T> : IEnumerable<Action<T>>
{
    public List<Action<T>> listeners = new();

    public void AddListener(Action<T> a) => listeners.Add(a);
    public void Add(Action<T> a) => listeners.Add(a);
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int Count => listeners.Count;

    public void Invoke(T value)
    {
        int n = listeners.Count;
        for (int i = 0; i < n && i < listeners.Count; i++)
        {
            try { listeners[i](value); }
            catch (Exception e) { (World.CurrentOrNull?.Log)?.Exception(e); }
        }
    }

    public IEnumerator<Action<T>> GetEnumerator() => listeners.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => listeners.GetEnumerator();
}
