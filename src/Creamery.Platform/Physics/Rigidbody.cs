using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Creamery.Platform;

/// <summary>
/// Puts its object under physics: the colliders on the object and its children move as one body. A dynamic body
/// is moved by the simulation and writes its transform after each step (a transform moved by code teleports it);
/// a kinematic body follows its transform (or <see cref="MovePosition"/>) and pushes dynamic bodies out of the way.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _maxAngularVelocity = 7f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private bool _keepAwake;
    private RigidbodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    [NonSerialized] internal JBody? body;
    [NonSerialized] internal readonly List<Collider> colliders = new(2);
    [NonSerialized] internal Vector3 pendingForce;
    [NonSerialized] internal Vector3 pendingTorque;
    [NonSerialized] internal bool hasPendingForce;
    [NonSerialized] internal bool hasMoveTarget;
    [NonSerialized] internal Vector3 movePosition;
    [NonSerialized] internal bool hasRotationTarget;
    [NonSerialized] internal Quaternion moveRotation;
    [NonSerialized] internal Vector3 writtenPosition;
    [NonSerialized] internal Quaternion writtenRotation;
    [NonSerialized] internal bool wakePending;

    private PhysicsWorld Physics => world.Physics;

    /// <summary>The simulated body with every collider attached, once enabled.</summary>
    internal JBody? Body
    {
        get
        {
            if (body is not null) Physics.SyncTopology();
            return body;
        }
    }

    // ---- properties ----

    public float mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(value, 1e-7f);
            if (body is not null) Physics.ApplyMass(this);
        }
    }

    /// <summary>Linear drag: each fixed step divides the velocity by (1 + drag · dt).</summary>
    public float drag { get => _drag; set => _drag = MathF.Max(0f, value); }

    /// <summary>Angular drag: each fixed step the angular velocity is divided by (1 + angularDrag · dt).</summary>
    public float angularDrag { get => _angularDrag; set => _angularDrag = MathF.Max(0f, value); }

    /// <summary>Largest angular speed in rad/s; the simulation clamps to it after every substep.</summary>
    public float maxAngularVelocity { get => _maxAngularVelocity; set => _maxAngularVelocity = MathF.Max(0f, value); }

    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (body is null) return;
            body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (!value) Physics.ApplyMass(this);
            body.SetActivationState(true);
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (body is not null) body.AffectedByGravity = value;
        }
    }

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (body is not null) body.AllowedMotion = AllowedMotion(value);
        }
    }

    /// <summary>Locks (true) or frees (false) all three rotation axes.</summary>
    public bool freezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>A body that is kept awake never falls asleep (characters that are driven every step).</summary>
    public bool keepAwake
    {
        get => _keepAwake;
        set
        {
            _keepAwake = value;
            if (body is not null) body.DeactivationTime = DeactivationTime(value);
        }
    }

    public Vector3 velocity
    {
        get => body is not null ? (Vector3)body.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (body is not null) body.Velocity = value;
        }
    }

    /// <summary>Angular velocity in rad/s, world space.</summary>
    public Vector3 angularVelocity
    {
        get => body is not null ? (Vector3)body.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (body is not null) body.AngularVelocity = value;
        }
    }

    /// <summary>The body's position; setting it teleports the body and its transform.</summary>
    public Vector3 position
    {
        get => body is not null ? (Vector3)body.Position : transform.position;
        set
        {
            transform.position = value;
            if (body is null) return;
            body.Position = value;
            writtenPosition = transform.position;
            body.SetActivationState(true);
        }
    }

    public Quaternion rotation
    {
        get => body is not null ? (Quaternion)body.Orientation : transform.rotation;
        set
        {
            transform.rotation = value;
            if (body is null) return;
            body.Orientation = Quaternion.Normalize(value);
            writtenRotation = transform.rotation;
            body.SetActivationState(true);
        }
    }

    // ---- forces ----

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (body is null || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force / _mass; hasPendingForce = true; break;
            case ForceMode.Acceleration: pendingForce += force; hasPendingForce = true; break;
            case ForceMode.Impulse: body.Velocity += (JVector)(force / _mass); break;
            case ForceMode.VelocityChange: body.Velocity += (JVector)force; break;
        }
        body.SetActivationState(true);
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force at a world point: the linear part as <see cref="AddForce(Vector3, ForceMode)"/>, plus its torque about the body's origin.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 point, ForceMode mode = ForceMode.Force)
    {
        if (body is null || _isKinematic) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(point - (Vector3)body.Position, force), mode);
    }

    /// <summary>A torque in world space; its effect goes through the body's inertia (mass-free for Acceleration and VelocityChange).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        var b = Body;
        if (b is null || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += ThroughInertia(b, torque); hasPendingForce = true; break;
            case ForceMode.Acceleration: pendingTorque += torque; hasPendingForce = true; break;
            case ForceMode.Impulse: b.AngularVelocity += (JVector)ThroughInertia(b, torque); break;
            case ForceMode.VelocityChange: b.AngularVelocity += (JVector)torque; break;
        }
        b.SetActivationState(true);
    }

    /// <summary>World inverse inertia times <paramref name="v"/>: into body space, through the local tensor, back.</summary>
    internal static Vector3 ThroughInertia(JBody b, Vector3 v)
    {
        Quaternion q = b.Orientation;
        var local = Vector3.Transform(v, Quaternion.Conjugate(q));
        JSymmetricMatrix inv = b.InverseInertia;
        var turned = JVector.Transform(local, inv);
        return Vector3.Transform((Vector3)turned, q);
    }

    // ---- moving ----

    /// <summary>
    /// Kinematic: moves to <paramref name="p"/> during the next fixed step, pushing what is in the way.
    /// Dynamic: teleports there.
    /// </summary>
    public void MovePosition(Vector3 p)
    {
        if (body is null) { transform.position = p; return; }
        if (_isKinematic) { movePosition = p; hasMoveTarget = true; body.SetActivationState(true); }
        else position = p;
    }

    public void MoveRotation(Quaternion r)
    {
        if (body is null) { transform.rotation = r; return; }
        if (_isKinematic) { moveRotation = Quaternion.Normalize(r); hasRotationTarget = true; body.SetActivationState(true); }
        else rotation = r;
    }

    // ---- sleeping ----

    /// <summary>Asleep: resting, skipped by the solver until something touches or wakes it.</summary>
    public bool IsSleeping() => body is not null && !body.IsActive && !wakePending;

    /// <summary>Wakes the body; the solver applies it at the start of the next step, IsSleeping reads false at once.</summary>
    public void WakeUp()
    {
        if (body is null) return;
        body.SetActivationState(true);
        wakePending = true;
    }

    public void Sleep()
    {
        if (body is null) return;
        body.SetActivationState(false);
        wakePending = false;
    }

    // ---- registration ----

    protected internal override void OnEnable() => Physics.Register(this);
    protected internal override void OnDisable() => Physics.Unregister(this);

    /// <summary>Copies the settings onto a freshly made body.</summary>
    internal void Configure(JBody b)
    {
        b.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = _useGravity;
        b.AllowedMotion = AllowedMotion(_constraints);
        b.DeactivationTime = DeactivationTime(_keepAwake);
        b.Position = transform.position;
        b.Orientation = transform.rotation;
        writtenPosition = transform.position;
        writtenRotation = transform.rotation;
        b.Velocity = _velocity;
        b.AngularVelocity = _angularVelocity;
        b.Tag = this;
    }

    /// <summary>Keeps the velocities when the body goes away, so a re-enabled body carries on.</summary>
    internal void SaveState(JBody b)
    {
        _velocity = b.Velocity;
        _angularVelocity = b.AngularVelocity;
    }

    private static TimeSpan DeactivationTime(bool keepAwake) => keepAwake ? TimeSpan.FromDays(365) : TimeSpan.FromSeconds(1);

    private static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }
}
