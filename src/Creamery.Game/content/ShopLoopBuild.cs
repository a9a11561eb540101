using static Creamery.Platform.SceneBuild;

namespace Creamery.Game;

/// <summary>
/// Shared pieces of the shop-floor builders over <see cref="SceneBuild"/>: the pastel palette, the guidance arrow,
/// the unlock burst and small world-space label canvases.
/// </summary>
internal static class ShopLoopBuild
{
    public static readonly Color Peach = ShopPalette.Peach;
    public static readonly Color Mint = ShopPalette.Mint;
    public static readonly Color Sky = ShopPalette.Sky;
    public static readonly Color Lavender = ShopPalette.Lavender;
    public static readonly Color Butter = ShopPalette.Butter;
    public static readonly Color Pink = ShopPalette.Pink;
    public static readonly Color Vanilla = ShopPalette.Vanilla;
    public static readonly Color Waffle = ShopPalette.Waffle;
    public static readonly Color Wood = ShopPalette.Wood;
    public static readonly Color Cash = ShopPalette.Cash;
    public static readonly Color Gold = new(1.00f, 0.84f, 0.40f);
    public static readonly Color Ink = ShopPalette.Ink;
    public static readonly Color Ghost = ShopPalette.Ghost;

    /// <summary>
    /// The guidance arrow every place uses: a flat pink arrow with a white rim pointing down at the place, its tip at
    /// <paramref name="localPosition"/>, bobbing and turned to the camera while shown; hidden until the onboarding
    /// shows it.
    /// </summary>
    public static GameObject Arrow(Transform parent, Vector3 localPosition)
    {
        var arrow = Node("OnboardingArrow", parent, localPosition);
        var bob = Node("Bob", arrow.transform, Vector3.Zero);
        bob.AddComponent<GuideArrow>();
        // the rim sits just behind the pink face, as the camera sees it
        ArrowPart("Head", bob.transform, Primitives.Cone(0.36f, 0.55f, 16), ShopPalette.Guide, new Vector3(0f, 0.55f, 0f), true);
        ArrowPart("HeadRim", bob.transform, Primitives.Cone(0.48f, 0.72f, 16), Color.white, new Vector3(0f, 0.63f, 0.07f), true);
        ArrowPart("Shaft", bob.transform, Primitives.RoundedBox(new Vector3(0.26f, 0.5f, 0.12f), 0.05f), ShopPalette.Guide, new Vector3(0f, 0.82f, 0f), false);
        ArrowPart("ShaftRim", bob.transform, Primitives.RoundedBox(new Vector3(0.4f, 0.64f, 0.1f), 0.06f), Color.white, new Vector3(0f, 0.84f, 0.08f), false);
        arrow.SetActive(false);
        return arrow;
    }

    private static void ArrowPart(string name, Transform bob, Mesh mesh, Color color, Vector3 at, bool flippedCone)
    {
        var part = Solid(name, bob, mesh, color, at);
        if (flippedCone)
        {
            part.transform.localRotation = Quaternion.Euler(180f, 0f, 0f);
            part.transform.localScale = new Vector3(1f, 1f, 0.3f);
        }
        part.GetComponent<MeshRenderer>()!.castShadows = false;
    }

    /// <summary>The burst shown when a point is bought (see <see cref="EffectsContent.UnlockPoof"/>), hidden until then.</summary>
    public static GameObject Poof(Transform parent, Vector3 localPosition) => EffectsContent.UnlockPoof(parent, localPosition);

    /// <summary>A world-space canvas of <paramref name="size"/> canvas units (100 to a metre) at a local point.</summary>
    public static Canvas LabelCanvas(string name, Transform parent, Vector3 localPosition, Vector2 size)
    {
        var canvas = UiBuild.WorldCanvas(name, Vector3.Zero, size, 100f, parent);
        canvas.transform.localPosition = localPosition;
        return canvas;
    }

    /// <summary>A rounded panel filling its parent with a centred label on it.</summary>
    public static Text Panel(string name, Transform parent, Vector2 size, Color background, string text, float fontSize)
    {
        var rt = UiBuild.Rect(name, parent, UiBuild.Centre, Vector2.Zero, size);
        UiBuild.Image(rt, background, 16f);
        return UiBuild.Label(UiBuild.Fill("Label", rt.transform), text, fontSize, Ink, bold: true);
    }
}
