/*
 * Checks how marked-up text becomes sprite, text and line-break runs, and how those runs are
 * measured and wrapped into lines. The parse cases join each run's ToString with "|", so they pin
 * that string format as well as the parsing. Widths come from delegates that make every character
 * half an em wide, so the expected numbers depend on no font.
 */
namespace Creamery.Platform.Tests.UI;

public class TextMarkupTests
{
    /// <summary>
    /// Unknown tags, and closing tags with nothing open, stay as literal text. Carriage returns
    /// vanish without splitting a run. Closing an inner colour returns to the outer one, and nested
    /// bold lasts until its outermost close, so "z" is still bold.
    /// </summary>
    [Theory]
    [InlineData("<sprite=0> 380", "Sprite 0|Text \" 380\"")]
    [InlineData("<sprite index=2>x", "Sprite 2|Text \"x\"")]
    [InlineData("<sprite=0>", "Sprite 0")]
    [InlineData("Changes in\n01:05", "Text \"Changes in\"|LineBreak|Text \"01:05\"")]
    [InlineData("a<color=#FF0000>b</color>c", "Text \"a\"|Text \"b\" FF0000FF|Text \"c\"")]
    [InlineData("<b>Buy</b> now", "Text \"Buy\" bold|Text \" now\"")]
    [InlineData("1 < 2 <tag> <sprite=x>", "Text \"1 < 2 <tag> <sprite=x>\"")]
    [InlineData("", "")]
    [InlineData("a\r\nb", "Text \"a\"|LineBreak|Text \"b\"")]
    [InlineData("\r\rx\ry\r", "Text \"xy\"")]
    [InlineData("\r", "")]
    [InlineData("<color=#FF0000>a<color=#00FF00>b</color>c</color>d", "Text \"a\" FF0000FF|Text \"b\" 00FF00FF|Text \"c\" FF0000FF|Text \"d\"")]
    [InlineData("</color></b>x<b><b>y</b>z</b>w", "Text \"</color></b>x\"|Text \"y\" bold|Text \"z\" bold|Text \"w\"")]
    [InlineData("<br>a<br/>", "LineBreak|Text \"a\"|LineBreak")]
    public void MarkupBecomesRuns(string text, string expected)
    {
        var runs = TextMarkup.Parse(text);
        Assert.Equal(expected, string.Join("|", runs.Select(r => r.ToString())));
    }

    [Fact]
    public void ParsingAllocatesOnlyTheRunsStrings()
    {
        // Room for eight runs, so the list never grows during the measurement and adds no bytes to
        // it.
        var runs = new List<TextRun>(8);
        const string plain = "Collect 250 coins";
        string marked = "<sprite=0> " + 1500.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n<b>Buy</b>";
        TextMarkup.Parse(plain, runs); // the thread's own working objects are made once
        TextMarkup.Parse(marked, runs);
        var (plainBytes, markedBytes) = Undisturbed.Run(() =>
        {
            long a = GC.GetAllocatedBytesForCurrentThread();
            TextMarkup.Parse(plain, runs);
            long b = GC.GetAllocatedBytesForCurrentThread();
            TextMarkup.Parse(marked, runs);
            return (b - a, GC.GetAllocatedBytesForCurrentThread() - b);
        });
        Assert.Equal(0, plainBytes);
        // The sprite, " 1500", the break and "Buy". The run from the plain text parsed just before
        // is gone, so Parse replaces the list's contents instead of appending.
        Assert.Equal(4, runs.Count);
        // " 1500" and "Buy": two short strings (22 + 2 × 5 and 22 + 2 × 3 bytes, rounded up to 8)
        Assert.Equal(32 + 32, markedBytes);
        TextMarkup.Parse(plain, runs);
        // Text without markup is passed on as the same string instance, which is how its parse can
        // cost zero bytes.
        Assert.Same(plain, runs[0].text);
    }

    [Fact]
    public void LabelReparsesOnlyWhenItsTextChanges()
    {
        using var world = new World();
        var label = new GameObject("l").AddComponent<Text>();
        label.text = "<sprite=0> 1.5K";
        var first = label.runs;
        Assert.Equal(2, first.Count);
        Assert.Equal(TextRunKind.Sprite, first[0].kind);
        // A second parse would cut a new " 1.5K" string, so getting the same instance shows the
        // runs were kept between reads.
        Assert.Same(first[1].text, label.runs[1].text);
        label.text = "<sprite=0> 2K";
        Assert.Equal(" 2K", label.runs[1].text);
    }

    [Fact]
    public void LineWidthsCountSpritesAsOneEm()
    {
        var lines = new List<float>();
        TextMarkup.Measure m = (s, size, bold) => new Vector2(s.Length * size * 0.5f, size);
        float widest = TextMarkup.MeasureLines(TextMarkup.Parse("<sprite=0> 38\nab"), 20, false, m, lines);
        // At size 20 the sprite takes 20 and the three characters of " 38" take 10 each, giving
        // 50. "ab" gives 20, and the return value is the wider line.
        Assert.Equal(new[] { 20f + 3 * 10f, 20f }, lines.ToArray());
        Assert.Equal(50f, widest);
    }
}

public class TextLayoutTests
{
    // every character is half an em wide
    private static readonly TextMarkup.Measure Half = (s, size, bold) => new Vector2(s.Length * size * 0.5f, size);

    private static string Lines(string text, float width)
    {
        var placed = new List<PlacedRun>();
        var widths = new List<float>();
        TextLayout.Layout(TextMarkup.Parse(text), 10, false, width, Half, placed, widths);
        // Layout reports one width per line, so their count sizes the array that each run's line
        // number indexes.
        var lines = new string[widths.Count];
        for (int i = 0; i < lines.Length; i++) lines[i] = "";
        foreach (var p in placed) lines[p.line] += p.kind == TextRunKind.Sprite ? "@" : p.text;
        return string.Join("|", lines) + " " + string.Join(",", widths);
    }

    /// <summary>
    /// At size 10 a character is 5 wide. "aaa bbb" is 35 and still fits a width of 35, so the limit
    /// is inclusive. A word longer than the width stays whole and overflows.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", float.PositiveInfinity, "aaa bbb ccc 55")]
    [InlineData("aaa bbb ccc", 35, "aaa bbb|ccc 35,15")]
    [InlineData("aaa bbb ccc", 20, "aaa|bbb|ccc 15,15,15")]
    [InlineData("toolongword x", 20, "toolongword|x 55,5")]
    [InlineData("<sprite=0> 380 left", 40, "@ 380|left 30,20")]
    [InlineData("Changes in\n01:05", 1000, "Changes in|01:05 50,25")]
    public void WordsWrapAtTheWidthAndLinesMeasureWithoutTrailingSpaces(string text, float width, string expected)
    {
        Assert.Equal(expected, Lines(text, width));
    }
}
