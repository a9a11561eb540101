using System.Runtime.CompilerServices;

namespace Creamery.Platform;

/// <summary>Coarse copies of meshes for drawing small or far away.</summary>
public static class MeshSimplifier
{
    /// <summary>Triangles of the triangle and quad submeshes, as drawn.</summary>
    public static int TriangleCount(Mesh mesh)
    {
        int n = 0;
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            int len = mesh.GetIndices(s).Length;
            n += mesh.GetTopology(s) switch { MeshTopology.Triangles => len / 3, MeshTopology.Quads => len / 4 * 2, _ => 0 };
        }
        return n;
    }

    /// <summary>
    /// Removes triangles by collapsing edges, cheapest first by the quadric error of the surfaces around them,
    /// until at most <paramref name="targetTriangles"/> remain or no collapse is left that keeps every face turned
    /// the way it was. Vertices at one place whose normals agree are joined first (so shared edges collapse
    /// together); corners where normals differ stay separate, and edges on an opening are kept in place, so hard
    /// edges and seams do not crack. A collapsing edge ends on one of its two vertices, which keeps its normal, uv
    /// and colour. Submeshes stay in order (quads become triangles; lines and points are left out).
    /// Below the target it goes on with the collapses whose error (the summed squared distances, in mesh units,
    /// to the planes of the faces they replace) is at most <paramref name="freeError"/> and whose two normals
    /// agree, so flat stretches thin out whatever the target without their shading changing. Without <paramref name="keepUvSeams"/> vertices that differ only in uv are joined
    /// too (for meshes drawn untextured), which lets closed tubes and spheres collapse much further.
    /// </summary>
    // called now and then, never often enough to be recompiled optimised: optimise it at once
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Mesh Decimate(Mesh source, int targetTriangles, float freeError = 0f, bool keepUvSeams = true)
    {
        var pos = source.vertices;
        var nor = source.normals;
        var uv = source.GetUVs(0);
        var col = source.colors;
        bool hasNor = nor.Length == pos.Length, hasUv = uv.Length == pos.Length, hasCol = col.Length == pos.Length;

        // the working buffers are the thread's own and reused, so a copy allocates little more than its mesh
        var w = _scratch ??= new Scratch();
        w.Begin();

        // join vertices at one place with agreeing normals and the same colour (and uv): such seams stay seams;
        // the groups at one place are chained in the order they were made
        var group = Grow(ref w.group, pos.Length);
        var firstAt = w.firstAt;
        var rep = w.rep;
        var nextAt = w.nextAt;
        for (int i = 0; i < pos.Length; i++)
        {
            bool known = firstAt.TryGetValue(pos[i], out var chain);
            int found = -1;
            for (int g = known ? chain.head : -1; g >= 0; g = nextAt[g])
            {
                int r = rep[g];
                if (hasNor && Vector3.Dot(nor[r], nor[i]) <= 0.7f) continue;
                if (keepUvSeams && hasUv && uv[r] != uv[i]) continue;
                if (hasCol && !col[r].Equals(col[i])) continue;
                found = g;
                break;
            }
            if (found < 0)
            {
                found = rep.Count;
                rep.Add(i);
                nextAt.Add(-1);
                if (known) { nextAt[chain.tail] = found; firstAt[pos[i]] = (chain.head, found); }
                else firstAt[pos[i]] = (found, found);
            }
            group[i] = found;
        }
        int n = rep.Count;
        var p = Grow(ref w.p, n);
        for (int g = 0; g < n; g++) p[g] = pos[rep[g]];

        // triangles over the groups, with their submesh
        var tri = w.tri;
        for (int s = 0; s < source.subMeshCount; s++)
        {
            var idx = source.GetIndices(s);
            switch (source.GetTopology(s))
            {
                case MeshTopology.Triangles:
                    for (int t = 0; t + 2 < idx.Length; t += 3) AddTri(idx[t], idx[t + 1], idx[t + 2], s);
                    break;
                case MeshTopology.Quads:
                    for (int t = 0; t + 3 < idx.Length; t += 4) { AddTri(idx[t], idx[t + 1], idx[t + 2], s); AddTri(idx[t], idx[t + 2], idx[t + 3], s); }
                    break;
            }
        }
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void AddTri(int a, int b, int c, int s)
        {
            if ((uint)a >= (uint)pos.Length || (uint)b >= (uint)pos.Length || (uint)c >= (uint)pos.Length) return;
            int ga = group[a], gb = group[b], gc = group[c];
            if (ga != gb && gb != gc && ga != gc) tri.Add((ga, gb, gc, s));
        }

        var alive = Grow(ref w.alive, tri.Count);
        Array.Fill(alive, true, 0, tri.Count);
        int live = tri.Count;
        var around = w.Around(n);
        var q = Grow(ref w.q, n);
        Array.Clear(q, 0, n);
        for (int t = 0; t < tri.Count; t++)
        {
            var (a, b, c, _) = tri[t];
            around[a].Add(t); around[b].Add(t); around[c].Add(t);
            var cross = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
            float area = cross.Length();
            if (area < 1e-12f) continue;
            var pq = Quadric.Plane(cross / area, p[a], 1f);
            q[a] += pq; q[b] += pq; q[c] += pq;
        }

        // edges on an opening (one triangle only) are held by steep planes through them
        var edgeUse = w.edgeUse;
        foreach (var (a, b, c, _) in tri)
        {
            Count(a, b); Count(b, c); Count(c, a);
        }
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void Count(int x, int y)
        {
            var k = x < y ? (x, y) : (y, x);
            edgeUse[k] = edgeUse.TryGetValue(k, out int u) ? u + 1 : 1;
        }
        foreach (var t in tri)
        {
            Hold(t.a, t.b, t.c); Hold(t.b, t.c, t.a); Hold(t.c, t.a, t.b);
        }
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void Hold(int x, int y, int z)
        {
            if (edgeUse[x < y ? (x, y) : (y, x)] != 1) return;
            var edge = p[y] - p[x];
            var face = Vector3.Cross(edge, p[z] - p[x]);
            var wall = Vector3.Cross(edge, face);
            float len = wall.Length();
            if (len < 1e-12f) return;
            var hq = Quadric.Plane(wall / len, p[x], 100f);
            q[x] += hq; q[y] += hq;
        }

        var stamp = Grow(ref w.stamp, n);
        Array.Clear(stamp, 0, n);
        var dead = Grow(ref w.dead, n);
        Array.Clear(dead, 0, n);
        var heap = w.heap;
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void Push(int x, int y)
        {
            var sum = q[x] + q[y];
            float toY = sum.Error(p[y]), toX = sum.Error(p[x]);
            if (toY <= toX) heap.Enqueue((x, y, stamp[x], stamp[y]), toY);
            else heap.Enqueue((y, x, stamp[y], stamp[x]), toX);
        }
        foreach (var (x, y) in edgeUse.Keys) Push(x, y);

        var touched = w.touched; // the ring of one vertex: a few entries, a list beats a set
        while (live > 2 && heap.TryDequeue(out var e, out float cost))
        {
            var (from, to, sf, st) = e;
            if (dead[from] || dead[to] || stamp[from] != sf || stamp[to] != st) continue;
            if (live <= targetTriangles)
            {
                if (cost > freeError) break;
                // a free collapse must not change the shading either: the vertex that stays keeps its normal
                if (hasNor && Vector3.Dot(nor[rep[from]], nor[rep[to]]) < 0.9f) continue;
            }
            // refuse collapses that would turn a face over or leave it without area
            bool ok = true;
            foreach (int t in around[from])
            {
                if (!alive[t]) continue;
                var (a, b, c, _) = tri[t];
                if (a == to || b == to || c == to) continue;
                var before = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
                var pa = a == from ? p[to] : p[a]; var pb = b == from ? p[to] : p[b]; var pc = c == from ? p[to] : p[c];
                var after = Vector3.Cross(pb - pa, pc - pa);
                if (Vector3.Dot(before, after) <= 0.2f * before.Length() * after.Length()) { ok = false; break; }
            }
            if (!ok) continue;

            foreach (int t in around[from])
            {
                if (!alive[t]) continue;
                var (a, b, c, s) = tri[t];
                if (a == to || b == to || c == to) { alive[t] = false; live--; continue; }
                tri[t] = (a == from ? to : a, b == from ? to : b, c == from ? to : c, s);
                around[to].Add(t);
            }
            dead[from] = true;
            q[to] += q[from];
            stamp[to]++;
            var ring = around[to];
            int kept = 0;
            for (int i = 0; i < ring.Count; i++)
                if (alive[ring[i]]) ring[kept++] = ring[i];
            ring.RemoveRange(kept, ring.Count - kept);
            touched.Clear();
            foreach (int t in ring)
            {
                var (a, b, c, _) = tri[t];
                if (a != to && !touched.Contains(a)) touched.Add(a);
                if (b != to && !touched.Contains(b)) touched.Add(b);
                if (c != to && !touched.Contains(c)) touched.Add(c);
            }
            foreach (int m in touched) Push(to, m);
        }

        // the surviving groups, each with the attributes of its first vertex
        var index = Grow(ref w.index, n);
        Array.Fill(index, -1, 0, n);
        var outPos = w.outPos; var outNor = w.outNor; var outUv = w.outUv; var outCol = w.outCol;
        var subs = w.Subs(source.subMeshCount);
        for (int t = 0; t < tri.Count; t++)
        {
            if (!alive[t]) continue;
            var (a, b, c, s) = tri[t];
            subs[s].Add(Out(a)); subs[s].Add(Out(b)); subs[s].Add(Out(c));
        }
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        int Out(int g)
        {
            if (index[g] >= 0) return index[g];
            index[g] = outPos.Count;
            int v = rep[g];
            outPos.Add(p[g]);
            if (hasNor) outNor.Add(nor[v]);
            if (hasUv) outUv.Add(uv[v]);
            if (hasCol) outCol.Add(col[v]);
            return index[g];
        }

        var mesh = new Mesh { name = source.name + "_lod" };
        mesh.indexFormat = outPos.Count > 65535 ? IndexFormat.UInt32 : IndexFormat.UInt16;
        mesh.SetVertices(outPos);
        if (hasNor) mesh.SetNormals(outNor);
        if (hasUv) mesh.SetUVs(0, outUv);
        if (hasCol) mesh.SetColors(outCol);
        mesh.subMeshCount = source.subMeshCount;
        for (int s = 0; s < source.subMeshCount; s++) mesh.SetIndices(subs[s], MeshTopology.Triangles, s);
        return mesh;
    }

    [ThreadStatic] private static Scratch? _scratch;

    /// <summary>
    /// Makes this thread's working buffers room for meshes of up to <paramref name="vertices"/> vertices and
    /// <paramref name="triangles"/> triangles (quads counting twice), so the coarse copies made later allocate little
    /// more than their own meshes; a scene calls it while it loads. The copies come out the same either way.
    /// </summary>
    public static void Reserve(int vertices, int triangles)
    {
        var w = _scratch ??= new Scratch();
        w.Reserve(Math.Max(0, vertices), Math.Max(0, triangles));
    }

    private static T[] Grow<T>(ref T[] a, int n)
    {
        if (a.Length < n) a = new T[Math.Max(n, a.Length * 2)];
        return a;
    }

    /// <summary>The buffers of one decimation, kept for the next on the same thread.</summary>
    private sealed class Scratch
    {
        public int[] group = Array.Empty<int>();
        public readonly Dictionary<Vector3, (int head, int tail)> firstAt = new();
        public readonly List<int> rep = new();
        public readonly List<int> nextAt = new();
        public Vector3[] p = Array.Empty<Vector3>();
        public readonly List<(int a, int b, int c, int sub)> tri = new();
        public bool[] alive = Array.Empty<bool>();
        private List<int>[] _around = Array.Empty<List<int>>();
        public Quadric[] q = Array.Empty<Quadric>();
        public readonly Dictionary<(int, int), int> edgeUse = new();
        public int[] stamp = Array.Empty<int>();
        public bool[] dead = Array.Empty<bool>();
        public readonly PriorityQueue<(int from, int to, int sf, int st), float> heap = new();
        public readonly List<int> touched = new(16);
        public int[] index = Array.Empty<int>();
        public readonly List<Vector3> outPos = new(), outNor = new();
        public readonly List<Vector4> outUv = new();
        public readonly List<Color> outCol = new();
        private List<int>[] _subs = Array.Empty<List<int>>();

        public void Reserve(int v, int t)
        {
            Grow(ref group, v); Grow(ref p, v); Grow(ref q, v); Grow(ref stamp, v); Grow(ref dead, v); Grow(ref index, v);
            Grow(ref alive, t);
            firstAt.EnsureCapacity(v);
            rep.EnsureCapacity(v); nextAt.EnsureCapacity(v);
            tri.EnsureCapacity(t);
            edgeUse.EnsureCapacity(t * 2);
            heap.EnsureCapacity(t * 4);
            outPos.EnsureCapacity(v); outNor.EnsureCapacity(v); outUv.EnsureCapacity(v); outCol.EnsureCapacity(v);
            Around(v);
        }

        public void Begin()
        {
            firstAt.Clear(); rep.Clear(); nextAt.Clear(); tri.Clear(); edgeUse.Clear(); heap.Clear(); touched.Clear();
            outPos.Clear(); outNor.Clear(); outUv.Clear(); outCol.Clear();
        }

        /// <summary>One empty triangle list per group.</summary>
        public List<int>[] Around(int n)
        {
            if (_around.Length < n)
            {
                int old = _around.Length;
                Array.Resize(ref _around, Math.Max(n, old * 2));
                for (int g = old; g < _around.Length; g++) _around[g] = new List<int>(6);
            }
            for (int g = 0; g < n; g++) _around[g].Clear();
            return _around;
        }

        /// <summary>One empty index list per submesh.</summary>
        public List<int>[] Subs(int count)
        {
            if (_subs.Length < count)
            {
                int old = _subs.Length;
                Array.Resize(ref _subs, count);
                for (int s = old; s < count; s++) _subs[s] = new List<int>();
            }
            for (int s = 0; s < count; s++) _subs[s].Clear();
            return _subs;
        }
    }

    /// <summary>A symmetric 4×4 error matrix: the summed squared distances to a set of weighted planes.</summary>
    private struct Quadric
    {
        private double a2, ab, ac, ad, b2, bc, bd, c2, cd, d2;

        public static Quadric Plane(Vector3 normal, Vector3 point, float weight)
        {
            double a = normal.X, b = normal.Y, c = normal.Z, d = -Vector3.Dot(normal, point), w = weight;
            return new Quadric { a2 = w * a * a, ab = w * a * b, ac = w * a * c, ad = w * a * d, b2 = w * b * b, bc = w * b * c, bd = w * b * d, c2 = w * c * c, cd = w * c * d, d2 = w * d * d };
        }

        public static Quadric operator +(Quadric x, Quadric y) => new()
        {
            a2 = x.a2 + y.a2, ab = x.ab + y.ab, ac = x.ac + y.ac, ad = x.ad + y.ad, b2 = x.b2 + y.b2,
            bc = x.bc + y.bc, bd = x.bd + y.bd, c2 = x.c2 + y.c2, cd = x.cd + y.cd, d2 = x.d2 + y.d2,
        };

        public readonly float Error(Vector3 v)
        {
            double x = v.X, y = v.Y, z = v.Z;
            return (float)(a2 * x * x + 2 * ab * x * y + 2 * ac * x * z + 2 * ad * x + b2 * y * y + 2 * bc * y * z + 2 * bd * y
                + c2 * z * z + 2 * cd * z + d2);
        }
    }
}
