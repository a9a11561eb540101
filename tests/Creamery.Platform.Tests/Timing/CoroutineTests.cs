/*
 * Checks at what point of a frame a coroutine resumes for the different things it can yield, and
 * what ends it early. Make builds a world with one host behaviour and steps it once; a test then
 * starts iterators on the host and steps the world by frame lengths it chooses. Routines and, when
 * switched on, the host's frame methods append to one log, so the order of its entries shows how
 * they interleave. Nothing resumes between steps, so whatever is in the log before the first step
 * after a start was written inside StartCoroutine itself.
 */
using System.Collections;

namespace Creamery.Platform.Tests.Timing;

public class CoroutineTests
{
    /// <summary>Writes its frame calls into the log that its routines also write to.</summary>
    private sealed class Host : Behaviour
    {
        public readonly List<string> log = new();
        /// <summary>
        /// Off by default, so the frame that Make steps leaves the log empty and tests that look
        /// only at routine output need not filter out frame calls.
        /// </summary>
        public bool logFrameCalls;
        protected internal override void FixedUpdate() { if (logFrameCalls) log.Add("FixedUpdate"); }
        protected internal override void Update() { if (logFrameCalls) log.Add("Update"); }
        protected internal override void LateUpdate() { if (logFrameCalls) log.Add("LateUpdate"); }
    }

    /// <summary>
    /// The one step here runs before a test sets logFrameCalls or starts a routine, so it adds
    /// nothing to the log. It also moves time on by one default frame, so waits in these tests are
    /// measured from their start and not from time zero.
    /// </summary>
    private static (TestWorld tw, Host host) Make()
    {
        var tw = new TestWorld();
        var host = new GameObject("host").AddComponent<Host>();
        tw.Step();
        return (tw, host);
    }

    /// <summary>
    /// Logs "begin", then yields the given values in turn with "after i" once value i has let it go
    /// on, then "end". With no values it runs from "begin" to "end" without suspending. As an
    /// iterator it does nothing until it is first advanced.
    /// </summary>
    private static IEnumerator Steps(List<string> log, params object?[] yields)
    {
        log.Add("begin");
        for (int i = 0; i < yields.Length; i++)
        {
            yield return yields[i];
            log.Add($"after {i}");
        }
        log.Add("end");
    }

    [Fact]
    public void TheBodyRunsSynchronouslyUpToTheFirstYield()
    {
        var (tw, host) = Make();
        // A tuple deconstruction cannot carry a using, so the world is bound a second time to have
        // it disposed when the test ends, even if an assertion throws. Here _ is a real variable,
        // not a discard.
        using var _ = tw;
        // The cast makes null the single element of the params array. A bare null would be taken
        // as the array itself, and yields.Length would throw.
        var c = host.StartCoroutine(Steps(host.log, (object?)null));
        Assert.Equal(new[] { "begin" }, host.log);
        Assert.False(c.isDone);
        // No yields, so the routine runs through to "end" inside the call and its handle comes
        // back already finished, without a frame having passed.
        var done = host.StartCoroutine(Steps(host.log));
        Assert.True(done.isDone);
        Assert.Equal(CoroutineState.Finished, done.state);
    }

    [Fact]
    public void YieldNullResumesAfterUpdateOfTheNextFrame()
    {
        var (tw, host) = Make();
        using var _ = tw;
        host.logFrameCalls = true;
        host.StartCoroutine(Steps(host.log, null, null));
        // Frames of 0.001 s are too short to bring on a fixed step here, so no FixedUpdate entry
        // appears in the expected log. Each null costs one frame, and "end" follows "after 1" at
        // once because no yield lies between them.
        tw.Step(2, dt: 0.001f);
        Assert.Equal(new[] { "begin", "Update", "after 0", "LateUpdate", "Update", "after 1", "end", "LateUpdate" }, host.log);
    }

    /// <summary>
    /// The frame count is the wait divided by the 0.125 s step, rounded up, and at least one: 0.3 /
    /// 0.125 = 2.4 gives 3, 1 / 0.125 gives 8, while zero and negative waits still cost one frame.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(-1f, 1)]
    [InlineData(0.125f, 1)]
    [InlineData(0.25f, 2)]
    [InlineData(0.3f, 3)]
    [InlineData(1f, 8)]
    public void WaitForSecondsResumesInTheFirstFrameAtOrPastItsTimeAndNeverInTheSameFrame(float seconds, int frames)
    {
        var (tw, host) = Make();
        using var _ = tw;
        host.StartCoroutine(Steps(host.log, new WaitForSeconds(seconds)));
        // Runs one frame fewer than expected and checks after each that the routine is still
        // waiting; the step after the loop must then release it. With frames = 1 the loop is
        // skipped.
        for (int i = 1; i < frames; i++)
        {
            tw.Step(dt: 0.125f);
            Assert.DoesNotContain("end", host.log);
        }
        tw.Step(dt: 0.125f);
        Assert.Contains("end", host.log);
    }

