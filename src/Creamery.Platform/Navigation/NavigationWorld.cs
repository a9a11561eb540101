namespace Creamery.Platform;

/// <summary>
/// The navigation grid and agents of one world. <see cref="Bake"/> builds the grid from walkable floor areas and
/// static boxes; queries (<see cref="SamplePosition"/>, <see cref="Raycast"/>, <see cref="CalculatePath"/>) and the
/// agents use it until the next bake. Obstacles added or removed later re-bake the grid before the next query or frame.
/// Every frame after late update the agents move, push each other apart and write their transforms.
/// </summary>
public sealed class NavigationWorld
{
    /// <summary>How far an agent placed off the grid is pulled onto it; farther away it stays off and cannot move.</summary>
    public const float PlaceDistance = 2f;

    private readonly World _world;
    private NavBakeSettings? _settings;
    private readonly List<(int id, NavObstacle box)> _added = new();
    private int _nextObstacleId = 1;
    private bool _dirty;
    private NavGrid? _grid;
    private NavPathfinder? _finder;

    private NavAgent[] _agents = new NavAgent[64];
    private int _agentCount;
    /// <summary>How long a walker may make no progress before it stops pushing and being pushed.</summary>
    internal const float GhostAfterSeconds = 1.5f;
    /// <summary>How long it then passes through other agents.</summary>
    internal const float GhostSeconds = 1f;
    private readonly AgentSeparation _separation = new();

    internal NavigationWorld(World world) => _world = world;

    /// <summary>Whether a grid has been baked.</summary>
    public bool isBaked => _grid is not null || (_dirty && _settings is not null);

    /// <summary>Counts the bakes, so a caller can tell the grid changed.</summary>
    public int bakeVersion { get; private set; }

    /// <summary>The settings of the current grid (a copy of what was given, plus added obstacles not in it).</summary>
    public NavBakeSettings? settings => _settings;

    public float cellSize => Grid?.cellSize ?? 0f;

    /// <summary>The agents currently registered (enabled and active).</summary>
    public int agentCount => _agentCount;

    internal NavGrid? Grid
    {
        get
        {
            if (_dirty) Rebake();
            return _grid;
        }
    }

    internal NavPathfinder? Finder
    {
        get
        {
            if (_dirty) Rebake();
            return _finder;
        }
    }

    // ---- baking ----

    /// <summary>
    /// Bakes the grid from <paramref name="settings"/> (copied, so later edits of it change nothing until the next bake).
    /// Settings that cannot be baked log one warning and keep the previous grid.
    /// </summary>
    public bool Bake(NavBakeSettings settings)
    {
        if (settings is null) { _world.Log.Warning("navigation bake skipped: no settings"); return false; }
        var problem = settings.Problem();
        if (problem is not null)
        {
            _world.Log.Warning($"navigation bake skipped, the previous grid is kept: {problem}");
            return false;
        }
        _settings = settings.Clone();
        _added.Clear();
        BuildGrid();
        return true;
    }

    /// <summary>Adds a static obstacle; the grid re-bakes before its next use. Returns a handle for <see cref="RemoveObstacle"/>.</summary>
    public int AddObstacle(NavObstacle obstacle)
    {
        if (!obstacle.IsValid) { _world.Log.Warning("navigation obstacle ignored: not finite"); return 0; }
        int id = _nextObstacleId++;
        _added.Add((id, obstacle));
        _dirty = _settings is not null;
        return id;
    }

    /// <summary>Removes an obstacle added by <see cref="AddObstacle"/>; false for an unknown handle.</summary>
    public bool RemoveObstacle(int handle)
    {
        for (int i = 0; i < _added.Count; i++)
        {
            if (_added[i].id != handle) continue;
            _added.RemoveAt(i);
            _dirty = _settings is not null;
            return true;
        }
        return false;
    }

