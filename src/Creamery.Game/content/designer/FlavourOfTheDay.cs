using static Creamery.Platform.SceneBuild;
using Image = Creamery.Platform.Image;

namespace Creamery.Game;

/// <summary>
/// The shop's flavour of the day. Beside the pantry stands a small board with the daily display ice cream, on whose
/// cone the designer puts a small copy of the day's target, and a burst that plays when the flavour changes; this
/// board is the game manager's <c>flavorOfTheDaySetup</c>, hidden until the day cycle is unlocked. In the top bar,
/// beside the day slider (and shown with it), a card shows the target's picture, the flavours' colours and names.
/// </summary>
public static class FlavourOfTheDay
{
    private static readonly Color Wood = new(0.93f, 0.78f, 0.62f);
    private static readonly Color Board = new(1.00f, 0.96f, 0.86f);
    private static readonly Color Waffle = new(0.86f, 0.64f, 0.42f);
    private static readonly Color Ink = new(0.36f, 0.22f, 0.32f);
    private static readonly Color CardColor = new(1f, 0.97f, 0.92f, 0.94f);
    private static readonly Color Burst = new(1.00f, 0.88f, 0.52f);

    /// <summary>Where the board stands beside the pantry, in the pantry's space.</summary>
    public static readonly Vector3 BoardPlace = new(1.95f, 0f, 0.35f);

    /// <summary>Builds the board (when the shop has a pantry) and the top-bar card (when it has a day slider).</summary>
    public static void Build(GameManager gm, iceCreamManager manager)
    {
        if (gm.pantry is not null) BuildBoard(gm, manager, gm.pantry.transform);
        if (gm.currentDaySlider is not null) BuildCard(manager, gm.currentDaySlider.transform);
    }

    // ---- the board beside the pantry ----

    private static void BuildBoard(GameManager gm, iceCreamManager manager, Transform pantry)
    {
        var root = Node("FlavourOfTheDay", pantry, BoardPlace);
        Solid("Stand", root.transform, Primitives.RoundedBox(new Vector3(0.62f, 0.8f, 0.62f), 0.06f), Wood, new Vector3(0f, 0.4f, 0f));
        Solid("Top", root.transform, Primitives.Cylinder(0.36f, 0.06f, 20), Board, new Vector3(0f, 0.83f, 0f));

        // the daily display ice cream: child 0 is the cone, whose top (local y 1) takes the target's small copy
        var daily = Node("DailyIceCream", root.transform, new Vector3(0f, 0.86f, 0f));
        daily.transform.localScale = new Vector3(0.62f);
        var cup = Node("Cone", daily.transform, Vector3.Zero);
        var waffle = Solid("Waffle", cup.transform, Primitives.Cone(0.5f, 1f, 16), Waffle, new Vector3(0f, 1f, 0f));
        waffle.transform.localRotation = Quaternion.Euler(180f, 0f, 0f);
        var cream = Solid("DefaultCream", daily.transform, Primitives.Sphere(0.55f, 14, 10), Board, new Vector3(0f, 1.2f, 0f));
        var ice = daily.AddComponent<IceCream>();
        ice.defaultCream = cream;
        // the display shows the day's target, not the shop's current design
        ice.showsDesign = false;
        gm.dailyIceCream = ice;

        var label = UiBuild.WorldCanvas("Sign", Vector3.Zero, new Vector2(56f, 20f), 100f, root.transform);
        label.transform.localPosition = new Vector3(0f, 0.45f, -0.33f);
        UiBuild.Image(UiBuild.Fill("Card", label.transform), Board, 6f);
        UiBuild.Label(UiBuild.Fill("Text", label.transform, 1f), "Today", 13f, Ink, bold: true);

        var poof = Solid("FlavourBoardPoof", root.transform, Primitives.Torus(0.45f, 0.06f, 24, 8), Burst, new Vector3(0f, 1.0f, 0f));
        poof.GetComponent<MeshRenderer>()!.castShadows = false;
        poof.AddComponent<FlavourBoardPoof>().burst = EffectsContent.UnlockPoof(root.transform, new Vector3(0f, 0.9f, 0f), 0.6f);
        poof.SetActive(false);
        manager.flavourBoardPoofEffect = poof;

        gm.flavorOfTheDaySetup = root;

        // the unlock's camera move frames the pantry and the board beside it, so the board is seen popping in
        var view = gm.pantry!.dayCycleCamera;
        if (view is not null)
        {
            view.localPosition = DayCycleView;
            view.localRotation = Quaternion.Euler(45f, 0f, 0f);
        }
    }

    /// <summary>The day-cycle camera's place in the pantry's space: back far enough for the shelf and the board.</summary>
    public static readonly Vector3 DayCycleView = new(0.4f, 9.6f, -9.3f);

    // ---- the card in the top bar ----

    private static void BuildCard(iceCreamManager manager, Transform slider)
    {
        // hangs from the slider's right end, so it is shown and hidden (and pulsed) with the day slider
        var cardRt = UiBuild.Rect("FlavourOfTheDayCard", slider, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(0f, 1f),
            new Vector2(14f, 28f), new Vector2(210f, 290f));
        var card = cardRt.transform;
        UiBuild.Shadow(UiBuild.Image(cardRt, CardColor, 26f), new Vector2(0f, -8f), new Color(0.25f, 0.10f, 0.15f, 0.22f));
        UiBuild.Label(UiBuild.Rect("Title", card, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(200f, 40f)),
            "Flavour of the day", 24f, Ink, bold: true);
        var picture = UiBuild.Image(UiBuild.Rect("Picture", card, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -46f), new Vector2(150f, 150f)),
            Color.white, 20f);
        picture.preserveAspect = true;
        manager.dayCycleImg = picture;

        var display = cardRt.gameObject.AddComponent<FlavourOfTheDayCard>();
        display.manager = manager;
        display.dots = new Image[3];
        for (int i = 0; i < display.dots.Length; i++)
        {
            var dot = UiBuild.Rect("Colour" + i, card, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), UiBuild.Centre, new Vector2(-36f + 36f * i, 78f), new Vector2(28f, 28f));
            display.dots[i] = UiBuild.Image(dot, Color.white, 14f);
            UiBuild.Shadow(display.dots[i], new Vector2(0f, -3f), new Color(0.25f, 0.10f, 0.15f, 0.25f));
            dot.gameObject.SetActive(false);
        }
        display.names = UiBuild.Label(UiBuild.Rect("Names", card, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(196f, 54f)),
            "", 21f, Ink, bold: true);
        // two or three names take two lines
        display.names.enableWordWrapping = true;
    }
}
