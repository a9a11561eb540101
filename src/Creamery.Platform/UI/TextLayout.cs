namespace Creamery.Platform;

/// <summary>One piece of a laid-out label: a text run (or part of one, when wrapped) or an icon on a line.</summary>
public readonly struct PlacedRun
{
    /// <summary>The run this piece comes from: its kind, sprite, colour and weight.</summary>
    public readonly TextRun run;
    /// <summary>The text on this line: the run's whole text, or the part of it that wrapping left here.</summary>
    public readonly string text;
    public readonly int line;
    /// <summary>Offset from the line's left end, in the label's units.</summary>
    public readonly float x;
    public readonly float width;

    public TextRunKind kind => run.kind;
    public int spriteIndex => run.spriteIndex;
    public bool hasColor => run.hasColor;
    public Color color => run.color;
    public bool bold => run.bold;

    public PlacedRun(in TextRun r, string text, int line, float x, float width)
    {
        run = r; this.text = text;
        this.line = line; this.x = x; this.width = width;
    }
}

/// <summary>
/// Puts the runs of a label on lines: explicit breaks always, and with a finite width words move to the next line
/// when they would pass it (a single word wider than the line stays whole).
/// </summary>
public static class TextLayout
{
    public static void Layout(List<TextRun> runs, float fontSize, bool bold, float maxWidth, TextMarkup.Measure measure,
        List<PlacedRun> placed, List<float> lineWidths)
    {
        placed.Clear();
        lineWidths.Clear();
        int line = 0;
        float x = 0;
        bool wrap = maxWidth > 0 && !float.IsInfinity(maxWidth);
        for (int i = 0; i < runs.Count; i++)
        {
            var r = runs[i];
            switch (r.kind)
            {
                case TextRunKind.LineBreak:
                    lineWidths.Add(x);
                    line++;
                    x = 0;
                    break;
                case TextRunKind.Sprite:
                {
                    float w = fontSize * TextMarkup.SpriteWidthEm;
                    if (wrap && x > 0 && x + w > maxWidth + 0.01f) { lineWidths.Add(x); line++; x = 0; }
                    placed.Add(new PlacedRun(r, "", line, x, w));
                    x += w;
                    break;
                }
                default:
                {
                    bool b = bold || r.bold;
                    float whole = measure(r.text, fontSize, b).X;
                    if (!wrap || x + whole <= maxWidth + 0.01f)
                    {
                        placed.Add(new PlacedRun(r, r.text, line, x, whole));
                        x += whole;
                        break;
                    }
                    // word by word: a segment collects the words that stay on one line
                    var s = r.text;
                    int segStart = 0, pos = 0;
                    float segX = x;
                    while (pos < s.Length)
                    {
                        int end = pos;
                        while (end < s.Length && s[end] == ' ') end++;
                        while (end < s.Length && s[end] != ' ') end++;
                        float upTo = measure(s.Substring(segStart, end - segStart), fontSize, b).X;
                        if (segX + upTo > maxWidth + 0.01f && (pos > segStart || segX > 0))
                        {
                            if (pos > segStart)
                            {
                                var seg = s.Substring(segStart, pos - segStart);
                                float w = measure(seg, fontSize, b).X;
                                placed.Add(new PlacedRun(r, seg, line, segX, w));
                                x = segX + w;
                            }
                            lineWidths.Add(TrimmedWidth(placed, line, x, measure, fontSize, b));
                            line++;
                            segX = 0;
                            x = 0;
                            while (pos < s.Length && s[pos] == ' ') pos++;
                            segStart = pos;
                            continue;
                        }
                        pos = end;
                    }
                    if (pos > segStart)
                    {
                        var seg = s.Substring(segStart, pos - segStart);
                        float w = measure(seg, fontSize, b).X;
                        placed.Add(new PlacedRun(r, seg, line, segX, w));
                        x = segX + w;
                    }
                    break;
                }
            }
        }
        lineWidths.Add(x);
    }

    // a line that ends in spaces is as wide as its last word, for alignment
    private static float TrimmedWidth(List<PlacedRun> placed, int line, float width, TextMarkup.Measure measure, float size, bool bold)
    {
        if (placed.Count == 0) return width;
        var last = placed[^1];
        if (last.line != line || last.kind != TextRunKind.Text || !last.text.EndsWith(' ')) return width;
        var trimmed = last.text.TrimEnd(' ');
        return last.x + measure(trimmed, size, bold).X;
    }
}
