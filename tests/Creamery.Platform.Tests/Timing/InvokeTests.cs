/*
 * Checks calls that are scheduled by method name with a delay, once or repeating, and the ways to
 * cancel them. Make gives a world and a Spawner, whose counters record what was called; a test
 * schedules a call, steps the world and compares the counters with the calls due by then. Unlike
 * coroutines, these calls outlast disabling and deactivation of their object and end when it is
 * destroyed.
 */
namespace Creamery.Platform.Tests.Timing;

public class InvokeTests
{
    private class Spawner : Behaviour
    {
        public readonly List<float> spawnTimes = new();
        public int updates;
        public int privateCalls;
        /// <summary>
        /// Records game time rather than a bare count, so a test can check when calls happened as
        /// well as how many.
        /// </summary>
        public void SpawnNPC() => spawnTimes.Add(Time.time);
        /// <summary>
        /// Private, so the tests reach it by its name as a string, and nameof cannot be used from
        /// outside the class.
        /// </summary>
        private void ResetMovementBool() => privateCalls++;
        protected internal override void Update() => updates++;
    }

    /// <summary>
    /// Adds no members, so names looked up on it have to be found in its base class, the private
    /// method included.
    /// </summary>
    private sealed class DerivedSpawner : Spawner { }

    /// <summary>
    /// Takes no step, so time still stands at zero when a test schedules its calls, and due times
    /// can be written as plain numbers such as 0.25 and 0.75.
    /// </summary>
    private static (TestWorld, Spawner) Make()
    {
        var tw = new TestWorld();
        return (tw, new GameObject("s").AddComponent<Spawner>());
    }

    [Fact]
    public void InvokeCallsTheMethodByNameOnceAfterItsDelay()
    {
        var (tw, s) = Make();
        using var _ = tw;
        s.Invoke(nameof(Spawner.SpawnNPC), 0.5f);
        Assert.True(s.IsInvoking(nameof(Spawner.SpawnNPC)));
        // 29 default frames of 1/60 s make about 0.483 s, just short of the delay; the next frame
        // reaches 0.5 s. The later 60 frames show that the call does not come again.
        tw.Step(29);
        Assert.Empty(s.spawnTimes);
        tw.Step();
        Assert.Single(s.spawnTimes);
        Assert.False(s.IsInvoking(nameof(Spawner.SpawnNPC)));
        tw.Step(60);
        Assert.Single(s.spawnTimes);
    }

    [Fact]
    public void ACallMadeAfterOthersFinishedRunsOnlyForItsOwnOwner()
    {
        var (tw, a) = Make();
        using var _ = tw;
        var b = new GameObject("b").AddComponent<Spawner>();
        // Two pending calls of the same name on the same object are kept side by side; the second
        // does not replace the first.
        a.Invoke(nameof(Spawner.SpawnNPC), 0.1f);
        a.Invoke(nameof(Spawner.SpawnNPC), 0.1f);
        tw.Step(10);
        Assert.Equal(2, a.spawnTimes.Count);
        // Time is now about 0.167 s, so b is due at about 0.367 s and a at about 0.667 s and every
        // 0.5 s from there. After 15 frames, at 0.417 s, b has run and a has not; after 60 more,
        // at 1.417 s, a has run twice more, which makes 4.
        b.Invoke(nameof(Spawner.SpawnNPC), 0.2f);
        a.InvokeRepeating(nameof(Spawner.SpawnNPC), 0.5f, 0.5f);
        Assert.True(b.IsInvoking(nameof(Spawner.SpawnNPC)));
        tw.Step(15);
        Assert.Single(b.spawnTimes);
        Assert.Equal(2, a.spawnTimes.Count);
        Assert.False(b.IsInvoking());
        tw.Step(60);
        Assert.Single(b.spawnTimes);
        Assert.Equal(4, a.spawnTimes.Count);
        a.CancelInvoke();
        Assert.False(a.IsInvoking());
    }

    [Fact]
    public void AZeroDelayRunsInTheNextFrameNotAtOnce()
    {
        var (tw, s) = Make();
        using var _ = tw;
        s.Invoke(nameof(Spawner.SpawnNPC), 0f);
        // Even with no delay the method does not run inside Invoke, so a caller can finish its own
        // work first.
        Assert.Empty(s.spawnTimes);
        tw.Step();
        Assert.Single(s.spawnTimes);
    }

    [Fact]
    public void PrivateAndInheritedMethodsAreFoundByName()
    {
        using var tw = new TestWorld();
        var d = new GameObject("d").AddComponent<DerivedSpawner>();
        d.Invoke("ResetMovementBool", 0.1f);
        d.Invoke(nameof(Spawner.SpawnNPC), 0.1f);
        tw.RunFor(0.2f);
        Assert.Equal(1, d.privateCalls);
        Assert.Single(d.spawnTimes);
    }

    [Fact]
    public void AnUnknownMethodNameLogsAnErrorAndSchedulesNothing()
    {
        var (tw, s) = Make();
        using var _ = tw;
        s.Invoke("NoSuchMethod", 0.1f);
        // The unknown name is reported when Invoke is called, not when the delay is over, and
        // leaves nothing pending.
        Assert.False(s.IsInvoking());
        Assert.Single(tw.Errors);
    }

