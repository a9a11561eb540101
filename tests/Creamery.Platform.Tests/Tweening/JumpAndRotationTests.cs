/*
 * Checks jump sequences and the rotation tweens with their modes, by stepping a tween world to
 * chosen moments and comparing the transform with values worked out by hand. Most tests set a
 * linear ease so that elapsed time equals the share of the path covered; where none is set, the
 * default ease is part of what is checked or just the end counts. Rotations are compared by dot
 * product or angle where two quaternions may stand for the same turn.
 */
namespace Creamery.Platform.Tests.Tweening;

public class JumpAndRotationTests
{
    [Theory]
    [InlineData(false, 2.652344f, 2.4375f, 1.464844f)]
    [InlineData(true, 1.9375f, 2.75f, 2.4375f)]
    public void AJumpFollowsTheWorkedExampleAndEndsExactly(bool linear, float at25, float at50, float at75)
    {
        using var w = new TweenTestWorld();
        var t = w.NewTransform();
        // The height is a hop of 8u(1 - u), for a jump power of 2, plus the rise to 1, which is
        // itself eased by OutQuad. With a linear sequence u is the time: at 0.25, 1.5 + 0.4375 =
        // 1.9375. By default the sequence is eased as well, so time 0.25 gives u = 0.4375 and
        // 1.96875 + 0.683594 = 2.652344.
        var seq = t.JumpTo(new Vector3(3, 1, -2), 2f, 1, 1f);
        Assert.Same(t, seq.Target);
        // Changes the ease of the sequence as a whole. The ease of the rise inside it stays, which
        // is why the linear row is not a plain parabola plus a straight line.
        if (linear) seq.SetEase(Ease.Linear);
        w.Seconds(0.25f);
        Assert.Equal(at25, t.position.Y, 1e-3f);
        w.Seconds(0.25f);
        Assert.Equal(at50, t.position.Y, 1e-3f);
        w.Seconds(0.25f);
        Assert.Equal(at75, t.position.Y, 1e-3f);
        w.Seconds(0.25f);
        Assert.False(seq.IsActive);
        Assert.Equal(3f, t.position.X);
        Assert.Equal(1f, t.position.Y, 5);
        Assert.Equal(-2f, t.position.Z);
    }

    [Fact]
    public void LinearJumpsMoveEvenlyAndHopEvenly()
    {
        using var w = new TweenTestWorld();
        var t = w.NewTransform();
        t.localPosition = new Vector3(0, 5, 0);
        // Start and end have the same height, so Y shows the hops alone. Two jumps in one second
        // take 0.5 s each, with tops of 5 + 1 at 0.25 and 0.75 s, while X moves evenly to 4 × 0.25
        // = 1 at the first check.
        t.LocalJumpTo(new Vector3(4, 5, 0), 1f, 2, 1f).SetEase(Ease.Linear);
        w.Seconds(0.25f);
        Assert.Equal(1f, t.localPosition.X, 3);
        Assert.Equal(6f, t.localPosition.Y, 3); // top of the first hop
        w.Seconds(0.25f);
        Assert.Equal(5f, t.localPosition.Y, 3); // landed between the hops
        w.Seconds(0.25f);
        Assert.Equal(6f, t.localPosition.Y, 3);
    }

    /// <summary>Turns about one axis take a shortcut; every path must still be the Euler angles of its time.</summary>
    [Theory]
    [InlineData(20f, 10f, 330f, 20f, 190f, 330f)]   // about y only
    [InlineData(20f, 10f, 330f, 20f, 10f, 420f)]    // about z only
    [InlineData(20f, 10f, 330f, 80f, 10f, 330f)]    // about x only
    [InlineData(0f, 0f, 0f, 45f, 90f, 135f)]        // about all three
    public void EveryTurnFollowsItsEulerAngles(float sx, float sy, float sz, float ex, float ey, float ez)
    {
        using var w = new TweenTestWorld();
        var t = w.NewTransform();
        t.localRotation = Quaternion.Euler(sx, sy, sz);
        t.LocalRotateTo(new Vector3(ex, ey, ez), 1f, RotateMode.AsIs).SetEase(Ease.Linear);
        for (int step = 1; step <= 4; step++)
        {
            w.Seconds(0.25f);
            float f = step * 0.25f;
            // The expected path interpolates the three angles separately, which for a turn about
            // several axes differs from a direct blend of the two end rotations. In the first row
            // y goes from 10 to 190, so it is 100 halfway.
            var want = Quaternion.Euler(sx + (ex - sx) * f, sy + (ey - sy) * f, sz + (ez - sz) * f);
            var got = t.localRotation;
            // A quaternion and its negative are the same rotation, so the size of the dot product
            // is compared and its sign ignored.
            Assert.True(MathF.Abs(Quaternion.Dot(want, got)) > 1f - 1e-5f, $"at {f}: {got} instead of {want}");
        }
    }

