namespace Creamery.Platform;

/// <summary>
/// Walks its object over the world's navigation grid towards a destination. Paths are solved synchronously, so
/// <see cref="pathPending"/> is always false and <see cref="remainingDistance"/> is fresh as soon as a destination is
/// set. Each frame, after late update, the agent accelerates along its path up to <see cref="speed"/>, brakes before the
/// end when <see cref="autoBraking"/> is on, and comes to rest within <see cref="stoppingDistance"/> of the end with a
/// velocity of exactly zero; the path is kept, so "remaining ≤ stopping distance and (no path or zero velocity)" reads
/// as arrived. Agents push each other apart by their radii; agents at rest are not pushed, and an agent that runs
/// into one resting on its own target, or is held back by a crowd around it, ends its path where it stands (its
/// path becomes partial and its remaining distance 0). The agent's transform is the truth: a position the game gives
/// it is taken over (pulled onto the grid) on the next update, and the agent keeps its Y at the floor's height.
/// </summary>
public sealed class NavAgent : Component
{
    /// <summary>Separation radius; the grid's clearance comes from its bake settings.</summary>
    public float radius = 0.5f;
    public float height = 2f;
    /// <summary>Top speed along the path (m/s).</summary>
    public float speed = 3.5f;
    /// <summary>Largest change of speed (m/s²), speeding up and braking.</summary>
    public float acceleration = 8f;
    /// <summary>Largest turning rate of the facing (degrees per second).</summary>
    public float angularSpeed = 120f;
    /// <summary>The agent comes to rest once it is this close to the end of its path.</summary>
    public float stoppingDistance;
    /// <summary>Slow down before the end so as to arrive at rest rather than halt from full speed.</summary>
    public bool autoBraking = true;
    /// <summary>Write the simulated position to the transform (otherwise see <see cref="nextPosition"/>).</summary>
    public bool updatePosition = true;
    /// <summary>Turn the transform to face along the motion, at most <see cref="angularSpeed"/>.</summary>
    public bool updateRotation = true;
    private bool _isStopped;

    [NonSerialized] internal int slot = -1;
    [NonSerialized] internal readonly NavPath _path = new();
    /// <summary>Index of the corner the agent heads for.</summary>
    [NonSerialized] internal int _corner;
    [NonSerialized] internal Vector3 _position;
    [NonSerialized] internal Vector3 _velocity;
    /// <summary>Scalar speed along the path.</summary>
    [NonSerialized] internal float _pace;
    [NonSerialized] internal float _remaining = float.PositiveInfinity;
    [NonSerialized] internal NavAgentState _state;
    [NonSerialized] internal bool _onGrid;
    [NonSerialized] internal bool _hasDestination;
    [NonSerialized] internal Vector3 _destination;
    [NonSerialized] internal bool _velocityOverridden;
    [NonSerialized] internal Vector3 _velocityOverride;
    /// <summary>The transform position this agent wrote last; anything else means the game moved it.</summary>
    [NonSerialized] internal Vector3 _written;
    [NonSerialized] internal bool _hasWritten;
    /// <summary>Moved off its path this frame (pushed, overridden or teleported): its remaining distance needs refreshing.</summary>
    [NonSerialized] internal bool _displaced;
    [NonSerialized] private bool _warned;
    /// <summary>The facing this agent last gave its transform, as a yaw in degrees.</summary>
    [NonSerialized] internal float _yaw;
    [NonSerialized] internal bool _hasYaw;
    [NonSerialized] internal Quaternion _writtenRotation;
    /// <summary>Nearest the agent has come to the end of its path, and for how long it has not come nearer.</summary>
    [NonSerialized] internal float _bestRemaining;
    [NonSerialized] internal float _stuckTime;
    /// <summary>While above zero the agent neither pushes nor is pushed: a walker jammed by others slips past them.</summary>
    [NonSerialized] internal float _ghostTime;

    // ---- state ----

