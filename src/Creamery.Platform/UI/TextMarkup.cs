namespace Creamery.Platform;

/// <summary>
/// Reads the inline markup of labels: <c>&lt;sprite=N&gt;</c> (also <c>&lt;sprite index=N&gt;</c>) for an inline
/// icon, <c>&lt;color=#RRGGBB&gt;</c>/<c>&lt;color=#RRGGBBAA&gt;</c> … <c>&lt;/color&gt;</c>, <c>&lt;b&gt;</c> …
/// <c>&lt;/b&gt;</c>, and line breaks as "\n" or <c>&lt;br&gt;</c>. Anything else that looks like a tag is shown
/// as written.
/// </summary>
public static class TextMarkup
{
    /// <summary>Width of an inline sprite in ems (its height is one em).</summary>
    public const float SpriteWidthEm = 1.0f;

    public static List<TextRun> Parse(string? text)
    {
        var runs = new List<TextRun>();
        Parse(text, runs);
        return runs;
    }

    /// <summary>Fills <paramref name="runs"/> (cleared first) with the pieces of <paramref name="text"/>.</summary>
    public static void Parse(string? text, List<TextRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(text)) return;
        var sb = new System.Text.StringBuilder();
        bool hasColor = false, bold = false;
        Color color = Color.white;
        int colorDepth = 0, boldDepth = 0;
        var colorStack = new Stack<Color>();

        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new TextRun(TextRunKind.Text, sb.ToString(), -1, hasColor, color, bold));
            sb.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '\n')
            {
                Flush();
                runs.Add(new TextRun(TextRunKind.LineBreak, "", -1, false, default, false));
                i++;
                continue;
            }
            if (ch == '\r') { i++; continue; }
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1).Trim();
                    if (TrySprite(tag, out int index))
                    {
                        Flush();
                        runs.Add(new TextRun(TextRunKind.Sprite, "", index, false, default, false));
                        i = close + 1;
                        continue;
                    }
                    if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryColor(tag[6..], out var c))
                    {
                        Flush();
                        if (hasColor) colorStack.Push(color);
                        hasColor = true; color = c; colorDepth++;
                        i = close + 1;
                        continue;
                    }
                    if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase) && colorDepth > 0)
                    {
                        Flush();
                        colorDepth--;
                        if (colorStack.Count > 0) color = colorStack.Pop(); else hasColor = false;
                        i = close + 1;
                        continue;
                    }
                    if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
                    {
                        Flush(); boldDepth++; bold = true; i = close + 1; continue;
                    }
                    if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase) && boldDepth > 0)
                    {
                        Flush(); boldDepth--; bold = boldDepth > 0; i = close + 1; continue;
                    }
                    if (tag.Equals("br", StringComparison.OrdinalIgnoreCase) || tag.Equals("br/", StringComparison.OrdinalIgnoreCase))
                    {
                        Flush();
                        runs.Add(new TextRun(TextRunKind.LineBreak, "", -1, false, default, false));
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(ch);
            i++;
        }
        Flush();
    }

    private static bool TrySprite(ReadOnlySpan<char> tag, out int index)
    {
        index = -1;
        if (!tag.StartsWith("sprite", StringComparison.OrdinalIgnoreCase)) return false;
        var rest = tag[6..].Trim();
        if (rest.StartsWith("index", StringComparison.OrdinalIgnoreCase)) rest = rest[5..].Trim();
        if (rest.Length == 0 || rest[0] != '=') return false;
        rest = rest[1..].Trim().Trim('"');
        return int.TryParse(rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out index);
    }

    private static bool TryColor(ReadOnlySpan<char> value, out Color c)
    {
        c = default;
        var v = value.Trim().Trim('"');
        if (v.Length == 0 || v[0] != '#') return false;
        var hex = v[1..];
        if (hex.Length != 6 && hex.Length != 8) return false;
        foreach (var h in hex) if (!Uri.IsHexDigit(h)) return false;
        c = Color.FromHex(hex.ToString());
        return true;
    }

    /// <summary>Measures a piece of plain text at a font size: width and line height in the same units.</summary>
    public delegate Vector2 Measure(string text, float fontSize, bool bold);

    /// <summary>
    /// Widths of the lines of <paramref name="runs"/> at <paramref name="fontSize"/> (into <paramref name="lineWidths"/>,
    /// cleared first); returns the widest.
    /// </summary>
    public static float MeasureLines(List<TextRun> runs, float fontSize, bool bold, Measure measure, List<float> lineWidths)
    {
        lineWidths.Clear();
        float w = 0, widest = 0;
        for (int i = 0; i < runs.Count; i++)
        {
            var r = runs[i];
            switch (r.kind)
            {
                case TextRunKind.Text: w += measure(r.text, fontSize, bold || r.bold).X; break;
                case TextRunKind.Sprite: w += fontSize * SpriteWidthEm; break;
                case TextRunKind.LineBreak:
                    lineWidths.Add(w); widest = MathF.Max(widest, w); w = 0; break;
            }
        }
        lineWidths.Add(w);
        return MathF.Max(widest, w);
    }
}
