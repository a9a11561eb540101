namespace Creamery.Platform;

/// <summary>
/// Short-hands for content builders that make UI in code: canvases, rectangles, panels, labels and buttons, each
/// on the UI layer under a parent, with anchors, pivot, position and size given at once.
/// </summary>
public static class UiBuild
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// A screen-space canvas scaled from the 1080×1920 reference so that the whole reference area fits the window:
    /// a portrait phone shape matches its width, a landscape window its height, so the interface keeps its
    /// proportions to the shorter side instead of growing with the width.
    /// </summary>
    public static Canvas ScreenCanvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>().screenMatchMode = ScreenMatchMode.Expand;
        return c;
    }

    /// <summary>
    /// A world-space canvas at a point: <paramref name="unitsPerMetre"/> canvas units make one world unit, and the
    /// canvas is <paramref name="size"/> units large. It keeps clear of the HUD and of other labels (<see cref="Canvas.keepClear"/>).
    /// </summary>
    public static Canvas WorldCanvas(string name, Vector3 position, Vector2 size, float unitsPerMetre = 100f, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        var c = go.AddComponent<Canvas>();
        c.renderMode = RenderMode.WorldSpace;
        c.keepClear = true;
        go.transform.position = position;
        float k = 1f / unitsPerMetre;
        go.transform.localScale = new Vector3(k, k, k);
        c.rectTransform.sizeDelta = size;
        return c;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go.AddComponent<RectTransform>().Set(anchorMin, anchorMax, pivot, position, size);
    }

    /// <summary>A rectangle anchored and pivoted at one point of its parent (0..1 each way).</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        Rect(name, parent, anchor, anchor, anchor, position, size);

    /// <summary>A rectangle covering its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static RectTransform Fill(string name, Transform parent, float inset = 0f) =>
        Rect(name, parent, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, new Vector2(-2 * inset, -2 * inset));

    public static Image Image(RectTransform rt, Color color, float cornerRadius = 0f, Sprite? sprite = null)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = cornerRadius;
        img.sprite = sprite;
        return img;
    }

    /// <summary>
    /// A horizontal progress bar on <paramref name="back"/>: a filled image inset by <paramref name="inset"/> that
    /// grows from the left, empty at first. The back keeps whatever image the caller gave it.
    /// </summary>
    public static Image FillBar(RectTransform back, Color color, float inset, float cornerRadius)
    {
        var bar = Image(Fill("Fill", back.transform, inset), color, cornerRadius);
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillOrigin = FillOrigin.Left;
        bar.fillAmount = 0f;
        return bar;
    }

    public static Text Label(RectTransform rt, string text, float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = alignment;
        t.bold = bold;
        return t;
    }

    /// <summary>A rounded button with a centred label; the label is returned through <paramref name="label"/>.</summary>
    public static Button Button(RectTransform rt, Color color, string text, float fontSize, Color textColor, out Text label, float cornerRadius = 0f)
    {
        Image(rt, color, cornerRadius);
        var b = rt.gameObject.AddComponent<Button>();
        label = Label(Fill("Label", rt.transform), text, fontSize, textColor, bold: true);
        return b;
    }

    public static Shadow Shadow(Component on, Vector2 offset, Color color)
    {
        var s = on.gameObject.AddComponent<Shadow>();
        s.effectDistance = offset;
        s.effectColor = color;
        return s;
    }
}
