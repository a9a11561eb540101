using Raylib_cs;
using PMesh = Creamery.Platform.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Creamery.Desktop;

/// <summary>
/// The uploaded form of one platform mesh: per submesh one or more raylib meshes. Quads are split into two
/// triangles (a,b,c)+(a,c,d); a submesh that references more than 65,535 vertices is cut into chunks with their
/// own vertex sets, because raylib's index buffers are 16-bit. Lines and points are not drawn. Triangles are
/// uploaded with two corners swapped: mirroring Z in the view keeps on-screen winding, so the world's clockwise
/// front faces must become GL's counter-clockwise ones here.
/// </summary>
internal sealed class GpuMesh : IDisposable
{
    public readonly PMesh Source;
    public int Version = -1;
    public RMesh[][] Parts = Array.Empty<RMesh[]>();
    public Bounds LocalBounds;
    public int LastUsedFrame;
    /// <summary>Triangles of every submesh as uploaded.</summary>
    public int TriangleCount;

    /// <summary>Meshes with fewer triangles are drawn as they are at any size.</summary>
    public const int LodMinTriangles = 32;
    /// <summary>Frames a mesh must keep its shape before it gets coarse copies (strands being poured change every frame).</summary>
    private const int LodStableFrames = 30;
    /// <summary>Size of a pixel, in mesh units, that coarse copy 0 is made for; copy k is made for pixels 2^k times as large.</summary>
    private const float LodBasePixel = 0.002f;
    private const int LodLevels = 16;
    private const float LodTrianglesPerPixel = 0.06f;
    /// <summary>
    /// Milliseconds of a frame spent making coarse copies at most (one is always allowed), so a scene coming into
    /// view does not stall; what is left waits for the next frames.
    /// </summary>
    public const double LodBuildMillisecondsPerFrame = 1.5;
    private static int _buildFrame;
    private static double _buildMilliseconds;
    // made with the first coarse copy: most uploads (light meshes, the copies themselves) never have one
    private GpuMesh?[]? _lods;
    private bool[]? _lodMade;
    private int _lodVersion = -1;
    private int _uploadFrame;

    private const int MaxChunkVertices = 65535;

    /// <summary>A merged patch drawn through this mesh: its arrays' used part is uploaded, not <see cref="Source"/> (which stays empty).</summary>
    private readonly StaticMerger.Chunk? _merged;

    public GpuMesh(PMesh source) => Source = source;

    /// <summary>The uploaded form of a merged patch; <paramref name="handle"/> names it in batches.</summary>
    public GpuMesh(PMesh handle, StaticMerger.Chunk merged)
    {
        Source = handle;
        _merged = merged;
    }

    public void EnsureUploaded(int frame = 0)
    {
        int version = _merged?.version ?? Source.version;
        if (Version == version) return;
        if (_merged is null || !UpdatePatch(_merged))
        {
            Release();
            _patchCapacity = 0;
            Upload();
        }
        Version = version;
        LocalBounds = _merged?.bounds ?? Source.bounds;
        _uploadFrame = frame;
    }

    /// <summary>
    /// A coarse copy for drawing this mesh where one pixel covers <paramref name="pixelSize"/> mesh units: edges
    /// collapse while they move the surface by less than about half a pixel. Copies are made when first asked
    /// for (a few per frame) and again after the mesh changes; null when the mesh is light or still changing, the
    /// copy is not made yet, or it would save too little. Copies join uv seams, so they are for untextured drawing.
    /// </summary>
    public GpuMesh? Lod(int frame, float pixelSize) => Lod(frame, pixelSize, out _);

