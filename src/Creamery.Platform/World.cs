using System.Collections.Concurrent;
using System.Reflection;

namespace Creamery.Platform;

/// <summary>
/// Owns one scene and every engine service it runs on. Game code reaches the world of its thread through
/// <see cref="Current"/>, so parallel tests each drive their own world.
/// </summary>
public sealed class World : IDisposable
{
    [ThreadStatic] private static World? _current;

    /// <summary>The world of this thread.</summary>
    public static World Current => _current ?? throw new InvalidOperationException("no world is current on this thread");

    public static World? CurrentOrNull => _current;

    public readonly Clock Clock = new();
    public readonly Scheduler Scheduler;
    public readonly Log Log;
    public readonly TweenService Tweens;
    public readonly PhysicsWorld Physics;
    public readonly NavigationWorld Navigation;
    public readonly AnimationSystem Animation;
    public readonly InputState Input;

    /// <summary>The UI of this world: its canvases, layout, draw list and pointer dispatch (made on first use).</summary>
    public UiSystem Ui => _ui ??= new UiSystem(this);
    private UiSystem? _ui;

    public readonly Haptics Haptics = new();
    public readonly ParticleWorld Particles = new();
    public readonly AudioService Audio;
    public readonly RandomGenerator Random;
    public PreferenceStore Store;
    public ResourceLoader Resources;
    public IRenderService Render;

    /// <summary>Enabled cameras, in the order they were enabled.</summary>
    public readonly List<Camera> Cameras = new();

    /// <summary>Active renderers and lights, which the desktop draws.</summary>
    public readonly RenderRegistry Rendering = new();

    /// <summary>Lines asked for by <see cref="Debug.DrawLine"/>; the desktop draws and prunes them.</summary>
    public readonly List<DebugLine> DebugLines = new();

    /// <summary>Called between late update and the end of the frame (the desktop draws here).</summary>
    public Action? RenderHook;

    /// <summary>
    /// Called by the game while a full-screen cover hides the picture and holds still for a moment (the switch to and
    /// from the designer): the host may do housekeeping then that would stop a frame for longer than a player should
    /// see (the desktop collects garbage there).
    /// </summary>
    public Action? QuietMoment;

    /// <summary>Records the session's input and state hashes when set (see <see cref="SessionRecorder.Begin"/>).</summary>
    public SessionRecorder? Recorder;

    /// <summary>Builds the scene; run at start and again when the scene is reloaded.</summary>
    public Action<World>? SceneLoader;

    /// <summary>Hidden inactive holder of templates: their clones come out active.</summary>
    public GameObject TemplateRoot { get; private set; }

    public bool IsPaused { get; private set; }
    public bool QuitRequested { get; private set; }

