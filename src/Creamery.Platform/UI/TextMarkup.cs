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

    /// <summary>
    /// Fills <paramref name="runs"/> (cleared first) with the pieces of <paramref name="text"/>. Allocates only the
    /// runs' own strings; a run that is the whole text is the text itself.
    /// </summary>
    public static void Parse(string? text, List<TextRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(text)) return;
        var p = new Parser(text, runs);
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '\n')
            {
                p.Flush(i);
                runs.Add(new TextRun(TextRunKind.LineBreak, "", -1, false, default, false));
                p.Restart(++i);
                continue;
            }
            if (ch == '\r') { p.Skip(i++); continue; }
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1).Trim();
                    if (TrySprite(tag, out int index))
                    {
                        p.Flush(i);
                        runs.Add(new TextRun(TextRunKind.Sprite, "", index, false, default, false));
                        p.Restart(i = close + 1);
                        continue;
                    }
                    if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryColor(tag[6..], out var c))
                    {
                        p.Flush(i);
                        p.PushColor(c);
                        p.Restart(i = close + 1);
                        continue;
                    }
                    if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase) && p.colorDepth > 0)
                    {
                        p.Flush(i);
                        p.PopColor();
                        p.Restart(i = close + 1);
                        continue;
                    }
                    if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
                    {
                        p.Flush(i); p.boldDepth++; p.bold = true; p.Restart(i = close + 1); continue;
                    }
                    if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase) && p.boldDepth > 0)
                    {
                        p.Flush(i); p.boldDepth--; p.bold = p.boldDepth > 0; p.Restart(i = close + 1); continue;
                    }
                    if (tag.Equals("br", StringComparison.OrdinalIgnoreCase) || tag.Equals("br/", StringComparison.OrdinalIgnoreCase))
                    {
                        p.Flush(i);
                        runs.Add(new TextRun(TextRunKind.LineBreak, "", -1, false, default, false));
                        p.Restart(i = close + 1);
                        continue;
                    }
                }
            }
            i++;
        }
        p.Flush(text.Length);
    }

    /// <summary>
    /// The state of one parse. A run is the characters from <see cref="_start"/> up to where it ends, less the
    /// carriage returns in it (collected apart only when there are any); the colours that the open ones hide are kept
    /// in a list of the thread's own.
    /// </summary>
    private ref struct Parser
    {
        private readonly string _text;
        private readonly List<TextRun> _runs;
        private int _start;
        private bool _skipped;
        public bool hasColor, bold;
        public Color color;
        public int colorDepth, boldDepth;

        public Parser(string text, List<TextRun> runs)
        {
            _text = text;
            _runs = runs;
            color = Color.white;
            _start = 0;
            _skipped = false;
            hasColor = bold = false;
            colorDepth = boldDepth = 0;
            ColorStack.Clear();
        }

        /// <summary>Ends the run before <paramref name="end"/> (nothing when it is empty).</summary>
        public void Flush(int end)
        {
            if (end <= _start) return;
            string s;
            if (_skipped)
            {
                var sb = Builder.Clear();
                for (int k = _start; k < end; k++) if (_text[k] != '\r') sb.Append(_text[k]);
                if (sb.Length == 0) return;
                s = sb.ToString();
            }
            else s = _start == 0 && end == _text.Length ? _text : _text.Substring(_start, end - _start);
            _runs.Add(new TextRun(TextRunKind.Text, s, -1, hasColor, color, bold));
        }

        /// <summary>The next run starts at <paramref name="at"/>.</summary>
        public void Restart(int at)
        {
            _start = at;
            _skipped = false;
        }

        /// <summary>A carriage return at <paramref name="at"/> is left out of its run.</summary>
        public void Skip(int at)
        {
            if (at == _start) _start++;
            else _skipped = true;
        }

        public void PushColor(Color c)
        {
            if (hasColor) ColorStack.Add(color);
            hasColor = true; color = c; colorDepth++;
        }

        public void PopColor()
        {
            colorDepth--;
            if (ColorStack.Count > 0) { color = ColorStack[^1]; ColorStack.RemoveAt(ColorStack.Count - 1); }
            else hasColor = false;
        }
    }

    [ThreadStatic] private static System.Text.StringBuilder? _builder;
    private static System.Text.StringBuilder Builder => _builder ??= new System.Text.StringBuilder();
    [ThreadStatic] private static List<Color>? _colorStack;
    private static List<Color> ColorStack => _colorStack ??= new List<Color>();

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
