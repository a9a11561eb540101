namespace Creamery.Platform;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Fill origins: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 0 bottom, 1 right, 2 top, 3 left.</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;
}

/// <summary>
/// A sprite (or a plain colour when there is none) stretched over the rectangle. Filled images show only
/// <see cref="fillAmount"/> of themselves; a corner radius rounds plain panels.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public int fillOrigin;
    public bool fillClockwise = true;
    private float _fillAmount = 1f;
    /// <summary>Corner radius in canvas units (0 for square corners).</summary>
    public float cornerRadius;
    /// <summary>Borders of a sliced sprite in sprite pixels: left, bottom, right, top.</summary>
    public Vector4 sliceBorder;
    public bool preserveAspect;

    /// <summary>Shown fraction of a filled image, 0..1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (sprite is null) return;
        rectTransform.sizeDelta = new Vector2(sprite.width, sprite.height);
    }

    internal override Vector2 PreferredSize(RectTransform rt) =>
        sprite is not null && type == ImageType.Simple ? new Vector2(sprite.width, sprite.height) : rt.rect.size;
}
