namespace Creamery.Platform;

/// <summary>Where content sits inside a rectangle: text alignment and layout groups' child alignment.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Fractions of a <see cref="TextAnchor"/>: x 0 left .. 1 right, y 0 bottom .. 1 top.</summary>
public static class TextAnchorMath
{
    public static float AlignX(this TextAnchor a) => ((int)a % 3) * 0.5f;
    public static float AlignY(this TextAnchor a) => 1f - ((int)a / 3) * 0.5f;
}
