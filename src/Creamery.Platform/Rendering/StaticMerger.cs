using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Creamery.Platform;

/// <summary>
/// Merges renderers that keep still into one mesh per patch of floor, so the shop's furniture costs a handful
/// of draw calls instead of one per differently coloured part. A renderer joins after
/// <see cref="StillFrames"/> frames with the same world matrix, mesh (and mesh version) and material contents,
/// if its materials are opaque, untextured and lit; its colour goes into the vertex colours of the merged mesh,
/// which is drawn with a white material. A member that moves, changes, turns off or goes away leaves at once and
/// its patch is rebuilt without it before the frame is drawn, so nothing is ever drawn stale or twice.
/// </summary>
public sealed class StaticMerger
{
    public const int StillFrames = 90;
    public const float CellSize = 6f;
    private const int MaxMemberTriangles = 4000;
    private const int ForgetFrames = 300;

    public sealed class Track
    {
        public MeshRenderer renderer = null!;
        public Matrix4x4 matrix;
        public ulong materialKey;
        public Mesh? mesh;
        public int meshVersion;
        public int still;
        public int seen;
        public Chunk? chunk;
        /// <summary>The mesh merged in its place (a coarse copy when it was small on screen when it joined).</summary>
        public Mesh drawn = null!;
        /// <summary>The size of a pixel (in mesh units) <see cref="drawn"/> was chosen for; 0 when it is the mesh itself.</summary>
        public float joinedPixel;
    }

    public sealed class Chunk
    {
        public readonly List<Track> members = new();
        public readonly Mesh mesh = new() { name = "Merged" };
        public bool dirty;
        /// <summary>
        /// The arrays of the last few contents, by length: a cone taken from a table and put back moves the patch
        /// between a few sizes, and each rebuild finds the arrays of its size here instead of making new ones.
        /// </summary>
        internal readonly List<(Vector3[] pos, Vector3[] nor, Color[] col)> spareVertices = new(KeptSizes + 1);
        internal readonly List<int[]> spareIndices = new(KeptSizes + 1);
    }

    /// <summary>How many earlier sizes of a patch keep their arrays.</summary>
    private const int KeptSizes = 4;

    private readonly Dictionary<MeshRenderer, Track> _tracks = new(512);
    private readonly Dictionary<(int, int), Chunk> _chunks = new();
    private readonly List<Chunk> _chunkList = new();
    private readonly Stack<Track> _spare = new();
    private readonly List<MeshRenderer> _forget = new();
    private int _frame;

    public IReadOnlyList<Chunk> Chunks => _chunkList;
    public int MemberCount { get; private set; }
    /// <summary>Patches rebuilt since the merger was made (each rebuild uploads its mesh again).</summary>
    public int Rebuilds { get; private set; }

    public void BeginFrame() => _frame++;
    private int _joinFrame = -1;

    public enum State { Dynamic, Merged, ReadyToJoin }

    /// <summary>
    /// Notes one renderer of this frame: <see cref="State.Merged"/> when a merged mesh draws it (the caller
    /// skips it), <see cref="State.ReadyToJoin"/> when it has kept still long enough (the caller draws it this
    /// frame too, unless it calls <see cref="Join"/> with the mesh to merge).
    /// </summary>
    public State Visit(MeshRenderer r, Mesh mesh, in Matrix4x4 world, out Track track)
    {
        if (!_tracks.TryGetValue(r, out var t))
        {
            t = _spare.Count > 0 ? _spare.Pop() : new Track();
            t.renderer = r;
            t.mesh = null;
            t.still = 0;
            t.chunk = null;
            _tracks[r] = t;
        }
        track = t;
        t.seen = _frame;
        ulong key = MaterialKey(r, mesh.subMeshCount, out bool mergeable);
        if (t.mesh != mesh || t.meshVersion != mesh.version || t.materialKey != key || !t.matrix.Equals(world))
        {
            t.mesh = mesh;
            t.meshVersion = mesh.version;
            t.materialKey = key;
            t.matrix = world;
            t.still = 0;
            if (t.chunk is not null) Leave(t);
            return State.Dynamic;
        }
        if (t.chunk is not null) return State.Merged;
        if (!mergeable || t.still >= int.MaxValue - 1 || ++t.still < StillFrames) return State.Dynamic;
        return MeshSimplifier.TriangleCount(mesh) > MaxMemberTriangles ? State.Dynamic : State.ReadyToJoin;
    }

