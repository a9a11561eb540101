namespace Creamery.Platform;

/// <summary>
/// The on-screen joystick. A press that starts anywhere but on a UI raycast target puts its ring under the finger;
/// while the finger stays down, the knob follows it up to <see cref="radius"/> and the axes "Horizontal" and
/// "Vertical" read the knob's offset divided by the radius (−1..1); on release they go back to 0.
/// The joystick reads the pointer whether or not its object is active: showing and hiding the object (or
/// <see cref="visible"/>) only decides whether it is drawn. Setting <see cref="Component.enabled"/> to false switches
/// it off: the axes drop to 0 and presses are ignored until it is enabled again.
/// The first joystick made in a world (and not a template) is the one that reads the pointer.
/// </summary>
public sealed class Joystick : Component
{
    public const string HorizontalAxis = "Horizontal";
    public const string VerticalAxis = "Vertical";

    /// <summary>Knob travel in reference pixels (1080 wide); the screen scale applies.</summary>
    public float radius = 150f;
    /// <summary>Deflections below this fraction of the radius read as 0.</summary>
    public float deadZone;
    public bool visible = true;

    [NonSerialized] internal bool tracking;
    [NonSerialized] private Vector2 _origin;
    [NonSerialized] private Vector2 _knob;
    [NonSerialized] private Vector2 _value;
    [NonSerialized] private float _radiusPixels = 150f;

    public Joystick()
    {
        var w = World.CurrentOrNull;
        if (w is not null) w.Ui.Register(this);
    }

    /// <summary>True while a finger holds the joystick.</summary>
    public bool isTouching => tracking;

    /// <summary>True while a finger holds the joystick or keys (or a script) hold the axes.</summary>
    public bool touching => tracking || world.Input.virtualTouch;

    public float Horizontal => tracking ? _value.X : world.Input.GetAxis(HorizontalAxis);
    public float Vertical => tracking ? _value.Y : world.Input.GetAxis(VerticalAxis);
    public Vector2 Direction => new(Horizontal, Vertical);

    /// <summary>Where the press started (ring centre), screen pixels, origin bottom-left.</summary>
    public Vector2 ringPosition => _origin;
    /// <summary>Where the knob is now, screen pixels, origin bottom-left.</summary>
    public Vector2 knobPosition => _knob;
    /// <summary>The radius in screen pixels at the current screen size.</summary>
    public float radiusPixels => _radiusPixels;

    /// <summary>Whether the desktop should draw it now: held, visible, and its object shown.</summary>
    public bool shouldDraw => tracking && visible && enabled && gameObject.activeInHierarchy;

    internal void Begin(Vector2 p)
    {
        tracking = true;
        _origin = p;
        _knob = p;
        _value = Vector2.Zero;
    }

    internal Vector2 Move(Vector2 p, float scale)
    {
        _radiusPixels = MathF.Max(1f, radius * scale);
        var off = p - _origin;
        float len = off.Length();
        if (len > _radiusPixels) off *= _radiusPixels / len;
        _knob = _origin + off;
        var v = off / _radiusPixels;
        if (v.Length() < deadZone) v = Vector2.Zero;
        _value = v;
        return v;
    }

    internal void Stop()
    {
        tracking = false;
        _knob = _origin;
        _value = Vector2.Zero;
    }

    protected internal override void OnDestroy() => tracking = false;
}
