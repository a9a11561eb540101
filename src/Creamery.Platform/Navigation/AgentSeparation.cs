namespace Creamery.Platform;

/// <summary>
/// Pushes overlapping agents apart once per frame. Agents are bucketed in a hashed grid of cells two radii wide (a
/// counting sort into reused arrays), so each agent only meets the agents of the 3×3 cells around it; only walkers look
/// for contacts, reading their neighbours from flat arrays in bucket order, so agents at rest (a queue, a crowd at a
/// table) cost nearly nothing however densely they stand. Two walking
/// agents share the push; an agent at rest (arrived, without a path, or not moved by its agent) is not pushed and the
/// walker takes all of it; a walker that meets another head-on is pushed to its right as well as back, so it slides past. A walker that touches an agent
/// resting on the end of its own path ends its path where it stands, and so do walkers that press on each other near
/// their target without getting nearer for a moment, so a crowd at one spot settles instead of jostling for ever.
/// Walkers that make no progress for longer (a jam away from their targets) pass through the others for a moment.
/// </summary>
internal sealed class AgentSeparation
{
    private const int Buckets = 1024;
    private const int Mask = Buckets - 1;
    /// <summary>How long walkers pressing on each other near their common target may make no progress before they settle.</summary>
    private const float StuckSeconds = 0.4f;
    /// <summary>How many agents deep a crowd around a target may be for a stuck walker to settle at its edge.</summary>
    private const float CrowdRings = 3f;
    /// <summary>Rounds of pushing per frame: a second round clears most of what several contacts at once leave.</summary>
    private const int Passes = 2;

    private int[] _key = new int[64];
    private int[] _order = new int[64];
    private Vector2[] _push = new Vector2[64];
    private int[] _blocker = new int[64];
    // per agent, in agent order: what the pair test reads, refreshed before each round
    private float[] _x = new float[64];
    private float[] _z = new float[64];
    private float[] _r = new float[64];
    private byte[] _kind = new byte[64];
    private const byte Off = 0, Still = 1, Walking = 2;
    private readonly int[] _start = new int[Buckets + 1];
    private readonly int[] _fill = new int[Buckets];
    private readonly int[] _seen = new int[9];

    public void EnsureCapacity(int n)
    {
        if (_key.Length >= n) return;
        Array.Resize(ref _key, n);
        Array.Resize(ref _order, n);
        Array.Resize(ref _push, n);
        Array.Resize(ref _blocker, n);
        Array.Resize(ref _x, n);
        Array.Resize(ref _z, n);
        Array.Resize(ref _r, n);
        Array.Resize(ref _kind, n);
    }

    private static bool Movable(NavAgent a) => a._onGrid && a.updatePosition && a._state == NavAgentState.Moving;

    private static int Hash(int cx, int cz) => (int)(((uint)cx * 73856093u) ^ ((uint)cz * 19349663u)) & Mask;

    public void Resolve(NavAgent[] agents, int count, NavGrid grid)
    {
        if (count < 2) return;
        float maxR = 0f;
        bool anyMoving = false;
        for (int i = 0; i < count; i++)
        {
            maxR = MathF.Max(maxR, agents[i].radius);
            anyMoving |= Movable(agents[i]);
        }
        if (!anyMoving || maxR <= 0f) return;
        float inv = 1f / (2f * maxR);

        Array.Clear(_start);
        for (int i = 0; i < count; i++)
        {
            var p = agents[i]._position;
            int k = Hash((int)MathF.Floor(p.X * inv), (int)MathF.Floor(p.Z * inv));
            _key[i] = k;
            _start[k + 1]++;
        }
        for (int b = 0; b < Buckets; b++) _start[b + 1] += _start[b];
        Array.Copy(_start, _fill, Buckets);
        for (int i = 0; i < count; i++) _order[_fill[_key[i]]++] = i;

        for (int i = 0; i < count; i++)
        {
            var a = agents[i];
            var p = a._position;
            _x[i] = p.X;
            _z[i] = p.Z;
            _r[i] = a.radius;
            _kind[i] = Kind(a);
        }
        for (int pass = 0; pass < Passes; pass++)
            if (!Relax(agents, count, grid, inv, maxR)) break;
    }

    // a passing-through agent neither pushes nor is pushed
    private static byte Kind(NavAgent a) => !a._onGrid || a._ghostTime > 0f ? Off : Movable(a) ? Walking : Still;

    /// <summary>
    /// One round of pushes over every touching pair, then applied; false when nobody touched. A round changes only
    /// the agents it pushes, and it writes their new position and kind back into the arrays the next round reads.
    /// </summary>
    private bool Relax(NavAgent[] agents, int count, NavGrid grid, float inv, float maxR)
    {
        Array.Clear(_push, 0, count);
        Array.Fill(_blocker, -1, 0, count);
        // a field rather than stackalloc, which would keep this method from being recompiled with its profile
        var seen = _seen;
        for (int i = 0; i < count; i++)
        {
            // every pair with a walker in it is met from a walker: from the lower one when both walk
            if (_kind[i] != Walking) continue;
            float xi = _x[i], zi = _z[i], ri = _r[i];
            int cx = (int)MathF.Floor(xi * inv), cz = (int)MathF.Floor(zi * inv);
            int nSeen = 0;
            for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int b = Hash(cx + dx, cz + dz);
                bool dup = false;
                for (int s = 0; s < nSeen; s++) if (seen[s] == b) { dup = true; break; }
                if (dup) continue;
                seen[nSeen++] = b;
                for (int o = _start[b]; o < _start[b + 1]; o++)
                {
                    int j = _order[o];
                    byte kj = _kind[j];
                    if (kj == Off || j == i || (kj == Walking && j < i)) continue;
                    float ddx = xi - _x[j], ddz = zi - _z[j], reach = ri + _r[j];
                    if (ddx * ddx + ddz * ddz >= reach * reach) continue;
                    if (j > i) Pair(agents, i, j);
                    else Pair(agents, j, i);
                }
            }
        }