    /// <summary>
    /// Whether a renderer that is ready may join the patch of <paramref name="center"/> this frame: joins add at
    /// most one patch rebuild a frame (they go into a patch already due for a rebuild, or the first one), so a crowd of
    /// renderers coming to rest spreads its rebuilds over frames. One that may not stays dynamic and asks again.
    /// Leaving always rebuilds at once (the merged mesh must not draw what has gone).
    /// </summary>
    public bool CanJoin(Vector3 center)
    {
        if (_joinFrame != _frame) return true;
        return _chunks.TryGetValue(Cell(center), out var c) && c.dirty;
    }

    private static (int, int) Cell(Vector3 center) => ((int)MathF.Floor(center.X / CellSize), (int)MathF.Floor(center.Z / CellSize));

    /// <summary>Adds a renderer that is ready to the patch of <paramref name="center"/>, merging <paramref name="drawn"/> for it.</summary>
    public void Join(Track t, Mesh drawn, Vector3 center)
    {
        var cell = Cell(center);
        _joinFrame = _frame;
        if (!_chunks.TryGetValue(cell, out var c))
        {
            c = new Chunk();
            _chunks[cell] = c;
            _chunkList.Add(c);
        }
        t.drawn = drawn;
        t.chunk = c;
        c.members.Add(t);
        c.dirty = true;
        MemberCount++;
    }

    /// <summary>Drops members that were not seen this frame and rebuilds the patches that changed.</summary>
    public void EndFrame()
    {
        for (int i = 0; i < _chunkList.Count; i++)
        {
            var c = _chunkList[i];
            for (int k = c.members.Count - 1; k >= 0; k--)
                if (c.members[k].seen != _frame) Leave(c.members[k]);
            if (c.dirty) { Rebuild(c); Rebuilds++; }
        }
        if ((_frame & 127) == 0)
        {
            _forget.Clear();
            foreach (var (r, t) in _tracks)
                if (_frame - t.seen > ForgetFrames) _forget.Add(r);
            foreach (var r in _forget)
            {
                var t = _tracks[r];
                _tracks.Remove(r);
                t.renderer = null!;
                t.mesh = null;
                t.drawn = null!;
                _spare.Push(t);
            }
        }
    }

    /// <summary>Takes a member out of its patch, which is rebuilt at the end of the frame; it may join again after keeping still.</summary>
    public void Leave(Track t)
    {
        if (t.chunk is null) return;
        var c = t.chunk!;
        c.members.Remove(t);
        c.dirty = true;
        t.chunk = null;
        t.still = 0;
        MemberCount--;
    }

    /// <summary>A digest of the materials a mesh of <paramref name="subs"/> submeshes draws with; mergeable when all are plain lit ones.</summary>
    private static ulong MaterialKey(MeshRenderer r, int subs, out bool mergeable)
    {
        mergeable = subs > 0;
        ulong key = 17;
        for (int s = 0; s < subs; s++)
        {
            var m = r.MaterialFor(s);
            if (m is null) { mergeable = false; key = key * 31 + 7; continue; }
            key = key * 0x100000001B3UL ^ m.contentKey ^ (ulong)(uint)m.shader.GetHashCode();
            if (m.shader != "Lit" || m.mainTexture is not null || m.color.a < 0.999f) mergeable = false;
        }
        return key;
    }

    // working lists of a rebuild, one set per merger: renderers (and tests) on other threads rebuild at the same time
    private readonly List<Vector3> Pos = new(4096);
    private readonly List<Vector3> Nor = new(4096);
    private readonly List<Color> Col = new(4096);
    private readonly List<int> Idx = new(8192);
    private int[] _remap = new int[1024];

