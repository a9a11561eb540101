using Raylib_cs;

namespace Creamery.Desktop;

/// <summary>Maps the mouse onto the world's pointer: the left button is the finger, positions bottom-left origin.</summary>
public sealed class DesktopInput : IInputSource
{
    public void Sample(InputState s)
    {
        var p = Raylib.GetMousePosition();
        s.pointerPosition = new Vector2(p.X, Raylib.GetRenderHeight() - p.Y);
        s.pointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        s.scrollDelta = Raylib.GetMouseWheelMove();
    }
}