    [Fact]
    public void EulerMatchesTheYawPitchRollProduct()
    {
        // The fixed seed gives the same 200 angle sets on each run, so a failure can be repeated.
        // Angles span -360 to 360 to cover negative ones and more than half a turn.
        var r = new System.Random(3);
        for (int i = 0; i < 200; i++)
        {
            float x = r.NextSingle() * 720f - 360f, y = r.NextSingle() * 720f - 360f, z = r.NextSingle() * 720f - 360f;
            // Yaw is the turn about y and comes first in this call, whereas Euler takes x, y, z.
            // The components are compared one by one below, so the sign of the quaternion has to
            // agree too.
            var want = Quaternion.CreateFromYawPitchRoll(y * Mathf.Deg2Rad, x * Mathf.Deg2Rad, z * Mathf.Deg2Rad);
            var got = Quaternion.Euler(x, y, z);
            Assert.Equal(want.X, got.X, 1e-5f);
            Assert.Equal(want.Y, got.Y, 1e-5f);
            Assert.Equal(want.Z, got.Z, 1e-5f);
            Assert.Equal(want.W, got.W, 1e-5f);
        }
    }

    [Fact]
    public void ShortestWayTurnsTheShortWayRoundPerAxis()
    {
        using var w = new TweenTestWorld();
        var t = w.NewTransform();
        t.eulerAngles = new Vector3(0, 10, 0);
        // With no mode given the short way is taken: from 10 to 350 is -20 degrees, passing 0
        // halfway. The long way of +340 would be at 180 there. The end angle of -10 reads back as
        // 350.
        t.RotateTo(new Vector3(0, 350, 0), 1f).SetEase(Ease.Linear);
        w.Seconds(0.5f);
        Assert.Equal(0f, t.eulerAngles.Y, 2); // through 0, not through 180
        w.Seconds(0.5f);
        Assert.Equal(350f, t.eulerAngles.Y, 2);
    }

    [Fact]
    public void AnExtraFullTurnIsNothingTheShortWayAndOneTurnAsIs()
    {
        using var w = new TweenTestWorld();
        var shortest = w.NewTransform("shortest");
        var asIs = w.NewTransform("as is");
        shortest.eulerAngles = asIs.eulerAngles = new Vector3(0, 30, 0);
        // 390 - 30 is a full turn, which the short way reduces to no turn at all. AsIs keeps the
        // 360 degrees, so it stands at 30 + 180 = 210 halfway and ends at 390, read back as 30.
        shortest.RotateTo(new Vector3(0, 390, 0), 1f).SetEase(Ease.Linear);
        asIs.RotateTo(new Vector3(0, 390, 0), 1f, RotateMode.AsIs).SetEase(Ease.Linear);
        w.Seconds(0.5f);
        Assert.Equal(30f, shortest.eulerAngles.Y, 2);
        Assert.Equal(210f, asIs.eulerAngles.Y, 2); // halfway round a full turn
        w.Seconds(0.5f);
        Assert.Equal(30f, asIs.eulerAngles.Y, 2);
    }

    [Fact]
    public void LocalAxisAddRotatesAboutTheObjectsOwnAxes()
    {
        using var w = new TweenTestWorld();
        var t = w.NewTransform();
        t.rotation = Quaternion.Euler(0, 90, 0);
        // In this mode the vector is an amount to turn by, not a goal.
        t.RotateTo(new Vector3(90, 0, 0), 1f, RotateMode.LocalAxisAdd);
        w.Seconds(1f);
        // The added turn is the right-hand factor, which applies it in the object's own frame.
        // With the factors swapped it would be a turn about the world's x axis, with another
        // result.
        var expected = Quaternion.Euler(0, 90, 0) * Quaternion.Euler(90, 0, 0);
        Assert.True(Quaternion.Angle(expected, t.rotation) < 0.1f);
    }

    [Fact]
    public void QuaternionTweensClampOvershootingEases()
    {
        using var w = new TweenTestWorld();
        var t = w.NewTransform();
        var end = Quaternion.Euler(0, 90, 0);
        t.RotateTo(end, 1f).SetEase(Ease.OutBack);
        w.Seconds(0.6f); // OutBack is above 1 here
        // The eased value is past 1 at this time, yet the rotation already stands at the end and
        // not beyond it, so a quaternion tween loses the swing that OutBack gives to other values.
        Assert.True(Quaternion.Angle(end, t.rotation) < 0.01f);
    }
}
