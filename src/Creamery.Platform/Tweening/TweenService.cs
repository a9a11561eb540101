using System.Runtime.CompilerServices;

namespace Creamery.Platform;

/// <summary>
/// The tween service of one world: creates, pools and advances tweens and sequences. Top-level tweens advance in
/// creation order once per frame; nested tweens are driven by their sequence. Tweens created while an update pass
/// runs wait for the next pass. Killed tweens go back to the pool when the pass (or the outermost kill call) ends,
/// so a callback may kill anything, itself included, without pulling an object from under a running loop.
/// </summary>
public sealed class TweenService
{
    public const int DefaultTweenCapacity = 200;
    public const int DefaultSequenceCapacity = 50;

    private readonly World _world;

    private Tween[] _active = new Tween[DefaultTweenCapacity + DefaultSequenceCapacity];
    private int _activeCount;
    private bool _needsCompact;

    // First in, first out: a killed object is reused as late as possible, which keeps a stale handle from
    // aliasing a new tween for as long as the pool allows.
    private readonly Queue<ValueTween> _valuePool = new();
    private readonly Queue<Sequence> _sequencePool = new();
    private readonly List<Tween> _despawned = new(64);
    private int _valuesInUse;
    private int _sequencesInUse;
    private int _tweenCapacity = DefaultTweenCapacity;
    private int _sequenceCapacity = DefaultSequenceCapacity;

    /// <summary>Depth of update passes and public kill calls; pooled objects return only at depth 0.</summary>
    private int _depth;

    /// <summary>Ease given to new single tweens (sequences always start Linear).</summary>
    public Ease DefaultEase = Ease.OutQuad;
    /// <summary>Back overshoot and Elastic amplitude given to new tweens.</summary>
    public float DefaultOvershoot = Easing.DefaultOvershoot;
    /// <summary>Elastic period given to new tweens, in seconds (0: the classic 0.3 of the duration).</summary>
    public float DefaultPeriod;
    public bool DefaultAutoKill = true;
    public LoopType DefaultLoopType = LoopType.Restart;

    /// <summary>Multiplies every frame delta the service receives.</summary>
    public float TimeScale = 1f;

    /// <summary>
    /// Reuse killed tween objects (no garbage). A handle kept after its tween went may later belong to another
    /// tween; turn this off if game code calls old handles (they then stay inert, at the cost of one object per
    /// new tween).
    /// </summary>
    public bool Recycle = true;

    internal TweenService(World world) => _world = world;

    // ---- counts ----

    public int TweenCapacity => _tweenCapacity;
    public int SequenceCapacity => _sequenceCapacity;

    /// <summary>Single tweens in use, nested ones included.</summary>
    public int TweensInUse => _valuesInUse;
    public int SequencesInUse => _sequencesInUse;

