namespace Creamery.Platform;

/// <summary>
/// A* over a <see cref="NavGrid"/> (8 neighbours, octile distance, no cutting of blocked corners) followed by
/// line-of-sight pruning into a few straight segments. All buffers are sized to the grid once, so a search allocates
/// nothing; a generation stamp marks the cells a search has touched instead of clearing arrays.
/// </summary>
internal sealed class NavPathfinder
{
    private const float Sqrt2 = 1.41421356f;
    private const int Closed = -2;

    private readonly NavGrid _grid;
    private readonly float[] _g;
    private readonly float[] _f;
    private readonly int[] _parent;
    private readonly int[] _stamp;
    private readonly int[] _heapPos;
    private readonly int[] _heap;
    private int _heapCount;
    private int _generation;
    private readonly int[] _offsets;
    private readonly float[] _costs;

    // scratch of one solve: the cell chain, then the candidate corners
    private int[] _cells = new int[256];
    private Vector2[] _candidates = new Vector2[64];
    private readonly List<Vector3> _scratch = new(64);

    /// <summary>Cells taken off the open list by the last search (for tests and tuning).</summary>
    public int LastExpanded { get; private set; }

    public NavPathfinder(NavGrid grid)
    {
        _grid = grid;
        int n = grid.CellCount;
        _g = new float[n];
        _f = new float[n];
        _parent = new int[n];
        _stamp = new int[n];
        _heapPos = new int[n];
        _heap = new int[n];
        int st = grid.stride;
        _offsets = new[] { 1, -1, st, -st, st + 1, st - 1, -st + 1, -st - 1 };
        _costs = new[] { 1f, 1f, 1f, 1f, Sqrt2, Sqrt2, Sqrt2, Sqrt2 };
    }

    /// <summary>
    /// Solves a path from <paramref name="from"/> to <paramref name="to"/> into <paramref name="path"/>. The start snaps to
    /// the nearest walkable point; a target that is blocked, off the grid or in another connected region is replaced by
    /// the nearest point of the start's region and the path is marked partial.
    /// </summary>
    public bool Solve(Vector3 from, Vector3 to, NavPath path)
    {
        path.Clear();
        var g = _grid;
        if (!g.Nearest(from.X, from.Z, 0, float.MaxValue, out int startCell, out float sx, out float sz)) return false;
        int region = g.component[startCell];
        if (!g.Nearest(to.X, to.Z, region, float.MaxValue, out int goalCell, out float gx, out float gz)) return false;
        bool complete = gx == to.X && gz == to.Z;
        var start = new Vector3(sx, g.height[startCell], sz);
        var goal = new Vector3(gx, g.height[goalCell], gz);

        path.Add(start);
        if (startCell == goalCell || g.LineOfSight(sx, sz, gx, gz))
        {
            if (start != goal) path.Add(goal);
            path.Finish(complete ? NavPathStatus.Complete : NavPathStatus.Partial);
            return true;
        }

        int count = Search(startCell, goalCell);
        if (count == 0)
        {
            // cannot happen within one region; keep the agent where it is rather than guess
            path.Finish(NavPathStatus.Partial);
            return true;
        }
        Smooth(count, new Vector2(sx, sz), new Vector2(gx, gz), path);
        path.Finish(complete ? NavPathStatus.Complete : NavPathStatus.Partial);
        return true;
    }