    /// <summary>Bakes again from the current settings and obstacles; agents re-solve their paths.</summary>
    public void Rebake()
    {
        _dirty = false;
        if (_settings is null) return;
        BuildGrid();
    }

    private void BuildGrid()
    {
        _dirty = false;
        var s = _settings!;
        NavBakeSettings bake = s;
        if (_added.Count > 0)
        {
            bake = s.Clone();
            foreach (var (_, box) in _added) bake.obstacles.Add(box);
        }
        _grid = NavGrid.Bake(bake);
        _finder = new NavPathfinder(_grid);
        bakeVersion++;
        for (int i = 0; i < _agentCount; i++)
        {
            var a = _agents[i];
            a._hasWritten = false;
            SyncFromTransform(a);
            if (a._state != NavAgentState.Idle && a._hasDestination && a._onGrid && !SolveFor(a, a._destination)) a.ClearPath();
            else if (!a._onGrid) a.ClearPath();
        }
    }

    // ---- queries ----

    /// <summary>The walkable point nearest to <paramref name="point"/> within <paramref name="maxDistance"/> (on the XZ plane).</summary>
    public bool SamplePosition(Vector3 point, out NavHit hit, float maxDistance)
    {
        hit = default;
        var g = Grid;
        if (g is null || !g.Nearest(point.X, point.Z, 0, maxDistance, out int cell, out float x, out float z)) return false;
        hit.position = new Vector3(x, g.height[cell], z);
        hit.distance = Vector2.Distance(new Vector2(point.X, point.Z), new Vector2(x, z));
        hit.hit = true;
        return true;
    }

    /// <summary>The walkable point nearest to <paramref name="point"/>; the point itself (and false) without a grid.</summary>
    public bool SamplePosition(Vector3 point, out Vector3 nearest, float maxDistance = float.MaxValue)
    {
        bool ok = SamplePosition(point, out NavHit hit, maxDistance);
        nearest = ok ? hit.position : point;
        return ok;
    }

    /// <summary>Whether the straight line between two points stays on walkable cells.</summary>
    public bool HasLineOfSight(Vector3 from, Vector3 to)
    {
        var g = Grid;
        return g is not null && g.LineOfSight(from.X, from.Z, to.X, to.Z);
    }