    public NavAgentState state => _state;

    /// <summary>Always false: paths are solved at once when a destination is set.</summary>
    public bool pathPending => false;

    /// <summary>True from a successful destination request until <see cref="ResetPath"/>, a warp or disabling.</summary>
    public bool hasPath => _state != NavAgentState.Idle;

    public NavPathStatus pathStatus => _path.status;

    /// <summary>The current path (empty without one).</summary>
    public NavPath path => _path;

    /// <summary>Distance to the end of the path along it; infinity without a path.</summary>
    public float remainingDistance => _state == NavAgentState.Idle ? float.PositiveInfinity : _remaining;

    /// <summary>The corner the agent is heading for (its position without a path).</summary>
    public Vector3 steeringTarget => _state != NavAgentState.Idle && _corner < _path._corners.Count ? _path._corners[_corner] : _position;

    /// <summary>The simulated position, on the grid.</summary>
    public Vector3 nextPosition => _position;

    /// <summary>Enabled, in an active object, and standing on the baked grid.</summary>
    public bool isOnNavMesh => slot >= 0 && _onGrid;

    /// <summary>True halts movement along the path (braking at <see cref="acceleration"/>); false resumes it.</summary>
    public bool isStopped
    {
        get => _isStopped;
        set => _isStopped = value;
    }

    /// <summary>The simulated velocity (m/s). Setting it moves the agent by that velocity for the next update instead.</summary>
    public Vector3 velocity
    {
        get => _velocity;
        set
        {
            _velocityOverride = value;
            _velocityOverridden = true;
            _velocity = value;
        }
    }

    /// <summary>The last requested destination; the agent's position before any.</summary>
    public Vector3 destination
    {
        get => _hasDestination ? _destination : (slot >= 0 ? _position : transform.position);
        set => SetDestination(value);
    }

    // ---- commands ----

    /// <summary>
    /// Solves a path to <paramref name="target"/> and starts along it. An unreachable target gives a partial path to
    /// the nearest reachable point. False when the agent is disabled or not on the grid.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (slot < 0) { WarnOnce("cannot take a destination while disabled"); return false; }
        var nav = world.Navigation;
        nav.SyncFromTransform(this);
        if (!_onGrid) { WarnOnce("is not on the navigation grid"); return false; }
        _destination = target;
        _hasDestination = true;
        if (!nav.SolveFor(this, target))
        {
            ClearPath();
            return false;
        }
        return true;
    }

    /// <summary>Drops the path: the agent halts where it is.</summary>
    public void ResetPath()
    {
        _hasDestination = false;
        ClearPath();
    }

    /// <summary>Moves the agent to the grid point nearest <paramref name="position"/> at once, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        if (slot < 0) return false;
        if (!world.Navigation.PlaceOnGrid(this, position)) return false;
        ResetPath();
        _velocity = Vector3.Zero;
        _pace = 0f;
        return true;
    }

    /// <summary>Solves a path from the agent to <paramref name="target"/> into <paramref name="into"/> without following it.</summary>
    public bool CalculatePath(Vector3 target, NavPath into)
    {
        if (slot < 0 || !_onGrid) { into.Clear(); return false; }
        return world.Navigation.CalculatePath(_position, target, into);
    }

    internal void ClearPath()
    {
        _path.Clear();
        _state = NavAgentState.Idle;
        _remaining = float.PositiveInfinity;
        _corner = 0;
    }

    private void WarnOnce(string what)
    {
        if (_warned) return;
        _warned = true;
        world.Log.Warning($"navigation agent on '{gameObject.name}' {what}");
    }

    // ---- lifecycle ----

    protected internal override void OnEnable() => world.Navigation.Register(this);

    protected internal override void OnDisable()
    {
        world.Navigation.Unregister(this);
        ClearPath();
        _velocity = Vector3.Zero;
        _pace = 0f;
        _velocityOverridden = false;
        _hasWritten = false;
    }
}
