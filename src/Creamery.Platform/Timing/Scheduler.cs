/*
 * Runs three kinds of timed work for one world from its clock: coroutines, calls by method name
 * and delayed destruction. StartCoroutine runs a routine at once up to its first wait; Advance
 * stores that wait in the runner, and RunCoroutines, RunEndOfFrame or RunAfterFixedStep resumes it
 * later. Stopping and cancelling only mark an entry, so list positions hold during a walk; Compact
 * and the tail of RunInvokes take marked entries out. A behaviour's scheduledRoutines and
 * scheduledInvokes count its entries still listed, marked ones included, and let stop and cancel
 * calls skip the search.
 */
using System.Collections;
using System.Linq.Expressions;
using System.Reflection;

namespace Creamery.Platform;

/// <summary>
/// Runs coroutines and delayed calls by method name for one world. Waits never end before the next frame;
/// routines stop with their object's deactivation or destruction; delayed calls stop only with destruction.
/// </summary>
public sealed class Scheduler
{
    private readonly World _world;
    private readonly List<CoroutineRunner> _routines = new(256);
    /// <summary>
    /// A runner parked here or in _afterFixed stays in _routines too, which is where stops and
    /// Compact find it.
    /// </summary>
    private readonly List<CoroutineRunner> _endOfFrame = new(16);
    private readonly List<CoroutineRunner> _afterFixed = new(16);
    // runners of finished routines, reused by the next ones; stopped ones are left to the collector, so a kept
    // handle can tell a stop from a finish for as long as it lives
    private readonly Stack<CoroutineRunner> _freeRunners = new(64);
    private readonly List<InvokeEntry> _invokes = new(64);
    private readonly List<(Object target, double time)> _destroys = new();

    /// <summary>
    /// Shared by all worlds, hence the lock. The key holds the runtime type because the compiled
    /// delegate casts to it, so an inherited method gets one entry per derived type. Failed lookups
    /// are not stored.
    /// </summary>
    private static readonly Dictionary<(Type, string), Action<Behaviour>> MethodCache = new();
    private static readonly Lock MethodCacheLock = new();

    internal Scheduler(World world) => _world = world;

    public int RunningCoroutineCount
    {
        get
        {
            int n = 0;
            // Ended routines stay listed until Compact, so the list's length would count too many.
            foreach (var c in _routines) if (c.state == CoroutineState.Running) n++;
            return n;
        }
    }

    /// <summary>
    /// Includes cancelled calls that the next RunInvokes has yet to remove.
    /// </summary>
    public int PendingInvokeCount => _invokes.Count;

    // ---- coroutines ----

    internal Coroutine StartCoroutine(Behaviour owner, IEnumerator routine)
    {
        if (!owner.gameObject.activeInHierarchy || owner.destroyed)
        {
            _world.Log.Error($"Coroutine couldn't be started because the game object '{owner.name}' is inactive!");
            // The default handle has no runner, so it reads as stopped and a routine that yields
            // it goes straight on.
            return default;
        }
        var c = _freeRunners.Count > 0 ? _freeRunners.Pop() : new CoroutineRunner();
        c.owner = owner;
        c.state = CoroutineState.Running;
        var handle = c.Handle;
        c.Push(routine);
        _routines.Add(c);
        // Listing and counting come before Advance because the body may call StopAllCoroutines on
        // its owner, which returns early on a zero count and searches only _routines.
        owner.scheduledRoutines++;
        Advance(c);
        return handle;
    }

    internal void StopCoroutine(Coroutine h)
    {
        // A handle whose runner has moved on to another routine fails IsCurrent, so it cannot stop
        // that one.
        if (h.IsCurrent && h.runner!.state == CoroutineState.Running) h.runner.state = CoroutineState.Stopped;
    }

    internal void StopAllCoroutines(Behaviour b)
    {
        if (b.scheduledRoutines == 0) return;
        foreach (var c in _routines)
            if (c.owner == b && c.state == CoroutineState.Running) c.state = CoroutineState.Stopped;
    }

    internal void StopAllCoroutinesOf(GameObject go)
    {
        if (_routines.Count == 0 || !HasScheduled(go, routines: true)) return;
        foreach (var c in _routines)
            if (c.state == CoroutineState.Running && c.owner!._gameObject == go) c.state = CoroutineState.Stopped;
    }

