namespace Creamery.Platform;

/// <summary>What an animator is playing on its one layer, as the poser and game code read it.</summary>
public readonly struct AnimatorStateInfo
{
    public readonly string name;
    /// <summary>Played cycles: 0..1 over the first, past 1 when a looping state keeps going.</summary>
    public readonly float normalizedTime;
    public readonly float length;
    public readonly float speed;
    public readonly bool loop;

    public AnimatorStateInfo(string name, float normalizedTime, float length, float speed, bool loop)
    {
        this.name = name; this.normalizedTime = normalizedTime; this.length = length; this.speed = speed; this.loop = loop;
    }

    public bool IsName(string stateName) => name == stateName;
}

/// <summary>
/// Drives one character: named bool, float, int and trigger parameters, a current state on one layer with
/// cross-fades and a transition table from its <see cref="AnimatorController"/>, and the IK goals that
/// behaviours set in OnAnimatorIK for the pose code. The world's animation pass advances it after LateUpdate
/// while it is active and enabled; <see cref="speed"/> scales its time. Setting a parameter the controller does
/// not declare creates it with the setter's type (content built in code declares what it uses; this keeps a
/// missing declaration from silently dropping values). Play and CrossFade take effect at once.
/// </summary>
public sealed class Animator : Component
{
    public AnimatorController? runtimeAnimatorController;
    public float speed = 1f;
    /// <summary>The pose code; when null the first component of the object implementing it is used.</summary>
    [NonSerialized] public IAnimatorPoser? poser;

    // the values of the parameters: the declared ones in the controller's order, then those made by setters
    [NonSerialized] private Slot[]? _slots;
    [NonSerialized] private int _slotCount;
    [NonSerialized] private ParameterLayout? _layout;
    [NonSerialized] private Dictionary<string, int>? _madeBySetters;
    // the names last looked up, by reference: game code and transitions pass the same literals every frame
    [NonSerialized] private Recent[]? _recent;
    [NonSerialized] private int _recentNext;
    [NonSerialized] private AnimatorState? _current;
    [NonSerialized] private float _time;
    [NonSerialized] private AnimatorState? _next;
    [NonSerialized] private float _nextTime;
    [NonSerialized] private float _fadeElapsed;
    [NonSerialized] private float _fadeDuration;
    [NonSerialized] internal int systemSlot = -1;
    [NonSerialized] private IAnimatorPoser? _foundPoser;

    [NonSerialized] private Four<Vector3> _ikPosition;
    [NonSerialized] private Four<Quaternion> _ikRotation;
    [NonSerialized] private Four<float> _ikPositionWeight;
    [NonSerialized] private Four<float> _ikRotationWeight;
    [NonSerialized] private Vector3 _lookAtPosition;
    [NonSerialized] private float _lookAtWeight;

    public Animator()
    {
        for (int i = 0; i < 4; i++) _ikRotation[i] = Quaternion.Identity;
    }

    /// <summary>One per IK goal, held in the animator itself.</summary>
    [System.Runtime.CompilerServices.InlineArray(4)]
    private struct Four<T>
    {
        private T _first;
    }

    private struct Slot
    {
        public AnimatorControllerParameterType type;
        public float value;
        public float velocity;
    }

    private struct Recent
    {
        public string? name;
        public int slotPlusOne; // 0: none
    }

    /// <summary>
    /// The place of each name a controller declares (the last of any repeated name), made once per controller and
    /// never changed, so every animator of that controller looks its names up in the same table.
    /// </summary>
    internal sealed class ParameterLayout
    {
        public static readonly ParameterLayout Empty = new(new List<AnimatorControllerParameter>());

        public readonly Dictionary<string, int> index;
        private readonly string[] _names;

        public ParameterLayout(List<AnimatorControllerParameter> parameters)
        {
            index = new Dictionary<string, int>(parameters.Count);
            _names = new string[parameters.Count];
            for (int i = 0; i < parameters.Count; i++)
            {
                _names[i] = parameters[i].name;
                index[parameters[i].name] = i;
            }
        }

        public int Count => _names.Length;

        /// <summary>Whether the declarations still are those this layout was made from.</summary>
        public bool Fits(List<AnimatorControllerParameter> parameters)
        {
            if (parameters.Count != _names.Length) return false;
            for (int i = 0; i < _names.Length; i++)
                if (!ReferenceEquals(parameters[i].name, _names[i]) && parameters[i].name != _names[i]) return false;
            return true;
        }

        public static ParameterLayout Of(AnimatorController c)
        {
            var layout = c.parameterLayout;
            if (layout is null || !layout.Fits(c.parameters)) c.parameterLayout = layout = new ParameterLayout(c.parameters);
            return layout;
        }
    }

    // ---- parameters ----

