namespace Creamery.Platform;

/// <summary>
/// Low-poly primitive meshes for content built in code. All are in mesh space with Y up and +Z forward, have
/// per-vertex normals (smooth on curved surfaces, split at hard edges) and UV channel 0, and are wound clockwise
/// seen from outside (see <see cref="MeshBuilder"/>). Sizes follow the usual unit primitives: a 1 m cube, a
/// sphere of diameter 1, a cylinder and capsule 2 m tall with radius 0.5, all centred on the origin; the cone
/// stands on the origin with its tip up; the plane lies in XZ facing up.
/// </summary>
public static class Primitives
{
    private const float Tau = MathF.PI * 2f;

    public static Mesh Cube() => Cube(Vector3.One);

    // Shapes are cached by kind and parameters: every object built from the same shape shares one mesh, which
    // the renderer uploads once and draws instanced. The shared meshes must not be edited; copy one to change it.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string, Vector4, Vector4), Mesh> Cache = new();

    private static Mesh Cached(string kind, Vector4 a, Vector4 b, Func<Mesh> build) => Cache.GetOrAdd((kind, a, b), _ => build());

    public static Mesh Cube(Vector3 size) =>
        Cached(nameof(Cube), new(size, 0), new(0,0,0,0), () => BuildCube(size));