    [Fact]
    public void WaitForSecondsAtSixtyFramesASecondTakesThirtyFramesForHalfASecond()
    {
        var (tw, host) = Make();
        using var _ = tw;
        host.StartCoroutine(Steps(host.log, new WaitForSeconds(0.5f)));
        // A default step is 1/60 s, so 29 frames make about 0.483 s and the thirtieth reaches 0.5
        // s. Accumulated rounding must not push the resume to frame 31.
        tw.Step(29);
        Assert.DoesNotContain("end", host.log);
        tw.Step();
        Assert.Contains("end", host.log);
    }

    [Fact]
    public void WaitForSecondsFollowsScaledTime()
    {
        var (tw, host) = Make();
        using var _ = tw;
        // At half speed a frame of 0.125 s adds 0.0625 s of scaled time. Three frames give 0.1875
        // s, short of the 0.25 s wait, and the fourth reaches it.
        tw.Clock.timeScale = 0.5f;
        host.StartCoroutine(Steps(host.log, new WaitForSeconds(0.25f)));
        tw.Step(3, dt: 0.125f);
        Assert.DoesNotContain("end", host.log);
        tw.Step(dt: 0.125f);
        Assert.Contains("end", host.log);
    }

    [Fact]
    public void ACachedWaitServesManyRoutinesAtOnce()
    {
        var (tw, host) = Make();
        using var _ = tw;
        // One wait object is yielded by three routines, again and again, so the time at which a
        // wait ends has to be kept per routine and not in the shared object.
        var wait = new WaitForSeconds(0.25f);
        int resumed = 0;
        IEnumerator Loop() { while (true) { yield return wait; resumed++; } }
        for (int i = 0; i < 3; i++) host.StartCoroutine(Loop());
        // Four frames make 0.5 s, which is two waits of 0.25 s for each of three routines: 6
        // resumes. A deadline shared between the routines would upset this count.
        tw.Step(4, dt: 0.125f);
        Assert.Equal(6, resumed);
    }

    [Fact]
    public void WaitForEndOfFrameResumesAfterLateUpdateAndRenderingOfTheSameFrame()
    {
        var (tw, host) = Make();
        using var _ = tw;
        host.logFrameCalls = true;
        // The hook puts rendering into the same log, which makes its place between LateUpdate and
        // the end-of-frame resume visible.
        tw.World.RenderHook = () => host.log.Add("Render");
        IEnumerator R()
        {
            // Moves the routine into the middle of a frame, after Update, so that the next wait
            // begins and ends within that one frame.
            yield return null;
            host.log.Add("frame");
            yield return WaitForEndOfFrame.Instance;
            host.log.Add("end of frame");
        }
        host.StartCoroutine(R());
        tw.Step(dt: 0.001f);
        Assert.Equal(new[] { "Update", "frame", "LateUpdate", "Render", "end of frame" }, host.log);
    }

    [Fact]
    public void WaitForFixedUpdateResumesAfterTheNextFixedStep()
    {
        var (tw, host) = Make();
        using var _ = tw;
        host.logFrameCalls = true;
        host.StartCoroutine(Steps(host.log, WaitForFixedUpdate.Instance));
        // Drops the "begin" written during StartCoroutine, leaving what the steps below add.
        host.log.Clear();
        tw.Step(dt: 0.001f); // no fixed step in this frame
        Assert.Equal(new[] { "Update", "LateUpdate" }, host.log);
        // This frame is long enough for a fixed step. The routine resumes right after FixedUpdate
        // and before Update of the same frame, so code after the wait sees the fixed step's
        // results ahead of Update.
        tw.Step(dt: 0.02f);
        Assert.Equal(new[] { "Update", "LateUpdate", "FixedUpdate", "after 0", "end", "Update", "LateUpdate" }, host.log);
    }

