namespace Creamery.Platform;

/// <summary>
/// A baked walkable grid on the XZ plane. A cell is walkable when every point of its square keeps the agent radius
/// from every obstacle and from the edge of the walkable area, so a centre line that stays in walkable cells keeps
/// that clearance everywhere. The arrays carry a one-cell blocked border, so neighbour look-ups need no bounds tests.
/// </summary>
internal sealed class NavGrid
{
    public readonly float originX, originZ, cellSize, invCell;
    /// <summary>Cells along X and Z, without the border.</summary>
    public readonly int width, depth;
    /// <summary>Row length of the padded arrays.</summary>
    public readonly int stride;
    /// <summary>1 for walkable cells (padded index).</summary>
    public readonly byte[] walkable;
    public readonly float[] height;
    /// <summary>Connected region of each walkable cell, from 1; 0 for blocked cells.</summary>
    public readonly int[] component;
    public readonly int walkableCount;

    public int CellCount => walkable.Length;

    private NavGrid(float originX, float originZ, float cellSize, int width, int depth)
    {
        this.originX = originX;
        this.originZ = originZ;
        this.cellSize = cellSize;
        invCell = 1f / cellSize;
        this.width = width;
        this.depth = depth;
        stride = width + 2;
        int n = stride * (depth + 2);
        walkable = new byte[n];
        height = new float[n];
        component = new int[n];
    }

    private NavGrid(NavGrid g, int count) : this(g.originX, g.originZ, g.cellSize, g.width, g.depth) => walkableCount = count;

    public int Index(int ix, int iz) => (ix + 1) + (iz + 1) * stride;
    public int XOf(int index) => index % stride - 1;
    public int ZOf(int index) => index / stride - 1;

    public float CenterX(int index) => originX + (XOf(index) + 0.5f) * cellSize;
    public float CenterZ(int index) => originZ + (ZOf(index) + 0.5f) * cellSize;

    /// <summary>The padded index of the cell under (x, z), or −1 outside the grid.</summary>
    public int CellAt(float x, float z)
    {
        float gx = (x - originX) * invCell, gz = (z - originZ) * invCell;
        if (!(gx >= 0f) || !(gz >= 0f)) return -1;
        int ix = (int)gx, iz = (int)gz;
        if (ix >= width || iz >= depth) return -1;
        return Index(ix, iz);
    }

    public bool IsWalkableAt(float x, float z)
    {
        int c = CellAt(x, z);
        return c >= 0 && walkable[c] != 0;
    }

    // ---- baking ----

