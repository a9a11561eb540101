using System.Runtime.InteropServices;

namespace Creamery.Platform;

public enum MeshTopology { Triangles = 0, Quads = 2, Lines = 3, LineStrip = 4, Points = 5 }

public enum IndexFormat { UInt16 = 0, UInt32 = 1 }

/// <summary>One index range of a mesh, drawn with one material.</summary>
public sealed class SubMesh
{
    public int[] indices = Array.Empty<int>();
    public MeshTopology topology = MeshTopology.Triangles;
}

/// <summary>
/// Geometry as plain arrays: positions, normals, tangents, colours, up to four UV channels of width 2–4 and
/// submeshes of triangles or quads. <see cref="version"/> goes up on every change so a renderer re-uploads.
/// </summary>
public sealed class Mesh
{
    public string name = "";
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector4[] _tangents = Array.Empty<Vector4>();
    private Color[] _colors = Array.Empty<Color>();
    private readonly Vector4[][] _uv = { Array.Empty<Vector4>(), Array.Empty<Vector4>(), Array.Empty<Vector4>(), Array.Empty<Vector4>() };
    private readonly int[] _uvWidth = { 2, 2, 2, 2 };
    private readonly List<SubMesh> _subMeshes = new() { new SubMesh() };
    private BoneWeight[] _boneWeights = Array.Empty<BoneWeight>();
    private Matrix4x4[] _bindposes = Array.Empty<Matrix4x4>();
    private readonly List<(string name, List<BlendShapeFrame> frames)> _blendShapes = new();

    // Arrays given up by Clear, taken back by the list setters when the sizes match, so that a mesh rebuilt in
    // place with the same layout allocates nothing.
    private Vector3[] _spareVertices = Array.Empty<Vector3>();
    private Vector3[] _spareNormals = Array.Empty<Vector3>();
    private Color[] _spareColors = Array.Empty<Color>();
    private readonly Vector4[][] _spareUv = { Array.Empty<Vector4>(), Array.Empty<Vector4>(), Array.Empty<Vector4>(), Array.Empty<Vector4>() };
    private int[] _spareIndices = Array.Empty<int>();

    public int version { get; private set; }
    public IndexFormat indexFormat = IndexFormat.UInt16;