    /// <summary>A* from cell to cell; leaves the chain start→goal in <see cref="_cells"/> and returns its length.</summary>
    private int Search(int start, int goal)
    {
        var grid = _grid;
        var walk = grid.walkable;
        int st = grid.stride;
        int gx = goal % st, gz = goal / st;
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_stamp);
            _generation = 1;
        }
        int gen = _generation;
        _heapCount = 0;
        int expanded = 0;

        _stamp[start] = gen;
        _g[start] = 0f;
        _parent[start] = -1;
        _f[start] = Octile(start % st - gx, start / st - gz);
        Push(start);

        bool found = false;
        while (_heapCount > 0)
        {
            int cur = Pop();
            _heapPos[cur] = Closed;
            expanded++;
            if (cur == goal) { found = true; break; }
            float gc = _g[cur];
            for (int k = 0; k < 8; k++)
            {
                int n = cur + _offsets[k];
                if (walk[n] == 0) continue;
                if (k >= 4 && (walk[cur + (_offsets[k] - (k < 6 ? st : -st))] == 0 || walk[cur + (k < 6 ? st : -st)] == 0)) continue;
                float ng = gc + _costs[k];
                if (_stamp[n] != gen)
                {
                    _stamp[n] = gen;
                    _g[n] = ng;
                    _parent[n] = cur;
                    _f[n] = ng + Octile(n % st - gx, n / st - gz);
                    Push(n);
                }
                else if (_heapPos[n] >= 0 && ng < _g[n] - 1e-5f)
                {
                    _f[n] += ng - _g[n];
                    _g[n] = ng;
                    _parent[n] = cur;
                    SiftUp(_heapPos[n]);
                }
            }
        }
        LastExpanded = expanded;
        if (!found) return 0;

        int len = 0;
        for (int c = goal; c != -1; c = _parent[c]) len++;
        if (_cells.Length < len) _cells = new int[Math.Max(len, _cells.Length * 2)];
        int w = len;
        for (int c = goal; c != -1; c = _parent[c]) _cells[--w] = c;
        return len;
    }

    private static float Octile(int dx, int dz)
    {
        if (dx < 0) dx = -dx;
        if (dz < 0) dz = -dz;
        return dx > dz ? dx + (Sqrt2 - 1f) * dz : dz + (Sqrt2 - 1f) * dx;
    }

    /// <summary>
    /// Keeps the cells where the chain turns, with the real start and goal points, and then joins each corner to the
    /// farthest following one it can see. Consecutive candidates always see each other (they are linked by a straight
    /// run of open cells), so the pruning always advances.
    /// </summary>
    private void Smooth(int count, Vector2 start, Vector2 goal, NavPath path)
    {
        var g = _grid;
        int need = count + 2;
        if (_candidates.Length < need) _candidates = new Vector2[Math.Max(need, _candidates.Length * 2)];
        var cand = _candidates;
        int m = 0;
        cand[m++] = start;
        cand[m++] = Center(_cells[0]);
        for (int i = 1; i < count - 1; i++)
        {
            int dPrev = _cells[i] - _cells[i - 1];
            int dNext = _cells[i + 1] - _cells[i];
            if (dPrev != dNext) cand[m++] = Center(_cells[i]);
        }
        if (count > 1) cand[m++] = Center(_cells[count - 1]);
        cand[m++] = goal;

        // greedy: from each anchor go as far as the sight line reaches
        var pts = _scratch;
        pts.Clear();
        int anchor = 0;
        pts.Add(new Vector3(cand[0].X, 0f, cand[0].Y));
        while (anchor < m - 1)
        {
            int best = anchor + 1;
            for (int k = anchor + 2; k < m; k++)
            {
                if (g.LineOfSight(cand[anchor].X, cand[anchor].Y, cand[k].X, cand[k].Y)) best = k;
                else break;
            }
            pts.Add(new Vector3(cand[best].X, 0f, cand[best].Y));
            anchor = best;
        }

        // second pass: drop corners whose neighbours see each other
        int write = 1;
        for (int i = 1; i < pts.Count - 1; i++)
        {
            var prev = pts[write - 1];
            var next = pts[i + 1];
            if (g.LineOfSight(prev.X, prev.Z, next.X, next.Z)) continue;
            pts[write++] = pts[i];
        }
        pts[write++] = pts[^1];

        // the start corner is already in the path
        for (int i = 1; i < write; i++)
        {
            var p = pts[i];
            if (Vector2.DistanceSquared(new Vector2(p.X, p.Z), new Vector2(path._corners[^1].X, path._corners[^1].Z)) < 1e-10f) continue;
            int cell = g.CellAt(p.X, p.Z);
            path.Add(new Vector3(p.X, cell >= 0 ? g.height[cell] : path._corners[^1].Y, p.Z));
        }
    }

    private Vector2 Center(int cell) => new(_grid.CenterX(cell), _grid.CenterZ(cell));

    // ---- indexed binary heap on (f ascending, g descending) ----

    private bool Before(int a, int b)
    {
        float fa = _f[a], fb = _f[b];
        if (fa != fb) return fa < fb;
        return _g[a] > _g[b];
    }

    private void Push(int n)
    {
        int i = _heapCount++;
        _heap[i] = n;
        _heapPos[n] = i;
        SiftUp(i);
    }

    private int Pop()
    {
        int top = _heap[0];
        int last = _heap[--_heapCount];
        if (_heapCount > 0)
        {
            _heap[0] = last;
            _heapPos[last] = 0;
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int i)
    {
        int n = _heap[i];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            int pn = _heap[p];
            if (!Before(n, pn)) break;
            _heap[i] = pn;
            _heapPos[pn] = i;
            i = p;
        }
        _heap[i] = n;
        _heapPos[n] = i;
    }

    private void SiftDown(int i)
    {
        int n = _heap[i];
        int count = _heapCount;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= count) break;
            int r = l + 1;
            int c = r < count && Before(_heap[r], _heap[l]) ? r : l;
            if (!Before(_heap[c], n)) break;
            _heap[i] = _heap[c];
            _heapPos[_heap[i]] = i;
            i = c;
        }
        _heap[i] = n;
        _heapPos[n] = i;
    }
}
