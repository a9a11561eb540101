/*
 * Maps an ease name and a normalised time to an eased fraction, holding no state. The public
 * overloads meet in one switch: most curves are computed inline, while Elastic and Bounce go
 * through private helpers. The In and InOut bounces are reflections of the single OutBounce curve,
 * and the three elastic curves share ElasticPhase. Back and Elastic may leave 0..1 on the way, so
 * callers must not assume a bounded result.
 */
namespace Creamery.Platform;

/// <summary>
/// Penner's easing equations on normalised time t in [0, 1]. <c>overshoot</c> is the Back overshoot and the
/// Elastic amplitude (both 1.70158 by default); <c>period</c> is the Elastic period, 0 meaning the classic
/// 0.3 (0.45 for InOutElastic).
/// </summary>
public static class Easing
{
    public const float DefaultOvershoot = 1.70158f;

    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    public static float Evaluate(Ease ease, float t) => Evaluate(ease, t, DefaultOvershoot, 0f);

    /// <summary>
    /// Time is not clamped here: InCirc at t = 1.1 takes the root of a negative number and gives
    /// NaN. The period is a fraction of one pass, which is why Tween.Eased divides its seconds by
    /// the duration first.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshoot, float period)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return -t * (t - 2f);
            case Ease.InOutQuad:
                // Both halves give 0.5 at t = 0.5, so the strict comparison leaves no jump.
                if (t < 0.5f) return 2f * t * t;
                { float u = 1f - t; return 1f - 2f * u * u; }
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = t - 1f; return u * u * u + 1f; }
            case Ease.InOutCubic:
                if (t < 0.5f) return 4f * t * t * t;
                { float u = 2f * t - 2f; return 0.5f * (u * u * u + 2f); }
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { float u = t - 1f; return 1f - u * u * u * u; }
            case Ease.InOutQuart:
                if (t < 0.5f) return 8f * t * t * t * t;
                { float u = 2f * t - 2f; return 1f - 0.5f * u * u * u * u; }
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: { float u = t - 1f; return u * u * u * u * u + 1f; }
            case Ease.InOutQuint:
                if (t < 0.5f) return 16f * t * t * t * t * t;
                { float u = 2f * t - 2f; return 0.5f * (u * u * u * u * u + 2f); }
            // The power alone is 2^-10, about 0.001, at t = 0, so the exact test makes the curve
            // begin at zero.
            case Ease.InExpo: return t == 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return t == 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t == 0f) return 0f;
                if (t == 1f) return 1f;
                if (t < 0.5f) return 0.5f * MathF.Pow(2f, 10f * (2f * t - 1f));
                return 0.5f * (2f - MathF.Pow(2f, -10f * (2f * t - 1f)));
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: { float u = t - 1f; return MathF.Sqrt(1f - u * u); }
            case Ease.InOutCirc:
                if (t < 0.5f) { float u = 2f * t; return -0.5f * (MathF.Sqrt(1f - u * u) - 1f); }
                { float u = 2f * t - 2f; return 0.5f * (MathF.Sqrt(1f - u * u) + 1f); }
            case Ease.InElastic: return InElastic(t, overshoot, period == 0f ? 0.3f : period);
            case Ease.OutElastic: return OutElastic(t, overshoot, period == 0f ? 0.3f : period);
            case Ease.InOutElastic: return InOutElastic(t, overshoot, period == 0f ? 0.45f : period);
            // Dips below zero first: with the default overshoot, t = 0.5 gives about -0.088.
            case Ease.InBack: return t * t * ((overshoot + 1f) * t - overshoot);
            case Ease.OutBack: { float u = t - 1f; return u * u * ((overshoot + 1f) * u + overshoot) + 1f; }
            case Ease.InOutBack:
            {
                float s = overshoot * 1.525f;
                float u = 2f * t;
                if (u < 1f) return 0.5f * (u * u * ((s + 1f) * u - s));
                // Shifts u from 1..2 to -1..0, so the second half mirrors the first and ends at
                // exactly 1.
                u -= 2f;
                return 0.5f * (u * u * ((s + 1f) * u + s) + 2f);
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce:
                // Each half is a bounce at double speed and half height: t = 0.25 gives 0.5 * (1 -
                // 0.765625), about 0.117.
                if (t < 0.5f) return 0.5f * (1f - OutBounce(1f - 2f * t));
                return 0.5f * OutBounce(2f * t - 1f) + 0.5f;
            default: return t;
        }
    }

    /// <summary>
    /// Four parabolas of equal steepness. Since d * d equals n, neighbouring arcs meet at height 1,
    /// and the last one also ends there at t = 1.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    // Amplitudes below 1 are raised to 1 with the classic quarter-period phase, as Penner does.
    private static float ElasticPhase(ref float amplitude, float period)
    {
        // The amplitude is passed by reference because the caller must multiply by the raised
        // value too; otherwise the phase would not match.
        if (amplitude < 1f) { amplitude = 1f; return period / 4f; }
        // Picks the phase where amplitude times sine is 1, which makes OutElastic start at 0.
        // Amplitude 1 gives period / 4, matching the branch above.
        return period / TwoPi * MathF.Asin(1f / amplitude);
    }

    private static float InElastic(float t, float a, float p)
    {
        if (t == 0f) return 0f;
        if (t == 1f) return 1f;
        float s = ElasticPhase(ref a, p);
        t -= 1f;
        return -(a * MathF.Pow(2f, 10f * t) * MathF.Sin((t - s) * TwoPi / p));
    }

    private static float OutElastic(float t, float a, float p)
    {
        if (t == 0f) return 0f;
        if (t == 1f) return 1f;
        float s = ElasticPhase(ref a, p);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * TwoPi / p) + 1f;
    }

    private static float InOutElastic(float t, float a, float p)
    {
        if (t == 0f) return 0f;
        if (t == 1f) return 1f;
        float s = ElasticPhase(ref a, p);
        // Time now runs -1..1: the swing grows up to 0 and decays after it, and both formulas give
        // 0.5 in the middle.
        t = 2f * t - 1f;
        if (t < 0f) return -0.5f * (a * MathF.Pow(2f, 10f * t) * MathF.Sin((t - s) * TwoPi / p));
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * TwoPi / p) * 0.5f + 1f;
    }
}
