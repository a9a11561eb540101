namespace Creamery.Platform;

/// <summary>What an <see cref="InputEvent"/> reports.</summary>
public enum InputEventKind : byte
{
    None = 0,
    /// <summary>The pointer moved to (x, y), screen pixels, origin bottom-left.</summary>
    PointerMove = 1,
    /// <summary>The finger (left mouse button) went down at (x, y).</summary>
    PointerPress = 2,
    /// <summary>The finger went up at (x, y).</summary>
    PointerRelease = 3,
    /// <summary>A key (<see cref="InputEvent.code"/> is a <see cref="Key"/>) went down.</summary>
    KeyDown = 4,
    KeyUp = 5,
    /// <summary>The wheel turned by x notches.</summary>
    Scroll = 6,
    /// <summary>A gamepad axis (<see cref="InputEvent.code"/> is a <see cref="PadAxis"/>) now reads x (−1..1).</summary>
    PadAxisMove = 7,
    /// <summary>A gamepad button (<see cref="InputEvent.code"/> is a <see cref="PadButton"/>) went down.</summary>
    PadDown = 8,
    PadUp = 9,
}

/// <summary>The keys the game knows; the desktop maps its keyboard onto these and drops the rest.</summary>
public enum Key : byte
{
    None = 0,
    W, A, S, D, Up, Down, Left, Right,
    P, O, C, M,
    F9, F10, F11,
    Escape, Enter, Space, Tab,
}

/// <summary>Gamepad buttons by position: FaceDown is the bottom face button (A / cross).</summary>
public enum PadButton : byte
{
    FaceDown = 0, FaceRight, FaceLeft, FaceUp, Start, Select,
}

/// <summary>Gamepad sticks; Y reads +1 pushed up.</summary>
public enum PadAxis : byte
{
    LeftX = 0, LeftY, RightX, RightY,
}

/// <summary>
/// One thing a device did between two frames. The desktop queues them as they happen (<see cref="InputState.Queue"/>);
/// the world applies them in order at the start of the next frame, and a recording stores exactly these.
/// </summary>
public readonly struct InputEvent : IEquatable<InputEvent>
{
    public readonly InputEventKind kind;
    public readonly byte code;
    public readonly float x;
    public readonly float y;

    public InputEvent(InputEventKind kind, byte code, float x, float y)
    {
        this.kind = kind;
        this.code = code;
        this.x = x;
        this.y = y;
    }

    public static InputEvent Move(Vector2 p) => new(InputEventKind.PointerMove, 0, p.X, p.Y);
    public static InputEvent Press(Vector2 p) => new(InputEventKind.PointerPress, 0, p.X, p.Y);
    public static InputEvent Release(Vector2 p) => new(InputEventKind.PointerRelease, 0, p.X, p.Y);
    public static InputEvent KeyDown(Key k) => new(InputEventKind.KeyDown, (byte)k, 0, 0);
    /// <summary>
    /// A key that was already down when these events began (held while the events moved to another world): down
    /// like <see cref="KeyDown"/>, but not a press for <see cref="InputState.TakePresses"/>. Marked by x = 1, which
    /// a key event does not otherwise use (and a recording does not keep).
    /// </summary>
    public static InputEvent KeyHeld(Key k) => new(InputEventKind.KeyDown, (byte)k, 1, 0);
    public static InputEvent KeyUp(Key k) => new(InputEventKind.KeyUp, (byte)k, 0, 0);
    public static InputEvent Scroll(float notches) => new(InputEventKind.Scroll, 0, notches, 0);
    public static InputEvent PadMove(PadAxis a, float value) => new(InputEventKind.PadAxisMove, (byte)a, value, 0);
    public static InputEvent PadDown(PadButton b) => new(InputEventKind.PadDown, (byte)b, 0, 0);
    /// <summary>The gamepad's <see cref="KeyHeld"/>.</summary>
    public static InputEvent PadHeld(PadButton b) => new(InputEventKind.PadDown, (byte)b, 1, 0);

    /// <summary>Whether a key or button down was held over (<see cref="KeyHeld"/>) rather than pressed.</summary>
    public bool IsHeldOver => kind is InputEventKind.KeyDown or InputEventKind.PadDown && x == 1f;
    public static InputEvent PadUp(PadButton b) => new(InputEventKind.PadUp, (byte)b, 0, 0);

    /// <summary>Whether the event carries a position or a value in <see cref="x"/>/<see cref="y"/>.</summary>
    public bool HasPosition => kind is InputEventKind.PointerMove or InputEventKind.PointerPress or InputEventKind.PointerRelease;
    public bool HasValue => kind is InputEventKind.Scroll or InputEventKind.PadAxisMove;

    public bool Equals(InputEvent o) =>
        kind == o.kind && code == o.code && BitConverter.SingleToInt32Bits(x) == BitConverter.SingleToInt32Bits(o.x)
        && BitConverter.SingleToInt32Bits(y) == BitConverter.SingleToInt32Bits(o.y);

    public override bool Equals(object? obj) => obj is InputEvent e && Equals(e);
    public override int GetHashCode() => HashCode.Combine(kind, code, x, y);

    public override string ToString() => kind switch
    {
        InputEventKind.KeyDown or InputEventKind.KeyUp => $"{kind} {(Key)code}",
        InputEventKind.PadDown or InputEventKind.PadUp => $"{kind} {(PadButton)code}",
        InputEventKind.PadAxisMove => $"{kind} {(PadAxis)code} {x:0.###}",
        InputEventKind.Scroll => $"{kind} {x:0.###}",
        _ => $"{kind} ({x:0.#}, {y:0.#})",
    };
}
