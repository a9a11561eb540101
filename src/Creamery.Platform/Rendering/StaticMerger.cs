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
/// A mesh whose members keep leaving (cones put on a table and taken, cash bundles, doors) is not merged any
/// more: its renderers stay dynamic, where copies of one mesh and material are drawn in one instanced call, and
/// placing or taking one rebuilds nothing.
/// </summary>
public sealed class StaticMerger
{
    public const int StillFrames = 90;
    public const float CellSize = 6f;
    private const int MaxMemberTriangles = 4000;
    private const int ForgetFrames = 300;
    /// <summary>
    /// Times members of one mesh left a patch or newly joined one late (see <see cref="LateJoinFrames"/>), after
    /// which that mesh no longer joins.
    /// </summary>
    public const int ChurnLeaves = 3;
    /// <summary>A renderer joining this many frames after the first of its mesh joined is a copy placed in play (a bundle paid, a cone stocked).</summary>
    public const int LateJoinFrames = 600;
    /// <summary>Frames without a leave after which a mesh's leaves are forgotten (it may join again).</summary>
    private const int ChurnForgetFrames = 36000;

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
        /// <summary>Kept out of the patches: its mesh's members keep leaving.</summary>
        public bool held;
        /// <summary>The number of meshes found to churn when this member last looked whether its own is one.</summary>
        public int churnChecked;
        /// <summary>Was ready to join a patch since it was first seen.</summary>
        public bool joinedOnce;
    }

    /// <summary>
    /// One patch's merged mesh: world-space triangles in arrays kept at their largest size, of which the first
    /// <see cref="vertexCount"/> vertices and <see cref="indexCount"/> indices are in use, so rebuilding a patch at
    /// any size it has had allocates nothing; the arrays grow by half again when a rebuild needs more.
    /// </summary>
    public sealed class Chunk
    {
        public readonly List<Track> members = new();
        public bool dirty;
        public Vector3[] vertices = Array.Empty<Vector3>();
        public Vector3[] normals = Array.Empty<Vector3>();
        public Color[] colors = Array.Empty<Color>();
        public int[] indices = Array.Empty<int>();
        public int vertexCount;
        public int indexCount;
        /// <summary>Goes up on every rebuild, so a renderer re-uploads.</summary>
        public int version;
        /// <summary>Bounds of the vertices in use (world space).</summary>
        public Bounds bounds;

        /// <summary>A mesh of exactly the vertices and indices in use (a copy).</summary>
        public Mesh ToMesh()
        {
            var m = new Mesh { name = "Merged", indexFormat = vertexCount > 65535 ? IndexFormat.UInt32 : IndexFormat.UInt16 };
            m.vertices = vertices.AsSpan(0, vertexCount).ToArray();
            m.normals = normals.AsSpan(0, vertexCount).ToArray();
            m.colors = colors.AsSpan(0, vertexCount).ToArray();
            m.SetIndices(indices.AsSpan(0, indexCount).ToArray(), MeshTopology.Triangles, 0);
            return m;
        }
    }

    private readonly Dictionary<MeshRenderer, Track> _tracks = new(512);
    private readonly Dictionary<(int, int), Chunk> _chunks = new();
    private readonly List<Chunk> _chunkList = new();
    private readonly Stack<Track> _spare = new();
    private readonly List<MeshRenderer> _forget = new();
    private readonly Dictionary<Mesh, (int leaves, int lastFrame, int firstJoin)> _churn = new(256);
    private readonly List<Mesh> _forgetChurn = new();
    /// <summary>Goes up each time a mesh is found to churn, so members look whether theirs is the one.</summary>
    private int _churnGeneration;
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
        Track? t = null;
        ulong key = MaterialKey(r, mesh.subMeshCount, out bool mergeable);
        var state = Visit(r, mesh, world, key, mergeable, ref t);
        track = t!;
        return state;
    }

    /// <summary>
    /// As <see cref="Visit(MeshRenderer, Mesh, in Matrix4x4, out Track)"/> with the renderer's
    /// <see cref="MaterialKey"/> worked out by the caller (it changes only with the materials), and the track the
    /// renderer had last time in <paramref name="track"/> (or null): it is taken without a look-up while it is still
    /// this renderer's.
    /// </summary>
    public State Visit(MeshRenderer r, Mesh mesh, in Matrix4x4 world, ulong key, bool mergeable, ref Track? track)
    {
        var t = track;
        // a forgotten track is handed to another renderer, or waits with none
        if ((t is null || t.renderer != r) && !_tracks.TryGetValue(r, out t))
        {
            t = _spare.Count > 0 ? _spare.Pop() : new Track();
            t.renderer = r;
            t.mesh = null;
            t.still = 0;
            t.chunk = null;
            t.held = false;
            t.churnChecked = _churnGeneration;
            t.joinedOnce = false;
            _tracks[r] = t;
        }
        track = t;
        t.seen = _frame;
        if (t.mesh != mesh || t.meshVersion != mesh.version || t.materialKey != key || !t.matrix.Equals(world))
        {
            if (t.chunk is not null) Depart(t);
            t.mesh = mesh;
            t.meshVersion = mesh.version;
            t.materialKey = key;
            t.matrix = world;
            t.still = 0;
            t.held = false;
            return State.Dynamic;
        }
        if (t.chunk is not null)
        {
            if (t.churnChecked == _churnGeneration) return State.Merged;
            t.churnChecked = _churnGeneration;
            if (!Churns(mesh)) return State.Merged;
            // drawn as it is from this frame on; its patch is rebuilt without it at the end of the frame
            Leave(t);
            t.held = true;
            return State.Dynamic;
        }
        if (t.held || !mergeable || t.still >= int.MaxValue - 1 || ++t.still < StillFrames) return State.Dynamic;
        if (!t.joinedOnce)
        {
            // a copy placed in play long after its mesh first joined counts towards churn, and may be the one that shows it
            t.joinedOnce = true;
            if (_churn.TryGetValue(mesh, out var e) && _frame - e.firstJoin > LateJoinFrames) Count(mesh, e);
        }
        if (Churns(mesh)) { t.held = true; return State.Dynamic; }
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
            if (!_roomMade.Remove(cell, out c)) c = new Chunk();
            _chunks[cell] = c;
            _chunkList.Add(c);
        }
        t.drawn = drawn;
        if (t.mesh is { } mesh && !_churn.ContainsKey(mesh)) _churn[mesh] = (0, _frame, _frame);
        t.chunk = c;
        c.members.Add(t);
        c.dirty = true;
        MemberCount++;
    }

    private readonly Dictionary<(int, int), (int vertices, int indices, int members)> _expected = new();
    /// <summary>Patches made ready for the cells of a loaded scene; a cell's patch is taken when its first member joins.</summary>
    private readonly Dictionary<(int, int), Chunk> _roomMade = new();

    /// <summary>
    /// Notes a renderer of a scene that has just loaded, which may join a patch once it keeps still: see
    /// <see cref="MakeRoom"/>. One that cannot join is left out.
    /// </summary>
    public void Expect(MeshRenderer r, Mesh mesh, Vector3 center)
    {
        MaterialKey(r, mesh.subMeshCount, out bool mergeable);
        if (!mergeable || MeshSimplifier.TriangleCount(mesh) > MaxMemberTriangles) return;
        var cell = Cell(center);
        var e = _expected.GetValueOrDefault(cell);
        Bound(mesh, ref e.vertices, ref e.indices);
        e.members++;
        _expected[cell] = e;
        if (_remap.Length < mesh.vertices.Length) _remap = new int[mesh.vertices.Length];
    }

    /// <summary>
    /// Makes, while the scene loads, the arrays of each patch its expected renderers would fill (drawn as they are,
    /// the most they can bring), tracks for <paramref name="renderers"/> renderers, and room in the merger's tables,
    /// so the first merging of the scene in play allocates next to nothing. The patches come out the same.
    /// </summary>
    public void MakeRoom(int renderers)
    {
        foreach (var (cell, e) in _expected)
        {
            if (_chunks.ContainsKey(cell)) continue;
            var c = _roomMade.TryGetValue(cell, out var made) ? made : _roomMade[cell] = new Chunk();
            // twice as much, for what the first frames place (goods stocked, things turned on): in the full shop
            // one patch grew to 1.5 times what was there at loading
            Reserve(ref c.vertices, e.vertices * 2);
            Reserve(ref c.normals, e.vertices * 2);
            Reserve(ref c.colors, e.vertices * 2);
            Reserve(ref c.indices, e.indices * 2);
            c.members.Capacity = Math.Max(c.members.Capacity, e.members * 2);
        }
        _expected.Clear();
        _tracks.EnsureCapacity(renderers);
        _churn.EnsureCapacity(renderers);
        _chunks.EnsureCapacity(_chunks.Count + _roomMade.Count);
        _chunkList.Capacity = Math.Max(_chunkList.Capacity, _chunks.Count + _roomMade.Count);
        for (int i = _tracks.Count + _spare.Count; i < renderers; i++) _spare.Push(new Track());
    }

    /// <summary>Drops members that were not seen this frame and rebuilds the patches that changed.</summary>
    public void EndFrame()
    {
        for (int i = 0; i < _chunkList.Count; i++)
        {
            var c = _chunkList[i];
            for (int k = c.members.Count - 1; k >= 0; k--)
                if (c.members[k].seen != _frame) Depart(c.members[k]);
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
            _forgetChurn.Clear();
            foreach (var (m, e) in _churn)
                if (_frame - e.lastFrame > ChurnForgetFrames) _forgetChurn.Add(m);
            foreach (var m in _forgetChurn) _churn.Remove(m);
        }
    }

    /// <summary>Whether members of <paramref name="mesh"/> left patches <see cref="ChurnLeaves"/> times or more.</summary>
    public bool Churns(Mesh mesh) => _churn.TryGetValue(mesh, out var e) && e.leaves >= ChurnLeaves;

    /// <summary>
    /// A member leaves because it moved, changed or went away: its mesh's leaves are counted (with late joins). When
    /// the mesh turns out to churn, its other members leave too when next seen (see <see cref="Visit"/>), so their
    /// patches are rebuilt once then rather than once for each of them as they are taken later.
    /// </summary>
    private void Depart(Track t)
    {
        var mesh = t.mesh;
        Leave(t);
        if (mesh is null) return;
        Count(mesh, _churn.TryGetValue(mesh, out var e) ? e : (0, _frame, _frame));
    }

    private void Count(Mesh mesh, (int leaves, int lastFrame, int firstJoin) e)
    {
        _churn[mesh] = (e.leaves + 1, _frame, e.firstJoin);
        if (e.leaves + 1 == ChurnLeaves) _churnGeneration++;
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
    public static ulong MaterialKey(MeshRenderer r, int subs, out bool mergeable)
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

    // vertex remapping of a rebuild, one per merger: renderers (and tests) on other threads rebuild at the same time
    private int[] _remap = new int[1024];
    // the patch being rebuilt and how much of its arrays is filled
    private Chunk _into = null!;
    private int _n, _k;

    // rebuilds come now and then, too seldom for the runtime to recompile them optimised: optimise at once
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Rebuild(Chunk c)
    {
        c.dirty = false;
        // written straight into the patch's arrays, made room for first from what the members can bring at most
        int vertexBound = 0, indexBound = 0;
        foreach (var t in c.members) Bound(t.drawn, ref vertexBound, ref indexBound);
        Reserve(ref c.vertices, vertexBound);
        Reserve(ref c.normals, vertexBound);
        Reserve(ref c.colors, vertexBound);
        Reserve(ref c.indices, indexBound);
        _into = c;
        _n = 0;
        _k = 0;
        foreach (var t in c.members) Append(t);
        int n = _n, k = _k;
        _into = null!;
        c.vertexCount = n;
        c.indexCount = k;
        c.version++;
        if (n == 0) c.bounds = new Bounds(Vector3.Zero, Vector3.Zero);
        else
        {
            var span = c.vertices.AsSpan(0, n);
            Vector3 min = span[0], max = span[0];
            foreach (var v in span) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            c.bounds = new Bounds((min + max) * 0.5f, max - min);
        }
    }

    /// <summary>Adds the most vertices and indices <see cref="Append"/> can write for <paramref name="src"/>.</summary>
    private static void Bound(Mesh src, ref int vertices, ref int indices)
    {
        int count = src.vertices.Length;
        for (int s = 0; s < src.subMeshCount; s++)
        {
            var topology = src.GetTopology(s);
            int n = src.GetIndices(s).Length;
            if (topology == MeshTopology.Triangles) { indices += n / 3 * 3; vertices += Math.Min(count, n / 3 * 3); }
            else if (topology == MeshTopology.Quads) { indices += n / 4 * 6; vertices += Math.Min(count, n / 4 * 4); }
        }
    }

    /// <summary>Makes room for <paramref name="count"/> items, by half again at least, so growing in small steps copies seldom.</summary>
    private static void Reserve<T>(ref T[] array, int count)
    {
        if (array.Length >= count) return;
        array = new T[Math.Max(count, array.Length + array.Length / 2)];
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
                var into = _into.indices;
                into[_k] = Vertex(a); into[_k + 1] = Vertex(b); into[_k + 2] = Vertex(d);
                _k += 3;
            }

            int Vertex(int v)
            {
                if (_remap[v] >= 0) return _remap[v];
                int at = _n++;
                _remap[v] = at;
                var c = _into;
                c.vertices[at] = Vector3.Transform(pos[v], m);
                var n = hasNor ? nor[v] : Vector3.UnitY;
                var wn = n0 * n.X + n1 * n.Y + n2 * n.Z;
                c.normals[at] = wn.LengthSquared() > 1e-20f ? Vector3.Normalize(mirrored ? -wn : wn) : Vector3.UnitY;
                c.colors[at] = hasCol ? color * col[v] : color;
                return at;
            }
        }
    }
}
