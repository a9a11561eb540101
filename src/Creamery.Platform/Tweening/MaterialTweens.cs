namespace Creamery.Platform;

/// <summary>Tweens of a material's colour properties; the material is the target.</summary>
public static class MaterialTweens
{
    /// <summary>Tweens the main colour ("_Color").</summary>
    public static Tween ColorTo(this Material m, Color end, float duration) => ColorTo(m, end, "_Color", duration);

    /// <summary>Tweens a named colour property (e.g. "_Color1").</summary>
    public static Tween ColorTo(this Material m, Color end, string property, float duration) =>
        World.Current.Tweens.ToMaterialColor(m, property, end.ToVector4(), duration, ValueTween.AllComponents);

    /// <summary>Tweens only the alpha of the main colour.</summary>
    public static Tween FadeTo(this Material m, float alpha, float duration) =>
        World.Current.Tweens.ToMaterialColor(m, "_Color", new Vector4(0f, 0f, 0f, alpha), duration, 8);
}