    /// <summary>Top-level tweens that are active (single tweens and sequences).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _activeCount; i++)
            {
                var t = _active[i];
                if (t.state == TweenState.Active && t.parent is null) n++;
            }
            return n;
        }
    }

    /// <summary>Top-level tweens that are playing (not paused, not complete).</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _activeCount; i++)
                if (_active[i].parent is null && _active[i].IsPlaying) n++;
            return n;
        }
    }

    // ---- capacity ----

    /// <summary>
    /// Reserves room for this many single tweens and sequences and fills the pools, so that creating that many
    /// later allocates nothing. Fewer tweens than sequences is raised to the sequence count.
    /// </summary>
    public void SetCapacity(int tweens, int sequences)
    {
        if (sequences < 0) sequences = 0;
        if (tweens < sequences) tweens = sequences;
        _tweenCapacity = tweens;
        _sequenceCapacity = sequences;
        int slots = tweens + sequences;
        if (_active.Length < slots) Array.Resize(ref _active, slots);
        while (_valuePool.Count + _valuesInUse < tweens) _valuePool.Enqueue(new ValueTween());
        while (_sequencePool.Count + _sequencesInUse < sequences) _sequencePool.Enqueue(new Sequence());
    }

    private void Grow(bool sequence)
    {
        int oldT = _tweenCapacity, oldS = _sequenceCapacity;
        if (sequence) _sequenceCapacity = Math.Max(1, oldS * 2);
        else _tweenCapacity = Math.Max(1, oldT * 2);
        if (_tweenCapacity < _sequenceCapacity) _tweenCapacity = _sequenceCapacity;
        Warn($"tween capacity reached: raised from {oldT}/{oldS} to {_tweenCapacity}/{_sequenceCapacity} " +
             "(tweens/sequences); reserve it up front with SetCapacity");
    }

    internal void Warn(string message) => _world.Log.Warning(message);

    // ---- creation ----

    internal ValueTween SpawnValue(ValueKind kind, float duration)
    {
        if (_valuesInUse >= _tweenCapacity) Grow(false);
        var t = _valuePool.Count > 0 ? _valuePool.Dequeue() : new ValueTween();
        t.Reset();
        _valuesInUse++;
        t.kind = kind;
        t.duration = duration < 0f ? 0f : duration;
        t.ease = DefaultEase;
        Activate(t);
        return t;
    }

    /// <summary>An empty sequence (Linear ease); fill it before the next update.</summary>
    public Sequence NewSequence()
    {
        if (_sequencesInUse >= _sequenceCapacity) Grow(true);
        var s = _sequencePool.Count > 0 ? _sequencePool.Dequeue() : new Sequence();
        s.Reset();
        _sequencesInUse++;
        s.ease = Ease.Linear;
        Activate(s);
        return s;
    }

    private void Activate(Tween t)
    {
        t.service = this;
        t.state = TweenState.Active;
        t.overshoot = DefaultOvershoot;
        t.period = DefaultPeriod;
        t.autoKill = DefaultAutoKill;
        t.loopType = DefaultLoopType;
        if (_activeCount == _active.Length) Array.Resize(ref _active, _active.Length * 2);
        _active[_activeCount++] = t;
        t.onActiveList = true;
    }

    private ValueTween Delegates(ValueKind kind, object getter, object setter, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = SpawnValue(kind, duration);
        t.getter = getter;
        t.setter = setter;
        t.end = end;
        return t;
    }

    public Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Delegates(ValueKind.Float, getter, setter, new Vector4(end, 0f, 0f, 0f), duration);

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Delegates(ValueKind.Vector2, getter, setter, new Vector4(end, 0f, 0f), duration);

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Delegates(ValueKind.Vector3, getter, setter, new Vector4(end, 0f), duration);

    public Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Delegates(ValueKind.Color, getter, setter, end.ToVector4(), duration);

    /// <summary>Spherical interpolation to a rotation, t clamped (overshooting eases stop at the ends).</summary>
    public Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Delegates(ValueKind.QuaternionSlerp, getter, setter, ValueTween.Q(end), duration);

    /// <summary>A rotation tween through Euler angles (see <see cref="RotateMode"/>).</summary>
    public Tween ToEuler(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 endEuler, float duration,
        RotateMode mode = RotateMode.Shortest)
    {
        var t = Delegates(mode >= RotateMode.WorldAxisAdd ? ValueKind.AxisRotation : ValueKind.EulerPath,
            getter, setter, new Vector4(endEuler, 0f), duration);
        t.rotateMode = mode;
        return t;
    }

    /// <summary>Tweens only the alpha of a colour; the other channels keep whatever they are.</summary>
    public Tween ToAlpha(Func<Color> getter, Action<Color> setter, float alpha, float duration)
    {
        var t = Delegates(ValueKind.Color, getter, setter, new Vector4(0f, 0f, 0f, alpha), duration);
        t.mask = 8;
        return t;
    }

    /// <summary>A tween of a transform property; the transform is the target.</summary>
    internal ValueTween ToTransform(Transform transform, TweenAccessor accessor, ValueKind kind, Vector4 end, float duration, byte mask = ValueTween.AllComponents)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var t = SpawnValue(kind, duration);
        t.accessor = accessor;
        t.transform = transform;
        t.end = end;
        t.mask = mask;
        t.target = transform;
        t.targetObject = transform;
        return t;
    }

    internal ValueTween ToMaterialColor(Material material, string property, Vector4 end, float duration, byte mask)
    {
        ArgumentNullException.ThrowIfNull(material);
        var t = SpawnValue(ValueKind.Color, duration);
        t.accessor = TweenAccessor.MaterialColor;
        t.material = material;
        t.property = property;
        t.end = end;
        t.mask = mask;
        t.target = material;
        return t;
    }

    // ---- queries and kills ----

    private static bool Matches(Tween t, object key) => t.target == key || (t.id is not null && t.id.Equals(key));

    /// <summary>Whether a top-level active tween has this target or id.</summary>
    public bool IsTweening(object target)
    {
        for (int i = 0; i < _activeCount; i++)
        {
            var t = _active[i];
            if (t.state == TweenState.Active && t.parent is null && Matches(t, target)) return true;
        }
        return false;
    }

    /// <summary>
    /// Kills the top-level tweens whose target or id is <paramref name="target"/> (completing them first when
    /// asked) and returns how many. Nested tweens do not match: only their sequence's own target does.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int n = 0;
        Enter();
        int count = _activeCount;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (t.state != TweenState.Active || t.parent is not null || !Matches(t, target)) continue;
            if (complete) t.CompleteNow();
            Despawn(t);
            n++;
        }
        Exit();
        return n;
    }

    /// <summary>Kills every tween, completing them first when asked (infinite loops are only killed).</summary>
    public void KillAll(bool complete)
    {
        Enter();
        int count = _activeCount;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (t.state != TweenState.Active || t.parent is not null) continue;
            if (complete) t.CompleteNow();
            Despawn(t);
        }
        Exit();
    }

    // ---- the frame ----

    internal void Update(float dt)
    {
        dt *= TimeScale;
        if (MathF.Abs(dt) < 1e-7f) return;
        Enter();
        int count = _activeCount; // tweens created during the pass wait for the next one
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (t.state != TweenState.Active || t.parent is not null) { _needsCompact = true; continue; }
            t.Tick(dt);
        }
        Exit();
    }

    // ---- despawning ----

    internal void Enter() => _depth++;

    internal void Exit()
    {
        if (--_depth > 0) return;
        if (_needsCompact) Compact();
        for (int i = 0; i < _despawned.Count; i++)
        {
            var t = _despawned[i];
            if (t is Sequence s) { _sequencesInUse--; t.Reset(); t.state = TweenState.Pooled; if (Recycle) _sequencePool.Enqueue(s); }
            else { _valuesInUse--; t.Reset(); t.state = TweenState.Pooled; if (Recycle) _valuePool.Enqueue((ValueTween)t); }
        }
        _despawned.Clear();
    }

    /// <summary>Kills at once: marks the tween and its nested tweens killed and fires their kill callbacks.</summary>
    internal void Despawn(Tween t)
    {
        if (t.state != TweenState.Active) return;
        Enter();
        t.state = TweenState.Killed;
        t.DespawnChildren();
        Invoke(t.onKill);
        _despawned.Add(t);
        if (t.onActiveList) _needsCompact = true;
        Exit();
    }

    /// <summary>Drops killed and nested tweens from the active list, keeping creation order.</summary>
    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _activeCount; r++)
        {
            var t = _active[r];
            if (t.state == TweenState.Active && t.parent is null) _active[w++] = t;
            else t.onActiveList = false;
        }
        for (int i = w; i < _activeCount; i++) _active[i] = null!;
        _activeCount = w;
        _needsCompact = false;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Invoke(Action? callback)
    {
        if (callback is not null) InvokeGuarded(callback);
    }

    internal void Started(TweenListener listener)
    {
        try { listener.Started(); }
        catch (Exception e) { _world.Log.Exception(e); }
    }

    internal void Updated(TweenListener listener)
    {
        try { listener.Updated(); }
        catch (Exception e) { _world.Log.Exception(e); }
    }

    internal void Invoke(Action<object, object?> callback, object? arg, object? arg2)
    {
        try { callback(arg!, arg2); }
        catch (Exception e) { _world.Log.Exception(e); }
    }

    private void InvokeGuarded(Action callback)
    {
        try { callback(); }
        catch (Exception e) { _world.Log.Exception(e); }
    }
}
