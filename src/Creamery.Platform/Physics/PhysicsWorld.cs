using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace Creamery.Platform;

/// <summary>
/// The physics of one world, over a Jitter2 world that is made when the first body or collider appears.
/// Steps are single-threaded and use the deterministic solver, with substeps so that no solver step is longer than
/// 1/60 s. Trigger colliders stay out of the simulation: after each step every trigger asks the broad-phase tree
/// for the shapes around it, tests them exactly, and the difference from the previous step gives enter, stay and
/// exit. That also holds for bodies that rest or sleep inside a trigger, which the solver no longer looks at.
/// Split by concern: this file holds the state and the registration; PhysicsWorld.Sync keeps the bodies in line
/// with the scene, PhysicsWorld.Step runs the solver, PhysicsWorld.Triggers and PhysicsWorld.Queries do the rest.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly World _world;
    private JWorld? _jw;
    private readonly List<Collider> _colliders = new(64);
    private readonly List<Collider> _triggers = new(32);
    private readonly List<Rigidbody> _bodies = new(64);
    private readonly List<IDynamicTreeProxy> _candidates = new(32);
    private bool _topologyDirty;
    private int _serial;
    private Vector3 _gravity = new(0f, -9.81f, 0f);

    private readonly Action<Arbiter> _onBeginCollide;
    private readonly JWorld.WorldStep _onPostSubStep;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;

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

    public void Dispose()
    {
        _jw?.Dispose();
        _jw = null;
    }
}