        bool pushed = false;
        for (int i = 0; i < count; i++)
        {
            var push = _push[i];
            var a = agents[i];
            if (push == Vector2.Zero) continue;
            pushed = true;
            NavigationWorld.MoveFree(a, new Vector3(push.X, 0f, push.Y), grid);
            a._displaced = true;
            int j = _blocker[i];
            if (j >= 0) SettleBehind(a, agents[j]);
            if (a._stuckTime > StuckSeconds && a._state == NavAgentState.Moving
                     && a._remaining <= CrowdRings * 2f * maxR + a.stoppingDistance) Settle(a);
            _x[i] = a._position.X;
            _z[i] = a._position.Z;
            _kind[i] = Kind(a);
        }
        return pushed;
    }

    /// <summary>Pushes a touching pair apart (i below j; at least one of them walks).</summary>
    private void Pair(NavAgent[] agents, int i, int j)
    {
        var a = agents[i];
        var b = agents[j];
        bool ma = _kind[i] == Walking, mb = _kind[j] == Walking;
        float dx = _x[i] - _x[j], dz = _z[i] - _z[j];
        float reach = _r[i] + _r[j];
        float d2 = dx * dx + dz * dz;
        float d = MathF.Sqrt(d2);
        Vector2 n;
        if (d > 1e-5f) n = new Vector2(dx / d, dz / d);
        else
        {
            // the same spot: part along a fixed direction that differs per pair, so the result does not depend on luck
            float ang = (i * 7919 + j * 104729) % 360 * Mathf.Deg2Rad;
            n = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
        }
        float overlap = reach - d;
        if (ma && mb)
        {
            // walkers meeting head-on each keep to their right, so they pass instead of pressing on each other
            _push[i] += Slide(a, n) * (overlap * 0.5f);
            _push[j] += Slide(b, -n) * (overlap * 0.5f);
        }
        else if (ma)
        {
            _push[i] += Slide(a, n) * overlap;
            _blocker[i] = j;
        }
        else
        {
            _push[j] += Slide(b, -n) * overlap;
            _blocker[j] = i;
        }
    }

    private static bool SameEnd(NavAgent a, NavAgent b, float reach)
    {
        var ca = a._path._corners;
        var cb = b._path._corners;
        if (ca.Count == 0 || cb.Count == 0) return false;
        float dx = ca[^1].X - cb[^1].X, dz = ca[^1].Z - cb[^1].Z;
        return dx * dx + dz * dz < reach * reach;
    }

    private static float DistanceToEnd(NavAgent a)
    {
        var end = a._path._corners[^1];
        float dx = end.X - a._position.X, dz = end.Z - a._position.Z;
        return dx * dx + dz * dz;
    }

    /// <summary>The push away from another agent, turned to the walker's right when it walks straight into it.</summary>
    private static Vector2 Slide(NavAgent walker, Vector2 n)
    {
        var v = new Vector2(walker._velocity.X, walker._velocity.Z);
        float len = v.Length();
        if (len < 1e-4f) return n;
        v /= len;
        if (Vector2.Dot(v, n) > -0.9f) return n;
        // to the walker's right, whichever side the contact is on
        var side = new Vector2(v.Y, -v.X);
        return Vector2.Normalize(n + side);
    }

    /// <summary>The walker touches an agent that stands on the end of its path: it ends its path here.</summary>
    private static void SettleBehind(NavAgent walker, NavAgent resting)
    {
        if (walker._state != NavAgentState.Moving) return;
        var corners = walker._path._corners;
        if (corners.Count == 0) return;
        var end = corners[^1];
        float reach = walker.radius + resting.radius;
        float ex = resting._position.X - end.X, ez = resting._position.Z - end.Z;
        if (ex * ex + ez * ez >= reach * reach) return;
        var p = walker._position;
        float wx = end.X - p.X, wz = end.Z - p.Z;
        float slack = reach + walker.stoppingDistance + 0.05f;
        if (wx * wx + wz * wz > slack * slack) return;
        Settle(walker);
    }

    /// <summary>Ends the walker's path where it stands, at rest.</summary>
    private static void Settle(NavAgent walker)
    {
        var corners = walker._path._corners;
        var p = walker._position;
        corners.Clear();
        walker._path._toEnd.Clear();
        corners.Add(p);
        walker._path.Finish(NavPathStatus.Partial);
        walker._corner = 1;
        walker._remaining = 0f;
        walker._state = NavAgentState.Arrived;
        walker._velocity = Vector3.Zero;
        walker._pace = 0f;
    }
}
