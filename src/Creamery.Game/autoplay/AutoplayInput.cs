namespace Creamery.Game;

/// <summary>
/// The bot's hand on the screen: it holds the joystick axes (read by the game as a touch, like the movement keys) or
/// puts a finger down on a screen point to press the interface. Any source it replaces still runs first, so named
/// buttons of the device keep working; the pointer and the axes are the bot's alone.
/// </summary>
public sealed class AutoplayInput : IInputSource
{
    public readonly IInputSource? inner;
    public float horizontal;
    public float vertical;
    public bool pointerHeld;
    public Vector2 pointerPosition;

    public AutoplayInput(IInputSource? inner) => this.inner = inner;

    public void Sample(InputState into)
    {
        inner?.Sample(into);
        into.pointerPosition = pointerPosition;
        into.pointerHeld = pointerHeld;
        into.SetAxis(Joystick.HorizontalAxis, horizontal);
        into.SetAxis(Joystick.VerticalAxis, vertical);
        into.virtualTouch = horizontal != 0f || vertical != 0f;
    }

    public void Hold(float h, float v)
    {
        horizontal = h;
        vertical = v;
    }

    public void Release()
    {
        horizontal = 0f;
        vertical = 0f;
    }
}