    private readonly List<GameObject> _roots = new(256);
    private readonly List<Object> _toDestroy = new(64);
    private readonly List<Behaviour> _startQueue = new(64);
    private readonly BehaviourList _update = new(b => b.updateSlot, (b, s) => b.updateSlot = s);
    private readonly BehaviourList _fixed = new(b => b.fixedSlot, (b, s) => b.fixedSlot = s);
    private readonly BehaviourList _late = new(b => b.lateSlot, (b, s) => b.lateSlot = s);
    private bool _reloadRequested;
    private bool _disposed;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        _current = this;
        Log = new Log(options.EchoLog);
        Scheduler = new Scheduler(this);
        Tweens = new TweenService(this);
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationWorld(this);
        Animation = new AnimationSystem(this);
        Input = new InputState();
        Random = new RandomGenerator(options.Seed);
        Audio = options.Audio ?? new AudioService(Log, () => Clock.time);
        Store = options.Store ?? options.StoreFactory?.Invoke(Log) ?? new PreferenceStore(Log);
        _timesStoreWrites = options.TimesStoreWrites;
        Resources = options.Resources ?? new ResourceLoader(ResourceLoader.DefaultDataFolder, Log);
        Render = options.Render ?? new HeadlessRenderService();
        TemplateRoot = NewTemplateRoot();
    }

    private GameObject NewTemplateRoot()
    {
        var t = new GameObject("[Templates]", this, active: false);
        return t;
    }

    /// <summary>Makes this world the current one of the calling thread.</summary>
    public void MakeCurrent() => _current = this;

    // ---- scene ----

    public IReadOnlyList<GameObject> Roots => _roots;

    internal void AddRoot(GameObject go)
    {
        if (go.inRoots) return;
        go.inRoots = true;
        _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        if (!go.inRoots) return;
        go.inRoots = false;
        _roots.Remove(go);
    }

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    public GameObject? Find(string name)
    {
        foreach (var r in _roots)
        {
            if (!r.activeInHierarchy) continue;
            if (r.name == name) return r;
            var t = r.transform.FindDeep(name);
            if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var r in _roots)
        {
            var found = FindTag(r.transform, tag);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindTag(Transform t, string tag)
    {
        if (!t.gameObject.activeInHierarchy) return null;
        if (t.gameObject.CompareTag(tag)) return t.gameObject;
        foreach (var c in t.children)
        {
            var f = FindTag(c, tag);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>All active components of a type in the scene, in hierarchy order.</summary>
    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in _roots)
        {
            if (r == TemplateRoot) continue;
            r.CollectInChildren(list, includeInactive);
        }
        return list.ToArray();
    }

    /// <summary>The same into <paramref name="into"/> (cleared first), for callers that look often.</summary>
    public void FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        foreach (var r in _roots)
        {
            if (r == TemplateRoot) continue;
            r.CollectInChildren(into, includeInactive);
        }
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var all = FindObjectsOfType<T>(includeInactive);
        return all.Length > 0 ? all[0] : null;
    }

    internal void MarkForDestroy(Object o)
    {
        o.destroyPending = true;
        _toDestroy.Add(o);
    }

    // ---- behaviour registry ----

    /// <summary>Set in every resolved mask, so a behaviour that overrides none of the calls is not looked up again.</summary>
    private const BehaviourCalls Resolved = (BehaviourCalls)(1 << 30);

    private static readonly ConcurrentDictionary<Type, BehaviourCalls> CallsCache = new();

    private static BehaviourCalls CallsOf(Type t) => CallsCache.GetOrAdd(t, static type =>
    {
        var c = BehaviourCalls.None;
        if (Overrides(type, "Update")) c |= BehaviourCalls.Update;
        if (Overrides(type, "FixedUpdate")) c |= BehaviourCalls.FixedUpdate;
        if (Overrides(type, "LateUpdate")) c |= BehaviourCalls.LateUpdate;
        if (Overrides(type, "OnAnimatorIK")) c |= BehaviourCalls.AnimatorIK;
        if (Overrides(type, "OnTriggerEnter") || Overrides(type, "OnTriggerStay") || Overrides(type, "OnTriggerExit")) c |= BehaviourCalls.Triggers;
        if (Overrides(type, "OnApplicationPause")) c |= BehaviourCalls.Pause;
        if (Overrides(type, "OnApplicationQuit")) c |= BehaviourCalls.Quit;
        return c;
    });

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }

    internal void Register(Behaviour b)
    {
        if (b.callMask == BehaviourCalls.None) b.callMask = CallsOf(b.GetType()) | Resolved;
        if (!b.started && !b.queuedForStart)
        {
            b.queuedForStart = true;
            _startQueue.Add(b);
        }
        if ((b.callMask & BehaviourCalls.Update) != 0) _update.Add(b);
        if ((b.callMask & BehaviourCalls.FixedUpdate) != 0) _fixed.Add(b);
        if ((b.callMask & BehaviourCalls.LateUpdate) != 0) _late.Add(b);
    }

    internal void Unregister(Behaviour b)
    {
        _update.Remove(b);
        _fixed.Remove(b);
        _late.Remove(b);
    }

    private void RunStarts()
    {
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            b.queuedForStart = false;
            if (b.started || b.destroyed) continue;
            if (!b.enabledInWorld)
            {
                continue; // starts when it is next enabled
            }
            b.started = true;
            try { b.Start(); }
            catch (Exception e) { Log.Exception(e); }
        }
        _startQueue.Clear();
    }

    // ---- the frame ----

    /// <summary>Samples this frame's input, then runs the UI pass over it, so clicks land before any fixed step.</summary>
    internal void SampleInput(float dt = 0f)
    {
        Input.BeginFrame(dt);
        _ui?.Process(Input);
    }

    /// <summary>Runs one frame of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(World));
        _current = this;
        var clock = Clock;
        clock.frameCount++;
        clock.unscaledDeltaTime = dt;
        clock.unscaledTimeAsDouble += dt;
        clock.unscaledTime = (float)clock.unscaledTimeAsDouble;
        float scaled = dt * clock.timeScale;
        clock.frameDeltaTime = scaled;
        clock.deltaTime = scaled;
        clock.timeAsDouble += scaled;
        clock.time = (float)clock.timeAsDouble;

        // 1. input
        SampleInput(dt);
        Recorder?.OnFrameInput(this, dt);

        // 2. fixed steps
        RunStarts();
        int steps = 0;
        while (clock.fixedTimeAsDouble + clock.fixedDeltaTime <= clock.timeAsDouble + 1e-7 && steps < Clock.MaxFixedStepsPerFrame)
        {
            if (steps > 0) RunStarts(); // objects made in the previous step start before their first fixed step
            steps++;
            clock.fixedTimeAsDouble += clock.fixedDeltaTime;
            clock.fixedTime = (float)clock.fixedTimeAsDouble;
            clock.inFixedStep = true;
            clock.deltaTime = clock.fixedDeltaTime;
            int n = _fixed.Count;
            for (int i = 0; i < n; i++)
            {
                var b = _fixed[i];
                if (b is null) continue;
                try { b.FixedUpdate(); }
                catch (Exception e) { Log.Exception(e); }
            }
            _fixed.Compact();
            Physics.Step(clock.fixedDeltaTime);
            Physics.DispatchTriggers();
            Scheduler.RunAfterFixedStep();
            clock.inFixedStep = false;
            clock.deltaTime = clock.frameDeltaTime;
        }
        if (steps == Clock.MaxFixedStepsPerFrame && clock.fixedTimeAsDouble + clock.fixedDeltaTime <= clock.timeAsDouble)
        {
            clock.fixedTimeAsDouble = clock.timeAsDouble; // drop what a slow frame could not catch up
            clock.fixedTime = clock.time;
        }

        // 3. update
        RunStarts();
        {
            int n = _update.Count;
            for (int i = 0; i < n; i++)
            {
                var b = _update[i];
                if (b is null) continue;
                try { b.Update(); }
                catch (Exception e) { Log.Exception(e); }
            }
            _update.Compact();
        }

        // 4. coroutines and delayed calls
        Scheduler.RunCoroutines();
        Scheduler.RunInvokes();

        // 5. tweens
        Tweens.Update(scaled);

        // 6. late update, animation and IK
        {
            int n = _late.Count;
            for (int i = 0; i < n; i++)
            {
                var b = _late[i];
                if (b is null) continue;
                try { b.LateUpdate(); }
                catch (Exception e) { Log.Exception(e); }
            }
            _late.Compact();
        }
        Navigation.Update(scaled);
        Animation.Update(scaled);
        Particles.Update(scaled);
        Audio.Update(dt, Store);

        // 7. render
        RenderHook?.Invoke();

        // 8. end of frame
        Scheduler.RunEndOfFrame();
        DestroyPending();
        if (_reloadRequested) ReloadNow();
        if (_timesStoreWrites) Store.EndFrame(dt);
        Recorder?.OnFrameEnd(this);
    }

    private readonly bool _timesStoreWrites;

    private void DestroyPending()
    {
        for (int i = 0; i < _toDestroy.Count; i++) // the list may grow while objects go
        {
            var o = _toDestroy[i];
            o.destroyPending = false;
            switch (o)
            {
                case GameObject go: go.DestroyNow(); break;
                case Transform t: t.gameObject.DestroyNow(); break;
                case Component c when !c.destroyed: c.gameObject.DestroyComponentNow(c); break;
            }
        }
        _toDestroy.Clear();
    }

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="seconds"/> of game time have passed.</summary>
    public void RunFor(float seconds, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="timeout"/> seconds.</summary>
    public bool RunUntil(Func<bool> condition, float timeout, float dt = 1f / 60f)
    {
        double end = Clock.timeAsDouble + timeout;
        while (!condition())
        {
            if (Clock.timeAsDouble >= end) return false;
            Step(dt);
        }
        return true;
    }

    // ---- application events ----

    /// <summary>Tells every behaviour that the application was paused or resumed; the store is written on pause.</summary>
    public void SetPaused(bool paused)
    {
        _current = this;
        Recorder?.OnPause(paused);
        IsPaused = paused;
        foreach (var b in FindObjectsOfType<Behaviour>())
        {
            if (b.callMask == BehaviourCalls.None) b.callMask = CallsOf(b.GetType()) | Resolved;
            if ((b.callMask & BehaviourCalls.Pause) == 0) continue;
            try { b.OnApplicationPause(paused); }
            catch (Exception e) { Log.Exception(e); }
        }
        if (paused) Store.Save();
    }

    /// <summary>Asks the host loop to stop after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>The quit sequence: quit calls, every object destroyed, the store written.</summary>
    public void Quit()
    {
        _current = this;
        Recorder?.OnQuit(this);
        foreach (var b in FindObjectsOfType<Behaviour>())
        {
            if (b.callMask == BehaviourCalls.None) b.callMask = CallsOf(b.GetType()) | Resolved;
            if ((b.callMask & BehaviourCalls.Quit) == 0) continue;
            try { b.OnApplicationQuit(); }
            catch (Exception e) { Log.Exception(e); }
        }
        DestroyScene();
        Store.Save();
    }

    /// <summary>Loads the scene through <see cref="SceneLoader"/>.</summary>
    public void LoadScene()
    {
        _current = this;
        SceneLoader?.Invoke(this);
    }

    /// <summary>Rebuilds the scene from scratch at the end of this frame, re-reading the store.</summary>
    public void RequestSceneReload() => _reloadRequested = true;

    /// <summary>
    /// Rebuilds the scene at the end of this frame and runs <paramref name="whileEmpty"/> between the old scene's
    /// destruction (which may still write to the store) and the new scene's start, e.g. to clear progress.
    /// </summary>
    public void RequestSceneReload(Action<World> whileEmpty)
    {
        _reloadRequested = true;
        _whileEmpty += whileEmpty;
    }

    private Action<World>? _whileEmpty;

    private void ReloadNow()
    {
        _reloadRequested = false;
        DestroyScene();
        Tweens.KillAll(false);
        var between = _whileEmpty;
        _whileEmpty = null;
        between?.Invoke(this);
        Store.Save();
        Store.Reload();
        LoadScene();
    }

    private void DestroyScene()
    {
        var roots = _roots.ToArray();
        foreach (var r in roots) r.DestroyNow();
        _toDestroy.Clear();
        TemplateRoot = NewTemplateRoot();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Physics.Dispose();
        if (_current == this) _current = null;
    }
}

/// <summary>Options for a new world.</summary>
public sealed class WorldOptions
{
    public int Seed = 12345;
    public bool EchoLog;
    public PreferenceStore? Store;

    /// <summary>Makes the store from the world's log (a file store on the desktop); used when <see cref="Store"/> is null.</summary>
    public Func<Log, PreferenceStore>? StoreFactory;

    public ResourceLoader? Resources;
    public IRenderService? Render;

    /// <summary>An audio service to share with another world (the desktop's menus play through the game's); null makes one.</summary>
    public AudioService? Audio;

    /// <summary>
    /// Whether this world's frames time the store's once-a-second writes. A second world sharing the store (the
    /// desktop's menus) leaves that to the game's world, so the writes keep one rhythm however long a menu stays
    /// open, and a replay of the game's frames stores the same things at the same frames.
    /// </summary>
    public bool TimesStoreWrites = true;
}
