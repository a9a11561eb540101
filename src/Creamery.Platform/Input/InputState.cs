namespace Creamery.Platform;

/// <summary>Feeds input into a world once per frame (the desktop's devices, or a test's script).</summary>
public interface IInputSource
{
    void Sample(InputState into);
}

/// <summary>
/// The input of one frame: the pointer (left mouse button or finger, in screen pixels with (0,0) bottom-left),
/// keys, named buttons and named axes. The joystick writes "Horizontal" and "Vertical".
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

    /// <summary>
    /// True while something other than the finger holds the joystick axes (the desktop's movement keys, a script):
    /// the game treats it as touching.
    /// </summary>
    public bool virtualTouch;

    /// <summary>The UI of this world (made on first use); it runs after each sample.</summary>
    internal UiSystem? ui;

    /// <summary>Screen size in pixels; the desktop sets it, headless it stays at the reference portrait size.</summary>
    public int screenWidth = 1080;
    public int screenHeight = 1920;

    internal void BeginFrame()
    {
        _buttonsPrev.Clear();
        _buttonsPrev.UnionWith(_buttons);
        _prevHeld = pointerHeld;
        Source?.Sample(this);
        pointerDown = pointerHeld && !_prevHeld;
        pointerUp = !pointerHeld && _prevHeld;
        ui?.Process(this);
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
