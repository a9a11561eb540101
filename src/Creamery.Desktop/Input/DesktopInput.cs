using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Creamery.Desktop;

/// <summary>
/// The desktop's devices as input events, queued into the world's input once per drawn frame. The left mouse
/// button is the finger (window pixels turned to origin bottom-left); every press and release is kept, also two
/// within one frame (through <see cref="WindowCallbacks"/>, else the per-frame state). Keys come from raylib's
/// queue of presses, so a tap shorter than a frame still counts. The first gamepad's sticks, face buttons, Start
/// and Select are queued too; the world maps them (see <see cref="InputState"/>).
/// </summary>
public sealed class DesktopInput
{
    private static readonly (KeyboardKey key, Key as_)[] Keys =
    {
        (KeyboardKey.W, Key.W), (KeyboardKey.A, Key.A), (KeyboardKey.S, Key.S), (KeyboardKey.D, Key.D),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.P, Key.P), (KeyboardKey.O, Key.O), (KeyboardKey.C, Key.C), (KeyboardKey.M, Key.M),
        (KeyboardKey.F9, Key.F9), (KeyboardKey.F10, Key.F10), (KeyboardKey.F11, Key.F11),
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Tab, Key.Tab),
    };

    private static readonly (GamepadButton button, PadButton as_)[] PadButtons =
    {
        (GamepadButton.RightFaceDown, PadButton.FaceDown), (GamepadButton.RightFaceRight, PadButton.FaceRight),
        (GamepadButton.RightFaceLeft, PadButton.FaceLeft), (GamepadButton.RightFaceUp, PadButton.FaceUp),
        (GamepadButton.MiddleRight, PadButton.Start), (GamepadButton.MiddleLeft, PadButton.Select),
    };

    private readonly bool[] _keyHeld = new bool[Keys.Length];
    private readonly bool[] _keyPressed = new bool[Keys.Length];
    private readonly bool[] _padHeld = new bool[PadButtons.Length];
    private readonly float[] _padAxes = new float[4];
    private bool _mouseHeld;
    private Vector2 _lastPointer = new(float.NaN, float.NaN);
    private int _screenHeight = 1;

    // button changes seen by the window callback since the last poll (position taken as each happened)
    private readonly (bool down, Vector2 at)[] _clicks = new (bool, Vector2)[64];
    private int _clickCount;
    private bool _callbacks;

    /// <summary>Puts the mouse button callback in place (once the window is open) and says which way clicks are read.</summary>
    public void Install()
    {
        _callbacks = WindowCallbacks.TryInstall(OnButton, out var why);
        Console.WriteLine(_callbacks ? "input: every mouse press and release is kept" : $"input: mouse read once a frame ({why})");
    }

    private void OnButton(int button, bool down)
    {
        if (button != 0 || _clickCount == _clicks.Length) return;
        var m = RL.GetMousePosition();
        _clicks[_clickCount++] = (down, new Vector2(m.X, _screenHeight - m.Y));
    }

    private InputState? _target;

    /// <summary>
    /// Queues what the devices did since the last poll. When the events go to another world than last time (a menu
    /// opened over the game), the old one gets the release of everything held and the new one sees it held, so neither
    /// keeps a key down that the other saw go up. Held is not pressed: Escape, still down from opening the pause
    /// menu, must not count as the press that closes it again.
    /// </summary>
    public void Poll(InputState s)
    {
        if (!ReferenceEquals(s, _target))
        {
            if (_target is not null) HandOver(_target, s);
            _target = s;
        }
        _screenHeight = s.screenHeight;
        var m = RL.GetMousePosition();
        var pointer = new Vector2(m.X, s.screenHeight - m.Y);

        if (_callbacks)
        {
            for (int i = 0; i < _clickCount; i++)
            {
                var (down, at) = _clicks[i];
                if (down == _mouseHeld) continue;
                _mouseHeld = down;
                s.Queue(down ? InputEvent.Press(at) : InputEvent.Release(at));
                _lastPointer = at;
            }
            _clickCount = 0;
        }
        else
        {
            bool down = RL.IsMouseButtonDown(MouseButton.Left);
            if (down != _mouseHeld)
            {
                _mouseHeld = down;
                s.Queue(down ? InputEvent.Press(pointer) : InputEvent.Release(pointer));
                _lastPointer = pointer;
            }
        }
        if (pointer != _lastPointer)
        {
            s.Queue(InputEvent.Move(pointer));
            _lastPointer = pointer;
        }
        float wheel = RL.GetMouseWheelMove();
        if (wheel != 0f) s.Queue(InputEvent.Scroll(wheel));

        PollKeys(s);
        PollPad(s);
    }

    private void HandOver(InputState from, InputState to)
    {
        if (_mouseHeld) { from.Queue(InputEvent.Release(_lastPointer)); to.Queue(InputEvent.Press(_lastPointer)); }
        for (int i = 0; i < Keys.Length; i++)
            if (_keyHeld[i]) { from.Queue(InputEvent.KeyUp(Keys[i].as_)); to.Queue(InputEvent.KeyHeld(Keys[i].as_)); }
        for (int i = 0; i < PadButtons.Length; i++)
            if (_padHeld[i]) { from.Queue(InputEvent.PadUp(PadButtons[i].as_)); to.Queue(InputEvent.PadHeld(PadButtons[i].as_)); }
        for (int a = 0; a < _padAxes.Length; a++)
            if (_padAxes[a] != 0f) { from.Queue(InputEvent.PadMove((PadAxis)a, 0f)); to.Queue(InputEvent.PadMove((PadAxis)a, _padAxes[a])); }
    }

    private void PollKeys(InputState s)
    {
        Array.Clear(_keyPressed);
        // raylib queues every press, also of a key already let go again
        for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
        {
            int i = IndexOf((KeyboardKey)k);
            if (i < 0) continue;
            if (_keyHeld[i]) s.Queue(InputEvent.KeyUp(Keys[i].as_));
            s.Queue(InputEvent.KeyDown(Keys[i].as_));
            _keyHeld[i] = true;
            _keyPressed[i] = true;
        }
        for (int i = 0; i < Keys.Length; i++)
        {
            bool down = RL.IsKeyDown(Keys[i].key);
            if (down == _keyHeld[i]) continue;
            _keyHeld[i] = down;
            s.Queue(down ? InputEvent.KeyDown(Keys[i].as_) : InputEvent.KeyUp(Keys[i].as_));
        }
    }

    private static int IndexOf(KeyboardKey k)
    {
        for (int i = 0; i < Keys.Length; i++) if (Keys[i].key == k) return i;
        return -1;
    }

    private void PollPad(InputState s)
    {
        const int pad = 0;
        bool there = RL.IsGamepadAvailable(pad);
        for (int i = 0; i < PadButtons.Length; i++)
        {
            bool down = there && RL.IsGamepadButtonDown(pad, PadButtons[i].button);
            if (down == _padHeld[i]) continue;
            _padHeld[i] = down;
            s.Queue(down ? InputEvent.PadDown(PadButtons[i].as_) : InputEvent.PadUp(PadButtons[i].as_));
        }
        Axis(s, PadAxis.LeftX, there ? RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftX) : 0f);
        Axis(s, PadAxis.LeftY, there ? -RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftY) : 0f);
        Axis(s, PadAxis.RightX, there ? RL.GetGamepadAxisMovement(pad, GamepadAxis.RightX) : 0f);
        Axis(s, PadAxis.RightY, there ? -RL.GetGamepadAxisMovement(pad, GamepadAxis.RightY) : 0f);
    }

    private void Axis(InputState s, PadAxis a, float v)
    {
        v = MathF.Round(Math.Clamp(v, -1f, 1f) * 256f) / 256f; // sticks jitter; steps of 1/256 keep recordings small
        if (v == _padAxes[(int)a]) return;
        _padAxes[(int)a] = v;
        s.Queue(InputEvent.PadMove(a, v));
    }
}
