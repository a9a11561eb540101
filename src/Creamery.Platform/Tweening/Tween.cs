namespace Creamery.Platform;

/// <summary>
/// A handle to one running animation: a single value tween or a <see cref="Sequence"/>. Handles are pooled by
/// their world's <see cref="TweenService"/>: once a tween is killed (or auto-killed on completion) its object goes
/// back to the pool and may be handed out again, so drop references to tweens that are no longer
/// <see cref="IsActive"/>. Settings are chained through the extension methods in <see cref="TweenSettings"/>.
/// </summary>
/// <remarks>
/// Time model: after its delay a tween runs <see cref="Loops"/> passes of <see cref="Duration"/> seconds each.
/// <see cref="Elapsed"/> runs from 0 to <see cref="TotalDuration"/>; every update moves it and re-applies the
/// value, so the value is a function of the elapsed time.
/// </remarks>
public abstract class Tween
{
    /// <summary>Positions this close to a loop or the end count as reached, so 60 steps of 1/60 s finish 1 s.</summary>
    internal const float TimeEpsilon = 1e-5f;

    internal TweenService service = null!;
    internal TweenState state;
    internal Sequence? parent;
    internal bool onActiveList;

    internal object? target;
    internal Object? targetObject;
    internal object? id;

    internal float duration;
    internal float delay;
    internal float elapsedDelay;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease;
    internal float overshoot;
    internal float period;
    internal bool autoKill;
    internal bool relative;
    internal bool playing;

    /// <summary>Set on the first update: loops, delay, auto-kill and nesting can no longer change.</summary>
    internal bool locked;
    internal bool startedUp;
    internal bool startFired;
    internal bool isComplete;

    internal float fullPosition;
    internal int completedLoops;
    /// <summary>Seconds into the current pass, as the last update left it.</summary>
    internal float passPosition;

    /// <summary>Start time inside the parent sequence.</summary>
    internal float insertTime;

    internal Action? onStart, onUpdate, onStepComplete, onComplete, onKill;

    /// <summary>A completion callback that is handed what it works on (instead of <see cref="onComplete"/>).</summary>
    internal Action<object, object?>? onCompleteWith;
    internal object? completeArg, completeArg2;

    /// <summary>Platform code told of the start and of every update after the callbacks (a jump's hop: no delegates).</summary>
    internal TweenListener? listener;

    private protected Tween() { }

    // ---- public state ----

    public TweenState State => state;

    /// <summary>Not yet killed: waiting, running, or complete but kept (auto-kill off).</summary>
    public bool IsActive => state == TweenState.Active;

    /// <summary>Active, not paused and not complete.</summary>
    public bool IsPlaying => state == TweenState.Active && playing && !isComplete;

    public bool IsComplete => state == TweenState.Active && isComplete;

    /// <summary>True for a tween inside a sequence; it is driven by the sequence and cannot be killed on its own.</summary>
    public bool IsNested => parent is not null;

    public object? Target => target;
    public object? Id => id;
    public Ease EaseType => ease;
    public float Delay => delay;
    public int Loops => loops;
    public LoopType LoopType => loopType;
    public int CompletedLoops => completedLoops;

    /// <summary>Length of one pass in seconds (a sequence: its timeline).</summary>
    public float Duration => duration;

    /// <summary>Length of all passes; infinity for infinite loops.</summary>
    public float TotalDuration => loops < 0 ? float.PositiveInfinity : duration * loops;

    /// <summary>Seconds played since startup over all loops, the delay excluded.</summary>
    public float Elapsed => fullPosition;

    /// <summary>Elapsed over total duration, 0..1 (0 for infinite loops).</summary>
    public float Progress
    {
        get
        {
            float total = TotalDuration;
            if (float.IsPositiveInfinity(total)) return 0f;
            return total > 0f ? fullPosition / total : (isComplete ? 1f : 0f);
        }
    }

    // ---- control ----

