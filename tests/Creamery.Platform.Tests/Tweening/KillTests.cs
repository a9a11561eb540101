/*
 * Checks how tweens and sequences end early: by target, by id, all at once, through their own
 * callbacks, or because their object or setter fails. Watch logs the start, complete and kill
 * callbacks under a name, so the order of events can be compared along with the values that are
 * left. The last tests look at the pool behind the tweens, which grows when it runs full and hands
 * ended tweens out again.
 */
namespace Creamery.Platform.Tests.Tweening;

public class KillTests
{
    /// <summary>
    /// A name prefix lets several tweens share one log, which shows the order of events between
    /// them.
    /// </summary>
    private static List<string> Watch(Tween t, List<string> log, string name)
    {
        t.OnStart(() => log.Add(name + ".start")).OnComplete(() => log.Add(name + ".complete")).OnKill(() => log.Add(name + ".kill"));
        return log;
    }

    [Fact]
    public void KillingByTargetKeepsTheCurrentValueAndFiresOnlyKill()
    {
        using var w = new TweenTestWorld();
        var t = w.NewTransform();
        var other = w.NewTransform("other");
        var log = new List<string>();
        // Linear, so that half a second of the one-second move leaves X at exactly half of 10, and
        // a kill that jumped to either end would show.
        Watch(t.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear), log, "move");
        other.MoveTo(new Vector3(10, 0, 0), 1f);
        w.Seconds(0.5f);
        Assert.Equal(1, w.Tweens.Kill(t));
        Assert.Equal(5f, t.position.X, 3);
        Assert.False(w.Tweens.IsTweening(t));
        Assert.True(w.Tweens.IsTweening(other));
        w.Seconds(0.5f);
        Assert.Equal(5f, t.position.X, 3);
        Assert.Equal(new[] { "move.start", "move.kill" }, log);
    }

    [Fact]
    public void KillingByTargetWithCompleteJumpsToTheEndFirst()
    {
        using var w = new TweenTestWorld();
        var t = w.NewTransform();
        var log = new List<string>();
        Watch(t.MoveTo(new Vector3(10, 0, 0), 1f), log, "running");
        // The delay outlasts the test, so this tween is completed without having begun: it logs
        // complete and kill but no start.
        Watch(t.ScaleTo(3f, 1f).SetDelay(5f), log, "waiting"); // never started: start value captured now
        w.Seconds(0.5f);
        // Returns the number of tweens killed. The first tween gets its complete and kill before
        // the second gets either, as the log below shows.
        Assert.Equal(2, w.Tweens.Kill(t, complete: true));
        Assert.Equal(new Vector3(10, 0, 0), t.position);
        Assert.Equal(new Vector3(3, 3, 3), t.localScale);
        Assert.Equal(new[] { "running.start", "running.complete", "running.kill", "waiting.complete", "waiting.kill" }, log);
    }

    [Fact]
    public void KillingByIdMatchesTopLevelTweensOnly()
    {
        using var w = new TweenTestWorld();
        var nested = w.TweenValue(1f, 1f).SetId("pulse");
        var seq = w.Tweens.NewSequence().Append(nested);
        var top = w.TweenValue(1f, 1f).SetId("pulse");
        // Two tweens carry the id but one is counted, because the other belongs to a sequence and
        // is not looked at.
        Assert.Equal(1, w.Tweens.Kill("pulse"));
        Assert.False(top.IsActive);
        Assert.True(seq.IsActive);
        nested.Kill(); // refused: only its sequence can kill it
        Assert.True(nested.IsActive);
    }

    [Fact]
    public void KillingASequenceKillsItsChildrenAndCompletingDrivesThemToTheEnd()
    {
        using var w = new TweenTestWorld();
        var t = w.NewTransform();
        var log = new List<string>();
        // Counts calls of the callback appended to the sequence. Completing by kill drives the
        // child tweens to their ends but passes over such callbacks, so it stays at 0.
        int internalCallbacks = 0;
        var first = t.MoveTo(new Vector3(1, 0, 0), 0.5f);
        var second = t.MoveTo(new Vector3(1, 1, 0), 0.5f);
        Watch(first, log, "first");
        Watch(second, log, "second");
        var seq = w.Tweens.NewSequence().Append(first).Append(second).AppendCallback(() => internalCallbacks++);
        w.Seconds(0.25f);
        // At 0.25 s the first child is halfway and the second has not begun, hence no
        // "second.start". Both are completed in order, so the position ends where the second one
        // leads, and the kill callbacks follow once all children are complete.
        seq.Kill(complete: true);
        Assert.Equal(new Vector3(1, 1, 0), t.position);
        Assert.Equal(0, internalCallbacks);
        Assert.Equal(new[] { "first.start", "first.complete", "second.complete", "first.kill", "second.kill" }, log);
    }

    [Fact]
    public void KillingASequenceLeavesUnreachedChildrenUntouched()
    {
        using var w = new TweenTestWorld();
        var t = w.NewTransform();
        var log = new List<string>();
        var late = t.MoveTo(Vector3.One, 1f);
        Watch(late, log, "late");
        // The interval keeps the child from beginning until 1 s, well after the kill at 0.5 s. A
        // kill without complete must not write its value or log a start, but its kill callback
        // still fires.
        var seq = w.Tweens.NewSequence().AppendInterval(1f).Append(late);
        w.Seconds(0.5f);
        seq.Kill();
        w.Seconds(1f);
        Assert.Equal(Vector3.Zero, t.position);
        Assert.Equal(new[] { "late.kill" }, log);
    }

    [Fact]
    public void KillAllStopsEverythingAndCanComplete()
    {
        using var w = new TweenTestWorld();
        float a = 0f;
        w.TweenValue(5f, 1f);
        w.Tweens.To(() => a, v => a = v, 2f, 1f).SetLoops(-1); // infinite: can only be killed
        // The tween inside the sequence is not counted by ActiveCount, which gives 3 and not 4,
        // but it does take a place in TweensInUse until the sequence is gone.
        w.Tweens.NewSequence().Append(w.Tweens.To(() => 0f, _ => { }, 1f, 1f));
        w.Frames(1);
        Assert.Equal(3, w.Tweens.ActiveCount);
        w.Tweens.KillAll(complete: true);
        Assert.Equal(5f, w.Value);
        // An endless loop has no end to jump to, so completing leaves its value where it was,
        // below the goal of 2.
        Assert.True(a < 2f);
        Assert.Equal(0, w.Tweens.ActiveCount);
        Assert.Equal(0, w.Tweens.TweensInUse);
        Assert.Equal(0, w.Tweens.SequencesInUse);
    }

    [Fact]
    public void ATweenOnADestroyedObjectStopsSilently()
    {
        using var w = new TweenTestWorld();
        var t = w.NewTransform();
        var move = t.MoveTo(new Vector3(10, 0, 0), 1f);
        // A jump is a sequence with tweens inside, so this covers both kinds. After the destroy
        // they end without logging an error, and the inner tweens go back to the pool too.
        var jump = t.JumpTo(new Vector3(0, 0, 5), 1f, 2, 1f);
        w.Seconds(0.25f);
        Object.Destroy(t.gameObject);
        w.Seconds(0.5f);
        Assert.False(move.IsActive);
        Assert.False(jump.IsActive);
        Assert.Equal(0, w.World.Log.Count(LogLevel.Error));
        Assert.Equal(0, w.Tweens.TweensInUse);
    }

    [Fact]
    public void AGenericTweenStopsWhenItsTargetObjectGoes()
    {
        using var w = new TweenTestWorld();
        var go = new GameObject("widget");
        // This tween writes to a value and not to the object, so SetTarget is what ties its life
        // to the object's.
        var t = w.TweenValue(1f, 1f).SetTarget(go);
        w.Frames(3);
        Object.Destroy(go);
        w.Frames(1); // the object goes at the end of this frame
        float seen = w.Value;
        w.Frames(3);
        Assert.False(t.IsActive);
        Assert.Equal(seen, w.Value);
    }

    [Fact]
    public void ATweenWhoseSetterThrowsIsKilledSilently()
    {
        using var w = new TweenTestWorld();
        int calls = 0;
        // The setter throws at its first call, and three frames later the count is still 1: the
        // tween is killed there and not tried again. The exception is not logged, and the healthy
        // tween goes on.
        var t = w.Tweens.To(() => 0f, _ => { calls++; throw new InvalidOperationException("gone"); }, 1f, 1f);
        var healthy = w.TweenValue(1f, 1f);
        w.Frames(3);
        Assert.Equal(1, calls);
        Assert.False(t.IsActive);
        Assert.True(healthy.IsActive);
        Assert.Equal(0, w.World.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void ACallbackMayKillItsOwnTweenAndOthers()
    {
        using var w = new TweenTestWorld();
        Tween? victim = null;
        var self = w.TweenValue(1f, 1f);
        // The victim is created further down, but the callback first runs in a frame, when the
        // variable has been set. Both kills happen while the tweens are being updated, so the
        // update loop has to cope with its list changing under it.
        self.OnUpdate(() => { self.Kill(); victim!.Kill(complete: true); });
        float v = 0f;
        victim = w.Tweens.To(() => v, x => v = x, 3f, 1f);
        w.Frames(2);
        Assert.False(self.IsActive);
        Assert.False(victim.IsActive);
        Assert.Equal(3f, v);
        Assert.Equal(0, w.Tweens.ActiveCount);
    }

    [Fact]
    public void ExceedingTheCapacityGrowsItWithOneWarning()
    {
        using var w = new TweenTestWorld();
        // The arguments are tweens first, then sequences. Room for tweens may not be below that
        // for sequences, so 10 becomes 20.
        w.Tweens.SetCapacity(10, 20);
        Assert.Equal(20, w.Tweens.TweenCapacity); // raised to the sequence count
        // The twenty-first tween is the first without room. The check for at least 21 leaves open
        // how far the capacity grows, and all 21 must still be active after a frame.
        for (int i = 0; i < 21; i++) w.TweenValue(1f, 1f);
        Assert.True(w.Tweens.TweenCapacity >= 21);
        Assert.Equal(1, w.World.Log.Count(LogLevel.Warning));
        Assert.Contains("capacity", w.World.Log.Entries[0].Message);
        w.Frames(1);
        Assert.Equal(21, w.Tweens.ActiveCount);
    }

    [Fact]
    public void PooledTweensAreReusedAfterTheyGo()
    {
        using var w = new TweenTestWorld();
        // With no duration it ends in its first frame and goes back to the pool.
        var first = w.TweenValue(1f, 0f);
        w.Frames(1);
        Assert.Equal(TweenState.Pooled, first.State);
        var second = w.TweenValue(2f, 1f);
        // The new tween is the same object, so a reference kept beyond a tween's end may come to
        // control another one. Its ease is checked because a reused tween must start out with the
        // default settings.
        Assert.Same(first, second);
        Assert.True(second.IsActive);
        Assert.Equal(Ease.OutQuad, second.EaseType);
    }
}