    public int vertexCount => _vertices.Length;
    public int subMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            while (_subMeshes.Count < value) _subMeshes.Add(new SubMesh());
            if (_subMeshes.Count > value) _subMeshes.RemoveRange(value, _subMeshes.Count - value);
            Touch();
        }
    }

    public Vector3[] vertices { get => _vertices; set { _vertices = value ?? Array.Empty<Vector3>(); Touch(); } }
    public Vector3[] normals { get => _normals; set { _normals = value ?? Array.Empty<Vector3>(); Touch(); } }
    public Vector4[] tangents { get => _tangents; set { _tangents = value ?? Array.Empty<Vector4>(); Touch(); } }
    public Color[] colors { get => _colors; set { _colors = value ?? Array.Empty<Color>(); Touch(); } }

    /// <summary>UV channel 0 as 2-D coordinates.</summary>
    public Vector2[] uv
    {
        get => GetUV2(0);
        set => SetUVs(0, value);
    }

    /// <summary>All indices of submesh 0 (triangles), or sets submesh 0 to triangles.</summary>
    public int[] triangles
    {
        get => _subMeshes[0].indices;
        set { SetIndices(value, MeshTopology.Triangles, 0); }
    }

    public SubMesh GetSubMesh(int index) => _subMeshes[index];

    public int[] GetIndices(int submesh) => _subMeshes[submesh].indices;
    public MeshTopology GetTopology(int submesh) => _subMeshes[submesh].topology;

    public void SetIndices(int[] indices, MeshTopology topology, int submesh)
    {
        if (submesh >= _subMeshes.Count) subMeshCount = submesh + 1;
        _subMeshes[submesh].indices = indices ?? Array.Empty<int>();
        _subMeshes[submesh].topology = topology;
        Touch();
    }

    /// <summary>Sets the indices of one submesh from a list (copied).</summary>
    public void SetIndices(IReadOnlyList<int> indices, MeshTopology topology, int submesh)
    {
        var a = Fill(ref _spareIndices, indices);
        SetIndices(a, topology, submesh);
    }

    public void SetVertices(IReadOnlyList<Vector3> v) { vertices = Fill(ref _spareVertices, v); }
    public void SetNormals(IReadOnlyList<Vector3> n) { normals = Fill(ref _spareNormals, n); }
    public void SetColors(IReadOnlyList<Color> c) { colors = Fill(ref _spareColors, c); }

    /// <summary>Per-vertex skinning weights (empty when the mesh is not skinned).</summary>
    public BoneWeight[] boneWeights { get => _boneWeights; set { _boneWeights = value ?? Array.Empty<BoneWeight>(); Touch(); } }

    /// <summary>Inverse bind matrices of the bones, in the platform's row-vector convention.</summary>
    public Matrix4x4[] bindposes { get => _bindposes; set { _bindposes = value ?? Array.Empty<Matrix4x4>(); Touch(); } }

    // ---- blend shapes ----

    public int blendShapeCount => _blendShapes.Count;
    public string GetBlendShapeName(int shape) => _blendShapes[shape].name;
    public int GetBlendShapeFrameCount(int shape) => _blendShapes[shape].frames.Count;
    public float GetBlendShapeFrameWeight(int shape, int frame) => _blendShapes[shape].frames[frame].weight;
    public BlendShapeFrame GetBlendShapeFrame(int shape, int frame) => _blendShapes[shape].frames[frame];

    /// <summary>
    /// Adds a frame to the blend shape of that name (a new shape when there is none). The delta arrays must
    /// have one entry per vertex; missing normal or tangent deltas count as zero.
    /// </summary>
    public void AddBlendShapeFrame(string shapeName, float frameWeight, Vector3[] deltaVertices, Vector3[]? deltaNormals, Vector3[]? deltaTangents)
    {
        if (deltaVertices.Length != _vertices.Length)
            throw new ArgumentException($"blend shape frame has {deltaVertices.Length} deltas for {_vertices.Length} vertices");
        var frame = new BlendShapeFrame(frameWeight, deltaVertices,
            deltaNormals ?? new Vector3[deltaVertices.Length], deltaTangents ?? new Vector3[deltaVertices.Length]);
        foreach (var shape in _blendShapes)
            if (shape.name == shapeName) { shape.frames.Add(frame); Touch(); return; }
        _blendShapes.Add((shapeName, new List<BlendShapeFrame> { frame }));
        Touch();
    }

    public void ClearBlendShapes() { _blendShapes.Clear(); Touch(); }

    /// <summary>Width (2, 3 or 4) of a UV channel as last set.</summary>
    public int GetUVWidth(int channel) => _uvWidth[channel];

    /// <summary>A UV channel with all four components (unused ones are 0).</summary>
    public Vector4[] GetUVs(int channel) => _uv[channel];

    public Vector2[] GetUV2(int channel)
    {
        var src = _uv[channel];
        var r = new Vector2[src.Length];
        for (int i = 0; i < src.Length; i++) r[i] = new Vector2(src[i].X, src[i].Y);
        return r;
    }

    public void SetUVs(int channel, IReadOnlyList<Vector2> uvs)
    {
        var a = Take(ref _spareUv[channel], uvs.Count);
        if (uvs is List<Vector2> list)
        {
            var span = CollectionsMarshal.AsSpan(list);
            for (int i = 0; i < a.Length; i++) a[i] = new Vector4(span[i].X, span[i].Y, 0, 0);
        }
        else
            for (int i = 0; i < a.Length; i++) a[i] = new Vector4(uvs[i].X, uvs[i].Y, 0, 0);
        _uv[channel] = a; _uvWidth[channel] = 2; Touch();
    }

    public void SetUVs(int channel, IReadOnlyList<Vector3> uvs)
    {
        var a = new Vector4[uvs.Count];
        for (int i = 0; i < a.Length; i++) a[i] = new Vector4(uvs[i], 0);
        _uv[channel] = a; _uvWidth[channel] = 3; Touch();
    }

    public void SetUVs(int channel, IReadOnlyList<Vector4> uvs)
    {
        _uv[channel] = uvs.ToArray(); _uvWidth[channel] = 4; Touch();
    }

    /// <summary>
    /// Sets a UV channel to <paramref name="uvs"/> itself, not a copy (unused components 0), as coordinates of
    /// <paramref name="width"/> (2, 3 or 4) components.
    /// </summary>
    public void SetUVArray(int channel, Vector4[] uvs, int width)
    {
        if (width is < 2 or > 4) throw new ArgumentOutOfRangeException(nameof(width), width, "a UV channel has 2, 3 or 4 components");
        _uv[channel] = uvs ?? Array.Empty<Vector4>(); _uvWidth[channel] = width; Touch();
    }

    /// <summary>
    /// Removes all vertex data and submeshes (blend shapes and bind poses stay). The released arrays may be
    /// reused by the next list setters of the same size, so arrays read from the mesh before a clear must not be
    /// kept across it.
    /// </summary>
    public void Clear()
    {
        if (_vertices.Length > 0) _spareVertices = _vertices;
        if (_normals.Length > 0) _spareNormals = _normals;
        if (_colors.Length > 0) _spareColors = _colors;
        if (_subMeshes.Count > 0 && _subMeshes[0].indices.Length > 0) _spareIndices = _subMeshes[0].indices;
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _tangents = Array.Empty<Vector4>();
        _colors = Array.Empty<Color>();
        _boneWeights = Array.Empty<BoneWeight>();
        for (int i = 0; i < 4; i++)
        {
            if (_uv[i].Length > 0) _spareUv[i] = _uv[i];
            _uv[i] = Array.Empty<Vector4>(); _uvWidth[i] = 2;
        }
        // the first submesh is kept and emptied, so clearing and refilling a mesh allocates nothing
        var first = _subMeshes.Count > 0 ? _subMeshes[0] : new SubMesh();
        first.indices = Array.Empty<int>();
        first.topology = MeshTopology.Triangles;
        _subMeshes.Clear();
        _subMeshes.Add(first);
        Touch();
    }

    /// <summary>Marks the mesh changed after its arrays were edited in place.</summary>
    public void MarkChanged() => Touch();

    /// <summary>Normals as the normalised sum of the face normals around each vertex.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        foreach (var sm in _subMeshes)
        {
            var idx = sm.indices;
            if (sm.topology == MeshTopology.Triangles)
                for (int i = 0; i + 2 < idx.Length; i += 3) AddFace(n, idx[i], idx[i + 1], idx[i + 2]);
            else if (sm.topology == MeshTopology.Quads)
                for (int i = 0; i + 3 < idx.Length; i += 4)
                {
                    AddFace(n, idx[i], idx[i + 1], idx[i + 2]);
                    AddFace(n, idx[i], idx[i + 2], idx[i + 3]);
                }
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].normalized;
        normals = n;
    }

    private void AddFace(Vector3[] n, int a, int b, int c)
    {
        // clockwise winding seen from the front, as in a left-handed Y-up world
        var f = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
        n[a] += f; n[b] += f; n[c] += f;
    }

    /// <summary>Axis-aligned bounds of the vertices in mesh space, recomputed only after a change.</summary>
    public Bounds bounds
    {
        get
        {
            if (_boundsVersion == version) return _bounds;
            if (_vertices.Length == 0) _bounds = new Bounds(Vector3.Zero, Vector3.Zero);
            else
            {
                var min = _vertices[0]; var max = _vertices[0];
                foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
                _bounds = new Bounds((min + max) * 0.5f, max - min);
            }
            _boundsVersion = version;
            return _bounds;
        }
    }

    private Bounds _bounds;
    private int _boundsVersion = -1;

    /// <summary>
    /// Replaces this mesh with the entries joined together. Each entry contributes all vertices of its mesh and
    /// the indices of its submesh, offset by the vertices before it. With <paramref name="mergeSubMeshes"/> the
    /// result has one submesh (quads become triangles if the entries mix topologies); otherwise each entry
    /// becomes its own submesh in array order, so materials map one to one. With <paramref name="useMatrices"/>
    /// positions go through each entry's matrix and normals and tangents through its rotation part (the inverse
    /// transpose for normals, so non-uniform scale keeps them perpendicular). A vertex attribute that only some
    /// entries have is filled with zero (colours with white) for the others. Above 65,535 vertices the index
    /// format switches to 32 bits.
    /// </summary>
    public void CombineMeshes(CombineInstance[] entries, bool mergeSubMeshes = true, bool useMatrices = true)
    {
        int total = 0;
        bool hasNormals = false, hasTangents = false, hasColors = false;
        var hasUv = new bool[4];
        var uvWidth = new int[] { 2, 2, 2, 2 };
        foreach (var e in entries)
        {
            var m = e.mesh;
            if (m is null) continue;
            total += m.vertexCount;
            hasNormals |= m._normals.Length == m.vertexCount && m.vertexCount > 0;
            hasTangents |= m._tangents.Length == m.vertexCount && m.vertexCount > 0;
            hasColors |= m._colors.Length == m.vertexCount && m.vertexCount > 0;
            for (int c = 0; c < 4; c++)
                if (m._uv[c].Length == m.vertexCount && m.vertexCount > 0)
                {
                    if (!hasUv[c]) uvWidth[c] = m._uvWidth[c];
                    else uvWidth[c] = Math.Max(uvWidth[c], m._uvWidth[c]);
                    hasUv[c] = true;
                }
        }

        var pos = new Vector3[total];
        var nor = hasNormals ? new Vector3[total] : Array.Empty<Vector3>();
        var tan = hasTangents ? new Vector4[total] : Array.Empty<Vector4>();
        var col = hasColors ? new Color[total] : Array.Empty<Color>();
        var uvs = new Vector4[4][];
        for (int c = 0; c < 4; c++) uvs[c] = hasUv[c] ? new Vector4[total] : Array.Empty<Vector4>();

        bool mixed = false;
        MeshTopology? first = null;
        foreach (var e in entries)
        {
            if (e.mesh is null || e.subMeshIndex >= e.mesh.subMeshCount) continue;
            var t = e.mesh.GetTopology(e.subMeshIndex);
            if (first is null) first = t; else if (first != t) mixed = true;
        }

        var subs = new List<(int[] idx, MeshTopology topo)>(entries.Length);
        var merged = new List<int>();
        int baseVertex = 0;
        foreach (var e in entries)
        {
            var m = e.mesh;
            if (m is null) { if (!mergeSubMeshes) subs.Add((Array.Empty<int>(), MeshTopology.Triangles)); continue; }
            int n = m.vertexCount;
            var mat = e.transform;
            Matrix4x4 normalMat = Matrix4x4.Identity;
            if (useMatrices && Matrix4x4.Invert(mat, out var inv)) normalMat = Matrix4x4.Transpose(inv);
            for (int i = 0; i < n; i++)
            {
                pos[baseVertex + i] = useMatrices ? Vector3.Transform(m._vertices[i], mat) : m._vertices[i];
                if (hasNormals && m._normals.Length == n)
                    nor[baseVertex + i] = useMatrices ? Vector3.TransformNormal(m._normals[i], normalMat).normalized : m._normals[i];
                if (hasTangents && m._tangents.Length == n)
                {
                    var tg = m._tangents[i];
                    var d = useMatrices ? Vector3.TransformNormal(new Vector3(tg.X, tg.Y, tg.Z), mat).normalized : new Vector3(tg.X, tg.Y, tg.Z);
                    tan[baseVertex + i] = new Vector4(d, tg.W);
                }
                if (hasColors) col[baseVertex + i] = m._colors.Length == n ? m._colors[i] : Color.white;
                for (int c = 0; c < 4; c++)
                    if (hasUv[c] && m._uv[c].Length == n) uvs[c][baseVertex + i] = m._uv[c][i];
            }

            int[] src = e.subMeshIndex < m.subMeshCount ? m.GetIndices(e.subMeshIndex) : Array.Empty<int>();
            var topo = e.subMeshIndex < m.subMeshCount ? m.GetTopology(e.subMeshIndex) : MeshTopology.Triangles;
            int[] dst;
            if (mergeSubMeshes && mixed && topo == MeshTopology.Quads)
            {
                dst = new int[src.Length / 4 * 6];
                for (int q = 0, o = 0; q + 3 < src.Length; q += 4)
                {
                    dst[o++] = src[q] + baseVertex; dst[o++] = src[q + 1] + baseVertex; dst[o++] = src[q + 2] + baseVertex;
                    dst[o++] = src[q] + baseVertex; dst[o++] = src[q + 2] + baseVertex; dst[o++] = src[q + 3] + baseVertex;
                }
            }
            else
            {
                dst = new int[src.Length];
                for (int i = 0; i < src.Length; i++) dst[i] = src[i] + baseVertex;
            }
            if (mergeSubMeshes) merged.AddRange(dst);
            else subs.Add((dst, topo));
            baseVertex += n;
        }

        Clear();
        ClearBlendShapes(); // shapes and bind poses of the old contents do not fit the combined vertices
        _bindposes = Array.Empty<Matrix4x4>();
        indexFormat = total > 65535 ? IndexFormat.UInt32 : indexFormat;
        _vertices = pos;
        _normals = nor;
        _tangents = tan;
        _colors = col;
        for (int c = 0; c < 4; c++) { _uv[c] = uvs[c]; _uvWidth[c] = uvWidth[c]; }
        _subMeshes.Clear();
        if (mergeSubMeshes)
            _subMeshes.Add(new SubMesh { indices = merged.ToArray(), topology = mixed ? MeshTopology.Triangles : first ?? MeshTopology.Triangles });
        else
            foreach (var (idx, topo) in subs) _subMeshes.Add(new SubMesh { indices = idx, topology = topo });
        if (_subMeshes.Count == 0) _subMeshes.Add(new SubMesh());
        Touch();
    }

    private void Touch() => version++;

    private static T[] Take<T>(ref T[] spare, int length)
    {
        if (length == 0) return Array.Empty<T>();
        if (spare.Length != length) return new T[length];
        var a = spare;
        spare = Array.Empty<T>();
        return a;
    }

    private static T[] Fill<T>(ref T[] spare, IReadOnlyList<T> source)
    {
        var a = Take(ref spare, source.Count);
        if (source is List<T> list) CollectionsMarshal.AsSpan(list).CopyTo(a);
        else if (source is T[] array) array.CopyTo(a, 0);
        else for (int i = 0; i < a.Length; i++) a[i] = source[i];
        return a;
    }
}

/// <summary>One part of <see cref="Mesh.CombineMeshes"/>: a mesh, which of its submeshes, and where it goes.</summary>
public struct CombineInstance
{
    public Mesh? mesh;
    public int subMeshIndex;
    /// <summary>Mesh space to combined space (System.Numerics row-vector convention, e.g. a localToWorldMatrix).</summary>
    public Matrix4x4 transform;

    public CombineInstance(Mesh mesh, Matrix4x4 transform, int subMeshIndex = 0)
    {
        this.mesh = mesh; this.transform = transform; this.subMeshIndex = subMeshIndex;
    }
}
