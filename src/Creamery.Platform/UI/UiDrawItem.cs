namespace Creamery.Platform;

/// <summary>
/// One graphic as a canvas draws it this frame: its rectangle (local units), the matrix from local units to screen
/// pixels (origin bottom-left, row vectors), the colour after tints and group alpha, and its clip.
/// </summary>
public struct UiDrawItem
{
    public Graphic graphic;
    public Canvas canvas;
    public Rect rect;
    public Matrix3x2 toScreen;
    /// <summary>Graphic colour × selectable tint, alpha × canvas group alpha.</summary>
    public Color color;
    /// <summary>Product of the canvas groups' alpha above (for shadows and outlines).</summary>
    public float groupAlpha;
    public bool clipped;
    /// <summary>Screen-pixel clip rectangle when <see cref="clipped"/>.</summary>
    public Rect clip;
    public bool hittable;
    /// <summary>Distance from the camera for world-space canvases (0 on screen-space ones).</summary>
    public float depth;

    /// <summary>Whether a screen point lands on the rectangle (and inside the clip).</summary>
    public readonly bool Contains(Vector2 screen)
    {
        if (clipped && !clip.Contains(screen)) return false;
        if (!Matrix3x2.Invert(toScreen, out var inv)) return false;
        return rect.Contains(Vector2.Transform(screen, inv));
    }
}

/// <summary>A graphic under the pointer, top-most first in a hit list.</summary>
public readonly struct UiHit
{
    public readonly Graphic graphic;
    public readonly Canvas canvas;
    public UiHit(Graphic graphic, Canvas canvas) { this.graphic = graphic; this.canvas = canvas; }
    public GameObject gameObject => graphic.gameObject;
}
