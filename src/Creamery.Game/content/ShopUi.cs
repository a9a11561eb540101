using Image = Creamery.Platform.Image;

namespace Creamery.Game;

/// <summary>
/// The shop's interface: the top bar with the money counter (coin icon and amount) and the level, the day slider,
/// the coin magnet with its coin template, the quest pointer on its own pixel-exact canvas, the full-screen transition
/// panel and touch blocker, and the on-screen joystick. Fills the game manager's interface references.
/// </summary>
public static class ShopUi
{
    public readonly record struct Parts(QuestPointer questPointer, GemMagnetEffect gemMagnet, Joystick joystick);

    private static readonly Color BarPink = new(0.96f, 0.55f, 0.66f);
    private static readonly Color PillShade = new(0f, 0f, 0f, 0.22f);
    private static readonly Color Outline = new(0.45f, 0.18f, 0.28f);

    public static Parts Build(World world, GameManager gm)
    {
        world.MakeCurrent();
        var canvas = UiBuild.ScreenCanvas("ShopCanvas", sortingOrder: 10);
        var root = canvas.transform;
        gm.mainSceneUI = canvas.gameObject;

        // top bar: money on the left, level on the right
        var bar = UiBuild.Rect("TopBar", root, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 170));
        UiBuild.Shadow(UiBuild.Image(bar, BarPink), new Vector2(0, -8), ShopPalette.Shade);
        KeepLabelsOut(bar);

        var pill = UiBuild.Rect("CashPanel", bar.transform, new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(36, -6), new(360, 104));
        UiBuild.Image(pill, PillShade, cornerRadius: 52);
        var icon = UiBuild.Rect("CashIcon", pill.transform, new(0, 0.5f), new(0, 0.5f), UiBuild.Centre, new(52, 0), new(84, 84));
        CoinImage(icon);
        var money = UiBuild.Label(UiBuild.Rect("CoinsText", pill.transform, new(0, 0), new(1, 1), new(0, 0.5f), new(104, 0), new(-120, 0)),
            "0", 64, Color.white, TextAnchor.MiddleLeft, bold: true);
        money.outlineWidth = 3;
        money.outlineColor = Outline;
        gm.coinsText = money;
        gm.cashPanel = pill.transform;
        gm.cashIcon = icon.transform;

        var levelPill = UiBuild.Rect("LevelPanel", bar.transform, new(1, 0.5f), new(1, 0.5f), new(1, 0.5f), new(-36, -6), new(260, 104));
        UiBuild.Image(levelPill, PillShade, cornerRadius: 52);
        var caption = UiBuild.Label(UiBuild.Rect("LevelCaption", levelPill.transform, new(0, 0), new(0.55f, 1), new(0, 0.5f), new(24, 0), Vector2.Zero),
            "LEVEL", 40, ShopPalette.Vanilla, TextAnchor.MiddleLeft, bold: true);
        caption.outlineWidth = 2;
        caption.outlineColor = Outline;
        var level = UiBuild.Label(UiBuild.Rect("LevelNumber", levelPill.transform, new(0.55f, 0), new(1, 1), new(0, 0.5f), Vector2.Zero, new(-20, 0)),
            "1", 64, Color.white, TextAnchor.MiddleCenter, bold: true);
        level.outlineWidth = 3;
        level.outlineColor = Outline;
        gm.levelNumber = level;

        BuildDaySlider(root, gm);

        // coins fly under the canvas root, toward a collector that sits where the coin icon is
        var collector = UiBuild.Rect("CoinCollector", root, new(0, 1), new(0, 1), UiBuild.Centre, new(36 + 52, -85 - 6), new(10, 10));
        var coinTemplate = GameObject.CreateTemplate("Coin");
        var coinRect = coinTemplate.AddComponent<RectTransform>();
        coinRect.Set(UiBuild.Centre, UiBuild.Centre, UiBuild.Centre, Vector2.Zero, new Vector2(70, 70));
        CoinImage(coinRect).raycastTarget = false;
        var magnet = new GameObject("GemMagnet").AddComponent<GemMagnetEffect>();
        magnet.Gemprefab = coinTemplate;
        magnet._gemparent = root;
        magnet.Gemcollector = collector.transform;

        var pointer = BuildQuestPointer();
        pointer.hudTop = bar;

        // full-screen covers: the touch blocker and the designer's cover start hidden, the transition panel shown
        var covers = UiBuild.ScreenCanvas("CoverCanvas", sortingOrder: 100).transform;
        var blocker = UiBuild.Image(UiBuild.Fill("TouchBlocker", covers), new Color(0, 0, 0, 0));
        blocker.gameObject.SetActive(false);
        gm.touchBlocker = blocker.gameObject;
        var designerCover = EffectsContent.DesignerTransition(covers);
        gm.iceCreamTransitionPanel = designerCover;
        var transition = UiBuild.Image(UiBuild.Fill("TransitionPanel", covers), new Color(1f, 0.86f, 0.88f, 1f));
        transition.raycastTarget = true;
        gm.transitionPanel = transition;

