/*
 * Checks the easing curves in two ways: against tabled values at three points, and by properties
 * that hold over a whole group, namely the end points, in and out as mirror images, and the
 * symmetry of the in-out curves. The property tests cover eases that have no row in the table. All
 * of them call Easing.Evaluate directly and need no world or tween.
 */
namespace Creamery.Platform.Tests.Tweening;

public class EasingTests
{
    // Reference values at t = 0.25, 0.5, 0.75 (double precision from Penner's equations).
    public static TheoryData<Ease, float, float, float, float> Reference => new()
    {
        { Ease.InQuad, Easing.DefaultOvershoot, 0.0625f, 0.25f, 0.5625f },
        { Ease.OutQuad, Easing.DefaultOvershoot, 0.4375f, 0.75f, 0.9375f },
        { Ease.InOutQuad, Easing.DefaultOvershoot, 0.125f, 0.5f, 0.875f },
        { Ease.InCubic, Easing.DefaultOvershoot, 0.015625f, 0.125f, 0.421875f },
        { Ease.OutCubic, Easing.DefaultOvershoot, 0.578125f, 0.875f, 0.984375f },
        { Ease.InBack, Easing.DefaultOvershoot, -0.064137f, -0.087698f, 0.182590f },
        { Ease.OutBack, Easing.DefaultOvershoot, 0.817410f, 1.087698f, 1.064137f },
        { Ease.InOutBack, Easing.DefaultOvershoot, -0.099682f, 0.5f, 1.099682f },
        { Ease.InBounce, Easing.DefaultOvershoot, 0.027344f, 0.234375f, 0.527344f },
        { Ease.OutBounce, Easing.DefaultOvershoot, 0.47265625f, 0.765625f, 0.97265625f },
        { Ease.OutElastic, 1f, 0.911612f, 1.015625f, 1.005524f },
        { Ease.InElastic, 1f, -0.005524f, -0.015625f, 0.088388f },
        { Ease.OutElastic, Easing.DefaultOvershoot, 0.700844f, 0.978366f, 1.005524f },
        { Ease.InElastic, Easing.DefaultOvershoot, -0.005524f, -0.052884f, -0.122379f },
    };

    /// <summary>
    /// The overshoot is part of each row because it shapes the elastic curves as well as the back
    /// ones: OutElastic at 0.25 is 0.911612 with 1 and 0.700844 with the default. Rows with values
    /// below 0 or above 1 show that results are not clamped.
    /// </summary>
    [Theory]
    [MemberData(nameof(Reference))]
    public void EasingsMatchTheReferenceTable(Ease ease, float overshoot, float at25, float at50, float at75)
    {
        // The tolerance of 1e-5 leaves room for float arithmetic and for table values rounded to
        // six decimals.
        Assert.Equal(at25, Easing.Evaluate(ease, 0.25f, overshoot, 0f), 1e-5f);
        Assert.Equal(at50, Easing.Evaluate(ease, 0.5f, overshoot, 0f), 1e-5f);
        Assert.Equal(at75, Easing.Evaluate(ease, 0.75f, overshoot, 0f), 1e-5f);
    }

    [Fact]
    public void EveryEaseStartsAtZeroAndEndsAtOne()
    {
        // Goes through the enum itself, so an ease added later is checked without a change here.
        // The message names the ease, since one test covers them all.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.True(MathF.Abs(Easing.Evaluate(ease, 0f)) < 1e-6f, $"{ease}(0)");
            Assert.True(MathF.Abs(Easing.Evaluate(ease, 1f) - 1f) < 1e-6f, $"{ease}(1)");
        }
    }

    /// <summary>
    /// An out curve is its in curve turned about the middle: out(t) = 1 - in(1 - t). For the
    /// quadratic pair at 0.25 that is 1 - 0.5625 = 0.4375, as in the table.
    /// </summary>
    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine)]
    [InlineData(Ease.InQuad, Ease.OutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic)]
    [InlineData(Ease.InQuart, Ease.OutQuart)]
    [InlineData(Ease.InQuint, Ease.OutQuint)]
    [InlineData(Ease.InExpo, Ease.OutExpo)]
    [InlineData(Ease.InCirc, Ease.OutCirc)]
    [InlineData(Ease.InBack, Ease.OutBack)]
    [InlineData(Ease.InBounce, Ease.OutBounce)]
    [InlineData(Ease.InElastic, Ease.OutElastic)]
    public void OutIsInMirrored(Ease @in, Ease @out)
    {
        // Overshoot 1 is needed for the elastic pair. With the default, the table gives 1 -
        // InElastic(0.75) = 1.122379 but OutElastic(0.25) = 0.700844, so the mirror rule does not
        // hold there. The samples run from 0.05 to 0.95 and leave the end points to the test
        // above.
        for (float t = 0.05f; t < 1f; t += 0.1f)
            Assert.Equal(1f - Easing.Evaluate(@in, 1f - t, 1f, 0f), Easing.Evaluate(@out, t, 1f, 0f), 1e-5f);
    }

    [Theory]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutQuart)]
    [InlineData(Ease.InOutQuint)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.InOutCirc)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InOutBounce)]
    public void InOutIsSymmetricAboutTheMiddle(Ease ease)
    {
        // The rule f(t) = 1 - f(1 - t) forces 0.5 at the middle. Sampling the lower half is
        // enough, since each sample is compared with its partner in the upper half, such as 0.05
        // with 0.95.
        Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 1e-5f);
        for (float t = 0.05f; t < 0.5f; t += 0.1f)
            Assert.Equal(1f - Easing.Evaluate(ease, 1f - t), Easing.Evaluate(ease, t), 1e-5f);
    }
}
