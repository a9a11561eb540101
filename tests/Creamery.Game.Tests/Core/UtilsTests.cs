/*
 * Pins down the exact behaviour of the helpers in Utils, including results that their names do not
 * give away, such as the real odds of WillEventOccur. The pure calculations are tested directly
 * with worked rows. Helpers that draw random numbers or touch game objects need a World first, and
 * a fixed seed makes the random results repeatable.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Core;

public class UtilsTests
{
    /// <summary>
    /// Values outside the input range extrapolate: 15 on 0..10 is 1.5 of the way, so 100..200 gives
    /// 250. The output range may also run downwards: 2 on 0..4 is half of 10..0, which is 5.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 100f, 200f, 150f)]
    [InlineData(15f, 0f, 10f, 100f, 200f, 250f)]
    [InlineData(-5f, 0f, 10f, 100f, 200f, 50f)]
    [InlineData(2f, 0f, 4f, 10f, 0f, 5f)]
    public void ReMapIsLinearAndUnclamped(float value, float inFrom, float inTo, float outFrom, float outTo, float expected)
    {
        Assert.Equal(expected, Utils.ReMap(value, inFrom, inTo, outFrom, outTo), 4);
    }

    /// <summary>
    /// Results are expressed between 0 and 360, and the allowed arc may cross zero. With -10..10,
    /// an input of 330 means -30, which is below the arc and becomes -10, written as 350. Limits of
    /// 350 and 10 describe the same arc, so 5 stays as it is.
    /// </summary>
    [Theory]
    [InlineData(350f, -10f, 10f, 350f)]
    [InlineData(330f, -10f, 10f, 350f)]
    [InlineData(20f, -10f, 10f, 10f)]
    [InlineData(5f, 350f, 10f, 5f)]
    [InlineData(180f, 30f, 60f, 60f)]
    [InlineData(100f, 120f, 200f, 120f)]
    public void ClampAngleWorksAcrossZero(float value, float min, float max, float expected)
    {
        Assert.Equal(expected, Utils.ClampAngle(value, min, max), 4);
    }

    /// <summary>
    /// The numbers in the rows that hit the bound are exact in binary, so rounding cannot decide
    /// the result.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.5f, 0.5f, true)]
    [InlineData(1f, 1.6f, 0.5f, false)]
    [InlineData(-2f, -2.25f, 0.25f, true)]
    public void IsInRangeIncludesTheBound(float a, float b, float range, bool expected)
    {
        Assert.Equal(expected, Utils.IsInRange(a, b, range));
    }

    /// <summary>
    /// The roll starts at 1, which makes the real chance one point lower than the argument: 50 hits
    /// about 49% of 20000, or 9800, and 11 hits about 2000. An argument of 1 never hits, 100 can
    /// still miss, and 101 is needed for certainty.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0)]
    [InlineData(1f, 0, 0)]
    [InlineData(101f, 20000, 20000)]
    [InlineData(100f, 19700, 20000)]
    [InlineData(50f, 9300, 10300)]
    [InlineData(11f, 1700, 2300)]
    public void WillEventOccurRollsFromOneToAHundredAndOne(float percent, int atLeast, int atMost)
    {
        using var world = new World(new WorldOptions { Seed = 99 });
        int hits = 0;
        for (int i = 0; i < 20000; i++) if (Utils.WillEventOccur(percent)) hits++;

        Assert.InRange(hits, atLeast, atMost);
    }

    /// <summary>
    /// Equal limits leave nothing to chance, so the sine can be checked directly: 30 degrees gives
    /// 0.5 on X and Z, while Y stays 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(90f, 90f, 1f, 1f)]
    [InlineData(-90f, -90f, -1f, -1f)]
    [InlineData(30f, 30f, 0.5f, 0.5f)]
    public void NoiseOnFixedAnglesIsTheirSineOnBothGroundAxes(float min, float max, float x, float z)
    {
        using var world = new World();
        var noise = Utils.AddNoiseOnAngle(min, max);

        Assert.Equal(x, noise.X, 5);
        Assert.Equal(0f, noise.Y);
        Assert.Equal(z, noise.Z, 5);
    }

    [Fact]
    public void NoiseDrawsTheTwoAnglesIndependentlyFromTheRange()
    {
        using var world = new World(new WorldOptions { Seed = 3 });
        bool differ = false;
        for (int i = 0; i < 200; i++)
        {
            var noise = Utils.AddNoiseOnAngle(-30f, 30f);
            // Angles between -30 and 30 degrees have sines between -0.5 and 0.5; the small extra
            // margin absorbs float rounding.
            Assert.InRange(noise.X, -0.5f - 1e-5f, 0.5f + 1e-5f);
            Assert.InRange(noise.Z, -0.5f - 1e-5f, 0.5f + 1e-5f);
            Assert.Equal(0f, noise.Y);
            // A single draw used for both axes would make X and Z equal in all 200 rounds, so one
            // clear difference is enough.
            differ |= MathF.Abs(noise.X - noise.Z) > 0.01f;
        }
        Assert.True(differ);
    }

    [Fact]
    public void ShuffleSwapsEachIndexWithOneDrawnFromTheWholeArray()
    {
        int[] expected = Enumerable.Range(0, 10).ToArray();
        // Replays the expected swaps with the same seed in a world that is disposed before the
        // real call. The match depends on the number and order of draws, so an extra draw in
        // ShuffleArray, or one limited to the remaining elements, changes the outcome.
        using (new World(new WorldOptions { Seed = 42 }))
        {
            for (int i = 0; i < expected.Length; i++)
            {
                int j = Random.Range(0, expected.Length);
                (expected[i], expected[j]) = (expected[j], expected[i]);
            }
        }
        using var world = new World(new WorldOptions { Seed = 42 });
        int[] array = Enumerable.Range(0, 10).ToArray();

        var result = Utils.ShuffleArray(array);

        Assert.Same(array, result);
        Assert.Equal(expected, array);
        Assert.NotEqual(Enumerable.Range(0, 10), array);
        // Sorting brings back 0 to 9, which proves that no element was lost or doubled.
        Assert.Equal(Enumerable.Range(0, 10), array.Order());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ShufflingAnEmptyOrOneElementArrayLeavesItUnchanged(int length)
    {
        using var world = new World();
        string[] array = Enumerable.Repeat("only", length).ToArray();

        Assert.Same(array, Utils.ShuffleArray(array));
        Assert.Equal(Enumerable.Repeat("only", length), array);
    }

    [Theory]
    [InlineData("a-b-c", "-", "+", "a+b-c")]
    [InlineData("abc", "-", "+", "abc")]
    [InlineData("level_level", "level", "L", "L_level")]
    [InlineData("x--y", "--", "", "xy")]
    public void ReplaceFirstOccuranceReplacesOnlyTheFirst(string text, string search, string replace, string expected)
    {
        Assert.Equal(expected, Utils.ReplaceFirstOccurance(text, search, replace));
    }

    [Fact]
    public void ChangeLayerRecursivelyReachesInactiveChildren()
    {
        using var world = new World();
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform, false);
        var grandchild = new GameObject("grandchild");
        grandchild.transform.SetParent(child.transform, false);
        child.SetActive(false);

        Utils.ChangeLayerRecursively(root, 5);
        // A null root must be accepted quietly; the layers set by the call before it stay at 5.
        Utils.ChangeLayerRecursively(null, 7);

        Assert.Equal(new[] { 5, 5, 5 }, new[] { root.layer, child.layer, grandchild.layer });
    }

    [Fact]
    public void PrintArrayWritesAHeadingAndOneLinePerElement()
    {
        using var world = new World();

        Utils.PrintArray(new object?[] { 3, "two", null });

        Assert.Equal(new[] { "-- Debugging Array --", "3", "two", "Null" }, world.Log.Entries.Select(e => e.Message));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void ToggleParticleSystemShowsWhenSwitchingOnAndOnlySwitchesEmissionOff(bool shownBefore, bool state)
    {
        using var world = new TestWorld();
        var systems = new ParticleSystem[2];
        for (int i = 0; i < systems.Length; i++)
        {
            var go = new GameObject("Burst" + i);
            go.SetActive(shownBefore);
            systems[i] = go.AddComponent<ParticleSystem>();
            systems[i].looping = true;
            systems[i].rateOverTime = 60f;
            systems[i].startLifetime = 5f;
            // Emission starts in the opposite state, so the final value can only come from the
            // toggle.
            systems[i].emissionEnabled = !state;
        }

        Utils.ToggleParticleSystem(systems, state);
        world.RunFor(0.5f);

        foreach (var p in systems)
        {
            // Switching on also activates the object, but switching off leaves it active, so that
            // particles already in the air can live out their time.
            Assert.Equal(shownBefore || state, p.gameObject.activeSelf);
            Assert.Equal(state, p.emissionEnabled);
            // emitting only while switched on and shown: 60 a second for half a second
            Assert.InRange(p.emittedCount, state ? 28 : 0, state ? 32 : 0);
        }
    }
}
