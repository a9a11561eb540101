namespace Creamery.Platform;

/// <summary>
/// The animation pass of one world, run after LateUpdate. For each active animator in turn: advance its
/// state machine, let its poser set the bones, call OnAnimatorIK(0) on the enabled behaviours of its object,
/// then let the poser apply the IK goals they set.
/// </summary>
public sealed class AnimationSystem
{
    private readonly World _world;
    private Animator[] _animators = new Animator[64];
    private int _count;
    private Animator[] _snapshot = new Animator[64];

    internal AnimationSystem(World world) => _world = world;

    public int Count => _count;

    internal void Add(Animator a)
    {
        if (a.systemSlot >= 0) return;
        if (_count == _animators.Length) Array.Resize(ref _animators, _count * 2);
        a.systemSlot = _count;
        _animators[_count++] = a;
    }

    internal void Remove(Animator a)
    {
        int slot = a.systemSlot;
        if (slot < 0) return;
        var last = _animators[--_count];
        _animators[slot] = last;
        last.systemSlot = slot;
        _animators[_count] = null!;
        a.systemSlot = -1;
    }

    internal void Update(float dt)
    {
        int n = _count;
        if (n == 0) return;
        if (_snapshot.Length < n) _snapshot = new Animator[_animators.Length];
        Array.Copy(_animators, _snapshot, n); // callbacks may enable or disable animators
        for (int i = 0; i < n; i++)
        {
            var a = _snapshot[i];
            _snapshot[i] = null!;
            if (a.systemSlot < 0 || !a.isActiveAndEnabled) continue;
            try
            {
                a.Advance(dt);
                var poser = a.ActivePoser;
                poser?.Pose(a, dt * a.speed);
                CallIK(a);
                poser?.ApplyIK(a);
            }
            catch (Exception e) { _world.Log.Exception(e); }
        }
    }

    private void CallIK(Animator a)
    {
        var comps = a.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || (b.callMask & BehaviourCalls.AnimatorIK) == 0 || !b.isActiveAndEnabled) continue;
            try { b.OnAnimatorIK(0); }
            catch (Exception e) { _world.Log.Exception(e); }
        }
    }
}
