namespace Creamery.Platform;

/// <summary>The pointer as the UI pass hands it to a control (screen pixels, origin bottom-left).</summary>
public readonly struct PointerInfo
{
    public readonly Vector2 position;
    public readonly Vector2 pressPosition;
    public readonly Vector2 delta;

    public PointerInfo(Vector2 position, Vector2 pressPosition, Vector2 delta)
    {
        this.position = position; this.pressPosition = pressPosition; this.delta = delta;
    }
}

/// <summary>
/// A component that takes pointer presses or drags. A press goes to the first such component at or above the
/// top-most graphic hit; a drag to the first one that drags (once the pointer has moved past the drag threshold,
/// which takes the press away from a button under a scroll view).
/// </summary>
public abstract class PointerTarget : Component
{
    internal virtual bool TakesPress => false;
    internal virtual bool TakesDrag => false;
    internal virtual void PointerDown(in PointerInfo p) { }
    /// <summary>The press ended; <paramref name="click"/> when it was released over this target.</summary>
    internal virtual void PointerUp(in PointerInfo p, bool click) { }
    internal virtual void BeginDrag(in PointerInfo p) { }
    internal virtual void Drag(in PointerInfo p) { }
    internal virtual void EndDrag(in PointerInfo p) { }
}
