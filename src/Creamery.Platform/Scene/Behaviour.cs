using System.Collections;

namespace Creamery.Platform;

/// <summary>
/// Base of game behaviours. Override the frame calls you need; the world only calls overridden ones.
/// Coroutines stop when the object is deactivated or destroyed; delayed calls by name keep running until destroy.
/// </summary>
public abstract class Behaviour : Component
{
    [NonSerialized] internal bool started;
    [NonSerialized] internal BehaviourCalls callMask;
    [NonSerialized] internal int updateSlot = -1;
    [NonSerialized] internal int fixedSlot = -1;
    [NonSerialized] internal int lateSlot = -1;
    [NonSerialized] internal bool queuedForStart;

    /// <summary>Entries of this behaviour in the scheduler's lists, so that stopping and cancelling can skip the scan.</summary>
    [NonSerialized] internal int scheduledRoutines;
    [NonSerialized] internal int scheduledInvokes;

    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnAnimatorIK(int layerIndex) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    // ---- coroutines ----

    /// <summary>Starts a routine; its body runs synchronously up to the first yield.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => world.Scheduler.StartCoroutine(this, routine);

    /// <summary>Stops the handle's routine; a handle whose routine has already ended stops nothing.</summary>
    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) world.Scheduler.StopCoroutine(routine.Value);
    }

    public void StopAllCoroutines() => world.Scheduler.StopAllCoroutines(this);

    // ---- delayed calls by method name ----

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="time"/> seconds.</summary>
    public void Invoke(string methodName, float time) => world.Scheduler.Invoke(this, methodName, time, -1f);

    /// <summary>Calls the method after <paramref name="time"/> seconds and then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate) =>
        world.Scheduler.Invoke(this, methodName, time, repeatRate);

    public void CancelInvoke(string methodName) => world.Scheduler.CancelInvoke(this, methodName);
    public void CancelInvoke() => world.Scheduler.CancelInvoke(this, null);
    public bool IsInvoking(string methodName) => world.Scheduler.IsInvoking(this, methodName);
    public bool IsInvoking() => world.Scheduler.IsInvoking(this, null);
}

/// <summary>Which frame calls a behaviour type overrides, found once per type.</summary>
[Flags]
internal enum BehaviourCalls
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    AnimatorIK = 8,
    Triggers = 16,
    Pause = 32,
    Quit = 64,
}