    [Fact]
    public void ANestedRoutineRunsToItsEndBeforeItsParentGoesOn()
    {
        var (tw, host) = Make();
        using var _ = tw;
        IEnumerator Inner()
        {
            host.log.Add("inner 1");
            yield return null;
            host.log.Add("inner 2");
        }
        IEnumerator Outer()
        {
            host.log.Add("outer 1");
            // Yielding an iterator runs it as a nested routine. Its first part runs at once, which
            // is why "inner 1" is logged before any step, and the parent goes on in the same frame
            // in which the inner one ends, so a single step yields both "inner 2" and "outer 2".
            yield return Inner();
            host.log.Add("outer 2");
        }
        host.StartCoroutine(Outer());
        Assert.Equal(new[] { "outer 1", "inner 1" }, host.log);
        tw.Step();
        Assert.Equal(new[] { "outer 1", "inner 1", "inner 2", "outer 2" }, host.log);
    }

    [Fact]
    public void RoutinesNestedTwoDeepReturnToEachParentInTurn()
    {
        var (tw, host) = Make();
        using var _ = tw;
        IEnumerator Leaf(string tag)
        {
            host.log.Add(tag);
            yield return null;
        }
        IEnumerator Middle()
        {
            yield return Leaf("leaf a");
            host.log.Add("middle");
            yield return Leaf("leaf b");
        }
        IEnumerator Outer()
        {
            yield return Middle();
            host.log.Add("outer");
        }
        var c = host.StartCoroutine(Outer());
        // Each leaf waits one frame, so three frames are enough for both leaves and for the way
        // back through Middle to Outer. The handle covers the whole nest and reports Finished when
        // the outermost iterator has ended.
        tw.Step(3);
        Assert.Equal(new[] { "leaf a", "middle", "leaf b", "outer" }, host.log);
        Assert.Equal(CoroutineState.Finished, c.state);
    }

    [Fact]
    public void ARoutineWaitingOnAnotherResumesWhenThatOneIsDone()
    {
        var (tw, host) = Make();
        using var _ = tw;
        // Started as a routine of its own, unlike a nested iterator, so Outer waits on its handle
        // while the two run separately.
        var inner = host.StartCoroutine(Steps(host.log, new WaitForSeconds(0.25f)));
        IEnumerator Outer()
        {
            yield return inner;
            host.log.Add($"outer saw {inner.state}");
        }
        host.StartCoroutine(Outer());
        tw.Step(dt: 0.125f);
        Assert.Equal(new[] { "begin" }, host.log);
        // The second frame brings the total to 0.25 s and ends the inner wait; the third leaves
        // room for the waiting routine to follow. The logged state shows that the handle already
        // reads Finished when Outer goes on.
        tw.Step(2, dt: 0.125f);
        Assert.Equal(new[] { "begin", "after 0", "end", "outer saw Finished" }, host.log);
    }

    [Fact]
    public void WaitingOnAFinishedRoutineGoesOnAtOnce()
    {
        var (tw, host) = Make();
        using var _ = tw;
        var done = host.StartCoroutine(Steps(host.log));
        IEnumerator Outer()
        {
            // The handle is already done, so this yield does not suspend: "outer" is logged before
            // StartCoroutine returns, with no step in between.
            yield return done;
            host.log.Add("outer");
        }
        host.StartCoroutine(Outer());
        Assert.Equal("outer", host.log[^1]);
    }

    [Fact]
    public void StopCoroutineByHandleStopsOnlyThatRoutine()
    {
        var (tw, host) = Make();
        using var _ = tw;
        // Each counter rises once at the start and once a frame. a gets 1 + 1 and is then stopped
        // at 2; b gets 1 + 1 + 3 = 5 until StopAllCoroutines ends it as well.
        int a = 0, b = 0;
        IEnumerator Count(Action add) { while (true) { add(); yield return null; } }
        var ha = host.StartCoroutine(Count(() => a++));
        host.StartCoroutine(Count(() => b++));
        tw.Step();
        host.StopCoroutine(ha);
        tw.Step(3);
        Assert.Equal(2, a);
        Assert.Equal(5, b);
        Assert.Equal(CoroutineState.Stopped, ha.state);
        host.StopAllCoroutines();
        tw.Step();
        Assert.Equal(5, b);
        Assert.Equal(0, tw.World.Scheduler.RunningCoroutineCount);
    }

    [Fact]
    public void ARoutineCanStopItselfFromItsOwnBody()
    {
        var (tw, host) = Make();
        using var _ = tw;
        // Captured by the iterator but assigned when StartCoroutine returns. The first yield
        // matters: without it the body would reach StopCoroutine while self is still null.
        Coroutine? self = null;
        IEnumerator R()
        {
            yield return null;
            host.log.Add("stopping");
            // Stopping does not break off the running body, which continues to its next yield.
            // After that the routine is not advanced again, so "never" stays out of the log.
            host.StopCoroutine(self);
            yield return null;
            host.log.Add("never");
        }
        self = host.StartCoroutine(R());
        tw.Step(3);
        Assert.Equal(new[] { "stopping" }, host.log);
    }

