namespace Creamery.Platform;

/// <summary>
/// Collects vertices and triangles for the primitive builders. Triangles are wound so their front face is
/// clockwise seen from outside (the face normal cross(b − a, c − a) points away from the surface), as the
/// left-handed Y-up world expects; <see cref="Tri"/> orders each triangle by the normals of its vertices, so the
/// builders only have to supply correct normals.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _pos = new();
    private readonly List<Vector3> _nor = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _idx = new();

    public int VertexCount => _pos.Count;

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _pos.Add(position);
        _nor.Add(normal.normalized);
        _uv.Add(uv);
        return _pos.Count - 1;
    }

    public Vector3 Position(int index) => _pos[index];

    /// <summary>Adds a triangle, swapping two corners if needed so it faces along its vertex normals.</summary>
    public void Tri(int a, int b, int c)
    {
        var face = Vector3.Cross(_pos[b] - _pos[a], _pos[c] - _pos[a]);
        var n = _nor[a] + _nor[b] + _nor[c];
        if (face.LengthSquared() < 1e-20f) return; // degenerate
        if (Vector3.Dot(face, n) < 0) (b, c) = (c, b);
        _idx.Add(a); _idx.Add(b); _idx.Add(c);
    }

    /// <summary>Two triangles a-b-c and a-c-d.</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Tri(a, b, c);
        Tri(a, c, d);
    }

    /// <summary>A grid of (rows+1)×(cols+1) vertices joined by quads; <paramref name="vertex"/> gives each one.</summary>
    public void Grid(int rows, int cols, Func<int, int, (Vector3 p, Vector3 n, Vector2 uv)> vertex)
    {
        int start = VertexCount;
        for (int r = 0; r <= rows; r++)
            for (int c = 0; c <= cols; c++)
            {
                var (p, n, uv) = vertex(r, c);
                Vertex(p, n, uv);
            }
        int w = cols + 1;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                int i = start + r * w + c;
                Quad(i, i + 1, i + w + 1, i + w);
            }
    }

    public Mesh ToMesh(string name)
    {
        var m = new Mesh { name = name };
        m.indexFormat = _pos.Count > 65535 ? IndexFormat.UInt32 : IndexFormat.UInt16;
        m.vertices = _pos.ToArray();
        m.normals = _nor.ToArray();
        m.uv = _uv.ToArray();
        m.triangles = _idx.ToArray();
        return m;
    }
}
