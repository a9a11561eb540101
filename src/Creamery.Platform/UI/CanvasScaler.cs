namespace Creamery.Platform;

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>
/// How screen-size scaling meets a screen whose shape differs from the reference: blend width and height, or keep
/// the whole reference area visible (expand), or let it fill the screen with some cut off (shrink).
/// </summary>
public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

/// <summary>
/// Scale factor of a screen-space canvas. With screen-size scaling the factor blends, in log space, between the
/// width ratio and the height ratio to the reference resolution: 0 matches the width, 1 the height. Expand takes the
/// smaller ratio (the reference area always fits, as in a landscape desktop window), shrink the larger.
/// </summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1080f, 1920f);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    public float matchWidthOrHeight;
    /// <summary>The factor of constant pixel size mode.</summary>
    public float scaleFactor = 1f;

    public float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        if (uiScaleMode == CanvasScaleMode.ConstantPixelSize) return scaleFactor;
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        float logW = MathF.Log2(screenWidth / referenceResolution.X);
        float logH = MathF.Log2(screenHeight / referenceResolution.Y);
        switch (screenMatchMode)
        {
            case ScreenMatchMode.Expand: return MathF.Pow(2f, MathF.Min(logW, logH));
            case ScreenMatchMode.Shrink: return MathF.Pow(2f, MathF.Max(logW, logH));
        }
        float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }
}
