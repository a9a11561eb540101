/*
 * Turns a pointer press into events and remembers it while it lasts, so that disabling the
 * component in mid-press still raises onPointerUp, but no click.
 */
namespace Creamery.Platform;

/// <summary>Press, release and click actions for any UI object (hold-to-act buttons such as the dispenser taps).</summary>
public sealed class PointerEvents : PointerTarget
{
    public UiEvent onPointerDown = new();
    public UiEvent onPointerUp = new();
    public UiEvent onClick = new();
    [NonSerialized] private bool _down;

    public bool isPressed => _down;

    internal override bool TakesPress => true;

    internal override void PointerDown(in PointerInfo p)
    {
        _down = true;
        onPointerDown.Invoke();
    }

    internal override void PointerUp(in PointerInfo p, bool click)
    {
        if (!_down) return;
        // Cleared before the handlers run, so that one which leads to OnDisable does not raise the
        // release twice.
        _down = false;
        onPointerUp.Invoke();
        if (click) onClick.Invoke();
    }

    protected internal override void OnDisable()
    {
        if (_down) { _down = false; onPointerUp.Invoke(); }
    }
}
