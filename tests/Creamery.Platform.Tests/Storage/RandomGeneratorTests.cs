/*
 * Checks the random generator against exact values and over long runs of draws. Exact cases plant
 * a state through StateYielding so the next word is known, then compare what NextUInt or Range
 * makes of it. The other cases start from a seed and compare sequences or collect the values seen.
 * The last one goes through the static Random, which draws from the current world's generator.
 */
namespace Creamery.Platform.Tests.Storage;

public class RandomGeneratorTests
{
    /// <summary>A state whose next word is <paramref name="next"/>: with s0 = 0 the step reduces to w ^ (w >> 19), which this inverts.</summary>
    private static RandomState StateYielding(uint next) => new() { s0 = 0, s1 = 0, s2 = 0, s3 = next ^ (next >> 19) };

    [Fact]
    public void TheCraftedStateYieldsTheWordAsked()
    {
        // The inverse works because shifting twice by 19 moves 38 places, past the 32 bits of the
        // word, so the second correction vanishes and the word comes back whole.
        var r = new RandomGenerator(1) { state = StateYielding(0xDEADBEEF) };
        Assert.Equal(0xDEADBEEFu, r.NextUInt());
    }

    [Fact]
    public void ReseedingSetsTheDocumentedState()
    {
        var r = new RandomGenerator(0);
        r.InitState(5);
        var s = r.state;
        Assert.Equal(5u, s.s0);
        // Each word is the one before times 1812433253 plus 1, wrapped to 32 bits. For seed 5, s1
        // is 9062166266 - 2 * 4294967296 = 472231674.
        Assert.Equal(unchecked(5u * 1812433253u + 1u), s.s1);
        Assert.Equal(unchecked(s.s1 * 1812433253u + 1u), s.s2);
        Assert.Equal(unchecked(s.s2 * 1812433253u + 1u), s.s3);
    }

    [Fact]
    public void TheSameSeedGivesTheSameSequenceAndAnotherSeedAnother()
    {
        var a = new RandomGenerator(42);
        var b = new RandomGenerator(7);
        b.InitState(42);
        var c = new RandomGenerator(43);
        var sa = Enumerable.Range(0, 20).Select(_ => a.NextUInt()).ToArray();
        Assert.Equal(sa, Enumerable.Range(0, 20).Select(_ => b.NextUInt()).ToArray());
        Assert.NotEqual(sa, Enumerable.Range(0, 20).Select(_ => c.NextUInt()).ToArray());
    }

    [Fact]
    public void ASavedStateReplaysTheSameSequence()
    {
        var r = new RandomGenerator(99);
        for (int i = 0; i < 5; i++) r.Range(0, 100);
        // The saved state must be a snapshot that later draws leave alone, otherwise putting it
        // back would not rewind the sequence.
        var saved = r.state;
        var first = Enumerable.Range(0, 10).Select(_ => r.Range(0f, 1f)).ToArray();
        r.state = saved;
        Assert.Equal(first, Enumerable.Range(0, 10).Select(_ => r.Range(0f, 1f)).ToArray());
    }

    [Fact]
    public void IntegerRangesNeverReachTheUpperBound()
    {
        var r = new RandomGenerator(3);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(r.Range(2, 6));
        // A set has no order, so the values are sorted first. The 2000 draws make it practically
        // certain that all four appear.
        Assert.Equal(new[] { 2, 3, 4, 5 }, seen.Order());
        // An empty range returns its bound, so it must not reach the remainder step, where the
        // divisor would be zero.
        Assert.Equal(7, r.Range(7, 7));
    }

    [Fact]
    public void AnIntegerRangeUsesTheRemainderOfTheWord()
    {
        var r = new RandomGenerator(1) { state = StateYielding(13) };
        // 13 % 5 is 3, so the result is 13.
        Assert.Equal(10 + 13 % 5, r.Range(10, 15));
    }

    [Fact]
    public void AnIntegerRangeGivenBackwardsCountsDownFromTheFirstBound()
    {
        var r = new RandomGenerator(3);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(r.Range(6, 2));
        // The remainder by 4 is taken away from 6, giving 6, 5, 4 or 3; the second bound, 2, stays
        // excluded.
        Assert.Equal(new[] { 3, 4, 5, 6 }, seen.Order());
    }

    [Theory]
    [InlineData(0u, 5f)]              // r = 0 gives the upper bound
    [InlineData(0x7FFFFFu, 2f)]       // the largest r rounds to 1 and gives the lower bound
    [InlineData(0xFF800000u, 5f)]     // only the low 23 bits count
    public void FloatRangesReachBothBounds(uint word, float expected)
    {
        var r = new RandomGenerator(1) { state = StateYielding(word) };
        Assert.Equal(expected, r.Range(2f, 5f));
        // The first Range call moved the state on, so the same word has to be planted again.
        r.state = StateYielding(word);
        Assert.Equal(expected, r.Range(5f, 2f)); // swapped bounds give the same value
    }

    [Fact]
    public void FloatRangesStayInsideTheirBounds()
    {
        var r = new RandomGenerator(11);
        for (int i = 0; i < 5000; i++)
        {
            float v = r.Range(-1f, 3f);
            Assert.InRange(v, -1f, 3f);
            Assert.InRange(r.value, 0f, 1f);
        }
    }

    [Fact]
    public void EachWorldHasItsOwnSeededGenerator()
    {
        using var a = new TestWorld(seed: 5);
        float x = Random.Range(0f, 1f);
        // Creating the second world makes it current, so the static call now draws the first value
        // of a new generator with seed 5, although the first world is still alive.
        using var b = new TestWorld(seed: 5);
        Assert.Equal(x, Random.Range(0f, 1f));
    }
}
