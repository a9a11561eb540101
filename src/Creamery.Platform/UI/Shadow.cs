namespace Creamery.Platform;

/// <summary>Draws the graphic on the same object once more underneath, offset and in one colour.</summary>
public sealed class Shadow : Component
{
    public Color effectColor = new(0f, 0f, 0f, 0.5f);
    /// <summary>Offset in canvas units (x right, y up).</summary>
    public Vector2 effectDistance = new(1f, -1f);
    /// <summary>Multiply the shadow's alpha by the graphic's.</summary>
    public bool useGraphicAlpha = true;
}
