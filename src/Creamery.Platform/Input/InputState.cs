namespace Creamery.Platform;

/// <summary>Feeds input into a world once per frame (the desktop's devices, or a test's script).</summary>
public interface IInputSource
{
    void Sample(InputState into);
}

/// <summary>
/// The input of one frame: the pointer (left mouse button or finger, in screen pixels with (0,0) bottom-left),
/// keys, gamepad, named buttons and named axes. The joystick writes "Horizontal" and "Vertical".
/// Devices queue <see cref="InputEvent"/>s as they happen; each frame applies the queue in order, but never lets one
/// frame see the same control go down and up: the second change waits for the next frame, so a tap shorter than a
/// frame still reaches the game as a press and then a release. Movement keys and the left stick hold the joystick
/// axes and count as touching; the bottom face button is the finger at the pointer, and the right stick moves the
/// pointer. Scripted sources (<see cref="Source"/>) run after the queue and win over it.
/// </summary>
public sealed class InputState
{
    public IInputSource? Source;

    public Vector2 pointerPosition;
    public bool pointerHeld;
    public bool pointerDown;
    public bool pointerUp;
    public float scrollDelta;

    private bool _prevHeld;
    private readonly HashSet<string> _buttons = new();
    private readonly HashSet<string> _buttonsPrev = new();
    private readonly Dictionary<string, float> _axes = new();

    private InputEvent[] _queue = new InputEvent[64];
    private int _queueCount;
    private InputEvent[] _frame = new InputEvent[64];
    private int _frameCount;
    private ulong _keys, _keysPrev;
    private uint _pad, _padPrev;
    private readonly float[] _padAxes = new float[4];
    private bool _mouseHeld, _padPointerHeld;
    private bool _bindingsActive;
    private readonly (Key key, string button)[] _keyButtons = new (Key, string)[16];
    private int _keyButtonCount;

    /// <summary>Gamepad stick deflections below this read as 0.</summary>
    public float padDeadZone = 0.2f;
    /// <summary>How fast the right stick moves the pointer, in screen pixels per second at full deflection.</summary>
    public float padPointerSpeed = 900f;

    /// <summary>
    /// True while something other than the finger holds the joystick axes (the desktop's movement keys, a script):
    /// the game treats it as touching.
    /// </summary>
    public bool virtualTouch;

    /// <summary>Screen size in pixels; the desktop sets it, headless it stays at the reference portrait size.</summary>
    public int screenWidth = 1080;
    public int screenHeight = 1920;

    public InputState()
    {
        BindKey(Key.P, InputNames.PourStart);
        BindKey(Key.O, InputNames.PourStop);
        BindKey(Key.C, InputNames.PourChangeColor);
        BindKey(Key.M, InputNames.StartMachine);
    }

    /// <summary>Makes a key hold a named button (at most 16 bindings).</summary>
    public void BindKey(Key key, string button)
    {
        for (int i = 0; i < _keyButtonCount; i++)
            if (_keyButtons[i].key == key) { _keyButtons[i].button = button; return; }
        if (_keyButtonCount == _keyButtons.Length) throw new InvalidOperationException("too many key bindings");
        _keyButtons[_keyButtonCount++] = (key, button);
    }

    // ---- the event queue ----

    /// <summary>Adds what a device did; it is applied at the start of the next frame.</summary>
    public void Queue(in InputEvent e)
    {
        if (e.kind == InputEventKind.None) return;
        if (_queueCount == _queue.Length) Array.Resize(ref _queue, _queue.Length * 2);
        _queue[_queueCount++] = e;
    }

    /// <summary>Events queued and not applied yet, oldest first.</summary>
    public ReadOnlySpan<InputEvent> Pending => new(_queue, 0, _queueCount);

    /// <summary>The events applied at the start of this frame, in order (what a recording keeps).</summary>
    public ReadOnlySpan<InputEvent> FrameEvents => new(_frame, 0, _frameCount);

    /// <summary>
    /// Takes the pending presses of a key or gamepad button out of the queue (with their releases) and tells how
    /// many there were: for keys the application handles itself between frames (pause, full screen). A key held
    /// over from another world (<see cref="InputEvent.KeyHeld"/>) is taken but not counted: it was pressed there.
    /// </summary>
    public int TakePresses(Key key, PadButton? pad = null)
    {
        int presses = 0, w = 0;
        for (int i = 0; i < _queueCount; i++)
        {
            var e = _queue[i];
            bool mine = (e.kind is InputEventKind.KeyDown or InputEventKind.KeyUp && e.code == (byte)key)
                || (pad is { } b && e.kind is InputEventKind.PadDown or InputEventKind.PadUp && e.code == (byte)b);
            if (mine)
            {
                if (e.kind is InputEventKind.KeyDown or InputEventKind.PadDown && !e.IsHeldOver) presses++;
                continue;
            }
            _queue[w++] = e;
        }
        _queueCount = w;
        return presses;
    }

