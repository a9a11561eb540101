/*
 * Checks the timing of single tweens: eases, delays, loops, relative and From starts, callback
 * order and the order in which the service advances them. Tests start a tween on the float box of
 * TweenTestWorld, on a transform or on a material, step whole frames and compare the result with a
 * value worked out by hand. A tween reads its start value at its first real update and not at
 * creation, so changes made between creation and stepping matter. One theory runs two equal tweens
 * side by side to show that both update routes agree.
 */
namespace Creamery.Platform.Tests.Tweening;

public class TweenTimingTests
{
    /// <summary>
    /// Frames inside a pass take a short way when nothing listens to every update; with an update callback the tween
    /// goes the long way. Both must give the same values, frame by frame (to float rounding of the times), whatever the
    /// loops, the ease or the target.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, Ease.Linear, 0)]
    [InlineData(LoopType.Yoyo, Ease.InOutSine, 0)]
    [InlineData(LoopType.Incremental, Ease.OutBack, 0)]
    [InlineData(LoopType.Yoyo, Ease.OutQuad, 1)]
    [InlineData(LoopType.Restart, Ease.InOutSine, 2)]
    [InlineData(LoopType.Incremental, Ease.Linear, 2)]
    [InlineData(LoopType.Yoyo, Ease.OutBounce, 3)]
    public void TheShortWayThroughAPassGivesTheSameValues(LoopType loopType, Ease ease, int target)
    {
        using var w = new TweenTestWorld();
        var quick = w.NewTransform("quick");
        var full = w.NewTransform("full");
        float quickValue = 0f, fullValue = 0f;
        // Builds one of two tweens that differ only in the update callback, which sends the second
        // the long way. Target 3 tweens a plain float, so each tween needs a variable of its own.
        Tween Make(Transform t, bool listen)
        {
            Tween tw = target switch
            {
                0 => t.LocalMoveTo(new Vector3(3f, -1f, 2f), 0.7f),
                1 => t.ScaleTo(2.5f, 0.7f),
                2 => t.LocalRotateTo(new Vector3(0f, 170f, 0f), 0.7f),
                _ => listen ? w.Tweens.To(() => fullValue, v => fullValue = v, 4f, 0.7f) : w.Tweens.To(() => quickValue, v => quickValue = v, 4f, 0.7f),
            };
            tw.SetEase(ease).SetLoops(4, loopType);
            if (listen) tw.OnUpdate(() => { });
            return tw;
        }
        var a = Make(quick, false);
        var b = Make(full, true);
        // Four passes of 0.7 s take 2.8 s, or 168 frames, so the last frames also compare the
        // state after both tweens have ended.
        for (int frame = 0; frame < 200; frame++)
        {
            w.Frames(1);
            // All outputs are compared in every case. Those the case does not tween stay at their
            // starting values and match.
            Assert.Equal(full.localPosition.X, quick.localPosition.X, 1e-4f);
            Assert.Equal(full.localPosition.Y, quick.localPosition.Y, 1e-4f);
            Assert.Equal(full.localScale.X, quick.localScale.X, 1e-4f);
            // A quaternion and its negative are the same rotation, so the size of the dot product
            // is tested and not its sign.
            Assert.True(MathF.Abs(Quaternion.Dot(full.localRotation, quick.localRotation)) > 1f - 1e-6f, $"frame {frame}");
            Assert.Equal(fullValue, quickValue, 1e-4f);
            Assert.Equal(b.CompletedLoops, a.CompletedLoops);
            Assert.Equal(b.IsActive, a.IsActive);
        }
        // b needs no check of its own, as the loop has compared both IsActive flags on the last
        // frame.
        Assert.False(a.IsActive);
    }