    /// <summary>As <see cref="Lod(int, float)"/>; <paramref name="pending"/> tells that the copy waits for a later frame.</summary>
    public GpuMesh? Lod(int frame, float pixelSize, out bool pending)
    {
        pending = false;
        if (_merged is not null || TriangleCount < LodMinTriangles || frame - _uploadFrame < LodStableFrames || !(pixelSize > LodBasePixel)) return null;
        if (_lodVersion != Version)
        {
            ReleaseLods();
            _lodVersion = Version;
        }
        int level = Math.Min(LodLevels - 1, (int)MathF.Log2(pixelSize / LodBasePixel));
        var made = _lodMade ??= new bool[LodLevels];
        var lods = _lods ??= new GpuMesh?[LodLevels];
        if (!made[level])
        {
            if (_buildFrame != frame) { _buildFrame = frame; _buildMilliseconds = 0; }
            if (_buildMilliseconds >= LodBuildMillisecondsPerFrame) { pending = true; return null; }
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            made[level] = true;
            // about one triangle per four square pixels of the mesh's on-screen extent, and any collapse that
            // moves the surface by less than half a pixel
            float pixel = LodBasePixel * MathF.Pow(2f, level);
            float across = Source.bounds.size.Length() / pixel;
            int target = (int)Math.Clamp(across * across * LodTrianglesPerPixel, 12f, TriangleCount);
            var coarse = MeshSimplifier.Decimate(Source, target, pixel * pixel, keepUvSeams: false);
            int tris = MeshSimplifier.TriangleCount(coarse);
            if (tris * 5 < TriangleCount * 4)
            {
                var g = new GpuMesh(coarse);
                g.EnsureUploaded(frame);
                lods[level] = g;
            }
            _buildMilliseconds += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        }
        return lods[level];
    }

    private void ReleaseLods()
    {
        if (_lods is null || _lodMade is null) return;
        for (int i = 0; i < _lods.Length; i++) { _lods[i]?.Dispose(); _lods[i] = null; _lodMade[i] = false; }
    }

    // scratch shared by every upload (rendering runs on one thread), so re-uploading allocates nothing managed
    private static readonly List<int> Tris = new(1024);
    private static int[] _remap = new int[1024];
    private static readonly List<int> ChunkVerts = new(1024);
    private static readonly List<ushort> ChunkIdx = new(1024);
    private static readonly List<RMesh> Chunks = new(4);

    /// <summary>Makes the shared upload buffers room for meshes of up to these counts (called while a scene loads).</summary>
    public static void Reserve(int vertices, int indices)
    {
        if (_remap.Length < vertices) _remap = new int[vertices];
        Tris.EnsureCapacity(indices * 3 / 2); // quads as triangles
        ChunkVerts.EnsureCapacity(Math.Min(vertices, MaxChunkVertices));
        ChunkIdx.EnsureCapacity(indices * 3 / 2);
    }

