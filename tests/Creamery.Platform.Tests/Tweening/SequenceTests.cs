/*
 * Exercises sequences: tweens, intervals and callbacks laid on one shared timeline and played by a
 * single playhead. Each test makes its own TweenTestWorld, chains a sequence together, steps the
 * world and then checks plain variables that the tweens' setters wrote. Nothing moves until the
 * world is stepped, and stepped time adds up through a test, so every expected value depends on
 * all the steps before it. Most tests advance in frames of 1/60 s through Seconds; a few call
 * World.Step with one long step to jump over a boundary.
 */
namespace Creamery.Platform.Tests.Tweening;

public class SequenceTests
{
    [Fact]
    public void AppendJoinInsertIntervalAndCallbacksLandOnTheTimeline()
    {
        using var w = new TweenTestWorld();
        var log = new List<(string name, float time)>();
        void Note(string name) => log.Add((name, w.World.Clock.time));
        float a = 0, b = 0, c = 0;
        // Each marked tween logs its name from OnStart, so the log shows when the sequence first
        // reaches a child. The linear ease lets the values be read straight off the elapsed time.
        Tween Mark(string name, Func<float> get, Action<float> set, float duration) =>
            w.Tweens.To(get, set, 1f, duration).SetEase(Ease.Linear).OnStart(() => Note(name));

        var s = w.Tweens.NewSequence()
            .AppendCallback(() => Note("first"))                  // 0
            .Append(Mark("a", () => a, v => a = v, 0.5f))          // 0 .. 0.5
            .Join(Mark("b", () => b, v => b = v, 1f))              // 0 .. 1, joined to a
            .AppendInterval(0.5f)                                  // 1 .. 1.5
            .JoinCallback(() => Note("interval"))                  // the interval's start: 1
            .Append(Mark("c", () => c, v => c = v, 0.5f))          // 1.5 .. 2
            .InsertCallback(0.3f, () => Note("inserted"))          // 0.3
            .AppendCallback(() => Note("last"));                   // 2
        // Join starts b together with a, and b's longer run moves the end from 0.5 to 1. The
        // interval then ends at 1.5 and c at 2. The callback inserted at 0.3 leaves the end alone.
        Assert.Equal(2f, s.Duration);

        w.Seconds(0.75f);
        Assert.Equal(1f, a);
        Assert.Equal(0.75f, b, 4);
        Assert.Equal(0f, c);
        w.Seconds(1.25f);
        Assert.Equal(1f, c);
        Assert.False(s.IsActive);

        // Three entries share time 0 and still come out in the order they were added.
        Assert.Equal(new[] { "first", "a", "b", "inserted", "interval", "c", "last" }, log.Select(e => e.name));
        var expected = new[] { 0f, 0f, 0f, 0.3f, 1f, 1.5f, 2f };
        // A callback fires on the frame that reaches its time, so it may be logged up to one frame
        // late. The extra 1% and the 1e-4 below absorb float rounding in the clock.
        for (int i = 0; i < expected.Length; i++)
            Assert.InRange(log[i].time, expected[i] - 1e-4f, expected[i] + 1.01f / 60f);
    }

    [Fact]
    public void InsertAtATimeAndPrependShiftEverything()
    {
        using var w = new TweenTestWorld();
        float a = 0, b = 0;
        var s = w.Tweens.NewSequence()
            .Insert(1f, w.Tweens.To(() => a, v => a = v, 1f, 0.5f))
            .Prepend(w.Tweens.To(() => b, v => b = v, 1f, 0.25f).SetDelay(0.25f))
            .PrependInterval(0.5f);
        // b: delay 0.25 + 0.25 shifts a to 1.5; the interval shifts everything by 0.5 more
        Assert.Equal(2.5f, s.Duration);
        // b's own delay runs from 0.5 to 0.75, so b is only about to move here.
        w.Seconds(0.75f);
        Assert.Equal(0f, b);
        w.Seconds(0.25f);
        Assert.Equal(1f, b);
        // The total is now 1.95 s, just short of a's start at 2; the last 0.55 s reaches the end
        // at 2.5.
        w.Seconds(0.95f);
        Assert.Equal(0f, a);
        w.Seconds(0.55f);
        Assert.Equal(1f, a);
    }

    [Fact]
    public void AnAppendedMoveStartsWhereThePreviousOneEnded()
    {
        using var w = new TweenTestWorld();
        var t = w.NewTransform();
        var A = new Vector3(1, 0, 0);
        // B keeps A's X, so X stays at 1 during the second move only if that move starts from A. A
        // start read at creation would give X = 0.5 halfway.
        var B = new Vector3(1, 2, 0);
        w.Tweens.NewSequence()
            .Append(t.MoveTo(A, 0.5f).SetEase(Ease.Linear))
            .Append(t.MoveTo(B, 0.5f).SetEase(Ease.Linear));
        w.World.Step(0.3f);
        Assert.Equal(0.6f, t.position.X, 4);
        w.World.Step(0.3f); // crosses 0.5: the first move ends at A before the second reads its start
        w.World.Step(0.15f);
        Assert.Equal(1f, t.position.X, 4);
        Assert.Equal(1f, t.position.Y, 4); // halfway from A, not from the origin
        w.Seconds(0.25f);
        Assert.Equal(B, t.position);
    }