    /// <summary>
    /// Drops what is pending while the game does not run (a menu over it): presses and movement go, releases stay,
    /// so nothing held before the menu stays held after it.
    /// </summary>
    public void DropPendingPresses()
    {
        int w = 0;
        for (int i = 0; i < _queueCount; i++)
        {
            var e = _queue[i];
            bool keep = e.kind is InputEventKind.PointerRelease or InputEventKind.KeyUp or InputEventKind.PadUp
                || (e.kind == InputEventKind.PadAxisMove && e.x == 0f);
            if (keep) _queue[w++] = e;
        }
        _queueCount = w;
    }

    // ---- the frame ----

    internal void BeginFrame(float dt = 0f)
    {
        _buttonsPrev.Clear();
        _buttonsPrev.UnionWith(_buttons);
        _prevHeld = pointerHeld;
        _keysPrev = _keys;
        _padPrev = _pad;
        scrollDelta = 0f;
        ApplyQueue();
        ApplyBindings(dt);
        Source?.Sample(this);
        pointerDown = pointerHeld && !_prevHeld;
        pointerUp = !pointerHeld && _prevHeld;
    }

    /// <summary>Applies queued events in order until a control would change a second time this frame.</summary>
    private void ApplyQueue()
    {
        _frameCount = 0;
        bool pointerChanged = false;
        ulong keysChanged = 0;
        uint padChanged = 0;
        int i = 0;
        for (; i < _queueCount; i++)
        {
            var e = _queue[i];
            switch (e.kind)
            {
                case InputEventKind.PointerPress:
                case InputEventKind.PointerRelease:
                    if (pointerChanged) goto stop;
                    pointerChanged = true;
                    _mouseHeld = e.kind == InputEventKind.PointerPress;
                    pointerPosition = new Vector2(e.x, e.y);
                    break;
                case InputEventKind.PointerMove:
                    pointerPosition = new Vector2(e.x, e.y);
                    break;
                case InputEventKind.KeyDown:
                case InputEventKind.KeyUp:
                    {
                        ulong bit = KeyBit(e.code);
                        if ((keysChanged & bit) != 0) goto stop;
                        keysChanged |= bit;
                        if (e.kind == InputEventKind.KeyDown) _keys |= bit; else _keys &= ~bit;
                        break;
                    }
                case InputEventKind.Scroll:
                    scrollDelta += e.x;
                    break;
                case InputEventKind.PadAxisMove:
                    if (e.code < _padAxes.Length) _padAxes[e.code] = Math.Clamp(e.x, -1f, 1f);
                    break;
                case InputEventKind.PadDown:
                case InputEventKind.PadUp:
                    {
                        uint bit = e.code < 32 ? 1u << e.code : 0u;
                        // the bottom face button is the finger, so it shares the pointer's one change a frame
                        bool isFinger = e.code == (byte)PadButton.FaceDown;
                        if ((padChanged & bit) != 0 || (isFinger && pointerChanged)) goto stop;
                        padChanged |= bit;
                        if (e.kind == InputEventKind.PadDown) _pad |= bit; else _pad &= ~bit;
                        if (isFinger) { pointerChanged = true; _padPointerHeld = e.kind == InputEventKind.PadDown; }
                        break;
                    }
            }
            if (_frameCount == _frame.Length) Array.Resize(ref _frame, _frame.Length * 2);
            _frame[_frameCount++] = e;
        }
    stop:
        if (i > 0)
        {
            Array.Copy(_queue, i, _queue, 0, _queueCount - i);
            _queueCount -= i;
        }
        pointerHeld = _mouseHeld || _padPointerHeld;
    }

    private static ulong KeyBit(byte code) => code < 64 ? 1UL << code : 0UL;

