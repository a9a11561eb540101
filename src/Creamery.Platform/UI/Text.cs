namespace Creamery.Platform;

public enum FontStyle { Normal, Bold }

/// <summary>
/// A text label. Sizes are canvas units; <see cref="text"/> may carry inline markup (see <see cref="TextMarkup"/>),
/// read once per change of the text. The desktop installs a real font <see cref="measure"/>; headless the width of
/// a character is estimated at 0.55 em.
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";
    public float fontSize = 36f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public FontStyle fontStyle = FontStyle.Normal;
    /// <summary>Outline thickness in canvas units (0 for none).</summary>
    public float outlineWidth;
    public Color outlineColor = Color.black;
    /// <summary>Shrinks the font (down to <see cref="fontSizeMin"/>) until the text fits the rectangle.</summary>
    public bool enableAutoSizing;
    public float fontSizeMin = 10f;
    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing = 1.15f;
    public bool richText = true;
    /// <summary>Moves words that would pass the rectangle's right edge to the next line.</summary>
    public bool enableWordWrapping;

    [NonSerialized] private string? _parsedFor;
    [NonSerialized] private readonly List<TextRun> _runs = new();
    [NonSerialized] private readonly List<float> _lineWidths = new();
    [NonSerialized] private readonly List<PlacedRun> _placed = new();
    [NonSerialized] private readonly List<float> _placedLines = new();
    [NonSerialized] private string? _layoutFor;
    [NonSerialized] private float _layoutSize, _layoutWidth;
    [NonSerialized] private bool _layoutBold;
    [NonSerialized] private TextMarkup.Measure? _layoutMeasure;

    /// <summary>The measuring function of the current font (the desktop sets it when it loads its fonts).</summary>
    public static TextMarkup.Measure measure = EstimateSize;

    public Text() => raycastTarget = false;

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public void SetText(string value) => text = value;

    public bool bold
    {
        get => fontStyle == FontStyle.Bold;
        set => fontStyle = value ? FontStyle.Bold : FontStyle.Normal;
    }

    /// <summary>The pieces of the current text (re-read only when the text changed).</summary>
    public List<TextRun> runs
    {
        get
        {
            if (!ReferenceEquals(_parsedFor, _text))
            {
                if (richText) TextMarkup.Parse(_text, _runs);
                else
                {
                    _runs.Clear();
                    if (_text.Length > 0) _runs.Add(new TextRun(TextRunKind.Text, _text, -1, false, default, false));
                }
                _parsedFor = _text;
            }
            return _runs;
        }
    }

    /// <summary>Width and height of the text at a font size, in canvas units.</summary>
    public Vector2 MeasureAt(float size, List<float>? lineWidths = null)
    {
        var lw = lineWidths ?? _lineWidths;
        float w = TextMarkup.MeasureLines(runs, size, bold, measure, lw);
        return new Vector2(w, lw.Count * size * lineSpacing);
    }

    /// <summary>
    /// The runs placed on lines for drawing at <paramref name="size"/> in a rectangle <paramref name="width"/> wide
    /// (kept until the text, size, width, wrapping or font change).
    /// </summary>
    public List<PlacedRun> GetLayout(float size, float width, out List<float> lineWidths)
    {
        float maxW = enableWordWrapping ? width : float.PositiveInfinity;
        var r = runs;
        if (!ReferenceEquals(_layoutFor, _text) || _layoutSize != size || _layoutWidth != maxW || _layoutBold != bold || !ReferenceEquals(_layoutMeasure, measure))
        {
            TextLayout.Layout(r, size, bold, maxW, measure, _placed, _placedLines);
            _layoutFor = _text; _layoutSize = size; _layoutWidth = maxW; _layoutBold = bold; _layoutMeasure = measure;
        }
        lineWidths = _placedLines;
        return _placed;
    }

    public float preferredWidth => MeasureAt(fontSize).X;
    public float preferredHeight => MeasureAt(fontSize).Y;

    /// <summary>The font size the label is drawn at: the set size, or smaller when auto sizing must fit the rectangle.</summary>
    public float EffectiveFontSize(Rect r)
    {
        if (!enableAutoSizing) return fontSize;
        float size = fontSize;
        var s = MeasureAt(size);
        if (s.X <= 0 || s.Y <= 0) return size;
        float k = MathF.Min(r.width / s.X, r.height / s.Y);
        if (k < 1f) size = MathF.Max(fontSizeMin, size * k);
        return size;
    }

    internal override Vector2 PreferredSize(RectTransform rt) => MeasureAt(fontSize);

    private static Vector2 EstimateSize(string s, float fontSize, bool bold) =>
        new(s.Length * fontSize * (bold ? 0.6f : 0.55f), fontSize);
}
