/*
 * Guards coroutine handles against the reuse of runners. Each test lets a routine end, starts
 * others that may take over its runner, and then uses the old handle to stop, read or wait. Make
 * supplies a world and a host component, and the caller must dispose the world. The counts rely on
 * StartCoroutine running a routine at once up to its first yield.
 */
using System.Collections;

namespace Creamery.Platform.Tests.Timing;

/// <summary>Runners of finished routines are reused; the handles given out before must keep meaning their own routine.</summary>
public class CoroutineReuseTests
{
    private sealed class Host : Behaviour { }

    private static (TestWorld tw, Host host) Make()
    {
        var tw = new TestWorld();
        var host = new GameObject("host").AddComponent<Host>();
        tw.Step();
        return (tw, host);
    }

    private static IEnumerator OneFrame() { yield return null; }

    /// <summary>
    /// Has no end of its own, so it holds its runner until it is stopped, and the counter shows how
    /// often it ran.
    /// </summary>
    private static IEnumerator Count(int[] counter) { while (true) { counter[0]++; yield return null; } }

    [Fact]
    public void AHandleKeptPastItsEndNeitherStopsNorReadsTheRoutineThatReusesItsRunner()
    {
        var (tw, host) = Make();
        using var _ = tw;
        var old = host.StartCoroutine(OneFrame());
        tw.Step(3); // finished, and its runner is back in the pool
        var counter = new int[1];
        var next = host.StartCoroutine(Count(counter));
        Assert.Same(old.runner, next.runner); // the runner was reused, which is what the handle has to survive
        Assert.Equal(CoroutineState.Finished, old.state);
        host.StopCoroutine(old);
        tw.Step(3);
        // One count at the start plus three steps makes 4. Had stopping the old handle reached the
        // shared runner, the count would have stayed at 1.
        Assert.Equal(4, counter[0]);
        Assert.Equal(CoroutineState.Running, next.state);
        host.StopCoroutine(next);
        tw.Step();
        Assert.Equal(4, counter[0]);
        Assert.Equal(CoroutineState.Stopped, next.state);
    }

    [Fact]
    public void AStoppedRoutineStillReadsStoppedWhileOthersStartAndFinish()
    {
        var (tw, host) = Make();
        using var _ = tw;
        var stopped = host.StartCoroutine(Count(new int[1]));
        host.StopCoroutine(stopped);
        tw.Step();
        // Two steps let each short routine finish before the next starts, giving runners five
        // chances to be handed out again.
        for (int i = 0; i < 5; i++) { host.StartCoroutine(OneFrame()); tw.Step(2); }
        Assert.Equal(CoroutineState.Stopped, stopped.state);
    }

    [Fact]
    public void ARoutineWaitingForAReusedHandleGoesOnAtOnce()
    {
        var (tw, host) = Make();
        using var _ = tw;
        var inner = host.StartCoroutine(OneFrame());
        tw.Step(3);
        var counter = new int[1];
        host.StartCoroutine(Count(counter)); // takes the inner routine's runner
        var log = new List<string>();
        IEnumerator Outer() { yield return inner; log.Add("after inner"); }
        host.StartCoroutine(Outer());
        // There is no Step before this check, so Outer passed its yield inside StartCoroutine.
        // Waiting on the runner instead of the handle would never end, because Count now occupies
        // it.
        Assert.Equal(new[] { "after inner" }, log);
    }
}
