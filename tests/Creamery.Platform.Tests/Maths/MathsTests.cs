/*
 * Pins down the conventions that the vector, quaternion and scalar helpers must keep: degrees,
 * signs, wrap ranges, rounding and what happens on degenerate input. Each test feeds literal cases
 * to a helper and compares the result with a value worked out by hand or with a longer calculation
 * of the same thing. Near comparisons carry a tolerance because of float error, while exact
 * asserts mark results that must come out without any. The tests share no state, so they can run
 * in any order.
 */
namespace Creamery.Platform.Tests.Maths;

public class MathsTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(1e-6f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(9e-6f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(2e-5f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(3f, 0f, 4f, 0.6f, 0f, 0.8f)]
    public void NormalisingGivesZeroAtOrBelowTheThreshold(float x, float y, float z, float ex, float ey, float ez)
    {
        // The cases place the cut-off between a length of 9e-6, which gives zero, and 2e-5, which
        // still gives a full unit vector. The last case divides (3, 0, 4) by its length 5.
        Near.Equal(new Vector3(ex, ey, ez), new Vector3(x, y, z).normalized, 1e-6f);
    }

    [Theory]
    [InlineData(1, 0, 0, 0, 1, 0, 90)]
    [InlineData(1, 0, 0, -1, 0, 0, 180)]
    [InlineData(1, 0, 0, 2, 0, 0, 0)]
    [InlineData(1, 1, 0, 1, 0, 0, 45)]
    [InlineData(0, 0, 0, 1, 0, 0, 0)]
    [InlineData(1e-8f, 0, 0, 0, 1e-8f, 0, 0)]
    public void AngleBetweenVectorsIsInDegreesAndZeroForZeroVectors(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        // Lengths must cancel out, so (1,0,0) against (2,0,0) is 0 degrees. A zero vector has no
        // direction, and the 1e-8 pair, though at right angles, counts as zero too; both must give
        // 0 and not NaN.
        Near.Equal(expected, Vector3.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 1e-3f);
    }

    [Fact]
    public void SignedAngleTakesItsSignFromTheAxis()
    {
        // Swapping the two directions keeps the size of the angle and flips its sign, with up as
        // the axis in both calls.
        Near.Equal(90f, Vector3.SignedAngle(Vector3.forward, Vector3.right, Vector3.up), 1e-3f);
        Near.Equal(-90f, Vector3.SignedAngle(Vector3.right, Vector3.forward, Vector3.up), 1e-3f);
    }

    /// <summary>
    /// The opposite pairs matter most: their cross product is zero, so it yields no turning axis
    /// and one has to be picked another way. The last pair is the same vector twice, where no turn
    /// is needed.
    /// </summary>
    public static TheoryData<Vector3, Vector3> FromToCases => new()
    {
        { Vector3.forward, Vector3.right },
        { Vector3.up, new Vector3(1, 2, 3) },
        { Vector3.forward, Vector3.back },
        { Vector3.up, Vector3.down },
        { Vector3.right, Vector3.left },
        { new Vector3(1, 1, 0), new Vector3(-1, -1, 0) },
        { new Vector3(0.3f, -2, 5), new Vector3(0.3f, -2, 5) },
    };

    [Theory, MemberData(nameof(FromToCases))]
    public void FromToRotationTurnsTheFirstDirectionOntoTheSecond(Vector3 from, Vector3 to)
    {
        var q = Quaternion.FromToRotation(from, to);
        // A rotation keeps lengths, so both sides are normalised before they are compared.
        Near.Equal(to.normalized, q.Rotate(from.normalized));
        Near.Equal(1f, q.Length(), 1e-5f);
        // Turning by exactly the angle between the vectors shows the rotation is the shortest one,
        // with no extra twist around the target direction.
        Near.Equal(Vector3.Angle(from, to), Quaternion.Angle(Quaternion.identity, q), 0.01f);
    }

    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 0, 0)]
    [InlineData(3, -2, 1)]
    [InlineData(0, 0, -1)]
    public void LookRotationPointsForwardAlongTheDirectionAndKeepsUpUpward(float x, float y, float z)
    {
        var d = new Vector3(x, y, z);
        var q = Quaternion.LookRotation(d);
        Near.Equal(d.normalized, q.Rotate(Vector3.forward));
        Near.Equal(0f, Vector3.Dot(q.Rotate(Vector3.right), Vector3.up), 1e-5f); // no roll
        // A level right vector also fits an upside-down pose, so the sign of the turned up vector
        // rules that one out.
        Assert.True(q.Rotate(Vector3.up).Y > 0f);
    }

    [Fact]
    public void LookRotationStraightUpOrAtNothingStillGivesARotation()
    {
        // Looking along up leaves the roll undetermined, so only the forward direction is checked
        // here.
        Near.Equal(Vector3.up, Quaternion.LookRotation(Vector3.up).Rotate(Vector3.forward));
        Near.Same(Quaternion.identity, Quaternion.LookRotation(Vector3.zero));
        Near.Same(Quaternion.Euler(0, 90, 0), Quaternion.LookRotation(Vector3.right));
    }

    [Fact]
    public void QuaternionAngleIsTheTurnBetweenTwoRotations()
    {
        Near.Equal(90f, Quaternion.Angle(Quaternion.identity, Quaternion.Euler(0, 90, 0)), 1e-3f);
        Near.Equal(180f, Quaternion.Angle(Quaternion.Euler(0, 0, 0), Quaternion.Euler(0, 180, 0)), 1e-3f);
        var q = Quaternion.Euler(10, 20, 30);
        // A quaternion and its negation describe the same rotation, so the angle must be exactly 0
        // and not 360 or a small rounding remainder.
        Assert.Equal(0f, Quaternion.Angle(q, new Quaternion(-q.X, -q.Y, -q.Z, -q.W)));
        Assert.Equal(0f, Quaternion.Angle(q, q));
    }

    [Fact]
    public void RotateTowardsStepsByAtMostTheGivenAngle()
    {
        var to = Quaternion.Euler(0, 90, 0);
        var step = Quaternion.RotateTowards(Quaternion.identity, to, 30f);
        Near.Equal(30f, Quaternion.Angle(Quaternion.identity, step), 1e-2f);
        // The 200 degree allowance exceeds the 90 degrees left, so the step must end on the target
        // and not overshoot it.
        Near.Same(to, Quaternion.RotateTowards(Quaternion.identity, to, 200f));
    }

    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-2.5f, -2)]
    [InlineData(-0.5f, 0)]
    [InlineData(3.5f, 4)]
    [InlineData(2.6f, 3)]
    public void RoundingTakesHalvesToTheEvenNeighbour(float v, int expected)
    {
        // Halves go to the even neighbour: 1.5 and 2.5 both give 2, while 3.5 gives 4. Rounding
        // away from zero would turn 2.5 into 3.
        Assert.Equal(expected, Mathf.RoundToInt(v));
        Assert.Equal(expected, Mathf.Round(v));
    }

    /// <summary>
    /// The result lies above -180 and up to 180 inclusive. From 10 to 350 the raw difference 340
    /// becomes -20, 181 becomes -179, and -180 comes out as +180.
    /// </summary>
    [Theory]
    [InlineData(10, 350, -20)]
    [InlineData(350, 10, 20)]
    [InlineData(0, 180, 180)]
    [InlineData(0, -180, 180)]
    [InlineData(0, 540, 180)]
    [InlineData(0, 181, -179)]
    [InlineData(-720, 45, 45)]
    public void DeltaAngleWrapsIntoMinus180To180(float a, float b, float expected) => Near.Equal(expected, Mathf.DeltaAngle(a, b), 1e-3f);

    /// <summary>
    /// The result includes zero but not the length itself, so 3 over 3 gives 0. A negative input
    /// wraps upward: -1 over 3 gives 2, where the C# remainder operator would give -1.
    /// </summary>
    [Theory]
    [InlineData(7, 3, 1)]
    [InlineData(-1, 3, 2)]
    [InlineData(3, 3, 0)]
    [InlineData(-3, 3, 0)]
    [InlineData(0.5f, 3, 0.5f)]
    public void RepeatWrapsIntoZeroToLength(float t, float length, float expected) => Near.Equal(expected, Mathf.Repeat(t, length), 1e-5f);

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(-0.001f, -1f)]
    public void SignOfZeroIsOne(float v, float expected)
    {
        Assert.Equal(expected, Mathf.Sign(v));
        // Negative zero counts as zero and so gets +1, although its sign bit is set.
        Assert.Equal(1f, Mathf.Sign(-0f));
    }

    [Fact]
    public void LerpClampsAndLerpUnclampedDoesNot()
    {
        Assert.Equal(10f, Mathf.Lerp(0f, 10f, 2f));
        Assert.Equal(20f, Mathf.LerpUnclamped(0f, 10f, 2f));
        // Equal ends would mean dividing 0 by 0, so the expected answer is a plain 0 instead of
        // NaN.
        Assert.Equal(0f, Mathf.InverseLerp(5f, 5f, 5f));
        // In float, 1 + 1e-7 rounds to the very next value above 1, so this checks that a one-step
        // difference still passes.
        Assert.True(Mathf.Approximately(1f, 1f + 1e-7f));
        Assert.False(Mathf.Approximately(1f, 1.0001f));
    }
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, -75f, 0f)]
    [InlineData(0f, 0f, 200f)]
    [InlineData(-0f, 45f, 0f)]
    [InlineData(10f, 20f, 30f)]
    public void EulerWithZeroAnglesMatchesTheFullProduct(float x, float y, float z)
    {
        // z first, then x, then y: the product of the three axis turns
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Mathf.Deg2Rad)
                       * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Mathf.Deg2Rad)
                       * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Mathf.Deg2Rad);
        var q = Quaternion.Euler(x, y, z);
        // The dot product is taken without its absolute value, so the sign must match as well as
        // the rotation. With z at 200 the half angle is 100 degrees and W is negative; flipping
        // the result to a positive W would fail here.
        Assert.True(Quaternion.Dot(q, expected) > 1f - 1e-6f, $"{q} vs {expected}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(1f)]
    [InlineData(3f)]
    [InlineData(0.25f)]
    public void SlerpClampedEndsAreTheEndsOnTheArcsSide(float t)
    {
        var a = Quaternion.Euler(10f, 20f, 0f);
        var b = Quaternion.Negate(Quaternion.Euler(0f, 170f, 40f)); // on the far side of the sphere from a
        // The dot product of a and b is about -0.27, so the shorter arc runs to the negation of b.
        // At t = 1 the result must therefore be -b and not b, and t = -1 or 3 must give the same
        // as 0 or 1.
        var got = Quaternion.SlerpClamped(a, b, t);
        var arc = Quaternion.Slerp(a, b, Math.Clamp(t, 0f, 1f));
        Assert.True(Quaternion.Dot(got, arc) > 1f - 1e-5f, $"{got} vs {arc}");
    }
}