        var joystick = new GameObject("Joystick").AddComponent<Joystick>();
        return new Parts(pointer, magnet, joystick);
    }

    /// <summary>A gold coin: a disc with a lighter inner ring.</summary>
    private static Image CoinImage(RectTransform rt)
    {
        var coin = UiBuild.Image(rt, ShopPalette.Coin, sprite: UiSprites.Disc(128));
        coin.preserveAspect = true;
        var inner = UiBuild.Image(UiBuild.Fill("Ring", rt.transform, rt.sizeDelta.X * 0.16f), new Color(1f, 0.92f, 0.55f), sprite: UiSprites.Ring(128, 0.22f));
        inner.raycastTarget = false;
        return coin;
    }

    private static void BuildDaySlider(Transform root, GameManager gm)
    {
        var rt = UiBuild.Rect("DaySlider", root, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -200), new(560, 48));
        UiBuild.Image(rt, new Color(1f, 1f, 1f, 0.7f), cornerRadius: 24);
        var fillArea = UiBuild.Fill("Fill Area", rt.transform, 6);
        var fill = UiBuild.Fill("Fill", fillArea.transform);
        UiBuild.Image(fill, ShopPalette.Mint, cornerRadius: 18).raycastTarget = false;
        var slider = rt.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.interactable = false;
        gm.currentDaySlider = slider;
        KeepLabelsOut(rt);
        var day = UiBuild.Label(UiBuild.Rect("CurrentDay", rt.transform, new(0, 0.5f), new(0, 0.5f), new(1, 0.5f), new(-16, 0), new(200, 60)),
            "Day 1", 44, Color.white, TextAnchor.MiddleRight, bold: true);
        day.outlineWidth = 2;
        day.outlineColor = Outline;
        gm.currentDayText = day;
        var left = UiBuild.Label(UiBuild.Rect("TimeLeft", rt.transform, new(0.5f, 0), new(0.5f, 0), new(0.5f, 1), new(0, -8), new(400, 90)),
            "", 34, Color.white, TextAnchor.UpperCenter, bold: true);
        left.outlineWidth = 2;
        left.outlineColor = Outline;
        gm.dayCycleTimeLeft = left;
        KeepLabelsOut(left.rectTransform);
    }

    /// <summary>
    /// Marks a HUD element that world labels (prices, stock, bubbles) are drawn clear of. HUD lines added later
    /// join the same way.
    /// </summary>
    public static void KeepLabelsOut(RectTransform hudElement) => hudElement.gameObject.AddComponent<LabelKeepOut>();

    /// <summary>
    /// The quest pointer sits on a canvas of one unit per pixel, so its circle and edge padding are in screen pixels
    /// as the pointer's placement assumes.
    /// </summary>
    private static QuestPointer BuildQuestPointer()
    {
        var canvas = UiBuild.ScreenCanvas("PointerCanvas", sortingOrder: 20);
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = CanvasScaleMode.ConstantPixelSize;
        scaler.scaleFactor = 1f;
        canvas.raycastable = false;

        var rt = UiBuild.Rect("QuestPointer", canvas.transform, UiBuild.Centre, Vector2.Zero, new(72, 72));
        var icon = UiBuild.Image(UiBuild.Fill("Icon", rt.transform), Color.white, sprite: ArrowSprite());
        icon.raycastTarget = false;
        UiBuild.Shadow(icon, new Vector2(0, -4), ShopPalette.Shade);
        var pointer = rt.gameObject.AddComponent<QuestPointer>();
        pointer.icon = icon;
        pointer.rect = rt;
        pointer.magnitude = 2000f;
        pointer.padding = 60f;
        rt.gameObject.SetActive(false);
        return pointer;
    }

    /// <summary>A pink arrow head pointing up, with a white rim.</summary>
    private static Sprite ArrowSprite()
    {
        const int n = 64;
        var tex = new Texture2D(n, n) { name = "quest-arrow" };
        var pink = new Color(0.95f, 0.42f, 0.58f);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // a triangle from the bottom corners to the top middle, with a notch at the bottom
                float u = (x + 0.5f) / n - 0.5f, v = (y + 0.5f) / n;
                float half = 0.5f * (1f - v);
                float notch = 0.25f * (1f - MathF.Abs(u) * 4f);
                bool inside = MathF.Abs(u) <= half && v >= MathF.Max(0.05f, notch);
                bool rim = inside && (MathF.Abs(u) > half - 0.07f || v < MathF.Max(0.05f, notch) + 0.07f);
                tex.SetPixel(x, y, !inside ? new Color(0, 0, 0, 0) : rim ? Color.white : pink);
            }
        tex.Apply();
        return Sprite.Create(tex);
    }
}