    [Fact]
    public void InvokeRepeatingCallsAtItsRateUntilCancelled()
    {
        var (tw, s) = Make();
        using var _ = tw;
        s.InvokeRepeating(nameof(Spawner.SpawnNPC), 0.25f, 0.5f);
        tw.Step(8, dt: 0.125f); // time 1.0: calls at 0.25 and 0.75
        Assert.Equal(new[] { 0.25f, 0.75f }, s.spawnTimes);
        s.CancelInvoke(nameof(Spawner.SpawnNPC));
        Assert.False(s.IsInvoking(nameof(Spawner.SpawnNPC)));
        // Two more seconds would bring four more calls at this rate if the cancel had not worked.
        tw.Step(16, dt: 0.125f);
        Assert.Equal(2, s.spawnTimes.Count);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 20f)]
    public void ARepeatingCallFasterThanTheFrameCatchesUpSoTheCountFollowsTime(float dt)
    {
        var (tw, s) = Make();
        using var _ = tw;
        s.InvokeRepeating(nameof(Spawner.SpawnNPC), 0.02f, 0.02f);
        // The cast cuts off decimals, so rounding first keeps a quotient just below 60 or 20 from
        // losing a frame.
        tw.Step((int)MathF.Round(1f / dt), dt);
        // At 20 frames a second a frame lasts 0.05 s and owes 2.5 calls on average, so one frame
        // has to make two or three. One second at 0.02 s gives 50 calls; 49 is allowed because
        // rounding can put the last one just past the end.
        Assert.InRange(s.spawnTimes.Count, 49, 50); // one call every 0.02 s of game time, whatever the frame rate
    }

    [Fact]
    public void CancelInvokeByNameLeavesOtherNamesAndCancelAllStopsEverything()
    {
        var (tw, s) = Make();
        using var _ = tw;
        s.Invoke(nameof(Spawner.SpawnNPC), 0.1f);
        s.Invoke("ResetMovementBool", 0.1f);
        // Both calls are due at the same time, so the one that still runs shows that cancelling
        // picks by name and not by owner or due time.
        s.CancelInvoke(nameof(Spawner.SpawnNPC));
        Assert.True(s.IsInvoking());
        tw.RunFor(0.2f);
        Assert.Empty(s.spawnTimes);
        Assert.Equal(1, s.privateCalls);

        s.InvokeRepeating(nameof(Spawner.SpawnNPC), 0.1f, 0.1f);
        s.Invoke("ResetMovementBool", 0.1f);
        // Without a name it clears the repeating and the one-time call together.
        s.CancelInvoke();
        Assert.False(s.IsInvoking());
        tw.RunFor(0.5f);
        Assert.Empty(s.spawnTimes);
    }

    [Fact]
    public void CancellingFromInsideTheCalledMethodStopsTheRepeat()
    {
        var (tw, s) = Make();
        using var _ = tw;
        var c = s.gameObject.AddComponent<SelfCancelling>();
        c.InvokeRepeating(nameof(SelfCancelling.Tick), 0.1f, 0.1f);
        // One second has room for about ten calls. The cancel comes during the second one, so the
        // scheduler must not queue the next repeat after the method returns.
        tw.RunFor(1f);
        Assert.Equal(2, c.ticks);
    }

    private sealed class SelfCancelling : Behaviour
    {
        public int ticks;
        public void Tick()
        {
            // Cancels from within the call that the scheduler is making at that moment, which
            // changes the pending calls while they are being run.
            if (++ticks == 2) CancelInvoke(nameof(Tick));
        }
    }

    [Fact]
    public void DelayedCallsKeepRunningWhileTheObjectIsInactiveOrDisabled()
    {
        var (tw, s) = Make();
        using var _ = tw;
        s.InvokeRepeating(nameof(Spawner.SpawnNPC), 0.1f, 0.1f);
        // Disabled before the first frame, so updates stays at 0 throughout while the repeats go
        // on: calls at 0.1 and 0.2 s, then, with the object inactive too, at 0.3 and 0.4 s.
        s.enabled = false;
        tw.RunFor(0.25f);
        Assert.Equal(2, s.spawnTimes.Count);
        s.gameObject.SetActive(false);
        tw.RunFor(0.2f);
        Assert.Equal(4, s.spawnTimes.Count);
        Assert.Equal(0, s.updates);
    }

    [Fact]
    public void DelayedCallsStopWhenTheObjectIsDestroyed()
    {
        var (tw, s) = Make();
        using var _ = tw;
        s.InvokeRepeating(nameof(Spawner.SpawnNPC), 0.1f, 0.1f);
        tw.RunFor(0.15f);
        Object.Destroy(s.gameObject);
        tw.Step();
        // Read after the step because the object goes at the end of that frame, and a call falling
        // due within it could still count.
        int n = s.spawnTimes.Count;
        tw.RunFor(1f);
        Assert.Equal(n, s.spawnTimes.Count);
        Assert.Equal(0, tw.World.Scheduler.PendingInvokeCount);
    }
}
