using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Creamery.Desktop;

/// <summary>
/// The desktop's devices as the world's input. The left mouse button is the finger (position in window pixels,
/// turned to origin bottom-left). WASD and the arrow keys hold the joystick axes ("Horizontal", "Vertical", a
/// diagonal normalised) and count as touching; they never press the pointer. Development keys hold the named
/// buttons: P "PourStart", O "PourStop", C "PourChangeColor", M "startMachine", F9 adds money and F10 switches the
/// character model (the shop's developer keys).
/// </summary>
public sealed class DesktopInput : IInputSource
{
    private static readonly (KeyboardKey key, string name)[] Buttons =
    {
        (KeyboardKey.P, InputNames.PourStart),
        (KeyboardKey.O, InputNames.PourStop),
        (KeyboardKey.C, InputNames.PourChangeColor),
        (KeyboardKey.M, InputNames.StartMachine),
        (KeyboardKey.F9, Creamery.Game.DevKeys.AddMoneyButton),
        (KeyboardKey.F10, Creamery.Game.DevKeys.NextCharacterButton),
    };

    public void Sample(InputState s)
    {
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        if (w > 0 && h > 0) { s.screenWidth = w; s.screenHeight = h; }

        var m = RL.GetMousePosition();
        s.pointerPosition = new Vector2(m.X, s.screenHeight - m.Y);
        s.pointerHeld = RL.IsMouseButtonDown(MouseButton.Left);
        s.scrollDelta = RL.GetMouseWheelMove();

        float x = 0, y = 0;
        if (RL.IsKeyDown(KeyboardKey.D) || RL.IsKeyDown(KeyboardKey.Right)) x += 1;
        if (RL.IsKeyDown(KeyboardKey.A) || RL.IsKeyDown(KeyboardKey.Left)) x -= 1;
        if (RL.IsKeyDown(KeyboardKey.W) || RL.IsKeyDown(KeyboardKey.Up)) y += 1;
        if (RL.IsKeyDown(KeyboardKey.S) || RL.IsKeyDown(KeyboardKey.Down)) y -= 1;
        if (x != 0 && y != 0) { x *= 0.70710678f; y *= 0.70710678f; }
        s.SetAxis(InputNames.Horizontal, x);
        s.SetAxis(InputNames.Vertical, y);
        s.virtualTouch = x != 0 || y != 0;

        foreach (var (key, name) in Buttons) s.SetButton(name, RL.IsKeyDown(key));
    }
}