    private unsafe void Upload()
    {
        var m = Source;
        var c = _merged;
        int subs = c is null ? m.subMeshCount : 1;
        if (Parts.Length != subs) Parts = new RMesh[subs][];
        var pos = c?.vertices ?? m.vertices;
        var nor = c?.normals ?? m.normals;
        var uv = c is null ? m.GetUVs(0) : Array.Empty<Vector4>();
        var col = c?.colors ?? m.colors;
        // a merged patch's arrays are longer than the part in use
        int vertexCount = c?.vertexCount ?? pos.Length;
        bool hasNor = c is not null || nor.Length == pos.Length, hasUv = c is null && uv.Length == pos.Length, hasCol = c is not null || col.Length == pos.Length;

        var tris = Tris;
        if (_remap.Length < pos.Length) _remap = new int[Math.Max(pos.Length, _remap.Length * 2)];
        var remap = _remap;
        Array.Fill(remap, -1, 0, vertexCount);
        var chunkVerts = ChunkVerts;
        var chunkIdx = ChunkIdx;
        var chunks = Chunks;
        TriangleCount = 0;
        for (int s = 0; s < subs; s++)
        {
            tris.Clear();
            ReadOnlySpan<int> idx = c is null ? m.GetIndices(s) : c.indices.AsSpan(0, c.indexCount);
            switch (c is null ? m.GetTopology(s) : MeshTopology.Triangles)
            {
                case MeshTopology.Triangles:
                    for (int i = 0; i + 2 < idx.Length; i += 3) { tris.Add(idx[i]); tris.Add(idx[i + 1]); tris.Add(idx[i + 2]); }
                    break;
                case MeshTopology.Quads:
                    for (int i = 0; i + 3 < idx.Length; i += 4)
                    {
                        tris.Add(idx[i]); tris.Add(idx[i + 1]); tris.Add(idx[i + 2]);
                        tris.Add(idx[i]); tris.Add(idx[i + 2]); tris.Add(idx[i + 3]);
                    }
                    break;
            }
            chunks.Clear();
            chunkVerts.Clear();
            chunkIdx.Clear();
            for (int t = 0; t + 2 < tris.Count; t += 3)
            {
                int need = 0;
                for (int k = 0; k < 3; k++)
                {
                    int v = tris[t + k];
                    if ((uint)v >= (uint)vertexCount) { need = -1; break; }
                    if (remap[v] < 0) need++;
                }
                if (need < 0) continue; // an index past the vertices: skip the triangle
                if (chunkVerts.Count + need > MaxChunkVertices)
                {
                    chunks.Add(Build(chunkVerts, chunkIdx, pos, nor, uv, col, hasNor, hasUv, hasCol));
                    foreach (var v in chunkVerts) remap[v] = -1;
                    chunkVerts.Clear();
                    chunkIdx.Clear();
                }
                // corners 0, 2, 1: the world's front faces are clockwise on screen, GL's are counter-clockwise
                for (int k = 0; k < 3; k++)
                {
                    int v = tris[t + (3 - k) % 3];
                    if (remap[v] < 0) { remap[v] = chunkVerts.Count; chunkVerts.Add(v); }
                    chunkIdx.Add((ushort)remap[v]);
                }
            }
            TriangleCount += tris.Count / 3;
            if (chunkIdx.Count > 0) chunks.Add(Build(chunkVerts, chunkIdx, pos, nor, uv, col, hasNor, hasUv, hasCol));
            foreach (var v in chunkVerts) remap[v] = -1;
            var part = Parts[s];
            if (part is null || part.Length != chunks.Count) Parts[s] = part = new RMesh[chunks.Count];
            chunks.CopyTo(part);
        }
    }

    // a merged patch's GPU buffers, kept at their largest size: a rebuild writes the part in use into them
    private RMesh _patch;
    private int _patchCapacity, _patchTriangleCapacity;

    /// <summary>
    /// Writes a merged patch into its buffers in place, making them anew (half as large again) only when the patch
    /// outgrows them; false for a patch past 16-bit indices, which is uploaded in chunks like any mesh.
    /// </summary>
    // rebuilds come now and then, too seldom for the runtime to recompile this optimised: optimise at once
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private unsafe bool UpdatePatch(StaticMerger.Chunk c)
    {
        int n = c.vertexCount, tris = c.indexCount / 3;
        if (n > MaxChunkVertices) return false;
        bool grow = _patchCapacity == 0 || n > _patchCapacity || tris > _patchTriangleCapacity;
        if (grow)
        {
            Release();
            _patchCapacity = Math.Min(MaxChunkVertices, Math.Max(n, _patchCapacity + _patchCapacity / 2));
            _patchTriangleCapacity = Math.Max(tris, _patchTriangleCapacity + _patchTriangleCapacity / 2);
            _patch = new RMesh(_patchCapacity, _patchTriangleCapacity);
            _patch.AllocVertices();
            _patch.AllocNormals();
            _patch.AllocTexCoords();
            _patch.AllocColors();
            _patch.AllocIndices();
        }
        _patch.TriangleCount = _patchTriangleCapacity; // the spans below cover the counts: all of the buffers
        var pv = _patch.VerticesAs<float>();
        var nv = _patch.NormalsAs<float>();
        var cv = _patch.ColorsAs<byte>();
        var iv = _patch.IndicesAs<ushort>();
        for (int i = 0; i < n; i++)
        {
            var p = c.vertices[i];
            pv[i * 3] = p.X; pv[i * 3 + 1] = p.Y; pv[i * 3 + 2] = p.Z;
            var q = c.normals[i];
            nv[i * 3] = q.X; nv[i * 3 + 1] = q.Y; nv[i * 3 + 2] = q.Z;
            var k = c.colors[i];
            cv[i * 4] = ToByte(k.r); cv[i * 4 + 1] = ToByte(k.g); cv[i * 4 + 2] = ToByte(k.b); cv[i * 4 + 3] = ToByte(k.a);
        }
        // corners 0, 2, 1, as in Upload
        var idx = c.indices;
        for (int t = 0; t < tris * 3; t += 3)
        {
            iv[t] = (ushort)idx[t]; iv[t + 1] = (ushort)idx[t + 2]; iv[t + 2] = (ushort)idx[t + 1];
        }
        _patch.TriangleCount = tris;
        if (grow) Raylib.UploadMesh(ref _patch, true);
        else
        {
            Raylib.UpdateMeshBuffer(_patch, RMesh.VboIdIndexVertices, _patch.Vertices, n * 12, 0);
            Raylib.UpdateMeshBuffer(_patch, RMesh.VboIdIndexNormals, _patch.Normals, n * 12, 0);
            Raylib.UpdateMeshBuffer(_patch, RMesh.VboIdIndexColors, _patch.Colors, n * 4, 0);
            Raylib.UpdateMeshBuffer(_patch, RMesh.VboIdIndexIndices, _patch.Indices, tris * 6, 0);
        }
        if (Parts.Length != 1) Parts = new RMesh[1][];
        if (Parts[0] is null || Parts[0].Length != 1) Parts[0] = new RMesh[1];
        Parts[0][0] = _patch;
        TriangleCount = tris;
        return true;
    }

