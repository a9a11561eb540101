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
        _subMeshes.Clear();
        _subMeshes.Add(new SubMesh());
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

    /// <summary>Axis-aligned bounds of the vertices in mesh space.</summary>
    public Bounds bounds
    {
        get
        {
            if (_vertices.Length == 0) return new Bounds(Vector3.Zero, Vector3.Zero);
            var min = _vertices[0]; var max = _vertices[0];
            foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            return new Bounds((min + max) * 0.5f, max - min);
        }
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

/// <summary>An axis-aligned box by centre and size.</summary>
public struct Bounds
{
    public Vector3 center;
    public Vector3 size;

    public Bounds(Vector3 center, Vector3 size) { this.center = center; this.size = size; }

    public Vector3 extents => size * 0.5f;
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;

    public bool Contains(Vector3 p) =>
        p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;

    public bool Intersects(Bounds o) =>
        min.X <= o.max.X && max.X >= o.min.X && min.Y <= o.max.Y && max.Y >= o.min.Y && min.Z <= o.max.Z && max.Z >= o.min.Z;

    public void Encapsulate(Vector3 p)
    {
        var mn = Vector3.Min(min, p); var mx = Vector3.Max(max, p);
        center = (mn + mx) * 0.5f; size = mx - mn;
    }

    public void Encapsulate(Bounds b) { Encapsulate(b.min); Encapsulate(b.max); }

    public override string ToString() => $"Center: {center}, Extents: {extents}";
}