    /// <summary>Resumes routines waiting for a frame, for time or for another routine.</summary>
    internal void RunCoroutines()
    {
        int frame = _world.Clock.frameCount;
        double now = _world.Clock.timeAsDouble;
        // Routines started during this walk land beyond count; they have already run to their
        // first wait and are looked at next frame.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _routines[i];
            // A routine that yielded in frame 10 is skipped while the frame is still 10 and
            // checked from frame 11, so even a wait of zero seconds costs a frame.
            if (c.state != CoroutineState.Running || c.yieldFrame >= frame) continue;
            bool ready = c.wait switch
            {
                CoroutineRunner.Wait.NextFrame => true,
                CoroutineRunner.Wait.Seconds => now >= c.resumeTime,
                CoroutineRunner.Wait.Other => c.other.isDone,
                CoroutineRunner.Wait.Until => c.condition!(),
                CoroutineRunner.Wait.While => !c.condition!(),
                _ => false,
            };
            if (ready) Advance(c);
        }
        Compact();
    }

    internal void RunEndOfFrame() => RunParked(_endOfFrame, CoroutineRunner.Wait.EndOfFrame);

    internal void RunAfterFixedStep() => RunParked(_afterFixed, CoroutineRunner.Wait.FixedUpdate);

    /// <summary>
    /// Resumes the routines parked before the pass began. One that parks again is appended past
    /// count: with 3 parked and one repeating its wait, the list grows to 4, the first 3 are
    /// removed and the new entry waits for the next pass.
    /// </summary>
    private void RunParked(List<CoroutineRunner> parked, CoroutineRunner.Wait kind)
    {
        if (parked.Count == 0) return;
        int count = parked.Count;
        for (int i = 0; i < count; i++)
        {
            var c = parked[i];
            if (c.state == CoroutineState.Running && c.wait == kind) Advance(c);
        }
        parked.RemoveRange(0, count);
    }

    /// <summary>
    /// Runs the routine until it must wait, ends or is stopped. Nested routines and already
    /// finished handles are handled inside the loop, so they cost no frame of their own.
    /// </summary>
    private void Advance(CoroutineRunner c)
    {
        while (c.state == CoroutineState.Running)
        {
            var top = c.top!;
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                _world.Log.Exception(e);
                // An exception in a nested routine ends the whole chain, parents included, because
                // they share this one runner.
                c.state = CoroutineState.Stopped;
                return;
            }
            // The stop wins over whatever the body just yielded or its normal end, so no wait is
            // stored and the state stays Stopped.
            if (c.state != CoroutineState.Running) return; // stopped from inside its own body
            if (!more)
            {
                if (!c.Pop()) { c.state = CoroutineState.Finished; return; }
                continue; // the parent goes on at once
            }
            c.yieldFrame = _world.Clock.frameCount;
            switch (top.Current)
            {
                case null:
                    c.wait = CoroutineRunner.Wait.NextFrame;
                    return;
                case WaitForSeconds w:
                    c.wait = CoroutineRunner.Wait.Seconds;
                    c.resumeTime = _world.Clock.timeAsDouble + w.seconds;
                    return;
                case IEnumerator nested:
                    c.Push(nested);
                    continue;
                case Coroutine other:
                    if (other.isDone) continue;
                    c.wait = CoroutineRunner.Wait.Other;
                    c.other = other;
                    return;
                case WaitForEndOfFrame:
                    c.wait = CoroutineRunner.Wait.EndOfFrame;
                    // RunCoroutines treats this wait as not ready, so only RunEndOfFrame resumes
                    // the routine.
                    _endOfFrame.Add(c);
                    return;
                case WaitForFixedUpdate:
                    c.wait = CoroutineRunner.Wait.FixedUpdate;
                    _afterFixed.Add(c);
                    return;
                case WaitUntil u:
                    c.wait = CoroutineRunner.Wait.Until;
                    c.condition = u.condition;
                    return;
                case WaitWhile ww:
                    c.wait = CoroutineRunner.Wait.While;
                    c.condition = ww.condition;
                    return;
                default:
                    // A yielded value of any other type, such as a number, waits one frame just
                    // like null.
                    c.wait = CoroutineRunner.Wait.NextFrame;
                    return;
            }
        }
    }

    /// <summary>Whether any behaviour of the object has routines (or delayed calls) in the lists.</summary>
    private static bool HasScheduled(GameObject go, bool routines)
    {
        // The counts drop only when entries leave the lists, so a true result may rest on stopped
        // entries alone, while false means there is nothing to search for.
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && (routines ? b.scheduledRoutines : b.scheduledInvokes) > 0) return true;
        return false;
    }

    /// <summary>
    /// Closes gaps in place and keeps the order: running, finished, running leaves w at 2 and cuts
    /// one entry off the end.
    /// </summary>
    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _routines.Count; r++)
        {
            var c = _routines[r];
            if (c.state == CoroutineState.Running) _routines[w++] = c;
            else
            {
                c.owner!.scheduledRoutines--;
                // A stopped runner may still sit in a parked list. Pooling it could let that old
                // entry resume whichever routine used the runner next.
                if (c.state == CoroutineState.Finished) { c.Release(); _freeRunners.Push(c); }
            }
        }
        if (w < _routines.Count) _routines.RemoveRange(w, _routines.Count - w);
    }

    // ---- delayed calls ----

    private sealed class InvokeEntry
    {
        public Behaviour owner = null!;
        public string name = "";
        public Action<Behaviour> call = null!;
        public double due;
        public float rate;
        public int frame;
        public bool cancelled;
    }

    internal void Invoke(Behaviour owner, string methodName, float time, float repeatRate)
    {
        var call = Resolve(owner.GetType(), methodName);
        if (call is null)
        {
            _world.Log.Error($"Trying to invoke method {owner.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        owner.scheduledInvokes++;
        var e = _freeInvokes.Count > 0 ? _freeInvokes.Pop() : new InvokeEntry();
        e.owner = owner; e.name = methodName; e.call = call;
        // A negative delay counts as zero. Storing the current frame keeps even a zero delay from
        // running before a later frame.
        e.due = _world.Clock.timeAsDouble + MathF.Max(0f, time); e.rate = repeatRate; e.frame = _world.Clock.frameCount;
        e.cancelled = false;
        _invokes.Add(e);
    }

    // entries of finished calls, reused by the next ones (they never leave the scheduler)
    private readonly Stack<InvokeEntry> _freeInvokes = new();

    internal void CancelInvoke(Behaviour owner, string? methodName)
    {
        if (owner.scheduledInvokes == 0) return;
        foreach (var e in _invokes)
            if (e.owner == owner && (methodName is null || e.name == methodName)) e.cancelled = true;
    }

    internal void CancelAllInvokesOf(GameObject go)
    {
        if (_invokes.Count == 0 || !HasScheduled(go, routines: false)) return;
        foreach (var e in _invokes)
            if (e.owner._gameObject == go) e.cancelled = true;
    }

    internal bool IsInvoking(Behaviour owner, string? methodName)
    {
        if (owner.scheduledInvokes == 0) return false;
        foreach (var e in _invokes)
            if (!e.cancelled && e.owner == owner && (methodName is null || e.name == methodName)) return true;
        return false;
    }

    private const int MaxRepeatsPerFrame = 8;

    internal void RunInvokes()
    {
        double now = _world.Clock.timeAsDouble;
        int frame = _world.Clock.frameCount;
        // Calls queued by the invoked methods fall beyond count and wait for a later frame, though
        // the cleanup below does cover them.
        int count = _invokes.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _invokes[i];
            if (e.cancelled || e.frame >= frame || now < e.due) continue;
            // a repeating call whose rate is shorter than the frame catches up, a few times at most per frame
            for (int run = 0; run < MaxRepeatsPerFrame && !e.cancelled && now >= e.due; run++)
            {
                // Checked before each repeat, since the previous run may have destroyed the owner.
                if (e.owner.destroyed) { e.cancelled = true; break; }
                // A negative rate means a single call. It is marked before it runs, so IsInvoking
                // no longer reports it from inside the method.
                if (e.rate < 0f) e.cancelled = true;
                else if (e.rate > 0f) e.due += e.rate;
                else e.frame = frame; // a zero rate runs once a frame
                try { e.call(e.owner); }
                catch (Exception ex) { _world.Log.Exception(ex); }
                if (e.rate == 0f) break;
            }
            // With due 1.0, rate 0.125 and now 3.0, eight runs bring due only to 2.0, so it jumps
            // to 3.125.
            if (e.rate > 0f && now >= e.due) e.due = now + e.rate; // dropped what a very slow frame could not catch up
        }
        int w = 0;
        for (int r = 0; r < _invokes.Count; r++)
        {
            if (!_invokes[r].cancelled) _invokes[w++] = _invokes[r];
            else
            {
                var done = _invokes[r];
                // The count drops here and not on cancelling, so it matches the entries in the
                // list.
                done.owner.scheduledInvokes--;
                done.owner = null!; done.call = null!; done.name = "";
                _freeInvokes.Push(done);
            }
        }
        if (w < _invokes.Count) _invokes.RemoveRange(w, _invokes.Count - w);

        if (_destroys.Count > 0)
        {
            // Walking backwards keeps RemoveAt from shifting entries not yet visited. The entry
            // goes before Destroy is called, so it is handled once.
            for (int i = _destroys.Count - 1; i >= 0; i--)
            {
                if (now >= _destroys[i].time)
                {
                    var o = _destroys[i].target;
                    _destroys.RemoveAt(i);
                    Object.Destroy(o);
                }
            }
        }
    }

    internal void ScheduleDestroy(Object o, float delay) => _destroys.Add((o, _world.Clock.timeAsDouble + delay));

    private static Action<Behaviour>? Resolve(Type type, string name)
    {
        lock (MethodCacheLock)
        {
            if (MethodCache.TryGetValue((type, name), out var cached)) return cached;
            MethodInfo? m = null;
            // GetMethod on a derived type does not return private methods of its base classes, so
            // each level is searched by itself. The nearest declaration without parameters wins.
            for (var t = type; t is not null && m is null; t = t.BaseType)
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is null) return null;
            var p = Expression.Parameter(typeof(Behaviour), "b");
            Expression body = Expression.Call(Expression.Convert(p, type), m);
            // Compiling once per type and name spares later calls the reflection cost; a return
            // value of the method is dropped.
            var del = Expression.Lambda<Action<Behaviour>>(body, p).Compile();
            MethodCache[(type, name)] = del;
            return del;
        }
    }
}