    // rebuilds come now and then, too seldom for the runtime to recompile them optimised: optimise at once
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Rebuild(Chunk c)
    {
        c.dirty = false;
        Pos.Clear(); Nor.Clear(); Col.Clear(); Idx.Clear();
        foreach (var t in c.members) Append(t);
        var mesh = c.mesh;
        // the outgoing contents' arrays wait for a later rebuild of their size
        if (mesh.vertexCount > 0 && mesh.normals.Length == mesh.vertexCount && mesh.colors.Length == mesh.vertexCount)
            Keep(c.spareVertices, (mesh.vertices, mesh.normals, mesh.colors));
        if (mesh.subMeshCount > 0 && mesh.GetIndices(0).Length > 0) Keep(c.spareIndices, mesh.GetIndices(0));
        mesh.Clear();
        mesh.indexFormat = Pos.Count > 65535 ? IndexFormat.UInt32 : IndexFormat.UInt16;
        int n = Pos.Count;
        (Vector3[] pos, Vector3[] nor, Color[] col) arrays = n == 0 ? (Array.Empty<Vector3>(), Array.Empty<Vector3>(), Array.Empty<Color>())
            : TakeVertices(c.spareVertices, n) ?? (new Vector3[n], new Vector3[n], new Color[n]);
        CollectionsMarshal.AsSpan(Pos).CopyTo(arrays.pos);
        CollectionsMarshal.AsSpan(Nor).CopyTo(arrays.nor);
        CollectionsMarshal.AsSpan(Col).CopyTo(arrays.col);
        mesh.vertices = arrays.pos;
        mesh.normals = arrays.nor;
        mesh.colors = arrays.col;
        var idx = Idx.Count == 0 ? Array.Empty<int>() : TakeIndices(c.spareIndices, Idx.Count) ?? new int[Idx.Count];
        CollectionsMarshal.AsSpan(Idx).CopyTo(idx);
        mesh.SetIndices(idx, MeshTopology.Triangles, 0);
    }

    private static void Keep<T>(List<T> spare, T item)
    {
        if (spare.Count == KeptSizes) spare.RemoveAt(0); // the oldest size goes
        spare.Add(item);
    }

    private static (Vector3[] pos, Vector3[] nor, Color[] col)? TakeVertices(List<(Vector3[] pos, Vector3[] nor, Color[] col)> spare, int n)
    {
        for (int i = spare.Count - 1; i >= 0; i--)
        {
            if (spare[i].pos.Length != n) continue;
            var a = spare[i];
            spare.RemoveAt(i);
            return a;
        }
        return null;
    }

    private static int[]? TakeIndices(List<int[]> spare, int n)
    {
        for (int i = spare.Count - 1; i >= 0; i--)
        {
            if (spare[i].Length != n) continue;
            var a = spare[i];
            spare.RemoveAt(i);
            return a;
        }
        return null;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Append(Track t)
    {
        var src = t.drawn;
        var m = t.matrix;
        var pos = src.vertices;
        var nor = src.normals;
        var col = src.colors;
        bool hasNor = nor.Length == pos.Length, hasCol = col.Length == pos.Length;
        // normals by the cofactor matrix (the inverse transpose up to scale); mirrored matrices turn the winding
        var c0 = new Vector3(m.M11, m.M12, m.M13);
        var c1 = new Vector3(m.M21, m.M22, m.M23);
        var c2 = new Vector3(m.M31, m.M32, m.M33);
        var n0 = Vector3.Cross(c1, c2); var n1 = Vector3.Cross(c2, c0); var n2 = Vector3.Cross(c0, c1);
        bool mirrored = Vector3.Dot(c0, n0) < 0f;
        if (_remap.Length < pos.Length) _remap = new int[Math.Max(pos.Length, _remap.Length * 2)];
        for (int s = 0; s < src.subMeshCount; s++)
        {
            var topology = src.GetTopology(s);
            if (topology is not (MeshTopology.Triangles or MeshTopology.Quads)) continue;
            var color = t.renderer.MaterialFor(s)!.color;
            Array.Fill(_remap, -1, 0, pos.Length);
            var idx = src.GetIndices(s);
            int step = topology == MeshTopology.Quads ? 4 : 3;
            for (int i = 0; i + step - 1 < idx.Length; i += step)
            {
                if (step == 3) Tri(idx[i], idx[i + 1], idx[i + 2]);
                else { Tri(idx[i], idx[i + 1], idx[i + 2]); Tri(idx[i], idx[i + 2], idx[i + 3]); }
            }

            void Tri(int a, int b, int d)
            {
                if ((uint)a >= (uint)pos.Length || (uint)b >= (uint)pos.Length || (uint)d >= (uint)pos.Length) return;
                if (mirrored) (b, d) = (d, b);
                Idx.Add(Vertex(a)); Idx.Add(Vertex(b)); Idx.Add(Vertex(d));
            }

            int Vertex(int v)
            {
                if (_remap[v] >= 0) return _remap[v];
                _remap[v] = Pos.Count;
                Pos.Add(Vector3.Transform(pos[v], m));
                var n = hasNor ? nor[v] : Vector3.UnitY;
                var wn = n0 * n.X + n1 * n.Y + n2 * n.Z;
                Nor.Add(wn.LengthSquared() > 1e-20f ? Vector3.Normalize(mirrored ? -wn : wn) : Vector3.UnitY);
                Col.Add(hasCol ? color * col[v] : color);
                return _remap[v];
            }
        }
    }
}
