/*
 * Checks the TestWorld helper that other tests rely on. Input set through it becomes visible to
 * the static Input only after a Step, which runs one frame, and time moves only through Step,
 * RunFor and RunUntil. Log lines and haptic pulses are collected in lists on the helper.
 */
namespace Creamery.Platform.Tests.Testing;

public class TestWorldTests
{
    [Fact]
    public void HoldingTheJoystickPutsTheFingerDownAndSetsTheAxes()
    {
        using var tw = new TestWorld();
        tw.HoldJoystick(0.5f, -2f);
        tw.Step();
        Assert.Equal(0.5f, Input.GetAxis("Horizontal"));
        // The -2 asked for is limited to -1.
        Assert.Equal(-1f, Input.GetAxis("Vertical"));
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.touching);
        tw.Step();
        // Down is true only in the frame of the press, while GetMouseButton stays true as long as
        // the finger is held.
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));

        tw.ReleaseJoystick();
        tw.Step();
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
        Assert.False(Input.touching);
    }

    [Fact]
    public void PressingThePointerPutsItWhereAsked()
    {
        using var tw = new TestWorld();
        tw.PressPointer(new Vector2(100, 200));
        tw.Step();
        Assert.Equal(new Vector2(100, 200), Input.mousePosition);
        Assert.True(Input.GetMouseButtonDown(0));
        tw.ReleasePointer();
        tw.Step();
        Assert.True(Input.GetMouseButtonUp(0));
    }

    [Fact]
    public void RunUntilStopsAtTheConditionOrTheTimeout()
    {
        using var tw = new TestWorld();
        Assert.True(tw.RunUntil(() => Time.time >= 0.5f, 1f));
        // The condition is checked between frames, so the stop may overshoot by about one frame.
        Assert.InRange(tw.Clock.time, 0.5f, 0.52f);
        Assert.False(tw.RunUntil(() => false, 0.25f));
        Assert.InRange(tw.Clock.time, 0.75f, 0.77f);
        tw.RunFor(1f);
        // At 60 frames a second the three runs take 30, 15 and 60 frames, 105 together. The run
        // that timed out counts as well.
        Assert.Equal(105, tw.Clock.frameCount);
    }

    [Fact]
    public void LogLinesAndHapticPulsesAreKept()
    {
        using var tw = new TestWorld();
        Debug.Log("hello");
        Debug.LogWarning("careful");
        Haptics.Play(HapticKind.LightImpact);
        // No Step is needed before reading, and a warning lands in both lists.
        Assert.Equal(new[] { "hello", "careful" }, tw.LogLines);
        Assert.Equal(new[] { "careful" }, tw.Warnings);
        Assert.Equal(HapticKind.LightImpact, Assert.Single(tw.HapticPulses).Kind);
    }

    [Fact]
    public void EachTestWorldBecomesCurrentWhenItRuns()
    {
        using var a = new TestWorld();
        using var b = new TestWorld();
        a.Step();
        Assert.Same(a.World, World.Current);
        b.Step(2);
        Assert.Same(b.World, World.Current);
        // Stepping b twice leaves a at one frame: the clocks are separate even though the current
        // world is shared.
        Assert.Equal(1, a.Clock.frameCount);
    }
}