    /// <summary>Takes the controller's declarations and default values, once, on first use.</summary>
    private void EnsureParameters()
    {
        if (_slots is not null) return;
        var c = runtimeAnimatorController;
        if (c is null)
        {
            _layout = ParameterLayout.Empty;
            _slots = Array.Empty<Slot>();
            return;
        }
        _layout = ParameterLayout.Of(c);
        var declared = c.parameters;
        _slots = new Slot[_layout.Count];
        for (int i = 0; i < _slots.Length; i++) _slots[i] = new Slot { type = declared[i].type, value = declared[i].defaultValue };
        _slotCount = _slots.Length;
    }

    /// <summary>The parameter of that name, made with the setter's type when nobody declared it.</summary>
    private ref Slot Param(string name, AnimatorControllerParameterType type)
    {
        int s = Find(name);
        if (s < 0)
        {
            EnsureParameters();
            s = _slotCount;
            if (s == _slots!.Length) Array.Resize(ref _slots, Math.Max(4, s * 2));
            _slots[s] = new Slot { type = type };
            _slotCount = s + 1;
            (_madeBySetters ??= new Dictionary<string, int>())[name] = s;
        }
        return ref _slots![s];
    }

    /// <summary>
    /// The place of the parameter of that name, or -1. A name's place never changes once it exists, so a name seen
    /// before (the same string object) is answered without hashing it.
    /// </summary>
    private int Find(string name)
    {
        var recent = _recent ??= new Recent[8];
        for (int i = 0; i < recent.Length; i++)
            if (ReferenceEquals(recent[i].name, name)) return recent[i].slotPlusOne - 1;
        EnsureParameters();
        if (!_layout!.index.TryGetValue(name, out int s) && (_madeBySetters is null || !_madeBySetters.TryGetValue(name, out s)))
            return -1; // a missing one may be made later
        int at = _recentNext;
        _recentNext = (at + 1) & (recent.Length - 1);
        recent[at] = new Recent { name = name, slotPlusOne = s + 1 };
        return s;
    }

    private float ValueOf(string name)
    {
        int s = Find(name);
        return s < 0 ? 0f : _slots![s].value;
    }

    public bool HasParameter(string name)
    {
        EnsureParameters();
        return _layout!.index.ContainsKey(name) || (_madeBySetters?.ContainsKey(name) ?? false);
    }

    public void SetBool(string name, bool value) => Param(name, AnimatorControllerParameterType.Bool).value = value ? 1f : 0f;
    public bool GetBool(string name) => ValueOf(name) != 0f;

    public void SetInteger(string name, int value) => Param(name, AnimatorControllerParameterType.Int).value = value;
    public int GetInteger(string name) => (int)ValueOf(name);

    public void SetFloat(string name, float value)
    {
        ref var p = ref Param(name, AnimatorControllerParameterType.Float);
        p.value = value;
        p.velocity = 0f;
    }

