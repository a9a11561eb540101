/*
 * Follows a ReusableRoutine through its cycle: busy once started or readied, and free again after
 * it runs out, is stopped or loses its active host. ThreeSteps writes a log, so a second run shows
 * whether it really began at the first step. Make supplies the world and a host, and the tests
 * advance the routine by stepping frames.
 */
namespace Creamery.Game.Tests.Core;

public class ReusableRoutineTests
{
    private sealed class Host : Behaviour { }

    /// <summary>Logs "step n" for each of three steps, one frame apart.</summary>
    private sealed class ThreeSteps : ReusableRoutine
    {
        public readonly List<string> log;
        private int _step;
        public ThreeSteps(List<string> log) => this.log = log;
        /// <summary>
        /// Without this reset a second run would begin with _step at 3, log "step 3" and end at
        /// once.
        /// </summary>
        protected override void Rewind() => _step = 0;
        protected override bool Step()
        {
            log.Add($"step {_step}");
            // True asks for another frame. The counter goes 1, 2, 3, so the third call returns
            // false after logging "step 2".
            return ++_step < 3;
        }
    }

    private static (TestWorld tw, Host host) Make()
    {
        var tw = new TestWorld();
        var host = new GameObject("host").AddComponent<Host>();
        tw.Step();
        return (tw, host);
    }

    [Fact]
    public void ARoutineIsBusyUntilItRunsOutAndThenRunsAgainFromItsFirstStep()
    {
        var (tw, host) = Make();
        // Make returns the world inside a tuple, so this extra variable is what gets it disposed
        // when the test ends.
        using var _ = tw;
        var log = new List<string>();
        var pool = new List<ThreeSteps> { new(log) };
        pool[0].Start(host);
        Assert.Null(ReusableRoutine.FindFree(pool));
        tw.Step(3);
        Assert.Equal(new[] { "step 0", "step 1", "step 2" }, log);
        Assert.Same(pool[0], ReusableRoutine.FindFree(pool));
        log.Clear();
        pool[0].Start(host);
        tw.Step(3);
        Assert.Equal(new[] { "step 0", "step 1", "step 2" }, log);
    }

    [Fact]
    public void AStoppedRoutineIsFreeAgainAndItsOldHandleCannotStopTheNextRun()
    {
        var (tw, host) = Make();
        using var _ = tw;
        var log = new List<string>();
        var r = new ThreeSteps(log);
        var first = r.Start(host);
        host.StopCoroutine(first);
        Assert.True(r.IsFree);
        // Drops whatever the stopped run may have logged, leaving only the new run to be compared.
        log.Clear();
        r.Start(host);
        host.StopCoroutine(first); // stale: must not touch the new run
        tw.Step(3);
        Assert.Equal(new[] { "step 0", "step 1", "step 2" }, log);
    }

    [Fact]
    public void ARoutineOfADeactivatedObjectIsFreeAgain()
    {
        var (tw, host) = Make();
        using var _ = tw;
        var r = new ThreeSteps(new List<string>());
        r.Start(host);
        host.gameObject.SetActive(false);
        Assert.True(r.IsFree);
    }

    [Fact]
    public void AReadiedRoutineRunsUnderAPlainStartAndIsBusyUntilItRunsOut()
    {
        var (tw, host) = Make();
        using var _ = tw;
        var log = new List<string>();
        var r = new ThreeSteps(log);
        host.StartCoroutine(r.Ready());
        // Readying must already mark the routine as taken, or FindFree could hand it out a second
        // time.
        Assert.False(r.IsFree);
        tw.Step(3);
        Assert.Equal(new[] { "step 0", "step 1", "step 2" }, log);
        Assert.True(r.IsFree);
    }
}
