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
        var seq = t.JumpTo(new Vector3(3, 1, -2), 2f, 1, 1f);
        Assert.Same(t, seq.Target);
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
        t.LocalJumpTo(new Vector3(4, 5, 0), 1f, 2, 1f).SetEase(Ease.Linear);
        w.Seconds(0.25f);
        Assert.Equal(1f, t.localPosition.X, 3);
        Assert.Equal(6f, t.localPosition.Y, 3); // top of the first hop
        w.Seconds(0.25f);
        Assert.Equal(5f, t.localPosition.Y, 3); // landed between the hops
        w.Seconds(0.25f);
        Assert.Equal(6f, t.localPosition.Y, 3);
    }

    [Fact]
    public void ShortestWayTurnsTheShortWayRoundPerAxis()
    {
        using var w = new TweenTestWorld();
        var t = w.NewTransform();
        t.eulerAngles = new Vector3(0, 10, 0);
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
        t.RotateTo(new Vector3(90, 0, 0), 1f, RotateMode.LocalAxisAdd);
        w.Seconds(1f);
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
        Assert.True(Quaternion.Angle(end, t.rotation) < 0.01f);
    }
}