    [Fact]
    public void AnExceptionStopsOnlyItsRoutineAndIsLogged()
    {
        var (tw, host) = Make();
        using var _ = tw;
        // The yield comes first so that the exception is thrown while the world is stepping rather
        // than inside StartCoroutine. The second routine needs both frames to finish, which shows
        // that the failure did not cut the others short.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("bad routine"); }
        var h = host.StartCoroutine(Bad());
        var good = host.StartCoroutine(Steps(host.log, null, null));
        tw.Step(2);
        Assert.Equal(CoroutineState.Stopped, h.state);
        Assert.True(good.isDone);
        Assert.Contains(tw.Errors, e => e.Contains("bad routine"));
    }

    [Fact]
    public void ARoutineCannotStartOnAnInactiveObject()
    {
        var (tw, host) = Make();
        using var _ = tw;
        host.gameObject.SetActive(false);
        // The refusal still returns a handle, already done, so callers need no null check. Not
        // even "begin" is logged, as the body is not entered, and one error is recorded.
        var h = host.StartCoroutine(Steps(host.log, (object?)null));
        Assert.Empty(host.log);
        Assert.True(h.isDone);
        Assert.Single(tw.Errors);
    }

    [Fact]
    public void DestroyingTheObjectStopsItsRoutines()
    {
        var (tw, host) = Make();
        using var _ = tw;
        // Three yields would need three frames to reach "end", so the log stopping after the first
        // shows that the routine was cut off and did not run out.
        var h = host.StartCoroutine(Steps(host.log, null, null, null));
        Object.Destroy(host.gameObject);
        tw.Step(3);
        Assert.Equal(new[] { "begin", "after 0" }, host.log); // the frame of the destroy still runs it
        Assert.Equal(CoroutineState.Stopped, h.state);
    }

    [Fact]
    public void WaitUntilAndWaitWhileCheckEachFrame()
    {
        var (tw, host) = Make();
        using var _ = tw;
        bool open = false;
        // Both conditions read the same flag in opposite senses. Setting it to true releases
        // WaitUntil but makes WaitWhile hold, so the routine stays at "after 0" until the flag
        // falls again.
        host.StartCoroutine(Steps(host.log, new WaitUntil(() => open), new WaitWhile(() => open)));
        tw.Step(3);
        Assert.Equal(new[] { "begin" }, host.log);
        open = true;
        tw.Step();
        Assert.Equal(new[] { "begin", "after 0" }, host.log);
        tw.Step(2);
        Assert.Equal(2, host.log.Count);
        open = false;
        tw.Step();
        Assert.Equal("end", host.log[^1]);
    }

    [Fact]
    public void StoppingTheRoutinesOfOneObjectLeavesThoseOfOthers()
    {
        var (tw, host) = Make();
        using var _ = tw;
        var other = new GameObject("other").AddComponent<Host>();
        int mine = 0, theirs = 0;
        IEnumerator Count(Action add) { while (true) { add(); yield return null; } }
        host.StartCoroutine(Count(() => mine++));
        other.StartCoroutine(Count(() => theirs++));
        other.StartCoroutine(Count(() => theirs++));
        tw.Step();
        // Deactivation ends the routine right away, so mine stays at its start plus one frame, 2.
        // Destroy waits for the end of the frame, so both routines of the other object run once
        // more: 2 + 2 + 2 = 6.
        host.gameObject.SetActive(false);
        Object.Destroy(other.gameObject);
        // Starts while routines of the other two objects are going away, so removing theirs must
        // not skip or drop this one: 1 at the start + 3 frames = 4.
        var survivor = new GameObject("survivor").AddComponent<Host>();
        int kept = 0;
        survivor.StartCoroutine(Count(() => kept++));
        tw.Step(3);
        Assert.Equal(2, mine);
        Assert.Equal(6, theirs); // the frame of the destroy still ran them
        Assert.Equal(4, kept);
        // Activating the object again does not bring its old routine back. The new one adds 1 at
        // its start and 1 in the frame, giving 4; a revived routine would have made it 5. Two
        // routines are left, this one and the survivor's.
        host.gameObject.SetActive(true);
        host.StartCoroutine(Count(() => mine++));
        tw.Step();
        Assert.Equal(4, mine);
        Assert.Equal(2, tw.World.Scheduler.RunningCoroutineCount);
    }
}