    /// <summary>Moves the float towards <paramref name="value"/>, smoothed over about <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        ref var p = ref Param(name, AnimatorControllerParameterType.Float);
        if (dampTime <= 0f) { p.value = value; p.velocity = 0f; return; }
        p.value = Mathf.SmoothDamp(p.value, value, ref p.velocity, dampTime, deltaTime);
    }

    public float GetFloat(string name) => ValueOf(name);

    /// <summary>Sets a trigger; it stays set until a transition consumes it or it is reset.</summary>
    public void SetTrigger(string name) => Param(name, AnimatorControllerParameterType.Trigger).value = 1f;
    public void ResetTrigger(string name)
    {
        int s = Find(name);
        if (s >= 0) _slots![s].value = 0f;
    }

    public bool GetTrigger(string name) => ValueOf(name) != 0f;

    // ---- states ----

    private AnimatorState? Current
    {
        get
        {
            if (_current is null && runtimeAnimatorController is { } c)
            {
                var name = c.defaultState;
                if (name is not null) _current = c.FindState(name);
            }
            return _current;
        }
    }

    public string GetCurrentStateName() => Current?.name ?? "";
    public bool IsInState(string stateName) => Current?.name == stateName;
    public bool IsInTransition(int layerIndex = 0) => _next is not null;
    public string? GetNextStateName() => _next?.name;

    /// <summary>0 while only the current state shows, rising to 1 as a cross-fade completes.</summary>
    public float transitionWeight => _next is null || _fadeDuration <= 0f ? 0f : Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f);

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex = 0) => Info(Current, _time);
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex = 0) => Info(_next, _nextTime);

    private static AnimatorStateInfo Info(AnimatorState? s, float time) =>
        s is null ? default : new AnimatorStateInfo(s.name, time / MathF.Max(s.length, 1e-6f), s.length, s.speed, s.loop);

    private AnimatorState? Resolve(string stateName)
    {
        var s = runtimeAnimatorController?.FindState(stateName);
        if (s is null) _gameObject?.world.Log.Warning($"Animator on \"{name}\": state \"{stateName}\" does not exist");
        return s;
    }

    /// <summary>Jumps to a state at a normalised time (cancelling any cross-fade).</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        var s = Resolve(stateName);
        if (s is null) return;
        _current = s;
        _time = normalizedTime * s.length;
        _next = null;
    }

    /// <summary>Cross-fades to a state over a fraction of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f)
    {
        float len = Current?.length ?? 1f;
        CrossFadeInFixedTime(stateName, normalizedTransitionDuration * len, layer, normalizedTimeOffset);
    }

    /// <summary>Cross-fades to a state over <paramref name="seconds"/>.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float normalizedTimeOffset = 0f)
    {
        var s = Resolve(stateName);
        if (s is null) return;
        StartFade(s, seconds, normalizedTimeOffset * s.length);
    }

    private void StartFade(AnimatorState to, float seconds, float startTime)
    {
        if (seconds <= 0f || Current is null)
        {
            _current = to; _time = startTime; _next = null;
            return;
        }
        _next = to;
        _nextTime = startTime;
        _fadeElapsed = 0f;
        _fadeDuration = seconds;
    }

    // ---- IK goals ----

    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => _ikPosition[(int)goal] = position;
    public Vector3 GetIKPosition(AvatarIKGoal goal) => _ikPosition[(int)goal];
    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => _ikRotation[(int)goal] = rotation;
    public Quaternion GetIKRotation(AvatarIKGoal goal) => _ikRotation[(int)goal];
    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => _ikPositionWeight[(int)goal] = Mathf.Clamp01(weight);
    public float GetIKPositionWeight(AvatarIKGoal goal) => _ikPositionWeight[(int)goal];
    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => _ikRotationWeight[(int)goal] = Mathf.Clamp01(weight);
    public float GetIKRotationWeight(AvatarIKGoal goal) => _ikRotationWeight[(int)goal];
    public void SetLookAtPosition(Vector3 position) => _lookAtPosition = position;
    public void SetLookAtWeight(float weight) => _lookAtWeight = Mathf.Clamp01(weight);
    public Vector3 lookAtPosition => _lookAtPosition;
    public float lookAtWeight => _lookAtWeight;

    // ---- the animation pass ----

    internal IAnimatorPoser? ActivePoser
    {
        get
        {
            if (poser is not null) return poser;
            if (_foundPoser is Component { destroyed: false }) return _foundPoser;
            _foundPoser = null;
            // components added after the animator are found on a later frame
            foreach (var comp in _gameObject.components)
                if (comp is IAnimatorPoser ap && !comp.destroyed) { _foundPoser = ap; break; }
            return _foundPoser;
        }
    }

    /// <summary>Advances time, finishes cross-fades and fires at most one transition.</summary>
    internal void Advance(float dt)
    {
        var cur = Current;
        if (cur is null) return;
        float d = dt * speed;
        _time += d * cur.speed;
        if (!cur.loop) _time = MathF.Min(_time, cur.length);
        if (_next is not null)
        {
            _nextTime += d * _next.speed;
            if (!_next.loop) _nextTime = MathF.Min(_nextTime, _next.length);
            _fadeElapsed += d;
            if (_fadeElapsed >= _fadeDuration)
            {
                _current = _next; _time = _nextTime; _next = null;
            }
            return; // transitions wait until the fade is done
        }
        EvaluateTransitions(cur);
    }

    private void EvaluateTransitions(AnimatorState cur)
    {
        var c = runtimeAnimatorController;
        if (c is null) return;
        // any-state transitions first, then those leaving the current state, each in table order
        var list = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(c.transitions);
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < list.Length; i++)
            {
                var t = list[i];
                if (pass == 0 ? t.from is not null : t.from != cur.name) continue;
                if (pass == 0 && t.to == cur.name && !t.canTransitionToSelf) continue;
                if (t.hasExitTime && _time / MathF.Max(cur.length, 1e-6f) < t.exitTime) continue;
                if (!ConditionsHold(t)) continue;
                var target = c.FindState(t.to);
                if (target is null) continue;
                ConsumeTriggers(t);
                StartFade(target, t.duration, 0f);
                return;
            }
        }
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        var conditions = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(t.conditions);
        if (conditions.Length == 0 && !t.hasExitTime) return false; // a transition needs a reason
        foreach (ref readonly var cond in conditions)
        {
            float v = ValueOf(cond.parameter);
            bool ok = cond.mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > cond.threshold,
                AnimatorConditionMode.Less => v < cond.threshold,
                AnimatorConditionMode.Equals => v == cond.threshold,
                AnimatorConditionMode.NotEqual => v != cond.threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void ConsumeTriggers(AnimatorTransition t)
    {
        foreach (var cond in t.conditions)
        {
            int s = Find(cond.parameter);
            if (s >= 0 && _slots![s].type == AnimatorControllerParameterType.Trigger) _slots[s].value = 0f;
        }
    }

    protected internal override void OnEnable()
    {
        _foundPoser = null;
        world.Animation.Add(this);
    }

    protected internal override void OnDisable() => world.Animation.Remove(this);
}