    private static RMesh Build(List<int> verts, List<ushort> idx, Vector3[] pos, Vector3[] nor, Vector4[] uv, Color[] col,
        bool hasNor, bool hasUv, bool hasCol)
    {
        var rm = new RMesh(verts.Count, idx.Count / 3);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocTexCoords();
        if (hasCol) rm.AllocColors();
        rm.AllocIndices();
        var pv = rm.VerticesAs<float>();
        var nv = rm.NormalsAs<float>();
        var tv = rm.TexCoordsAs<float>();
        var cv = hasCol ? rm.ColorsAs<byte>() : default;
        for (int i = 0; i < verts.Count; i++)
        {
            int v = verts[i];
            var p = pos[v];
            pv[i * 3] = p.X; pv[i * 3 + 1] = p.Y; pv[i * 3 + 2] = p.Z;
            var n = hasNor ? nor[v] : Vector3.UnitY;
            nv[i * 3] = n.X; nv[i * 3 + 1] = n.Y; nv[i * 3 + 2] = n.Z;
            var t = hasUv ? uv[v] : Vector4.Zero;
            tv[i * 2] = t.X; tv[i * 2 + 1] = t.Y;
            if (hasCol)
            {
                var c = col[v];
                cv[i * 4] = ToByte(c.r); cv[i * 4 + 1] = ToByte(c.g); cv[i * 4 + 2] = ToByte(c.b); cv[i * 4 + 3] = ToByte(c.a);
            }
        }
        var iv = rm.IndicesAs<ushort>();
        for (int i = 0; i < idx.Count; i++) iv[i] = idx[i];
        Raylib.UploadMesh(ref rm, false);
        return rm;
    }

    private static byte ToByte(float f) => (byte)Math.Clamp(MathF.Round(f * 255f), 0f, 255f);

    /// <summary>Frees the GPU meshes; the part arrays stay for the next upload of the same shape.</summary>
    private void Release()
    {
        foreach (var sub in Parts)
            if (sub is not null)
                foreach (var rm in sub) Raylib.UnloadMesh(rm);
    }

    /// <summary>Freed (evicted): whoever kept it asks the renderer for the mesh's upload again.</summary>
    public bool Disposed { get; private set; }

    public void Dispose()
    {
        Disposed = true;
        Release();
        _patchCapacity = 0;
        Parts = Array.Empty<RMesh[]>();
        ReleaseLods();
        _lodVersion = -1;
    }
}