    [Fact]
    public void SingleTweensEaseOutQuadByDefault()
    {
        using var w = new TweenTestWorld();
        var t = w.TweenValue(1f, 1f);
        Assert.Equal(Ease.OutQuad, t.EaseType);
        w.Seconds(0.25f);
        // OutQuad gives 1 - (1 - u)²: 1 - 0.75² = 0.4375 at a quarter and 1 - 0.5² = 0.75 at half.
        Assert.Equal(0.4375f, w.Value, 4);
        w.Seconds(0.25f);
        Assert.Equal(0.75f, w.Value, 4);
    }

    [Fact]
    public void NewSequencesAreLinear()
    {
        using var w = new TweenTestWorld();
        var s = w.Tweens.NewSequence().Append(w.TweenValue(1f, 1f).SetEase(Ease.Linear));
        Assert.Equal(Ease.Linear, s.EaseType);
        w.Seconds(0.25f);
        // With child and sequence both linear, the value equals the time. A sequence that eased
        // like a single tween would give 0.4375.
        Assert.Equal(0.25f, w.Value, 4);
    }

    [Fact]
    public void StartValueIsReadWhenTheDelayEndsNotAtCreation()
    {
        using var w = new TweenTestWorld();
        w.Value = 0f;
        w.TweenValue(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        w.Seconds(0.25f);
        Assert.Equal(0f, w.Value);
        w.Value = 6f; // changed during the delay: the tween must start from here
        // The delay ends after the first 0.25 s, and the other 0.5 s is half the tween: 6 + (10 -
        // 6) × 0.5 = 8.
        w.Seconds(0.25f + 0.5f);
        Assert.Equal(8f, w.Value, 3);
    }

    [Fact]
    public void RelativeTweensAddTheEndToTheValueAtStartup()
    {
        using var w = new TweenTestWorld();
        var t = w.NewTransform();
        t.position = new Vector3(1, 2, 3);
        var tw = t.MoveTo(new Vector3(10, 0, -1), 0.5f).SetRelative().SetDelay(0.1f);
        // Moved during the delay, so the offset is added to this position: (5, 5, 5) + (10, 0, -1)
        // = (15, 5, 4). The position at creation would give (11, 2, 2).
        t.position = new Vector3(5, 5, 5);
        w.Seconds(0.7f);
        Assert.False(tw.IsActive);
        Assert.Equal(new Vector3(15, 5, 4), t.position);
    }

    [Fact]
    public void TweensEndExactlyOnTheEndValue()
    {
        using var w = new TweenTestWorld();
        w.Value = 0.1f;
        bool completed = false;
        w.TweenValue(0.7f, 0.3f).SetEase(Ease.OutBack).OnComplete(() => completed = true);
        w.Seconds(0.3f);
        Assert.True(completed);
        // Compared without a tolerance: neither the overshoot of OutBack nor rounding in start +
        // change may remain in the last value.
        Assert.Equal(0.7f, w.Value);
    }

    /// <summary>
    /// A completion callback handed its objects runs once, at the end, with them; setting either kind of completion
    /// callback replaces the other; a kill does not call it; and a tween made afresh from the pool has none.
    /// </summary>
    [Theory]
    [InlineData("args", "a b")]
    [InlineData("args then plain", "plain")]
    [InlineData("plain then args", "a b")]
    [InlineData("args, killed", "")]
    public void ACompletionCallbackHandedItsObjectsRunsOnceWithThem(string setup, string expected)
    {
        using var w = new TweenTestWorld();
        var log = new List<string>();
        Action<object, object?> withArgs = (a, b) => log.Add($"{a} {b}");
        var t = w.TweenValue(1f, 0.3f);
        // The words of setup choose the calls. The callback with arguments is set in every case,
        // and a plain one may come before it, to be replaced, or after it, to replace it.
        if (setup.StartsWith("plain")) t.OnComplete(() => log.Add("plain"));
        t.OnComplete(withArgs, "a", "b");
        if (setup == "args then plain") t.OnComplete(() => log.Add("plain"));
        if (setup.EndsWith("killed")) t.Kill();
        w.Seconds(0.5f);
        Assert.Equal(expected, string.Join("|", log));

        // The first tween has ended or been killed by now, so the next one may reuse its object.
        // An entry in the log would be a callback left over from the earlier use.
        log.Clear();
        w.TweenValue(2f, 0.3f);
        w.Seconds(0.5f);
        Assert.Empty(log);
    }

    [Theory]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 1f)]
    [InlineData(LoopType.Restart, 3, 1f)]
    [InlineData(LoopType.Incremental, 3, 3f)]
    public void LoopsCountPassesAndEndWhereTheLastPassEnds(LoopType type, int loops, float end)
    {
        using var w = new TweenTestWorld();
        int steps = 0, completes = 0;
        var t = w.TweenValue(1f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        Assert.Equal(0.5f * loops, t.TotalDuration);
        // Stops 0.1 s before the end, when all passes but the last have completed. The next 0.2 s
        // crosses the end, which adds one step and the only completion.
        w.Seconds(0.5f * loops - 0.1f);
        Assert.Equal(loops - 1, steps);
        Assert.Equal(0, completes);
        w.Seconds(0.2f);
        Assert.Equal(loops, steps);
        Assert.Equal(1, completes);
        // A yoyo ends at its start after an even number of passes and at its end after an odd
        // number. Incremental adds the change on each pass: 3 × 1 = 3.
        Assert.Equal(end, w.Value, 4);
    }

    [Fact]
    public void YoyoRunsBackwardsThroughTheMirroredEase()
    {
        using var w = new TweenTestWorld();
        w.TweenValue(1f, 1f).SetLoops(2, LoopType.Yoyo); // OutQuad
        // The backward pass retraces the forward curve: 1 - 0.25² = 0.9375. Easing the way back
        // afresh would give 1 - 0.4375 = 0.5625.
        w.Seconds(1.25f);
        // backward pass at u = 0.25 evaluates OutQuad(0.75)
        Assert.Equal(0.9375f, w.Value, 4);
    }

    [Fact]
    public void InfiniteLoopsKeepRunning()
    {
        using var w = new TweenTestWorld();
        var t = w.TweenValue(1f, 0.2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        w.Seconds(10.1f);
        Assert.True(t.IsPlaying);
        // A loop count of -1 has no end. 10.1 s / 0.2 s = 50.5, so 50 passes are complete and the
        // next is halfway; the loose tolerance below allows for rounding summed over 606 frames.
        Assert.Equal(50, t.CompletedLoops);
        Assert.Equal(0.5f, w.Value, 2);
    }

    [Fact]
    public void ZeroDurationTweensCompleteOnTheirFirstUpdate()
    {
        using var w = new TweenTestWorld();
        var log = new List<string>();
        var t = w.TweenValue(4f, 0f).OnStart(() => log.Add("start")).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        // Even a tween without duration writes nothing when created. Its jump and all three
        // callbacks wait for the first update.
        Assert.Equal(0f, w.Value);
        w.Frames(1);
        Assert.Equal(4f, w.Value);
        Assert.Equal(new[] { "start", "complete", "kill" }, log);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void CallbacksFireInTheirOrder()
    {
        using var w = new TweenTestWorld();
        var log = new List<string>();
        w.TweenValue(1f, 2f / 60f).SetLoops(2)
            .OnStart(() => log.Add("start")).OnUpdate(() => log.Add("update"))
            .OnStepComplete(() => log.Add("step")).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        // Each pass lasts two frames, so four frames finish the tween and the fifth shows that
        // nothing fires after the kill. On a frame that ends a pass, the update callback comes
        // before the step callback.
        w.Frames(5);
        Assert.Equal(new[] { "start", "update", "update", "step", "update", "update", "step", "complete", "kill" }, log);
    }

    [Fact]
    public void FromTweensJumpToTheGivenValueAndReturn()
    {
        using var w = new TweenTestWorld();
        var t = w.NewTransform();
        t.localScale = new Vector3(2, 2, 2);
        t.ScaleTo(0f, 0.5f).From();
        // From applies the given value at once, before any step, and the tween then runs back to
        // the scale it found, 2.
        Assert.Equal(Vector3.Zero, t.localScale);
        w.Seconds(0.5f);
        Assert.Equal(new Vector3(2, 2, 2), t.localScale);
    }

    [Fact]
    public void SingleAxisMovesLeaveTheOtherAxesFree()
    {
        using var w = new TweenTestWorld();
        var t = w.NewTransform();
        // Both tweens write to the same transform in every frame. If either wrote a whole position
        // from its own start, it would undo the other's axis.
        t.MoveXTo(4f, 1f).SetEase(Ease.Linear);
        t.LocalMoveYTo(-2f, 1f).SetEase(Ease.Linear);
        w.Seconds(0.5f);
        Assert.Equal(2f, t.position.X, 4);
        Assert.Equal(-1f, t.position.Y, 4);
        Assert.Equal(0f, t.position.Z);
    }

    [Fact]
    public void TweensCreatedDuringAnUpdateWaitForTheNextPass()
    {
        using var w = new TweenTestWorld();
        float other = 0f;
        // The inner tween has no duration, so its first update would finish it. The 0 read after
        // this frame therefore proves that it was not advanced in the pass that created it.
        w.TweenValue(1f, 1f / 60f).OnComplete(() =>
            w.Tweens.To(() => other, v => other = v, 1f, 0f));
        w.Frames(1);
        Assert.Equal(1f, w.Value);
        Assert.Equal(0f, other);
        w.Frames(1);
        Assert.Equal(1f, other);
    }

    [Fact]
    public void TweensAdvanceInCreationOrder()
    {
        using var w = new TweenTestWorld();
        var order = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            // The callback needs its own copy, because closures share the one loop variable and
            // would all log 5.
            int k = i;
            var t = w.TweenValue(1f, 1f).OnUpdate(() => order.Add(k));
            if (i == 1) t.Kill(); // a hole in the list keeps the others in order
        }
        w.Frames(2);
        Assert.Equal(new[] { 0, 2, 3, 4, 0, 2, 3, 4 }, order);
    }

    [Fact]
    public void MaterialColoursTweenByPropertyAndFadeOnlyTouchesAlpha()
    {
        using var w = new TweenTestWorld();
        var m = new Material();
        m.SetColor("_Color1", Color.black);
        m.color = new Color(1, 0, 0, 1);
        var c = m.ColorTo(Color.white, "_Color1", 1f).SetEase(Ease.Linear);
        m.FadeTo(0f, 1f).SetEase(Ease.Linear);
        Assert.Same(m, c.Target);
        w.Seconds(0.5f);
        Assert.Equal(0.5f, m.GetColor("_Color1").g, 4);
        // The fade runs beside the other colour tween and changes only alpha, from 1 to 0.5; red
        // stays at 1.
        Assert.Equal(new Color(1, 0, 0, 0.5f).ToVector4(), m.color.ToVector4(), new Vector4Tolerance(1e-4f));
    }

    [Fact]
    public void AnElasticPeriodIsCountedInSecondsOfOnePass()
    {
        using var w = new TweenTestWorld();
        float a = 0f;
        w.TweenValue(1f, 2f).SetEase(Ease.OutElastic, 1f, 0.6f); // 0.6 s of 2 s is the classic 0.3
        // A period of 0 selects the default, 0.3 of the pass. Here that is 0.6 s, so both tweens
        // must follow the same curve.
        w.Tweens.To(() => a, v => a = v, 1f, 2f).SetEase(Ease.OutElastic, 1f, 0f);
        w.Seconds(0.5f);
        // 0.5 s of 2 s is a progress of 0.25, the unit that Easing.Evaluate takes.
        Assert.Equal(Easing.Evaluate(Ease.OutElastic, 0.25f, 1f, 0f), w.Value, 1e-3f);
        Assert.Equal(a, w.Value, 1e-5f);
    }
}