    [Fact]
    public void AFrameThatSkipsPastANestedTweenDrivesItToItsEnd()
    {
        using var w = new TweenTestWorld();
        float a = 0, b = 0;
        bool aDone = false;
        w.Tweens.NewSequence()
            .Append(w.Tweens.To(() => a, v => a = v, 3f, 0.1f).OnComplete(() => aDone = true))
            .Append(w.Tweens.To(() => b, v => b = v, 1f, 1f));
        // One step covers the whole 0.1 s of a and 0.4 s of b. The skipped tween must still write
        // its exact end value and call OnComplete.
        w.World.Step(0.5f);
        Assert.True(aDone);
        Assert.Equal(3f, a);
        Assert.True(b > 0f);
    }

    [Fact]
    public void ASequenceDelayIsPartOfItsTimeline()
    {
        using var w = new TweenTestWorld();
        bool started = false;
        var s = w.Tweens.NewSequence().Append(w.TweenValue(1f, 0.5f)).SetDelay(0.5f).OnStart(() => started = true);
        w.Frames(1);
        // OnStart fires on the first update, while the sequence's own delay is still running. The
        // delay counts in Duration, 0.5 + 0.5, and the child has not moved yet.
        Assert.True(started);
        Assert.Equal(1f, s.Duration);
        Assert.Equal(0f, w.Value);
        w.Seconds(1f);
        Assert.Equal(1f, w.Value);
    }

    [Fact]
    public void TheSequenceEaseWarpsThePlayhead()
    {
        using var w = new TweenTestWorld();
        w.Tweens.NewSequence().Append(w.TweenValue(1f, 1f).SetEase(Ease.Linear)).SetEase(Ease.InQuad);
        // Half the time puts the playhead at 0.5 × 0.5 = 0.25, and the linear child shows that
        // directly.
        w.Seconds(0.5f);
        Assert.Equal(0.25f, w.Value, 4);
    }

    [Fact]
    public void YoyoSequencesPlayTheirChildrenBackwards()
    {
        using var w = new TweenTestWorld();
        float a = 0, b = 0;
        w.Tweens.NewSequence()
            .Append(w.Tweens.To(() => a, v => a = v, 1f, 0.5f).SetEase(Ease.Linear))
            .Append(w.Tweens.To(() => b, v => b = v, 1f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        // This is 0.25 s into the backward pass, so the playhead is at 0.75: a is still at its end
        // and b is halfway, (0.75 - 0.5) / 0.5.
        w.Seconds(1.25f);
        Assert.Equal(1f, a);
        Assert.Equal(0.5f, b, 4);
        w.Seconds(0.75f);
        Assert.Equal(0f, a);
        Assert.Equal(0f, b);
    }

    [Fact]
    public void RestartLoopsRewindTheChildren()
    {
        using var w = new TweenTestWorld();
        int callbacks = 0;
        w.Tweens.NewSequence().Append(w.TweenValue(1f, 0.5f).SetEase(Ease.Linear)).AppendCallback(() => callbacks++).SetLoops(3);
        // The first pass has ended and fired its callback once; the second is halfway, with the
        // child replayed from 0. After the third pass the value stays at 1, as no further pass
        // rewinds it.
        w.Seconds(0.75f);
        Assert.Equal(0.5f, w.Value, 4);
        Assert.Equal(1, callbacks);
        w.Seconds(0.75f);
        Assert.Equal(3, callbacks);
        Assert.Equal(1f, w.Value);
    }

    [Fact]
    public void EmptySequencesAreKilledAtStartup()
    {
        using var w = new TweenTestWorld();
        bool killed = false;
        var s = w.Tweens.NewSequence().OnKill(() => killed = true);
        w.Frames(1);
        Assert.True(killed);
        Assert.Equal(0, w.Tweens.ActiveCount);
    }

    [Fact]
    public void SequencesCannotChangeAfterTheirFirstUpdate()
    {
        using var w = new TweenTestWorld();
        var s = w.Tweens.NewSequence().Append(w.TweenValue(1f, 1f));
        // The first update locks the sequence. The Append below is then ignored with a warning,
        // which leaves one element.
        w.Frames(1);
        s.Append(w.Tweens.To(() => 0f, _ => { }, 1f, 1f));
        Assert.Equal(1, s.ElementCount);
        Assert.True(w.World.Log.Count(LogLevel.Warning) > 0);
    }

    [Fact]
    public void NestedSequencesRunOnTheirParentsTimeline()
    {
        using var w = new TweenTestWorld();
        var log = new List<string>();
        float a = 0f;
        var inner = w.Tweens.NewSequence()
            .AppendCallback(() => log.Add("inner start"))
            .Append(w.Tweens.To(() => a, v => a = v, 1f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add("inner end"));
        w.Tweens.NewSequence()
            .AppendInterval(0.25f)
            .Append(inner.SetDelay(0.25f))
            .AppendCallback(() => log.Add("outer end"));
        // The inner sequence is placed at 0.25 and its delay puts its content at 0.5, so a runs
        // from 0.5 to 1 and is halfway here. Both end callbacks fall at 1, the inner one first.
        w.Seconds(0.75f);
        Assert.Equal(0.5f, a, 3);
        Assert.Equal(new[] { "inner start" }, log);
        w.Seconds(0.3f);
        Assert.Equal(1f, a);
        Assert.Equal(new[] { "inner start", "inner end", "outer end" }, log);
    }
}