    /// <summary>Movement keys and the left stick hold the axes; bound keys hold their buttons; the right stick moves the pointer.</summary>
    private void ApplyBindings(float dt)
    {
        float x = 0, y = 0;
        if (GetKey(Key.D) || GetKey(Key.Right)) x += 1;
        if (GetKey(Key.A) || GetKey(Key.Left)) x -= 1;
        if (GetKey(Key.W) || GetKey(Key.Up)) y += 1;
        if (GetKey(Key.S) || GetKey(Key.Down)) y -= 1;
        if (x != 0 && y != 0) { x *= 0.70710678f; y *= 0.70710678f; }
        if (x == 0 && y == 0)
        {
            var stick = DeadZoned(_padAxes[(int)PadAxis.LeftX], _padAxes[(int)PadAxis.LeftY]);
            x = stick.X;
            y = stick.Y;
        }
        bool active = x != 0 || y != 0;
        // only while keys or the stick hold the axes (and once more to let go), so scripts and the finger keep them otherwise
        if (active || _bindingsActive)
        {
            SetAxis(InputNames.Horizontal, x);
            SetAxis(InputNames.Vertical, y);
            virtualTouch = active;
        }
        _bindingsActive = active;

        for (int i = 0; i < _keyButtonCount; i++)
        {
            var (key, button) = _keyButtons[i];
            ulong bit = KeyBit((byte)key);
            if (((_keys | _keysPrev) & bit) != 0) SetButton(button, (_keys & bit) != 0);
        }

        var aim = DeadZoned(_padAxes[(int)PadAxis.RightX], _padAxes[(int)PadAxis.RightY]);
        if (aim != Vector2.Zero && dt > 0f)
        {
            var p = pointerPosition + aim * (padPointerSpeed * dt);
            pointerPosition = new Vector2(Math.Clamp(p.X, 0f, screenWidth), Math.Clamp(p.Y, 0f, screenHeight));
        }
    }

    private Vector2 DeadZoned(float ax, float ay)
    {
        var v = new Vector2(ax, ay);
        float len = v.Length();
        if (len <= padDeadZone || len == 0f) return Vector2.Zero;
        float k = MathF.Min(1f, (len - padDeadZone) / (1f - padDeadZone)) / len;
        return v * k;
    }

    public void SetAxis(string name, float value) => _axes[name] = Math.Clamp(value, -1f, 1f);
    public float GetAxis(string name) => _axes.TryGetValue(name, out var v) ? v : 0f;

    public void SetButton(string name, bool held)
    {
        if (held) _buttons.Add(name); else _buttons.Remove(name);
    }

    public bool GetButton(string name) => _buttons.Contains(name);
    public bool GetButtonDown(string name) => _buttons.Contains(name) && !_buttonsPrev.Contains(name);
    public bool GetButtonUp(string name) => !_buttons.Contains(name) && _buttonsPrev.Contains(name);

    public bool GetKey(Key key) => (_keys & KeyBit((byte)key)) != 0;
    public bool GetKeyDown(Key key) => GetKey(key) && (_keysPrev & KeyBit((byte)key)) == 0;
    public bool GetKeyUp(Key key) => !GetKey(key) && (_keysPrev & KeyBit((byte)key)) != 0;

    public bool GetPadButton(PadButton b) => (_pad & (1u << (int)b)) != 0;
    public bool GetPadButtonDown(PadButton b) => GetPadButton(b) && (_padPrev & (1u << (int)b)) == 0;
    public float GetPadAxis(PadAxis a) => _padAxes[(int)a];
}

/// <summary>The input of the current world, read by game code.</summary>
public static class Input
{
    private static InputState S => World.Current.Input;

    public static Vector2 mousePosition => S.pointerPosition;
    public static bool touching => S.pointerHeld;
    public static float GetAxis(string name) => S.GetAxis(name);
    public static float GetAxisRaw(string name) => S.GetAxis(name);
    public static bool GetButton(string name) => S.GetButton(name);
    public static bool GetButtonDown(string name) => S.GetButtonDown(name);
    public static bool GetButtonUp(string name) => S.GetButtonUp(name);

    /// <summary>Only the left button (index 0) exists: it is the finger.</summary>
    public static bool GetMouseButton(int button) => button == 0 && S.pointerHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && S.pointerDown;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.pointerUp;
}

/// <summary>A scripted input source for tests and the autoplay bot.</summary>
public sealed class SimulatedInput : IInputSource
{
    public Vector2 PointerPosition;
    public bool PointerHeld;
    public readonly Dictionary<string, float> Axes = new();
    public readonly HashSet<string> Buttons = new();

    public void Sample(InputState into)
    {
        into.pointerPosition = PointerPosition;
        into.pointerHeld = PointerHeld;
        foreach (var (k, v) in Axes) into.SetAxis(k, v);
        into.virtualTouch = (Axes.TryGetValue("Horizontal", out var h) && h != 0) || (Axes.TryGetValue("Vertical", out var vv) && vv != 0);
        AllButtonsSeen.UnionWith(Buttons);
        foreach (var b in AllButtonsSeen) into.SetButton(b, Buttons.Contains(b));
    }

    private readonly HashSet<string> AllButtonsSeen = new();

    public void HoldAxes(float horizontal, float vertical)
    {
        Axes["Horizontal"] = horizontal;
        Axes["Vertical"] = vertical;
    }

    public void Release() => HoldAxes(0, 0);
}