    public static Mesh Sphere(float radius = 0.5f, int segments = 16, int rings = 10) =>
        Cached(nameof(Sphere), new(radius, segments, rings, 0), default, () => BuildSphere(radius, segments, rings));

    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 16) =>
        Cached(nameof(Cylinder), new(radius, height, segments, 0), default, () => BuildCylinder(radius, height, segments));

    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 16) =>
        Cached(nameof(Cone), new(radius, height, segments, 0), default, () => BuildCone(radius, height, segments));

    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 16, int capRings = 4) =>
        Cached(nameof(Capsule), new(radius, height, segments, capRings), default, () => BuildCapsule(radius, height, segments, capRings));

    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 1) =>
        Cached(nameof(Plane), new(width, depth, subdivisions, 0), default, () => BuildPlane(width, depth, subdivisions));

    public static Mesh RoundedBox(Vector3 size, float radius = 0.1f, int segments = 2) =>
        Cached(nameof(RoundedBox), new(size, radius), new(segments, 0, 0, 0), () => BuildRoundedBox(size, radius, segments));

    public static Mesh Torus(float majorRadius = 0.5f, float minorRadius = 0.15f, int majorSegments = 24, int minorSegments = 12) =>
        Cached(nameof(Torus), new(majorRadius, minorRadius, majorSegments, minorSegments), default, () => BuildTorus(majorRadius, minorRadius, majorSegments, minorSegments));


    private static Mesh BuildCube(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        AddBoxFaces(b, h);
        return b.ToMesh("Cube");
    }

    private static void AddBoxFaces(MeshBuilder b, Vector3 h)
    {
        // for each face: normal n, and two in-plane axes u, v
        Span<(Vector3 n, Vector3 u, Vector3 v)> faces = stackalloc (Vector3, Vector3, Vector3)[]
        {
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        };
        foreach (var (n, u, v) in faces)
        {
            var c = n * h;
            var hu = u * h; var hv = v * h;
            int a = b.Vertex(c - hu - hv, n, new Vector2(0, 0));
            int bb = b.Vertex(c + hu - hv, n, new Vector2(1, 0));
            int cc = b.Vertex(c + hu + hv, n, new Vector2(1, 1));
            int d = b.Vertex(c - hu + hv, n, new Vector2(0, 1));
            b.Quad(a, bb, cc, d);
        }
    }

    private static Mesh BuildSphere(float radius, int segments, int rings)
    {
        segments = Math.Max(3, segments); rings = Math.Max(2, rings);
        var b = new MeshBuilder();
        b.Grid(rings, segments, (r, s) =>
        {
            float phi = MathF.PI * r / rings;           // 0 at the top
            float theta = Tau * s / segments;
            var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
            return (n * radius, n, new Vector2((float)s / segments, 1f - (float)r / rings));
        });
        return b.ToMesh("Sphere");
    }

    private static Mesh BuildCylinder(float radius, float height, int segments)
    {
        var b = new MeshBuilder();
        float h = height * 0.5f;
        AddSide(b, radius, radius, -h, h, segments);
        AddCap(b, radius, h, true, segments);
        AddCap(b, radius, -h, false, segments);
        return b.ToMesh("Cylinder");
    }

    /// <summary>A cone standing on the origin: base of <paramref name="radius"/> at y = 0, tip at y = height.</summary>
    private static Mesh BuildCone(float radius, float height, int segments)
    {
        var b = new MeshBuilder();
        AddSide(b, radius, 0f, 0f, height, segments);
        AddCap(b, radius, 0f, false, segments);
        return b.ToMesh("Cone");
    }

    /// <summary>The side of a (truncated) cone from radius r0 at y0 to r1 at y1, smooth normals.</summary>
    private static void AddSide(MeshBuilder b, float r0, float r1, float y0, float y1, int segments)
    {
        segments = Math.Max(3, segments);
        float slope = (r0 - r1) / (y1 - y0); // normal leans up when the side narrows upwards
        b.Grid(1, segments, (row, s) =>
        {
            float theta = Tau * s / segments;
            var dir = new Vector3(MathF.Sin(theta), 0, MathF.Cos(theta));
            float r = row == 0 ? r0 : r1;
            float y = row == 0 ? y0 : y1;
            var n = new Vector3(dir.X, slope, dir.Z);
            return (dir * r + new Vector3(0, y, 0), n, new Vector2((float)s / segments, row));
        });
    }

    private static void AddCap(MeshBuilder b, float radius, float y, bool up, int segments)
    {
        segments = Math.Max(3, segments);
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int s = 0; s < segments; s++)
        {
            float theta = Tau * s / segments;
            float x = MathF.Sin(theta), z = MathF.Cos(theta);
            b.Vertex(new Vector3(x * radius, y, z * radius), n, new Vector2(0.5f + x * 0.5f, 0.5f + z * 0.5f));
        }
        for (int s = 0; s < segments; s++) b.Tri(centre, first + s, first + (s + 1) % segments);
    }

    /// <summary>A capsule along Y, <paramref name="height"/> tall overall (at least two radii).</summary>
    private static Mesh BuildCapsule(float radius, float height, int segments, int capRings)
    {
        segments = Math.Max(3, segments); capRings = Math.Max(1, capRings);
        float half = MathF.Max(0f, height * 0.5f - radius);
        var b = new MeshBuilder();
        int rows = capRings * 2 + 1; // top cap rings, the straight part, bottom cap rings
        b.Grid(rows, segments, (r, s) =>
        {
            float phi; float yOff;
            if (r <= capRings) { phi = MathF.PI * 0.5f * r / capRings; yOff = half; }
            else { phi = MathF.PI * 0.5f * (1f + (float)(r - capRings - 1) / capRings); yOff = -half; }
            float theta = Tau * s / segments;
            var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
            var p = n * radius + new Vector3(0, yOff, 0);
            return (p, n, new Vector2((float)s / segments, 0.5f + p.Y / MathF.Max(height, 1e-6f)));
        });
        return b.ToMesh("Capsule");
    }

    /// <summary>A flat rectangle in XZ facing +Y, centred, split into a grid of quads.</summary>
    private static Mesh BuildPlane(float width, float depth, int subdivisions)
    {
        subdivisions = Math.Max(1, subdivisions);
        var b = new MeshBuilder();
        b.Grid(subdivisions, subdivisions, (r, c) =>
        {
            float u = (float)c / subdivisions, v = (float)r / subdivisions;
            return (new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
        });
        return b.ToMesh("Plane");
    }

    /// <summary>A box with edges and corners rounded by <paramref name="radius"/>, <paramref name="segments"/> steps per quarter round.</summary>
    private static Mesh BuildRoundedBox(Vector3 size, float radius, int segments)
    {
        segments = Math.Max(1, segments);
        var h = size * 0.5f;
        radius = Math.Clamp(radius, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        var inner = h - new Vector3(radius);
        var b = new MeshBuilder();
        Span<(Vector3 n, Vector3 u, Vector3 v)> faces = stackalloc (Vector3, Vector3, Vector3)[]
        {
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        };
        int steps = segments * 2 + 1;
        foreach (var (n, u, v) in faces)
        {
            float hu = MathF.Abs(Vector3.Dot(u, h)), hv = MathF.Abs(Vector3.Dot(v, h));
            float iu = MathF.Abs(Vector3.Dot(u, inner)), iv = MathF.Abs(Vector3.Dot(v, inner));
            float hn = MathF.Abs(Vector3.Dot(n, h));
            var face = n; var au = u; var av = v;
            b.Grid(steps, steps, (r, c) =>
            {
                float cu = Coordinate(c, segments, iu, hu - iu);
                float cv = Coordinate(r, segments, iv, hv - iv);
                var p = face * hn + au * cu + av * cv;
                var clamped = Vector3.Clamp(p, -inner, inner);
                var d = p - clamped;
                var nn = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : face;
                var q = clamped + nn * radius;
                return (q, nn, new Vector2((cu / hu + 1f) * 0.5f, (cv / hv + 1f) * 0.5f));
            });
        }
        return b.ToMesh("RoundedBox");
    }

    /// <summary>Grid coordinate k of 0..2·seg+1 across a face: a quarter round, the flat middle, a quarter round.</summary>
    private static float Coordinate(int k, int seg, float inner, float r)
    {
        if (k <= seg) return -inner - r * MathF.Cos(MathF.PI * 0.5f * k / seg);
        int j = k - seg - 1;
        return inner + r * MathF.Sin(MathF.PI * 0.5f * j / seg);
    }

    /// <summary>A ring lying in XZ around the Y axis.</summary>
    private static Mesh BuildTorus(float majorRadius, float minorRadius, int majorSegments, int minorSegments)
    {
        majorSegments = Math.Max(3, majorSegments); minorSegments = Math.Max(3, minorSegments);
        var b = new MeshBuilder();
        b.Grid(majorSegments, minorSegments, (r, c) =>
        {
            float a = Tau * r / majorSegments, t = Tau * c / minorSegments;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var n = dir * MathF.Cos(t) + Vector3.UnitY * MathF.Sin(t);
            return (dir * majorRadius + n * minorRadius, n, new Vector2((float)r / majorSegments, (float)c / minorSegments));
        });
        return b.ToMesh("Torus");
    }

    /// <summary>
    /// A round tube along a path, with flat caps. UV channel 0 follows the cream strands: u is the distance
    /// along the path, v goes around the ring from 0 to 1.
    /// </summary>
    public static Mesh Tube(IReadOnlyList<Vector3> path, float radius, int sides = 8, bool caps = true)
    {
        sides = Math.Max(3, sides);
        var b = new MeshBuilder();
        if (path.Count < 2) return b.ToMesh("Tube");
        var tangents = new Vector3[path.Count];
        for (int i = 0; i < path.Count; i++)
        {
            var d = path[Math.Min(i + 1, path.Count - 1)] - path[Math.Max(i - 1, 0)];
            tangents[i] = d.normalized == Vector3.Zero ? Vector3.UnitY : d.normalized;
        }
        // a frame carried along the path so the rings do not twist
        var normal = Vector3.Cross(tangents[0], MathF.Abs(tangents[0].Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX).normalized;
        float dist = 0f;
        int start = b.VertexCount;
        for (int i = 0; i < path.Count; i++)
        {
            if (i > 0)
            {
                dist += Vector3.Distance(path[i], path[i - 1]);
                normal = Vector3.ProjectOnPlane(normal, tangents[i]).normalized;
                if (normal == Vector3.Zero) normal = Vector3.Cross(tangents[i], Vector3.UnitX).normalized;
            }
            var binormal = Vector3.Cross(tangents[i], normal);
            for (int s = 0; s <= sides; s++)
            {
                float a = Tau * s / sides;
                var n = normal * MathF.Cos(a) + binormal * MathF.Sin(a);
                b.Vertex(path[i] + n * radius, n, new Vector2(dist, (float)s / sides));
            }
        }
        int w = sides + 1;
        for (int i = 0; i + 1 < path.Count; i++)
            for (int s = 0; s < sides; s++)
            {
                int a = start + i * w + s;
                b.Quad(a, a + 1, a + w + 1, a + w);
            }
        if (caps)
        {
            AddTubeCap(b, path[0], -tangents[0], start, sides, 0f);
            AddTubeCap(b, path[^1], tangents[^1], start + (path.Count - 1) * w, sides, dist);
        }
        return b.ToMesh("Tube");
    }

    private static void AddTubeCap(MeshBuilder b, Vector3 centre, Vector3 n, int ringStart, int sides, float u)
    {
        int c = b.Vertex(centre, n, new Vector2(u, 0.5f));
        // copy the ring positions with the cap normal so the cap is flat-shaded
        int first = b.VertexCount;
        for (int s = 0; s < sides; s++) b.Vertex(b.Position(ringStart + s), n, new Vector2(u, (float)s / sides));
        for (int s = 0; s < sides; s++) b.Tri(c, first + s, first + (s + 1) % sides);
    }
}
