using System.Globalization;

namespace Creamery.Game;

/// <summary>Short money texts: thousands abbreviated by a unit letter, at most two decimals, never rounded up.</summary>
public static class calcUtils
{
    /// <summary>Code of the first letter of the two-letter units used beyond the named ones.</summary>
    public static readonly int charA;

    /// <summary>Unit of each power of 1000 that has a name; its count is the first power without one.</summary>
    public static readonly Dictionary<int, string> units;

    static calcUtils()
    {
        charA = 'a';
        units = new Dictionary<int, string>
        {
            { 0, "" },
            { 1, "K" },
            { 2, "M" },
            { 3, "B" },
            { 4, "T" },
        };
    }

    /// <summary>
    /// The money text of <paramref name="value"/>: "0" below 1, whole numbers below 1000, otherwise the value in its
    /// power of 1000 truncated to two decimals followed by the unit ("12.34K", "2.5ab").
    /// </summary>
    public static string FormatNumber(double value)
    {
        if (!(value >= 1)) return "0"; // also catches NaN
        if (double.IsPositiveInfinity(value)) return "∞";

        int n = (int)(Math.Log(value) / Math.Log(1000));
        // The logarithm ratio can land just beside a whole number (1e15 gives 4.999…), and large powers of 1000 are
        // themselves rounded; settle n so that 1000^n <= value < 1000^(n+1) holds up to that rounding.
        if (NearlyAtLeast(value, Math.Pow(1000, n + 1))) n++;
        else if (n > 0 && !NearlyAtLeast(value, Math.Pow(1000, n))) n--;
        double p = Math.Pow(1000, n);

        double shown;
        if (n == 0)
        {
            shown = Math.Floor(value / p);
        }
        else
        {
            // Truncate to hundredths, but do not let the binary rounding of value / p push a whole number of
            // hundredths just below itself: 1150 / 1000 * 100 is 114.99999999999999, and it shows 1.15K.
            double hundredths = value / p * 100;
            shown = Math.Floor(NearlyAtLeast(hundredths, Math.Round(hundredths)) ? Math.Round(hundredths) : hundredths) / 100;
        }

        Span<char> text = stackalloc char[16];
        shown.TryFormat(text, out int length, "0.##", CultureInfo.CurrentCulture);
        if (n < units.Count)
        {
            string unit = units[n];
            unit.AsSpan().CopyTo(text[length..]);
            length += unit.Length;
        }
        else
        {
            int k = n - units.Count;
            text[length++] = (char)(charA + k / 26);
            text[length++] = (char)(charA + k % 26);
        }
        return new string(text[..length]);
    }

    /// <summary>
    /// a >= b, or a lies at most two representable doubles below b: the most that one division and one product (or a
    /// rounded power) can lose. Whole amounts one apart stay apart up to 1e15.
    /// </summary>
    private static bool NearlyAtLeast(double a, double b) =>
        a >= b || (double.IsFinite(b) && Math.BitIncrement(Math.BitIncrement(a)) >= b);
}
