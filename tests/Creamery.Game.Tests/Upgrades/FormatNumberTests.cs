/*
 * Pins the text calcUtils.FormatNumber gives for money: at most two decimals, cut off rather than
 * rounded, and a unit for each power of a thousand. Listed cases fix the edges, one test walks the
 * powers up to the limit of double, and the last compares against Exact, a separate calculation in
 * whole numbers.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Upgrades;

public class FormatNumberTests
{
    [Theory]
    // the worked examples
    [InlineData(0.5, "0")]
    [InlineData(999.9, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1500, "1.5K")]
    [InlineData(12345, "12.34K")]
    [InlineData(999999, "999.99K")]
    [InlineData(1234567, "1.23M")]
    [InlineData(2000000000, "2B")]
    [InlineData(1e15, "1aa")]
    [InlineData(2.5e18, "2.5ab")]
    // nothing below 1, and never a minus sign
    [InlineData(0.99, "0")]
    [InlineData(0, "0")]
    [InlineData(-1, "0")]
    [InlineData(-5000000, "0")]
    // whole numbers below 1000
    [InlineData(1, "1")]
    [InlineData(1.99, "1")]
    [InlineData(42.7, "42")]
    // exact powers switch unit
    [InlineData(1e6, "1M")]
    [InlineData(1e9, "1B")]
    [InlineData(1e12, "1T")]
    [InlineData(1e18, "1ab")]
    // truncation, not rounding
    [InlineData(1999, "1.99K")]
    [InlineData(999999999, "999.99M")]
    [InlineData(999999999999999, "999.99T")]
    [InlineData(1009, "1K")]
    // trailing zeros vanish
    [InlineData(1100, "1.1K")]
    [InlineData(5000, "5K")]
    [InlineData(1010, "1.01K")]
    // amounts whose two decimals are not exact in binary still show them
    [InlineData(1150, "1.15K")]
    [InlineData(4070, "4.07K")]
    [InlineData(1290000, "1.29M")]
    // two-letter units continue past the named ones
    [InlineData(1e90, "1az")]
    [InlineData(1e93, "1ba")]
    [InlineData(2.5e96, "2.5bb")]
    [InlineData(1e210, "1cn")]
    [InlineData(double.MaxValue, "179.76dt")]
    public void FormatNumberAbbreviatesByPowersOfAThousand(double value, string expected)
    {
        // Past T the two letters count in base 26 from the fifth power: 1e90 is 1000^30, and 30 −
        // 5 = 25 gives az, while 1e93 gives 26 and so ba.
        Assert.Equal(expected, calcUtils.FormatNumber(value));
    }

    [Fact]
    public void UnitTableHasTheFiveNamedUnits()
    {
        // 97 is the character code of 'a', where the two-letter units begin.
        Assert.Equal(97, calcUtils.charA);
        Assert.Equal(new[] { "", "K", "M", "B", "T" }, Enumerable.Range(0, 5).Select(i => calcUtils.units[i]));
        Assert.Equal(5, calcUtils.units.Count);
    }

    [Fact]
    public void EveryPowerOfAThousandGetsItsOwnUnit()
    {
        var seen = new HashSet<string>();
        // 1000^102 is 1e306; the next power, 1e309, no longer fits in a double.
        for (int n = 1; n <= 102; n++)
        {
            // Parsing gives the double nearest to the power of ten; a result slightly below it
            // would be cut to 999.99 of the smaller unit.
            string text = calcUtils.FormatNumber(double.Parse("1e" + 3 * n, System.Globalization.CultureInfo.InvariantCulture));
            Assert.StartsWith("1", text);
            Assert.True(seen.Add(text[1..]), $"1000^{n} repeats the unit of a smaller power: {text}");
            double below = Math.Pow(1000, n) * 999.999;
            // For n = 102 the product overflows to infinity, so that case is left out.
            if (double.IsFinite(below)) Assert.Equal("999.99" + text[1..], calcUtils.FormatNumber(below));
        }
    }

    /// <summary>The same text worked out in whole numbers, for whole amounts below 1e15.</summary>
    private static string Exact(long v)
    {
        int n = 0;
        long p = 1;
        while (v / p >= 1000) { p *= 1000; n++; }
        // Integer division does the truncation: 12345 gives n = 1 and p = 1000, then 1234500 /
        // 1000 = 1234, shown as 12.34K. Below 1e15, v * 100 stays under 1e17 and fits in a long.
        decimal shown = n == 0 ? v : (decimal)(v * 100 / p) / 100;
        return shown.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + new[] { "", "K", "M", "B", "T" }[n];
    }

    [Fact]
    public void WholeAmountsShowExactlyTheirTruncatedHundredths()
    {
        for (long v = 1; v <= 1_200_000; v++)
            if (calcUtils.FormatNumber(v) != Exact(v)) Assert.Fail($"{v}: {calcUtils.FormatNumber(v)} instead of {Exact(v)}");
        // The fixed seed repeats the same amounts on each run.
        var rng = new System.Random(7);
        for (int i = 0; i < 200_000; i++)
        {
            // A random exponent spreads the amounts evenly over the magnitudes instead of crowding
            // them near the top.
            long v = (long)Math.Pow(10, rng.NextDouble() * 15);
            if (v < 1 || v >= 1_000_000_000_000_000) continue;
            Assert.Equal(Exact(v), calcUtils.FormatNumber(v));
        }
    }
}