    /// <summary>
    /// Traces the straight line from <paramref name="from"/> to <paramref name="to"/> over the grid. True when it is
    /// blocked, with <paramref name="hit"/> where the walkable part ends; false when it is clear, with the end point.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out NavHit hit)
    {
        hit = default;
        var g = Grid;
        if (g is null)
        {
            hit.position = from;
            hit.hit = true;
            return true;
        }
        bool clear = g.Trace(from.X, from.Z, to.X, to.Z, out float t);
        if (clear) t = 1f;
        var p = Vector3.Lerp(from, to, t);
        int cell = g.CellAt(p.X, p.Z);
        if (!clear)
        {
            // step back a hair so the point lies in the last open cell
            float len = Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z));
            float back = len > 0f ? MathF.Min(t, g.cellSize * 1e-3f / len) : 0f;
            p = Vector3.Lerp(from, to, t - back);
            cell = g.CellAt(p.X, p.Z);
        }
        if (cell >= 0 && g.walkable[cell] != 0) p.Y = g.height[cell];
        hit.position = p;
        hit.distance = Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(p.X, p.Z));
        hit.hit = !clear;
        return !clear;
    }

    /// <summary>
    /// Solves a path into <paramref name="path"/>: complete when it reaches <paramref name="to"/>, partial when it ends
    /// at the reachable point nearest to it. False (and an invalid path) without a grid.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        var f = Finder;
        if (f is null) { path.Clear(); return false; }
        return f.Solve(from, to, path);
    }

    // ---- agents ----

    internal void Register(NavAgent a)
    {
        if (a.slot >= 0) return;
        if (_agentCount == _agents.Length) Array.Resize(ref _agents, _agents.Length * 2);
        a.slot = _agentCount;
        _agents[_agentCount++] = a;
        _separation.EnsureCapacity(_agents.Length);
        a._hasWritten = false;
        SyncFromTransform(a);
    }

    internal void Unregister(NavAgent a)
    {
        int s = a.slot;
        if (s < 0) return;
        int last = --_agentCount;
        var moved = _agents[last];
        _agents[s] = moved;
        moved.slot = s;
        _agents[last] = null!;
        a.slot = -1;
    }

    // a root's world placement is its local one (exactly): read it without refreshing the moved root's matrices
    private static Vector3 PositionOf(Transform t) => t.parent is null ? t.localPosition : t.position;
    private static Quaternion RotationOf(Transform t) => t.parent is null ? t.localRotation : t.rotation;

    /// <summary>Takes over a position the game gave the transform (or the first one), pulled onto the grid.</summary>
    internal void SyncFromTransform(NavAgent a)
    {
        if (a._hasWritten && !a.updatePosition) return;
        var tp = PositionOf(a.transform);
        if (a._hasWritten && tp == a._written && a._onGrid) return;
        PlaceOnGrid(a, tp);
        a._hasWritten = true;
        a._written = tp;
    }

    /// <summary>Puts the agent at the grid point nearest <paramref name="p"/> if one is close enough.</summary>
    internal bool PlaceOnGrid(NavAgent a, Vector3 p)
    {
        var g = Grid;
        if (g is not null && g.Nearest(p.X, p.Z, 0, PlaceDistance, out int cell, out float x, out float z))
        {
            var placed = new Vector3(x, g.height[cell], z);
            if (a._onGrid && placed != a._position) a._displaced = true;
            a._position = placed;
            a._onGrid = true;
            return true;
        }
        a._position = p;
        a._onGrid = false;
        return false;
    }

    /// <summary>Solves the agent's path from where it stands and starts it along it.</summary>
    internal bool SolveFor(NavAgent a, Vector3 target)
    {
        var f = Finder;
        if (f is null || !f.Solve(a._position, target, a._path)) return false;
        a._position = a._path._corners[0];
        a._corner = 1;
        a._state = NavAgentState.Moving;
        a._displaced = false;
        a._remaining = Remaining(a);
        a._bestRemaining = a._remaining;
        a._stuckTime = 0f;
        if (a._remaining <= a.stoppingDistance && a._pace == 0f && a._velocity == Vector3.Zero) Arrive(a);
        return true;
    }

    /// <summary>Distance from the agent to the end of its path, along the path.</summary>
    private static float Remaining(NavAgent a)
    {
        var corners = a._path._corners;
        int k = a._corner;
        if (k >= corners.Count) return corners.Count > 0 ? DistXZ(a._position, corners[^1]) : 0f;
        return DistXZ(a._position, corners[k]) + a._path._toEnd[k];
    }

    private static float DistXZ(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>One frame of every agent: move along paths, separate, then write transforms.</summary>
    internal void Update(float dt)
    {
        if (_dirty) Rebake();
        if (dt <= 0f || _agentCount == 0) return;
        var g = _grid;
        for (int i = 0; i < _agentCount; i++) Move(_agents[i], dt, g);
        if (g is not null) _separation.Resolve(_agents, _agentCount, g);
        for (int i = 0; i < _agentCount; i++) Finish(_agents[i], dt, g);
    }

    private void Move(NavAgent a, float dt, NavGrid? g)
    {
        SyncFromTransform(a);
        if (!a._onGrid || g is null)
        {
            a._velocity = Vector3.Zero;
            a._pace = 0f;
            a._velocityOverridden = false;
            return;
        }

        if (a._velocityOverridden)
        {
            a._velocityOverridden = false;
            var v = new Vector3(a._velocityOverride.X, 0f, a._velocityOverride.Z);
            MoveFree(a, v * dt, g);
            a._velocity = v;
            a._pace = v.Length();
            a._displaced = true;
            if (a._state != NavAgentState.Idle) a._state = NavAgentState.Moving;
            return;
        }

        switch (a._state)
        {
            case NavAgentState.Idle:
                a._velocity = Vector3.Zero;
                a._pace = 0f;
                return;
            case NavAgentState.Arrived:
                float rest = Remaining(a);
                if (rest <= a.stoppingDistance + ArriveEpsilon)
                {
                    a._remaining = MathF.Min(rest, a.stoppingDistance);
                    return;
                }
                a._remaining = rest;
                a._state = NavAgentState.Moving; // the game moved it away: walk back
                break;
        }

        var corners = a._path._corners;
        if (a._displaced) a._remaining = Remaining(a);
        float toStop = a._remaining - a.stoppingDistance;
        if (!a.isStopped && toStop <= ArriveEpsilon) { Arrive(a); return; }

        float accel = MathF.Max(a.acceleration, 0f);
        float desired = a.isStopped ? 0f : MathF.Max(a.speed, 0f);
        if (!a.isStopped && a.autoBraking)
        {
            // the fastest speed from which braking at full deceleration still stops in time, counting the distance
            // this frame's step covers before braking starts: v² / 2a + v·dt = distance to the stopping point
            float brake = -accel * dt + MathF.Sqrt(accel * accel * dt * dt + 2f * accel * toStop);
            desired = MathF.Min(desired, brake);
        }
        a._pace = Mathf.MoveTowards(a._pace, desired, accel * dt);

        float step = a._pace * dt;
        // the braking curve only nears the stopping point; take the last millimetre in this step
        bool finishing = !a.isStopped && step >= toStop - ArriveEpsilon;
        if (finishing) step = toStop;
        if (step >= a._remaining - 1e-6f)
        {
            a._position = corners[^1];
            a._corner = corners.Count;
            a._remaining = 0f;
            Arrive(a);
            return;
        }

        var p = a._position;
        int k = a._corner;
        while (step > 0f && k < corners.Count)
        {
            var c = corners[k];
            float d = DistXZ(p, c);
            if (d <= step) { p = c; step -= d; k++; }
            else
            {
                float t = step / d;
                p = new Vector3(p.X + (c.X - p.X) * t, c.Y, p.Z + (c.Z - p.Z) * t);
                step = 0f;
            }
        }
        if (!g.IsWalkableAt(p.X, p.Z))
        {
            // a push or a teleport left the straight way to the corner crossing blocked cells: solve again from here
            float pace = a._pace;
            if (!SolveFor(a, a._destination)) { a.ClearPath(); return; }
            a._pace = pace;
            a._velocity = Heading(a) * pace;
            return;
        }
        a._position = p;
        a._corner = k;
        a._remaining = Remaining(a);

        a._velocity = Heading(a) * a._pace;

        if (finishing) Arrive(a);
        else if (a.isStopped && a._pace == 0f) a._velocity = Vector3.Zero;
    }

    /// <summary>Whether a rotation only turns about the vertical axis.</summary>
    private static bool Upright(Quaternion r) => MathF.Abs(r.X) < 1e-5f && MathF.Abs(r.Z) < 1e-5f;

    /// <summary>Unit direction on the XZ plane from the agent to the corner it heads for (zero at the end).</summary>
    private static Vector3 Heading(NavAgent a)
    {
        var corners = a._path._corners;
        if (a._corner >= corners.Count) return Vector3.Zero;
        var c = corners[a._corner];
        var d = new Vector3(c.X - a._position.X, 0f, c.Z - a._position.Z);
        float len = d.Length();
        return len > 1e-6f ? d / len : Vector3.Zero;
    }

    /// <summary>How close to its stopping point an agent counts as there.</summary>
    internal const float ArriveEpsilon = 1e-3f;

    /// <summary>
    /// Comes to rest. The reported remaining distance never exceeds the stopping distance while at rest, so the
    /// arrival test holds despite rounding; at the very end the agent sits exactly on the last corner.
    /// </summary>
    internal static void Arrive(NavAgent a)
    {
        a._state = NavAgentState.Arrived;
        a._velocity = Vector3.Zero;
        a._pace = 0f;
        var corners = a._path._corners;
        if (a._remaining < ArriveEpsilon && corners.Count > 0)
        {
            a._position = corners[^1];
            a._corner = corners.Count;
            a._remaining = 0f;
        }
        else if (a._remaining > a.stoppingDistance) a._remaining = a.stoppingDistance;
    }

    /// <summary>Moves by <paramref name="delta"/> on the grid, sliding along an axis where the full move is blocked.</summary>
    internal static void MoveFree(NavAgent a, Vector3 delta, NavGrid g)
    {
        var p = a._position;
        var q = new Vector3(p.X + delta.X, p.Y, p.Z + delta.Z);
        if (!g.IsWalkableAt(q.X, q.Z))
        {
            if (g.IsWalkableAt(q.X, p.Z)) q.Z = p.Z;
            else if (g.IsWalkableAt(p.X, q.Z)) q.X = p.X;
            else return;
        }
        int cell = g.CellAt(q.X, q.Z);
        q.Y = g.height[cell];
        a._position = q;
    }

    /// <summary>After separation: refresh what pushing changed, then write the transform and turn the agent.</summary>
    private void Finish(NavAgent a, float dt, NavGrid? g)
    {
        if (!a._onGrid || g is null) return;
        if (a._displaced)
        {
            // pushed or moved by the game: the path stays; a step that would leave the open cells re-solves it
            a._displaced = false;
            if (a._state == NavAgentState.Moving) a._remaining = Remaining(a);
            else if (a._state == NavAgentState.Arrived) a._remaining = MathF.Min(Remaining(a), a.stoppingDistance);
        }
        if (a._state == NavAgentState.Moving)
        {
            // progress watch: a walker that stops getting nearer while pressed by others may settle where it is
            if (a._remaining < a._bestRemaining - 0.02f) { a._bestRemaining = a._remaining; a._stuckTime = 0f; }
            else a._stuckTime += dt;
            // walkers that jam each other (head-on in a narrow way, a knot at a corner) and do not settle
            // stop pushing for a moment, so they slip past instead of pressing on for ever
            if (a._stuckTime > GhostAfterSeconds)
            {
                a._ghostTime = GhostSeconds;
                a._stuckTime = 0f;
            }
        }
        if (a._ghostTime > 0f) a._ghostTime -= dt;

        var tr = a.transform;
        if (a.updatePosition)
        {
            if (a._position != a._written)
            {
                tr.position = a._position;
                a._written = PositionOf(tr);
            }
            a._hasWritten = true;
        }

        if (a.updateRotation)
        {
            var v = a._velocity;
            if (v.X * v.X + v.Z * v.Z > 1e-6f)
            {
                // the facing is kept as a yaw, read back from the transform only when something else turned it
                var r = RotationOf(tr);
                if (!a._hasYaw || r != a._writtenRotation)
                {
                    var f = Vector3.Transform(Vector3.UnitZ, r);
                    a._yaw = MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
                    a._hasYaw = true;
                    a._writtenRotation = r;
                }
                float target = MathF.Atan2(v.X, v.Z) * Mathf.Rad2Deg;
                if (MathF.Abs(Mathf.DeltaAngle(a._yaw, target)) > 1e-3f || !Upright(r))
                {
                    a._yaw = Mathf.MoveTowardsAngle(a._yaw, target, MathF.Max(a.angularSpeed, 0f) * dt);
                    tr.rotation = Quaternion.Euler(0f, a._yaw, 0f);
                    a._writtenRotation = RotationOf(tr);
                }
            }
        }
    }
}