    /// <summary>
    /// Kills the tween. Without completing, targets keep their current values and only the kill callback fires.
    /// With completing, the tween first jumps to the end of all its loops (update and complete callbacks fire),
    /// unless it loops forever. Nested tweens refuse: kill their sequence.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (state != TweenState.Active || parent is not null) return;
        service.Enter();
        if (complete) CompleteNow();
        service.Despawn(this);
        service.Exit();
    }

    /// <summary>Jumps to the end of all loops (start values are captured first if the tween never started).</summary>
    public void Complete()
    {
        if (state != TweenState.Active || parent is not null) return;
        service.Enter();
        CompleteNow();
        if (state == TweenState.Active && isComplete && autoKill) service.Despawn(this);
        service.Exit();
    }

    public void Pause() { if (parent is null) playing = false; }
    public void Play() { if (parent is null) playing = true; }

    // ---- driving ----

    /// <summary>Reads start values and prepares the timeline; false when the tween cannot run.</summary>
    internal abstract bool Startup();

    /// <summary>Applies pass <paramref name="pass"/> at <paramref name="passPos"/> seconds into it.</summary>
    internal abstract void ApplyPass(int pass, float passPos, bool normal);

    /// <summary>Despawns whatever the tween owns (a sequence's nested tweens).</summary>
    internal virtual void DespawnChildren() { }

    internal bool StartupSafe()
    {
        bool ok;
        try { ok = Startup(); }
        catch (Exception) { ok = false; }
        if (ok)
        {
            startedUp = true;
            if (duration <= 0f && loops < 0) loops = 1;
        }
        return ok;
    }

    /// <summary>One update of a top-level tween.</summary>
    internal void Tick(float dt)
    {
        if (!playing || isComplete) return;
        if (targetObject is not null && targetObject.destroyed) { service.Despawn(this); return; }
        if (startFired && elapsedDelay >= delay)
        {
            // running: started up, delay over, start callback fired
            if (this is ValueTween vt && onUpdate is null && listener is null && onStepComplete is null && duration > 0f)
            {
                // most frames stay inside the current pass: no loop, end or callback to look at
                float p = passPosition + dt;
                if (p >= 0f && p < duration - TimeEpsilon)
                {
                    fullPosition += dt;
                    passPosition = p;
                    vt.ApplyInside(completedLoops, p);
                    return;
                }
            }
            GotoFull(fullPosition + dt, true);
            if (state == TweenState.Active && isComplete && autoKill) service.Despawn(this);
            return;
        }

        if (!startedUp && this is Sequence && !StartupSafe()) { service.Despawn(this); return; }
        if (elapsedDelay < delay)
        {
            elapsedDelay += dt;
            if (elapsedDelay < delay - TimeEpsilon) return;
            dt = elapsedDelay - delay;
            elapsedDelay = delay;
        }
        if (!startedUp && !StartupSafe()) { service.Despawn(this); return; }
        locked = true;
        if (!startFired)
        {
            startFired = true;
            service.Invoke(onStart);
            if (listener is not null) service.Started(listener);
            if (state != TweenState.Active) return;
        }
        GotoFull(fullPosition + dt, true);
        if (state == TweenState.Active && isComplete && autoKill) service.Despawn(this);
    }

    /// <summary>Drives a nested tween to <paramref name="local"/> seconds of its own timeline.</summary>
    internal void NestedGoto(float local, bool normal)
    {
        if (!startedUp)
        {
            if (!StartupSafe()) { service.Despawn(Root); return; }
            locked = true;
            if (normal && !startFired)
            {
                startFired = true;
                service.Invoke(onStart);
                if (listener is not null) service.Started(listener);
                if (state != TweenState.Active) return;
            }
        }
        GotoFull(local, normal);
    }

    internal Tween Root
    {
        get
        {
            Tween t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    /// <summary>
    /// Moves to <paramref name="to"/> seconds over all loops. In normal playback step-complete callbacks fire;
    /// update and complete callbacks fire always.
    /// </summary>
    internal void GotoFull(float to, bool normal)
    {
        float total = TotalDuration;
        if (to > total - TimeEpsilon) to = total;
        if (to < 0f) to = 0f;
        int passes = loops < 0 ? int.MaxValue : loops;
        int prevLoops = completedLoops;
        int newLoops;
        float pos;
        bool done;
        if (duration <= 0f || to >= total)
        {
            newLoops = passes;
            pos = duration;
            done = true;
        }
        else
        {
            newLoops = (int)(to / duration);
            pos = to - newLoops * duration;
            if (pos > duration - TimeEpsilon) { newLoops++; pos = 0f; }
            if (pos < 0f) pos = 0f;
            done = newLoops >= passes;
            if (done) { newLoops = passes; pos = duration; }
        }
        fullPosition = to;
        completedLoops = newLoops;
        passPosition = pos;
        int pass = done ? passes - 1 : newLoops;
        ApplyPass(pass, pos, normal);
        if (state != TweenState.Active) return;
        service.Invoke(onUpdate);
        if (listener is not null) service.Updated(listener);
        if (state != TweenState.Active) return;
        if (normal && onStepComplete is not null)
        {
            for (int k = prevLoops; k < newLoops; k++)
            {
                service.Invoke(onStepComplete);
                if (state != TweenState.Active) return;
            }
        }
        if (done)
        {
            if (!isComplete)
            {
                isComplete = true;
                if (onCompleteWith is not null) service.Invoke(onCompleteWith, completeArg, completeArg2);
                else service.Invoke(onComplete);
            }
        }
        else isComplete = false;
    }

    /// <summary>Starts up if needed and jumps to the end without normal-playback callbacks.</summary>
    internal void CompleteNow()
    {
        if (loops < 0 || isComplete || state != TweenState.Active) return;
        if (!startedUp && !StartupSafe()) { service.Despawn(this); return; }
        locked = true;
        GotoFull(TotalDuration, false);
    }

    /// <summary>Normalised pass time, mirrored on the backward passes of a yoyo.</summary>
    internal float PassTime(int pass, float passPos)
    {
        float u = duration > 0f ? passPos / duration : 1f;
        if (u > 1f) u = 1f;
        return loopType == LoopType.Yoyo && (pass & 1) == 1 ? 1f - u : u;
    }

    /// <summary>The ease at normalised time t; a set Elastic period is in seconds of one pass, as the duration.</summary>
    internal float Eased(float t) =>
        Easing.Evaluate(ease, t, overshoot, period == 0f || duration <= 0f ? 0f : period / duration);

    /// <summary>Puts the fields back to their pooled state.</summary>
    internal virtual void Reset()
    {
        parent = null;
        onActiveList = false;
        target = null;
        targetObject = null;
        id = null;
        duration = delay = elapsedDelay = 0f;
        loops = 1;
        loopType = LoopType.Restart;
        ease = Ease.Linear;
        overshoot = Easing.DefaultOvershoot;
        period = 0f;
        autoKill = true;
        relative = false;
        playing = true;
        locked = startedUp = startFired = isComplete = false;
        fullPosition = passPosition = 0f;
        completedLoops = 0;
        insertTime = 0f;
        onStart = onUpdate = onStepComplete = onComplete = onKill = null;
        onCompleteWith = null;
        completeArg = completeArg2 = null;
        listener = null;
    }
}

/// <summary>What a tween tells platform code of its start and of each update (see <see cref="Tween.listener"/>).</summary>
internal abstract class TweenListener
{
    internal abstract void Started();
    internal abstract void Updated();
}
