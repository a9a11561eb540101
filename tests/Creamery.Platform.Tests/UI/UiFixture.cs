/*
 * Sets up scripted input and a scaled canvas, then lets a test place boxes and drive the pointer
 * over them. Each pointer call writes the input state first and then steps the world by one
 * sixtieth of a second, so every call is one frame. A click therefore takes a press call followed
 * by a release call, with positions given in screen pixels.
 */
namespace Creamery.Platform.Tests.UI;

/// <summary>A world with one scaled screen-space canvas and a scripted pointer.</summary>
internal sealed class UiFixture : IDisposable
{
    public readonly World world;
    public readonly SimulatedInput input = new();
    public readonly Canvas canvas;

    public UiFixture(int width = 1080, int height = 1920, float match = 0f)
    {
        world = new World();
        world.Input.Source = input;
        world.Input.screenWidth = width;
        world.Input.screenHeight = height;
        var go = new GameObject("Canvas");
        canvas = go.AddComponent<Canvas>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.matchWidthOrHeight = match;
        // Updates the canvas now, after the screen size and match are set, so a test can use the
        // scale factor before its first step.
        Canvas.ForceUpdateCanvases();
    }

    public RectTransform root => canvas.rectTransform;

    public static RectTransform Node(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go.AddComponent<RectTransform>().Set(anchorMin, anchorMax, pivot, pos, size);
    }

    /// <summary>A centred box at a canvas position (pivot centre, anchors at the parent's centre).</summary>
    public static RectTransform Box(string name, Transform parent, float x, float y, float w, float h) =>
        Node(name, parent, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(x, y), new(w, h));

    public static Image ImageOn(RectTransform rt) => rt.gameObject.AddComponent<Image>();

    public Button ButtonAt(string name, float x, float y, float w = 200, float h = 100)
    {
        var rt = Box(name, root.transform, x, y, w, h);
        ImageOn(rt);
        return rt.gameObject.AddComponent<Button>();
    }

    /// <summary>Screen pixels of a canvas point of a box placed with <see cref="Box"/> on the root.</summary>
    public Vector2 Screen(float canvasX, float canvasY)
    {
        // The canvas origin is the middle of the screen. On 1080 by 1920 with a scale of 1, the
        // point (100, -50) becomes (640, 910). A box nested in another box would need its parent's
        // offset added first.
        float k = canvas.scaleFactor;
        return new Vector2(world.Input.screenWidth * 0.5f + canvasX * k, world.Input.screenHeight * 0.5f + canvasY * k);
    }

    /// <summary>
    /// The pointer stays held until a release call, so MoveTo after this is a drag, and without it
    /// a hover.
    /// </summary>
    public void Press(Vector2 p) { input.PointerPosition = p; input.PointerHeld = true; world.Step(1f / 60f); }
    public void MoveTo(Vector2 p) { input.PointerPosition = p; world.Step(1f / 60f); }
    /// <summary>
    /// Lifts the pointer wherever it was last placed.
    /// </summary>
    public void Release() { input.PointerHeld = false; world.Step(1f / 60f); }
    public void Release(Vector2 p) { input.PointerPosition = p; input.PointerHeld = false; world.Step(1f / 60f); }

    public void Dispose() => world.Dispose();
}