    public static NavGrid Bake(NavBakeSettings s)
    {
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var a in s.areas)
        {
            minX = MathF.Min(minX, a.minX); minZ = MathF.Min(minZ, a.minZ);
            maxX = MathF.Max(maxX, a.maxX); maxZ = MathF.Max(maxZ, a.maxZ);
        }
        float c = s.cellSize, r = s.agentRadius;
        int w = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / c - 1e-4f));
        int d = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / c - 1e-4f));
        var g = new NavGrid(minX, minZ, c, w, d);

        // floor: the cell square grown by the radius must lie inside the union of the areas
        float half = c * 0.5f + r;
        for (int iz = 0; iz < d; iz++)
        for (int ix = 0; ix < w; ix++)
        {
            int i = g.Index(ix, iz);
            float cx = minX + (ix + 0.5f) * c, cz = minZ + (iz + 0.5f) * c;
            if (!BoxInsideUnion(s.areas, cx - half, cz - half, cx + half, cz + half)) continue;
            g.walkable[i] = 1;
            g.height[i] = HeightAt(s.areas, cx, cz);
        }

        // obstacles: block the cells whose square comes closer than the radius to the box's footprint
        Span<Vector2> pts = stackalloc Vector2[8];
        Span<Vector2> hull = stackalloc Vector2[16];
        foreach (var o in s.obstacles)
        {
            float yMin = float.MaxValue, yMax = float.MinValue;
            int k = 0;
            for (int sx = -1; sx <= 1; sx += 2)
            for (int sy = -1; sy <= 1; sy += 2)
            for (int sz = -1; sz <= 1; sz += 2)
            {
                var p = o.Corner(sx, sy, sz);
                yMin = MathF.Min(yMin, p.Y); yMax = MathF.Max(yMax, p.Y);
                pts[k++] = new Vector2(p.X, p.Z);
            }
            int hn = ConvexHull(pts, hull);
            float hx0 = float.MaxValue, hz0 = float.MaxValue, hx1 = float.MinValue, hz1 = float.MinValue;
            for (int j = 0; j < hn; j++)
            {
                hx0 = MathF.Min(hx0, hull[j].X); hz0 = MathF.Min(hz0, hull[j].Y);
                hx1 = MathF.Max(hx1, hull[j].X); hz1 = MathF.Max(hz1, hull[j].Y);
            }
            int ix0 = Math.Max(0, (int)MathF.Floor((hx0 - r - minX) / c));
            int iz0 = Math.Max(0, (int)MathF.Floor((hz0 - r - minZ) / c));
            int ix1 = Math.Min(w - 1, (int)MathF.Floor((hx1 + r - minX) / c));
            int iz1 = Math.Min(d - 1, (int)MathF.Floor((hz1 + r - minZ) / c));
            for (int iz = iz0; iz <= iz1; iz++)
            for (int ix = ix0; ix <= ix1; ix++)
            {
                int i = g.Index(ix, iz);
                if (g.walkable[i] == 0) continue;
                float floor = g.height[i];
                if (yMax <= floor + s.stepHeight || yMin >= floor + s.agentHeight) continue;
                float x0 = minX + ix * c, z0 = minZ + iz * c;
                if (SquareNearHull(x0, z0, x0 + c, z0 + c, hull[..hn], r)) g.walkable[i] = 0;
            }
        }

        return Label(g);
    }

    /// <summary>Numbers the connected regions (the same 8-neighbour moves without corner cutting that paths use).</summary>
    private static NavGrid Label(NavGrid raw)
    {
        var queue = new int[raw.walkable.Length];
        int count = 0;
        for (int i = 0; i < raw.walkable.Length; i++) count += raw.walkable[i];
        var g = new NavGrid(raw, count);
        Array.Copy(raw.walkable, g.walkable, raw.walkable.Length);
        Array.Copy(raw.height, g.height, raw.height.Length);
        int label = 0, st = g.stride;
        Span<int> off = stackalloc int[8] { 1, -1, st, -st, st + 1, st - 1, -st + 1, -st - 1 };
        for (int seed = 0; seed < g.walkable.Length; seed++)
        {
            if (g.walkable[seed] == 0 || g.component[seed] != 0) continue;
            label++;
            int head = 0, tail = 0;
            queue[tail++] = seed;
            g.component[seed] = label;
            while (head < tail)
            {
                int cur = queue[head++];
                for (int k = 0; k < 8; k++)
                {
                    int n = cur + off[k];
                    if (g.walkable[n] == 0 || g.component[n] != 0) continue;
                    if (k >= 4 && !g.DiagonalOpen(cur, n)) continue;
                    g.component[n] = label;
                    queue[tail++] = n;
                }
            }
        }
        return g;
    }

    /// <summary>A diagonal step from <paramref name="from"/> to <paramref name="to"/> needs both cells beside it open.</summary>
    public bool DiagonalOpen(int from, int to)
    {
        int dx = XOf(to) - XOf(from), dz = ZOf(to) - ZOf(from);
        return walkable[from + dx] != 0 && walkable[from + dz * stride] != 0;
    }

    private static float HeightAt(List<NavArea> areas, float x, float z)
    {
        for (int i = areas.Count - 1; i >= 0; i--)
        {
            var a = areas[i];
            if (x >= a.minX && x <= a.maxX && z >= a.minZ && z <= a.maxZ) return a.height;
        }
        return areas[^1].height;
    }

    /// <summary>
    /// Whether the box lies inside the union of the areas: cut the box along every area edge that crosses it, then
    /// every piece must have its centre strictly inside some area.
    /// </summary>
    private static bool BoxInsideUnion(List<NavArea> areas, float x0, float z0, float x1, float z1)
    {
        for (int i = 0; i < areas.Count; i++)
        {
            var a = areas[i];
            if (x0 >= a.minX && x1 <= a.maxX && z0 >= a.minZ && z1 <= a.maxZ) return true;
        }
        if (areas.Count == 1) return false;
        Span<float> xs = stackalloc float[2 + areas.Count * 2];
        Span<float> zs = stackalloc float[2 + areas.Count * 2];
        int nx = 0, nz = 0;
        xs[nx++] = x0; zs[nz++] = z0;
        foreach (var a in areas)
        {
            if (a.minX > x0 && a.minX < x1) xs[nx++] = a.minX;
            if (a.maxX > x0 && a.maxX < x1) xs[nx++] = a.maxX;
            if (a.minZ > z0 && a.minZ < z1) zs[nz++] = a.minZ;
            if (a.maxZ > z0 && a.maxZ < z1) zs[nz++] = a.maxZ;
        }
        xs[nx++] = x1; zs[nz++] = z1;
        xs[..nx].Sort();
        zs[..nz].Sort();
        for (int i = 0; i + 1 < nx; i++)
        for (int j = 0; j + 1 < nz; j++)
        {
            if (xs[i + 1] - xs[i] <= 0f || zs[j + 1] - zs[j] <= 0f) continue;
            float mx = (xs[i] + xs[i + 1]) * 0.5f, mz = (zs[j] + zs[j + 1]) * 0.5f;
            bool inside = false;
            foreach (var a in areas) if (a.ContainsStrict(mx, mz)) { inside = true; break; }
            if (!inside) return false;
        }
        return true;
    }

    /// <summary>Andrew's monotone chain; writes the hull counter-clockwise and returns its size.</summary>
    private static int ConvexHull(Span<Vector2> pts, Span<Vector2> hull)
    {
        // insertion sort by x then y: eight points
        for (int i = 1; i < pts.Length; i++)
        {
            var p = pts[i];
            int j = i - 1;
            while (j >= 0 && (pts[j].X > p.X || (pts[j].X == p.X && pts[j].Y > p.Y))) { pts[j + 1] = pts[j]; j--; }
            pts[j + 1] = p;
        }
        int k = 0;
        for (int i = 0; i < pts.Length; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 0f) k--;
            hull[k++] = pts[i];
        }
        for (int i = pts.Length - 2, t = k + 1; i >= 0; i--)
        {
            while (k >= t && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 0f) k--;
            hull[k++] = pts[i];
        }
        return Math.Max(1, k - 1);
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    /// <summary>Whether the axis-aligned square and the convex polygon overlap or come closer than <paramref name="r"/>.</summary>
    private static bool SquareNearHull(float x0, float z0, float x1, float z1, ReadOnlySpan<Vector2> hull, float r)
    {
        if (hull.Length < 3)
        {
            for (int i = 0; i < hull.Length; i++)
                if (DistSqToBox(hull[i], x0, z0, x1, z1) <= r * r) return true;
            if (hull.Length == 2)
                return SegmentNearBox(hull[0], hull[1], x0, z0, x1, z1, r);
            return false;
        }
        if (Overlaps(x0, z0, x1, z1, hull)) return true;
        float r2 = r * r;
        for (int i = 0; i < hull.Length; i++)
            if (DistSqToBox(hull[i], x0, z0, x1, z1) < r2) return true;
        Span<Vector2> sq = stackalloc Vector2[4] { new(x0, z0), new(x1, z0), new(x1, z1), new(x0, z1) };
        for (int e = 0; e < hull.Length; e++)
        {
            var a = hull[e];
            var b = hull[(e + 1) % hull.Length];
            for (int i = 0; i < 4; i++)
                if (DistSqToSegment(sq[i], a, b) < r2) return true;
        }
        return false;
    }

    private static bool SegmentNearBox(Vector2 a, Vector2 b, float x0, float z0, float x1, float z1, float r)
    {
        Span<Vector2> sq = stackalloc Vector2[4] { new(x0, z0), new(x1, z0), new(x1, z1), new(x0, z1) };
        for (int i = 0; i < 4; i++)
            if (DistSqToSegment(sq[i], a, b) <= r * r) return true;
        return false;
    }

    /// <summary>Separating-axis test of the square against a counter-clockwise convex polygon.</summary>
    private static bool Overlaps(float x0, float z0, float x1, float z1, ReadOnlySpan<Vector2> hull)
    {
        float hx0 = float.MaxValue, hz0 = float.MaxValue, hx1 = float.MinValue, hz1 = float.MinValue;
        foreach (var p in hull)
        {
            hx0 = MathF.Min(hx0, p.X); hz0 = MathF.Min(hz0, p.Y);
            hx1 = MathF.Max(hx1, p.X); hz1 = MathF.Max(hz1, p.Y);
        }
        if (hx1 < x0 || hx0 > x1 || hz1 < z0 || hz0 > z1) return false;
        for (int e = 0; e < hull.Length; e++)
        {
            var a = hull[e];
            var b = hull[(e + 1) % hull.Length];
            // outward normal of a counter-clockwise edge
            var n = new Vector2(b.Y - a.Y, a.X - b.X);
            float limit = Vector2.Dot(n, a);
            float best = MathF.Min(MathF.Min(n.X * x0 + n.Y * z0, n.X * x1 + n.Y * z0), MathF.Min(n.X * x1 + n.Y * z1, n.X * x0 + n.Y * z1));
            if (best > limit) return false;
        }
        return true;
    }

    private static float DistSqToBox(Vector2 p, float x0, float z0, float x1, float z1)
    {
        float dx = p.X < x0 ? x0 - p.X : p.X > x1 ? p.X - x1 : 0f;
        float dz = p.Y < z0 ? z0 - p.Y : p.Y > z1 ? p.Y - z1 : 0f;
        return dx * dx + dz * dz;
    }

    private static float DistSqToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    // ---- queries ----

    /// <summary>
    /// Walks the cells under the segment a→b. Returns true when every cell is walkable; otherwise false with
    /// <paramref name="tBlocked"/> the fraction of the segment where it enters the first blocked cell. Where the
    /// segment passes exactly through a cell corner, both cells beside the corner must be open.
    /// </summary>
    public bool Trace(float ax, float az, float bx, float bz, out float tBlocked)
    {
        tBlocked = 0f;
        float gx = (ax - originX) * invCell, gz = (az - originZ) * invCell;
        float ex = (bx - originX) * invCell, ez = (bz - originZ) * invCell;
        int ix = (int)MathF.Floor(gx), iz = (int)MathF.Floor(gz);
        if (ix < 0 || iz < 0 || ix >= width || iz >= depth) return false;
        int i = Index(ix, iz);
        if (walkable[i] == 0) return false;
        int endX = (int)MathF.Floor(ex), endZ = (int)MathF.Floor(ez);
        float dx = ex - gx, dz = ez - gz;
        int stepX = dx > 0f ? 1 : dx < 0f ? -1 : 0;
        int stepZ = dz > 0f ? 1 : dz < 0f ? -1 : 0;
        float tDeltaX = stepX != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tMaxX = stepX > 0 ? (ix + 1 - gx) * tDeltaX : stepX < 0 ? (gx - ix) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = stepZ > 0 ? (iz + 1 - gz) * tDeltaZ : stepZ < 0 ? (gz - iz) * tDeltaZ : float.PositiveInfinity;
        int guard = width + depth + 4;
        const float tie = 1e-5f;
        while ((ix != endX || iz != endZ) && guard-- > 0)
        {
            float t;
            if (MathF.Abs(tMaxX - tMaxZ) <= tie)
            {
                t = MathF.Min(tMaxX, tMaxZ);
                if (t > 1f) break;
                if (walkable[i + stepX] == 0 || walkable[i + stepZ * stride] == 0) { tBlocked = t; return false; }
                ix += stepX; iz += stepZ;
                i += stepX + stepZ * stride;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                t = tMaxX;
                if (t > 1f) break;
                ix += stepX; i += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                t = tMaxZ;
                if (t > 1f) break;
                iz += stepZ; i += stepZ * stride;
                tMaxZ += tDeltaZ;
            }
            if (walkable[i] == 0) { tBlocked = t; return false; }
        }
        return true;
    }

    public bool LineOfSight(float ax, float az, float bx, float bz) => Trace(ax, az, bx, bz, out _);

    /// <summary>
    /// The walkable point nearest to (x, z), searched in growing rings of cells up to <paramref name="maxDistance"/>;
    /// with <paramref name="region"/> above 0 only that connected region counts. The point is kept a hair inside its
    /// cell so that it looks up to the same cell again.
    /// </summary>
    public bool Nearest(float x, float z, int region, float maxDistance, out int cell, out float px, out float pz)
    {
        cell = -1; px = x; pz = z;
        int here = CellAt(x, z);
        if (here >= 0 && walkable[here] != 0 && (region <= 0 || component[here] == region))
        {
            cell = here;
            return true;
        }
        float cxl = Math.Clamp(x, originX, originX + width * cellSize);
        float czl = Math.Clamp(z, originZ, originZ + depth * cellSize);
        int sx = Math.Clamp((int)MathF.Floor((cxl - originX) * invCell), 0, width - 1);
        int sz = Math.Clamp((int)MathF.Floor((czl - originZ) * invCell), 0, depth - 1);
        float best = float.MaxValue;
        int maxRing = Math.Max(width, depth);
        for (int k = 0; k <= maxRing; k++)
        {
            if ((k - 1) * cellSize > maxDistance) break;
            for (int dz = -k; dz <= k; dz++)
            {
                int iz = sz + dz;
                if (iz < 0 || iz >= depth) continue;
                bool edgeRow = dz == -k || dz == k;
                for (int dx = -k; dx <= k; dx += edgeRow ? 1 : 2 * k)
                {
                    int ix = sx + dx;
                    if (ix >= 0 && ix < width)
                    {
                        int i = Index(ix, iz);
                        if (walkable[i] != 0 && (region <= 0 || component[i] == region))
                        {
                            float x0 = originX + ix * cellSize, z0 = originZ + iz * cellSize;
                            float d2 = DistSqToBox(new Vector2(x, z), x0, z0, x0 + cellSize, z0 + cellSize);
                            if (d2 < best) { best = d2; cell = i; }
                        }
                    }
                    if (k == 0) break;
                }
            }
            if (cell >= 0 && MathF.Sqrt(best) <= k * cellSize) break;
        }
        if (cell < 0 || MathF.Sqrt(best) > maxDistance) { cell = -1; return false; }
        float m = cellSize * 1e-3f;
        float bx0 = originX + XOf(cell) * cellSize, bz0 = originZ + ZOf(cell) * cellSize;
        px = Math.Clamp(x, bx0 + m, bx0 + cellSize - m);
        pz = Math.Clamp(z, bz0 + m, bz0 + cellSize - m);
        return true;
    }
}
