using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Creamery.Platform;

/// <summary>
/// The physics of one world, over a Jitter2 world that is made when the first body or collider appears.
/// Steps are single-threaded and use the deterministic solver, with substeps so that no solver step is longer than
/// 1/60 s. Trigger colliders stay out of the simulation: after each step every trigger asks the broad-phase tree
/// for the shapes around it, tests them exactly, and the difference from the previous step gives enter, stay and
/// exit. That also holds for bodies that rest or sleep inside a trigger, which the solver no longer looks at.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private const float MaxSolverStep = 1f / 60f;

    private readonly World _world;
    private JWorld? _jw;
    private readonly List<Collider> _colliders = new(64);
    private readonly List<Collider> _triggers = new(32);
    private readonly List<Rigidbody> _bodies = new(64);
    private readonly List<TriggerEvent> _events = new(64);
    private readonly List<IDynamicTreeProxy> _candidates = new(32);
    private readonly List<Collider> _overlapScratch = new(16);
    private bool _topologyDirty;
    private int _serial;
    private Vector3 _gravity = new(0f, -9.81f, 0f);

    private readonly Action<Arbiter> _onBeginCollide;
    private readonly JWorld.WorldStep _onPostSubStep;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private int _rayMask;
    private SphereShape? _querySphere;

    internal PhysicsWorld(World world)
    {
        _world = world;
        _onBeginCollide = OnBeginCollide;
        _onPostSubStep = OnPostSubStep;
        _rayPre = RayPre;
        _rayPost = RayPost;
    }

    /// <summary>Gravity of this world, m/s².</summary>
    public Vector3 gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_jw is not null) _jw.Gravity = value;
        }
    }

    /// <summary>Number of colliders and rigidbodies taking part (for diagnostics and tests).</summary>
    public int ColliderCount => _colliders.Count;
    public int RigidbodyCount => _bodies.Count;

    private JWorld Jitter
    {
        get
        {
            if (_jw is not null) return _jw;
            var w = new JWorld
            {
                SolveMode = SolveMode.Deterministic,
                Gravity = _gravity,
                SubstepCount = 2,
            };
            w.PostSubStep += _onPostSubStep;
            _jw = w;
            return w;
        }
    }

    // ---- registration ----

    internal void Register(Rigidbody rb)
    {
        if (rb.body is not null) return;
        var b = Jitter.CreateRigidBody();
        rb.Configure(b);
        b.BeginCollide += _onBeginCollide;
        rb.body = b;
        ApplyMass(rb);
        _bodies.Add(rb);
        _topologyDirty = true;
    }

    internal void Unregister(Rigidbody rb)
    {
        var b = rb.body;
        if (b is null) return;
        rb.SaveState(b);
        // the colliders that rode on this body become static (or move to a parent body) at the next sync
        foreach (var c in rb.colliders)
        {
            // a trigger keeps its place in the trigger list and its pairs: it is rebuilt at the next sync
            c.attached = null;
            c.shape = null;
            c.innerShape = null;
            c.built = false;
        }
        rb.colliders.Clear();
        b.BeginCollide -= _onBeginCollide;
        _jw!.Remove(b);
        rb.body = null;
        rb.hasPendingForce = false;
        rb.pendingForce = rb.pendingTorque = Vector3.Zero;
        _bodies.Remove(rb);
        _topologyDirty = true;
    }

    internal void Register(Collider c)
    {
        if (c.registered) return;
        _ = Jitter;
        c.registered = true;
        c.serial = ++_serial;
        c.built = false;
        _colliders.Add(c);
        _topologyDirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (!c.registered) return;
        QueueRemovalExits(c);
        c.generation++;
        Detach(c);
        c.registered = false;
        _colliders.Remove(c);
    }

    // ---- keeping the simulation in line with the scene ----

    /// <summary>Builds the bodies of colliders added since the last call and re-homes colliders whose rigidbody changed.</summary>
    internal void SyncTopology()
    {
        if (!_topologyDirty) return;
        _topologyDirty = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var rb = c.FindRigidbody();
            if (rb is not null && rb.body is null) rb = null;
            if (c.built && rb == c.attached && c.builtTrigger == c.isTrigger) continue;
            if (c.builtTrigger && !c.isTrigger)
            {
                // no longer a trigger: its pairs end as if it had gone
                QueueRemovalExits(c);
                c.generation++;
            }
            Detach(c);
            Attach(c, rb);
        }
    }

    private void Attach(Collider c, Rigidbody? rb)
    {
        var jw = Jitter;
        var t = c.transform;
        var m = t.localToWorldMatrix;
        var scale = Collider.AbsScale(t.lossyScale);
        c.attached = rb;
        c.built = true;
        c.builtTrigger = c.isTrigger;
        c.builtMatrix = m;
        c.builtParams = c.ShapeParams;
        c.builtCenter = c.center;
        c.builtScale = scale;
        c.builtFriction = c.friction;
        var primitive = c.CreateShape(scale);
        c.innerShape = primitive;
        c.WorldPose(m, t.rotation, out c.posePosition, out c.poseOrientation);

        if (c.isTrigger)
        {
            c.shape = primitive; // tested off-world, never added to a body
            c.inside ??= new List<Collider>(4);
            c.insideNext ??= new List<Collider>(4);
            _triggers.Add(c);
            rb?.colliders.Add(c);
            return;
        }

        if (rb is null)
        {
            var b = jw.CreateRigidBody();
            b.AddShape(primitive, MassInertiaUpdateMode.Preserve);
            b.MotionType = MotionType.Static;
            b.Position = c.posePosition;
            b.Orientation = c.poseOrientation;
            b.Friction = MathF.Max(0f, c.friction);
            b.Tag = c;
            c.shape = primitive;
            c.staticBody = b;
            return;
        }

        // a shape inside a rigidbody sits at its offset from the body's origin
        var body = rb.body!;
        var rbt = rb.transform;
        var inv = Quaternion.Conjugate(rbt.rotation);
        var offset = Vector3.Transform((Vector3)c.posePosition - rbt.position, inv);
        var turn = Quaternion.Normalize(inv * (Quaternion)c.poseOrientation);
        RigidBodyShape placed = primitive;
        if (offset.LengthSquared() > 1e-12f || MathF.Abs(turn.W) < 1f - 1e-6f)
            placed = new TransformedShape(primitive, offset, JMatrix.CreateFromQuaternion(turn));
        c.shape = placed;
        body.AddShape(placed, MassInertiaUpdateMode.Preserve);
        rb.colliders.Add(c);
        ApplyMass(rb);
    }

    private void Detach(Collider c)
    {
        if (c.staticBody is not null)
        {
            var box = c.shape!.WorldBoundingBox;
            _jw!.Remove(c.staticBody);
            WakeAround(box);
            c.staticBody = null;
        }
        else if (c.shape is not null && !c.builtTrigger && c.attached?.body is { } b && c.shape.RigidBody == b)
        {
            b.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
        }
        if (c.builtTrigger) _triggers.Remove(c);
        c.builtTrigger = false;
        if (c.attached is { } rb)
        {
            rb.colliders.Remove(c);
            if (rb.body is not null) ApplyMass(rb);
        }
        c.attached = null;
        c.shape = null;
        c.innerShape = null;
        c.built = false;
    }

    /// <summary>Mass from the rigidbody, inertia from its solid shapes, friction the lowest of its colliders.</summary>
    internal void ApplyMass(Rigidbody rb)
    {
        var b = rb.body!;
        if (b.MotionType == MotionType.Dynamic) b.SetMassInertia(rb.mass);
        float f = float.MaxValue;
        foreach (var c in rb.colliders)
            if (!c.isTrigger) f = MathF.Min(f, c.friction);
        if (f != float.MaxValue) b.Friction = MathF.Max(0f, f);
    }

    /// <summary>Notices colliders whose transform, numbers or trigger flag changed since they were built.</summary>
    private void RefreshColliders()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.built) continue;
            if (c.builtTrigger != c.isTrigger) { _topologyDirty = true; continue; }
            if (c.builtTrigger) continue; // triggers refresh just before their query
            if (c.attached is null) RefreshStatic(c);
            else RefreshAttached(c);
        }
        SyncTopology();
    }

    private void RefreshStatic(Collider c)
    {
        var b = c.staticBody!;
        if (c.friction != c.builtFriction)
        {
            c.builtFriction = c.friction;
            b.Friction = MathF.Max(0f, c.friction);
        }
        var t = c.transform;
        var m = t.localToWorldMatrix;
        var p = c.ShapeParams;
        if (m == c.builtMatrix && p == c.builtParams && c.center == c.builtCenter) return;
        if (c.FindRigidbody() is { body: not null })
        {
            _topologyDirty = true; // moved because it was put under a rigidbody: it joins that body
            return;
        }
        var scale = Collider.AbsScale(t.lossyScale);
        if (scale != c.builtScale || p != c.builtParams) c.ResizeShape(c.innerShape!, scale);
        c.builtMatrix = m;
        c.builtParams = p;
        c.builtCenter = c.center;
        c.builtScale = scale;
        c.WorldPose(m, t.rotation, out c.posePosition, out c.poseOrientation);
        var before = c.shape!.WorldBoundingBox;
        b.Position = c.posePosition;
        b.Orientation = c.poseOrientation;
        _jw!.DynamicTree.Update(c.shape!);
        WakeAround(JBoundingBox.CreateMerged(before, c.shape!.WorldBoundingBox));
    }

    /// <summary>Wakes the sleeping bodies in a box, so that nothing stays hanging where static geometry moved away.</summary>
    private void WakeAround(in JBoundingBox box)
    {
        _candidates.Clear();
        _jw!.DynamicTree.Query(_candidates, box);
        for (int i = 0; i < _candidates.Count; i++)
            if (_candidates[i] is RigidBodyShape { RigidBody: { MotionType: MotionType.Dynamic, IsActive: false } body })
                body.SetActivationState(true);
        _candidates.Clear();
    }

    private void RefreshAttached(Collider c)
    {
        var rbt = c.attached!.transform;
        if (c.transform != rbt && !c.transform.IsChildOf(rbt))
        {
            _topologyDirty = true; // taken out from under its rigidbody
            return;
        }
        var p = c.ShapeParams;
        var scale = Collider.AbsScale(c.transform.lossyScale);
        if (p == c.builtParams && scale == c.builtScale && c.center == c.builtCenter && c.friction == c.builtFriction) return;
        if (c.center != c.builtCenter) { _topologyDirty = true; c.built = false; return; }
        if (p != c.builtParams || scale != c.builtScale) c.ResizeShape(c.innerShape!, scale);
        c.builtParams = p;
        c.builtScale = scale;
        c.builtFriction = c.friction;
        ApplyMass(c.attached!);
    }

    /// <summary>Places a trigger's off-world shape where its transform is now.</summary>
    private static void RefreshTrigger(Collider c)
    {
        var t = c.transform;
        var m = t.localToWorldMatrix;
        var p = c.ShapeParams;
        if (m == c.builtMatrix && p == c.builtParams && c.center == c.builtCenter) return;
        var scale = Collider.AbsScale(t.lossyScale);
        if (scale != c.builtScale || p != c.builtParams) c.ResizeShape(c.innerShape!, scale);
        c.builtMatrix = m;
        c.builtParams = p;
        c.builtCenter = c.center;
        c.builtScale = scale;
        c.WorldPose(m, t.rotation, out c.posePosition, out c.poseOrientation);
    }

    // ---- the step ----

    internal void Step(float dt)
    {
        var jw = _jw;
        if (jw is null || dt <= 0f) return;
        RefreshColliders();
        int substeps = Math.Max(1, (int)MathF.Ceiling(dt / MaxSolverStep - 1e-4f));
        if (jw.SubstepCount != substeps) jw.SubstepCount = substeps;

        for (int i = 0; i < _bodies.Count; i++) BeforeStep(_bodies[i], dt);
        jw.Step(dt, false);
        for (int i = 0; i < _bodies.Count; i++) AfterStep(_bodies[i], dt);
    }

    private static void BeforeStep(Rigidbody rb, float dt)
    {
        var b = rb.body!;
        var t = rb.transform;
        if (rb.isKinematic)
        {
            Vector3 target = rb.hasMoveTarget ? rb.movePosition : t.position;
            Quaternion turn = rb.hasRotationTarget ? rb.moveRotation : t.rotation;
            var v = (target - (Vector3)b.Position) / dt;
            if (v != (Vector3)b.Velocity) b.Velocity = v;
            if (!turn.Equals((Quaternion)b.Orientation)) b.Orientation = Quaternion.Normalize(turn);
            return;
        }

        // code moved the transform of a dynamic body: teleport
        var p = t.position;
        var q = t.rotation;
        if (p != rb.writtenPosition || !q.Equals(rb.writtenRotation))
        {
            b.Position = p;
            b.Orientation = q;
            rb.writtenPosition = p;
            rb.writtenRotation = q;
            b.SetActivationState(true);
        }

        // drag through the solver's damping (one factor per step): writing velocities would keep the body awake
        var damping = (Damping(rb.drag, dt), Damping(rb.angularDrag, dt));
        if (b.Damping != damping) b.Damping = damping;

        if (rb.hasPendingForce)
        {
            if (rb.pendingForce != Vector3.Zero) b.Velocity += (JVector)(rb.pendingForce * dt);
            if (rb.pendingTorque != Vector3.Zero) b.AngularVelocity += (JVector)(rb.pendingTorque * dt);
            rb.pendingForce = rb.pendingTorque = Vector3.Zero;
            rb.hasPendingForce = false;
        }
    }

    /// <summary>The factor that divides a velocity by (1 + drag · dt).</summary>
    private static float Damping(float drag, float dt) => drag <= 0f ? 0f : Math.Clamp(drag * dt / (1f + drag * dt), 0f, 1f);

    private static void AfterStep(Rigidbody rb, float dt)
    {
        var b = rb.body!;
        var t = rb.transform;
        rb.wakePending = false;
        if (rb.isKinematic)
        {
            Vector3 target = rb.hasMoveTarget ? rb.movePosition : t.position;
            if (target != (Vector3)b.Position) b.Position = target; // no drift from integrating the velocity
            if (rb.hasMoveTarget) t.position = target;
            if (rb.hasRotationTarget) t.rotation = rb.moveRotation;
            rb.hasMoveTarget = rb.hasRotationTarget = false;
            return;
        }
        if (!b.IsActive) return;

        t.SetPositionAndRotation(b.Position, b.Orientation);
        rb.writtenPosition = t.position;
        rb.writtenRotation = t.rotation;
    }

    private void OnPostSubStep(TimeStep step)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb.body!;
            if (rb.isKinematic || !b.IsActive) continue;
            var w = b.AngularVelocity;
            float max = rb.maxAngularVelocity;
            float l2 = w.LengthSquared();
            if (l2 > max * max) b.AngularVelocity = w * (max / MathF.Sqrt(l2));
        }
    }

    /// <summary>The solver takes the larger friction of a pair; contacts here take the smaller one.</summary>
    private static void OnBeginCollide(Arbiter arbiter)
    {
        arbiter.Handle.Data.Friction = MathF.Min(arbiter.Body1.Friction, arbiter.Body2.Friction);
    }

    // ---- triggers ----

    internal void DispatchTriggers()
    {
        if (_jw is not null)
        {
            SyncTopology();
            for (int i = 0; i < _triggers.Count; i++) RefreshTrigger(_triggers[i]);
            for (int i = 0; i < _triggers.Count; i++) UpdateTrigger(_triggers[i]);
        }
        Deliver();
    }

    private void UpdateTrigger(Collider trig)
    {
        var next = trig.insideNext!;
        next.Clear();
        var shape = trig.shape!;
        var pos = trig.posePosition;
        var ori = trig.poseOrientation;
        shape.CalculateBoundingBox(ori, pos, out JBoundingBox box);
        _candidates.Clear();
        _jw!.DynamicTree.Query(_candidates, box);
        var ownBody = trig.attached;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not RigidBodyShape s || s.RigidBody is not { } body) continue;
            var other = OwnerOf(s, body);
            if (other is null || other.attached == ownBody && (ownBody is not null || other.attached is null)) continue;
            JQuaternion bo = body.Orientation;
            JVector bp = body.Position;
            if (NarrowPhase.Overlap(shape, s, ori, bo, pos, bp)) Insert(next, other);
        }

        // trigger against trigger: each pair is owned by the older of the two
        for (int i = 0; i < _triggers.Count; i++)
        {
            var u = _triggers[i];
            if (u.serial <= trig.serial) continue;
            if (ownBody is null && u.attached is null || ownBody is not null && u.attached == ownBody) continue;
            var us = u.shape!;
            us.CalculateBoundingBox(u.poseOrientation, u.posePosition, out JBoundingBox ub);
            if (JBoundingBox.Disjoint(box, ub)) continue;
            if (NarrowPhase.Overlap(shape, us, ori, u.poseOrientation, pos, u.posePosition)) Insert(next, u);
        }

        var prev = trig.inside!;
        for (int i = 0; i < prev.Count; i++)
            if (!next.Contains(prev[i])) Queue(TriggerEventKind.Exit, trig, prev[i]);
        for (int i = 0; i < next.Count; i++)
            Queue(prev.Contains(next[i]) ? TriggerEventKind.Stay : TriggerEventKind.Enter, trig, next[i]);
        trig.inside = next;
        trig.insideNext = prev;
    }

    /// <summary>Keeps a pair list sorted by registration, so the calls come in an order that does not depend on the tree.</summary>
    private static void Insert(List<Collider> list, Collider c)
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].serial > c.serial) i--;
        if (i > 0 && list[i - 1] == c) return;
        list.Insert(i, c);
    }

    private static Collider? OwnerOf(RigidBodyShape s, JBody body)
    {
        switch (body.Tag)
        {
            case Collider c: return c;
            case Rigidbody rb:
                var list = rb.colliders;
                for (int i = 0; i < list.Count; i++)
                    if (list[i].shape == s) return list[i];
                return null;
            default: return null;
        }
    }

    private void Queue(TriggerEventKind kind, Collider trig, Collider other)
    {
        _events.Add(new TriggerEvent
        {
            kind = kind,
            trigger = trig,
            other = other,
            triggerGeneration = trig.generation,
            otherGeneration = other.generation,
            triggerBodyObject = trig.attached?.gameObject,
            otherBodyObject = other.attached?.gameObject,
        });
    }

    /// <summary>A collider that goes away leaves every trigger pair it was in: exits are queued for both sides.</summary>
    private void QueueRemovalExits(Collider c)
    {
        if (c.inside is { } own)
        {
            for (int j = 0; j < own.Count; j++) Queue(TriggerEventKind.Exit, c, own[j]);
            own.Clear();
        }
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            if (t == c) continue;
            var inside = t.inside!;
            int k = inside.IndexOf(c);
            if (k < 0) continue;
            Queue(TriggerEventKind.Exit, t, c);
            inside.RemoveAt(k);
        }
    }

    /// <summary>Delivers queued calls; exits queued by handlers (an object switched off inside) go out in the same pass.</summary>
    private void Deliver()
    {
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (e.kind == TriggerEventKind.Stay &&
                (e.trigger.generation != e.triggerGeneration || e.other.generation != e.otherGeneration)) continue;
            var a = e.trigger.gameObject;
            var b = e.other.gameObject;
            Send(a, e.kind, e.other);
            Send(b, e.kind, e.trigger);
            if (e.triggerBodyObject is { } ta && ta != a && ta != b) Send(ta, e.kind, e.other);
            if (e.otherBodyObject is { } ob && ob != a && ob != b && ob != e.triggerBodyObject) Send(ob, e.kind, e.trigger);
        }
        _events.Clear();
    }

    private void Send(GameObject go, TriggerEventKind kind, Collider other)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.isActiveAndEnabled || (b.callMask & BehaviourCalls.Triggers) == 0) continue;
            try
            {
                switch (kind)
                {
                    case TriggerEventKind.Enter: b.OnTriggerEnter(other); break;
                    case TriggerEventKind.Stay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex) { _world.Log.Exception(ex); }
        }
    }

    // ---- queries ----

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        var jw = _jw;
        if (jw is null || !(maxDistance > 0f)) return false;
        SyncTopology();
        float len = direction.Length();
        if (len < 1e-12f) return false;
        var dir = direction / len;
        _rayMask = layerMask;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? jw.DynamicTree.RayCast(origin, dir, _rayPre, _rayPost, out proxy, out normal, out lambda)
            : jw.DynamicTree.RayCast(origin, dir, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not RigidBodyShape s || s.RigidBody is not { } body || OwnerOf(s, body) is not { } c) return false;
        hit.collider = c;
        hit.distance = lambda;
        hit.point = origin + dir * lambda;
        hit.normal = normal;
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || s.RigidBody is not { } body || OwnerOf(s, body) is not { } c) return false;
        return (_rayMask & (1 << c.gameObject.layer)) != 0;
    }

    /// <summary>A ray that starts inside a shape reports it with a zero normal; such hits (the caster's own body) are skipped.</summary>
    private static bool RayPost(DynamicTree.RayCastResult result) => result.Normal != JVector.Zero;

    /// <summary>Colliders (triggers included) overlapping a sphere, in registration order, into <paramref name="results"/>.</summary>
    internal int OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask)
    {
        results.Clear();
        var jw = _jw;
        if (jw is null || !(radius > 0f)) return 0;
        SyncTopology();
        var sphere = _querySphere ??= new SphereShape(radius);
        sphere.Radius = radius;
        JVector pos = position;
        JQuaternion ori = JQuaternion.Identity;
        sphere.CalculateBoundingBox(ori, pos, out JBoundingBox box);
        _candidates.Clear();
        jw.DynamicTree.Query(_candidates, box);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not RigidBodyShape s || s.RigidBody is not { } body || OwnerOf(s, body) is not { } c) continue;
            if ((layerMask & (1 << c.gameObject.layer)) == 0) continue;
            JQuaternion bo = body.Orientation;
            JVector bp = body.Position;
            if (NarrowPhase.Overlap(sphere, s, ori, bo, pos, bp)) Insert(results, c);
        }
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            if ((layerMask & (1 << t.gameObject.layer)) == 0) continue;
            RefreshTrigger(t);
            if (NarrowPhase.Overlap(sphere, t.shape!, ori, t.poseOrientation, pos, t.posePosition)) Insert(results, t);
        }
        return results.Count;
    }

    internal List<Collider> OverlapScratch => _overlapScratch;

    public void Dispose()
    {
        _jw?.Dispose();
        _jw = null;
    }
}
