namespace Creamery.Desktop;

/// <summary>
/// A sample of every kind of UI piece, for the showcase scene: a top bar with the money counter, a rounded panel
/// with a title, a slider at 60 %, a "Buy" button, a radial fill at 70 %, a world-space price label over (0, 1.5, 0)
/// and the on-screen joystick.
/// </summary>
public static class ShowcaseUi
{
    private static readonly Color Cream = new(1f, 0.97f, 0.92f);
    private static readonly Color Pink = new(0.96f, 0.55f, 0.66f);
    private static readonly Color Mint = new(0.36f, 0.78f, 0.58f);
    private static readonly Color MintDark = new(0.22f, 0.55f, 0.40f);
    private static readonly Color Ink = new(0.27f, 0.20f, 0.25f);

    public static void Build(World world)
    {
        world.MakeCurrent();
        var canvasGo = new GameObject("ShowcaseCanvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        canvasGo.AddComponent<CanvasScaler>();
        var root = canvasGo.transform;

        // top bar with the money counter
        var bar = Node("TopBar", root, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 170));
        var barImg = bar.gameObject.AddComponent<Image>();
        barImg.color = Pink;
        Shade(bar.gameObject, new Vector2(0, -8), 0.18f);
        var pill = Node("Money", bar.transform, new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(40, -6), new(330, 100));
        var pillImg = pill.gameObject.AddComponent<Image>();
        pillImg.color = new Color(0, 0, 0, 0.22f);
        pillImg.cornerRadius = 50;
        var money = Label("MoneyText", pill.transform, "<sprite=0> 1.5K", 60, Color.white, TextAnchor.MiddleCenter);
        money.bold = true;
        money.outlineWidth = 3;
        money.outlineColor = new Color(0.45f, 0.18f, 0.28f);
        Stretch(money.rectTransform, 10);

        // the panel
        var panel = Node("Panel", root, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 60), new(860, 1000));
        var panelImg = panel.gameObject.AddComponent<Image>();
        panelImg.color = Cream;
        panelImg.cornerRadius = 56;
        Shade(panel.gameObject, new Vector2(0, -14), 0.22f);
        var column = panel.gameObject.AddComponent<VerticalLayoutGroup>();
        column.padding = new RectOffset(60, 60, 50, 50);
        column.spacing = 44;
        column.childAlignment = TextAnchor.UpperCenter;

        var title = Label("Title", panel.transform, "Upgrades", 78, Ink, TextAnchor.MiddleCenter);
        title.bold = true;
        title.rectTransform.sizeDelta = new Vector2(740, 100);

        var caption = Label("Caption", panel.transform, "Speed  <color=#E0507A>Lv 3</color>", 46, Ink, TextAnchor.MiddleLeft);
        caption.rectTransform.sizeDelta = new Vector2(740, 60);

        // slider at 60 %
        var sliderRt = Node("Slider", panel.transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(740, 56));
        var track = sliderRt.gameObject.AddComponent<Image>();
        track.color = new Color(0.88f, 0.83f, 0.80f);
        track.cornerRadius = 28;
        var fillArea = Node("Fill Area", sliderRt.transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var fill = Node("Fill", fillArea.transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var fillImg = fill.gameObject.AddComponent<Image>();
        fillImg.color = Mint;
        fillImg.cornerRadius = 28;
        fillImg.raycastTarget = false;
        var handle = Node("Handle", fillArea.transform, new(0, 0), new(0, 1), new(0.5f, 0.5f), Vector2.Zero, new(84, 28));
        var handleImg = handle.gameObject.AddComponent<Image>();
        handleImg.sprite = UiSprites.Disc(128);
        handleImg.preserveAspect = true;
        handleImg.color = Color.white;
        Shade(handle.gameObject, new Vector2(0, -5), 0.25f);
        var slider = sliderRt.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.targetGraphic = handleImg;
        slider.minValue = 0;
        slider.maxValue = 100;
        slider.value = 60;

        // radial fill at 70 %
        var ringRt = Node("Radial", panel.transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(240, 240));
        var ringBack = ringRt.gameObject.AddComponent<Image>();
        ringBack.sprite = UiSprites.Ring(256, 0.32f);
        ringBack.color = new Color(0.88f, 0.83f, 0.80f);
        var ringFillRt = Node("Fill", ringRt.transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var ringFill = ringFillRt.gameObject.AddComponent<Image>();
        ringFill.sprite = UiSprites.Ring(256, 0.32f);
        ringFill.type = ImageType.Filled;
        ringFill.fillMethod = FillMethod.Radial360;
        ringFill.fillOrigin = FillOrigin.RadialTop;
        ringFill.fillAmount = 0.7f;
        ringFill.color = Pink;
        var pct = Label("Percent", ringRt.transform, "70%", 54, Ink, TextAnchor.MiddleCenter);
        pct.bold = true;
        Stretch(pct.rectTransform, 0);

        // the buy button
        var buttonRt = Node("Buy", panel.transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(420, 130));
        var buttonImg = buttonRt.gameObject.AddComponent<Image>();
        buttonImg.color = Mint;
        buttonImg.cornerRadius = 40;
        var btnShadow = buttonRt.gameObject.AddComponent<Shadow>();
        btnShadow.effectColor = MintDark;
        btnShadow.effectDistance = new Vector2(0, -12);
        var button = buttonRt.gameObject.AddComponent<Button>();
        var buyLabel = Label("Label", buttonRt.transform, "Buy  <sprite=0> 250", 56, Color.white, TextAnchor.MiddleCenter);
        buyLabel.bold = true;
        buyLabel.outlineWidth = 2.5f;
        buyLabel.outlineColor = MintDark;
        Stretch(buyLabel.rectTransform, 0);
        button.onClick.AddListener(() => ringFill.fillAmount = ringFill.fillAmount >= 1f ? 0.1f : ringFill.fillAmount + 0.1f);

        // the joystick (drawn while dragging outside the UI)
        new GameObject("Joystick").AddComponent<Joystick>();

        // world-space price label over a pay spot
        var labelGo = new GameObject("PriceLabel");
        var worldCanvas = labelGo.AddComponent<Canvas>();
        worldCanvas.renderMode = RenderMode.WorldSpace;
        labelGo.transform.position = new Vector3(0, 1.5f, 0);
        labelGo.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        labelGo.GetComponent<RectTransform>()!.sizeDelta = new Vector2(300, 110);
        var price = Label("Price", labelGo.transform, "<sprite=0> 380", 64, Color.white, TextAnchor.MiddleCenter);
        price.bold = true;
        price.outlineWidth = 4;
        price.outlineColor = Ink;
        Stretch(price.rectTransform, 0);
    }

    private static RectTransform Node(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go.AddComponent<RectTransform>().Set(anchorMin, anchorMax, pivot, pos, size);
    }

    private static Text Label(string name, Transform parent, string text, float size, Color color, TextAnchor align)
    {
        var rt = Node(name, parent, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(300, size * 1.3f));
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        return t;
    }

    private static void Stretch(RectTransform rt, float inset) =>
        rt.Set(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new Vector2(-2 * inset, -2 * inset));

    private static void Shade(GameObject go, Vector2 offset, float alpha)
    {
        var s = go.AddComponent<Shadow>();
        s.effectDistance = offset;
        s.effectColor = new Color(0.25f, 0.1f, 0.15f, alpha);
    }
}
