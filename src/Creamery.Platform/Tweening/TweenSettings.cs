namespace Creamery.Platform;

/// <summary>
/// Chained settings for tweens and sequences (each returns the same handle with its own type). Loops, delay,
/// auto-kill and relative mode are fixed once the tween has run its first update or has been nested; setting
/// them later does nothing.
/// </summary>
public static class TweenSettings
{
    /// <summary>Changes the ease type only; the overshoot/amplitude and period stay.</summary>
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.ease = ease;
        return tween;
    }

    /// <summary>Ease with a Back overshoot or Elastic amplitude.</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshoot) where T : Tween
    {
        tween.ease = ease;
        tween.overshoot = overshoot;
        return tween;
    }

    /// <summary>Ease with an Elastic amplitude and period (seconds of one pass; 0 for the classic 0.3 of it).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float amplitude, float period) where T : Tween
    {
        tween.ease = ease;
        tween.overshoot = amplitude;
        tween.period = period;
        return tween;
    }

    /// <summary>Seconds before the first pass; a single tween reads its start value when the delay is over.</summary>
    public static T SetDelay<T>(this T tween, float delay) where T : Tween
    {
        if (tween.locked || tween.parent is not null) return tween;
        tween.delay = delay < 0f ? 0f : delay;
        return tween;
    }

    /// <summary>Number of passes (a yoyo there and back is 2); −1 loops forever, 0 counts as 1.</summary>
    public static T SetLoops<T>(this T tween, int loops) where T : Tween
    {
        if (tween.locked || tween.parent is not null) return tween;
        tween.loops = loops == 0 ? 1 : loops < 0 ? -1 : loops;
        return tween;
    }

    public static T SetLoops<T>(this T tween, int loops, LoopType loopType) where T : Tween
    {
        if (tween.locked || tween.parent is not null) return tween;
        tween.loopType = loopType;
        return tween.SetLoops(loops);
    }

    /// <summary>The end value is an offset added to the value read at startup.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween
    {
        if (tween.locked || tween.startedUp) return tween;
        tween.relative = relative;
        return tween;
    }

    /// <summary>The object that kill-by-target and <see cref="TweenService.IsTweening"/> match; a platform
    /// object that stops being alive also stops the tween.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.target = target;
        tween.targetObject = target as Object;
        return tween;
    }

    /// <summary>An id that kill-by-target also matches (compared with Equals).</summary>
    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.id = id;
        return tween;
    }

    /// <summary>Whether the tween is killed when it completes (on by default; always off when nested).</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill = true) where T : Tween
    {
        if (tween.locked || tween.parent is not null) return tween;
        tween.autoKill = autoKill;
        return tween;
    }

    /// <summary>
    /// Runs from the given end value (or the current value plus it when <paramref name="relative"/>) to the current
    /// value. The target jumps to the from-value at once.
    /// </summary>
    public static T From<T>(this T tween, bool relative = false) where T : Tween
    {
        if (tween.locked || tween.startedUp || tween is not ValueTween tw) return tween;
        try { tw.MakeFrom(relative || tw.relative); }
        catch (Exception) { tween.service.Despawn(tween); }
        return tween;
    }

    /// <summary>Fires on the first update after the delay.</summary>
    public static T OnStart<T>(this T tween, Action? action) where T : Tween { tween.onStart = action; return tween; }

    /// <summary>Fires after every update, including completing.</summary>
    public static T OnUpdate<T>(this T tween, Action? action) where T : Tween { tween.onUpdate = action; return tween; }

    /// <summary>Fires after each pass.</summary>
    public static T OnStepComplete<T>(this T tween, Action? action) where T : Tween { tween.onStepComplete = action; return tween; }

    /// <summary>Fires when the last pass ends or the tween is completed; never on a plain kill.</summary>
    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.onComplete = action;
        tween.onCompleteWith = null;
        tween.completeArg = tween.completeArg2 = null;
        return tween;
    }

    /// <summary>
    /// The same for a callback handed the objects it works on: a static lambda with its objects given here makes no
    /// closure (a tween started every few frames made two new objects each time).
    /// </summary>
    public static T OnComplete<T>(this T tween, Action<object, object?> action, object arg, object? arg2 = null) where T : Tween
    {
        tween.onComplete = null;
        tween.onCompleteWith = action;
        tween.completeArg = arg;
        tween.completeArg2 = arg2;
        return tween;
    }

    /// <summary>Fires whenever the tween goes, auto-kill after completing included.</summary>
    public static T OnKill<T>(this T tween, Action? action) where T : Tween { tween.onKill = action; return tween; }
}
