namespace Creamery.Platform;

/// <summary>
/// A* over a <see cref="NavGrid"/> (8 neighbours, octile distance, no cutting of blocked corners) with jump-point
/// pruning, followed by line-of-sight pruning into a few straight segments. All buffers are sized to the grid once, so
/// a search allocates nothing; a generation stamp marks the cells a search has touched instead of clearing arrays.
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
    private readonly int[][] _runs;
    private int _heapCount;
    private int _generation;

    // scratch of one solve: the cell chain, then the candidate corners
    private int[] _cells = new int[256];
    private Vector2[] _candidates = new Vector2[64];
    private readonly List<Vector3> _scratch = new(64);

    /// <summary>Cells taken off the open list by the last search (for tests and tuning).</summary>
    public int LastExpanded { get; private set; }

    /// <summary>Length of the last search's cell chain in metres before smoothing; NaN when no search was needed.</summary>
    public float LastGridLength { get; private set; } = float.NaN;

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
        _runs = MeasureRuns(grid);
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
        LastGridLength = float.NaN;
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

    /// <summary>
    /// A* from cell to cell with jump-point pruning: from each cell the search runs straight or diagonally over the
    /// cells where an optimal path cannot turn and only queues the cells where one may (next to a blocked corner, or
    /// the goal). The octile cost found is that of plain 8-neighbour A* without corner cutting, for far fewer queue
    /// operations. Leaves the chain of turning cells start→goal in <see cref="_cells"/> and returns its length.
    /// </summary>
    private int Search(int start, int goal)
    {
        var grid = _grid;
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

        Span<int> dirs = stackalloc int[16];
        bool found = false;
        while (_heapCount > 0)
        {
            int cur = Pop();
            _heapPos[cur] = Closed;
            expanded++;
            if (cur == goal) { found = true; break; }
            int cx = cur % st, cz = cur / st;
            int nd = Directions(cur, cx, cz, dirs);
            float gc = _g[cur];
            for (int k = 0; k < nd; k += 2)
            {
                int dx = dirs[k], dz = dirs[k + 1];
                int jp = dx != 0 && dz != 0 ? JumpDiagonal(cur, dx, dz, goal) : JumpStraight(cur, dx, dz, goal);
                if (jp < 0) continue;
                if (_stamp[jp] == gen && _heapPos[jp] == Closed) continue;
                int jx = jp % st, jz = jp / st;
                float ng = gc + Octile(jx - cx, jz - cz);
                if (_stamp[jp] != gen)
                {
                    _stamp[jp] = gen;
                    _g[jp] = ng;
                    _parent[jp] = cur;
                    _f[jp] = ng + Octile(jx - gx, jz - gz);
                    Push(jp);
                }
                else if (ng < _g[jp] - 1e-5f)
                {
                    _f[jp] += ng - _g[jp];
                    _g[jp] = ng;
                    _parent[jp] = cur;
                    SiftUp(_heapPos[jp]);
                }
            }
        }
        LastExpanded = expanded;
        if (!found) return 0;
        LastGridLength = _g[goal] * grid.cellSize;

        int len = 0;
        for (int c = goal; c != -1; c = _parent[c]) len++;
        if (_cells.Length < len) _cells = new int[Math.Max(len, _cells.Length * 2)];
        int w = len;
        for (int c = goal; c != -1; c = _parent[c]) _cells[--w] = c;
        return len;
    }

    /// <summary>
    /// The directions worth searching from <paramref name="cur"/>, as (dx, dz) pairs: every open one at the start,
    /// otherwise those an optimal path arriving from the parent may take next.
    /// </summary>
    private int Directions(int cur, int cx, int cz, Span<int> dirs)
    {
        var walk = _grid.walkable;
        int st = _grid.stride;
        int n = 0;
        int parent = _parent[cur];
        if (parent < 0)
        {
            for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++)
            {
                if (dx == 0 && dz == 0) continue;
                if (walk[cur + dx + dz * st] == 0) continue;
                if (dx != 0 && dz != 0 && (walk[cur + dx] == 0 || walk[cur + dz * st] == 0)) continue;
                dirs[n++] = dx; dirs[n++] = dz;
            }
            return n;
        }
        int px = parent % st, pz = parent / st;
        int sx = Math.Sign(cx - px), sz = Math.Sign(cz - pz);
        if (sx != 0 && sz != 0)
        {
            bool openX = walk[cur + sx] != 0, openZ = walk[cur + sz * st] != 0;
            if (openZ) { dirs[n++] = 0; dirs[n++] = sz; }
            if (openX) { dirs[n++] = sx; dirs[n++] = 0; }
            if (openX && openZ) { dirs[n++] = sx; dirs[n++] = sz; }
        }
        else if (sx != 0)
        {
            // a side cell is worth turning to only when the parent could not have reached it diagonally itself
            int back = cur - sx;
            bool next = walk[cur + sx] != 0;
            bool up = walk[cur + st] != 0 && walk[back + st] == 0;
            bool down = walk[cur - st] != 0 && walk[back - st] == 0;
            if (next) { dirs[n++] = sx; dirs[n++] = 0; }
            if (up)
            {
                dirs[n++] = 0; dirs[n++] = 1;
                if (next) { dirs[n++] = sx; dirs[n++] = 1; }
            }
            if (down)
            {
                dirs[n++] = 0; dirs[n++] = -1;
                if (next) { dirs[n++] = sx; dirs[n++] = -1; }
            }
        }
        else
        {
            int back = cur - sz * st;
            bool next = walk[cur + sz * st] != 0;
            bool right = walk[cur + 1] != 0 && walk[back + 1] == 0;
            bool left = walk[cur - 1] != 0 && walk[back - 1] == 0;
            if (next) { dirs[n++] = 0; dirs[n++] = sz; }
            if (right)
            {
                dirs[n++] = 1; dirs[n++] = 0;
                if (next) { dirs[n++] = 1; dirs[n++] = sz; }
            }
            if (left)
            {
                dirs[n++] = -1; dirs[n++] = 0;
                if (next) { dirs[n++] = -1; dirs[n++] = sz; }
            }
        }
        return n;
    }

    /// <summary>
    /// Runs straight from <paramref name="from"/> (exclusive) until the goal, a blocked cell (−1), or a cell with a
    /// forced neighbour: a side cell that is open while the one behind it is blocked, so a path may turn there.
    /// The runs are measured once per grid (<see cref="_runs"/>), so this is a look-up plus a test for the goal.
    /// </summary>
    private int JumpStraight(int from, int dx, int dz, int goal)
    {
        int st = _grid.stride;
        int dir = dx > 0 ? 0 : dx < 0 ? 1 : dz > 0 ? 2 : 3;
        int run = _runs[dir][from];
        int reach = run > 0 ? run : -run;
        int diff = goal - from;
        int ahead;
        if (dx != 0) ahead = goal / st == from / st ? diff * dx : 0;
        else ahead = diff % st == 0 ? diff / st * dz : 0;
        if (ahead > 0 && ahead <= reach) return goal;
        return run > 0 ? from + run * (dx + dz * st) : -1;
    }

    /// <summary>
    /// For each open cell and each straight direction (+X, −X, +Z, −Z): k &gt; 0 when the k-th cell ahead is the first
    /// with a forced neighbour, −k when k open cells without one lead to a blocked cell. Filled back to front along
    /// every row and column.
    /// </summary>
    private static int[][] MeasureRuns(NavGrid grid)
    {
        var walk = grid.walkable;
        int st = grid.stride, n = walk.Length;
        var runs = new int[4][];
        for (int dir = 0; dir < 4; dir++)
        {
            var run = runs[dir] = new int[n];
            int step = dir switch { 0 => 1, 1 => -1, 2 => st, _ => -st };
            int side = dir < 2 ? st : 1;
            bool descending = step > 0;
            for (int k = 0; k < n; k++)
            {
                int i = descending ? n - 1 - k : k;
                if (walk[i] == 0) continue;
                int next = i + step;
                if (walk[next] == 0) { run[i] = 0; continue; }
                bool forced = (walk[next + side] != 0 && walk[i + side] == 0) || (walk[next - side] != 0 && walk[i - side] == 0);
                if (forced) { run[i] = 1; continue; }
                int r = run[next];
                run[i] = r > 0 ? r + 1 : r - 1;
            }
        }
        return runs;
    }

    /// <summary>
    /// Runs diagonally from <paramref name="from"/> (exclusive); a cell is a jump point when a straight run from it
    /// along either component finds one. Stops where the diagonal would cut a blocked corner.
    /// </summary>
    private int JumpDiagonal(int from, int dx, int dz, int goal)
    {
        var walk = _grid.walkable;
        int st = _grid.stride;
        int step = dx + dz * st;
        int n = from + step;
        while (true)
        {
            if (walk[n] == 0) return -1;
            if (n == goal) return n;
            if (JumpStraight(n, dx, 0, goal) >= 0 || JumpStraight(n, 0, dz, goal) >= 0) return n;
            if (walk[n + dx] == 0 || walk[n + dz * st] == 0) return -1;
            n += step;
        }
    }

    private static float Octile(int dx, int dz)
    {
        if (dx < 0) dx = -dx;
        if (dz < 0) dz = -dz;
        return dx > dz ? dx + (Sqrt2 - 1f) * dz : dz + (Sqrt2 - 1f) * dx;
    }

    /// <summary>
    /// Takes the turning cells of the chain between the real start and goal points and joins each corner to the
    /// farthest following one it can see. Consecutive turning cells always see each other (they are linked by a
    /// straight or diagonal run of open cells), and so do the start and goal and the centres of their own cells, so
    /// the pruning always advances.
    /// </summary>
    private void Smooth(int count, Vector2 start, Vector2 goal, NavPath path)
    {
        var g = _grid;
        int need = count + 2;
        if (_candidates.Length < need) _candidates = new Vector2[Math.Max(need, _candidates.Length * 2)];
        var cand = _candidates;
        int m = 0;
        cand[m++] = start;
        for (int i = 0; i < count; i++) cand[m++] = Center(_cells[i]);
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
