/*
 * Covers how Mesh.CombineMeshes joins entries, how bounds follow edits, and what shapes Primitives
 * builds. The combine tests use the small Triangle and Quad, whose few vertices let expected
 * indices and positions be worked out by hand. The primitive tests go from a shape name through
 * Build to a mesh, then check winding, normals and size with the same code for each shape.
 */
namespace Creamery.Platform.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// The corners run origin, up, right, so the cross product of the edges points along -Z and
    /// agrees with the normals given.
    /// </summary>
    private static Mesh Triangle()
    {
        var m = new Mesh { vertices = new[] { Vector3.Zero, Vector3.UnitY, Vector3.UnitX }, normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ } };
        m.triangles = new[] { 0, 1, 2 };
        return m;
    }

    private static Mesh Quad()
    {
        // The third corner is (1, 1, 0), which keeps the quad flat on Z = 0. It has no normals or
        // colours.
        var m = new Mesh { vertices = new[] { Vector3.Zero, Vector3.UnitY, Vector3.One with { Z = 0 }, Vector3.UnitX } };
        m.SetIndices(new[] { 0, 1, 2, 3 }, MeshTopology.Quads, 0);
        return m;
    }

    [Fact]
    public void CombiningWithoutMergingGivesEachEntryItsOwnSubmeshInOrder()
    {
        var a = Triangle(); var b = Quad();
        var combined = new Mesh();
        combined.CombineMeshes(new[]
        {
            new CombineInstance(a, Matrix4x4.Identity),
            new CombineInstance(b, Matrix4x4.CreateTranslation(10, 0, 0)),
            new CombineInstance(a, Matrix4x4.CreateTranslation(0, 5, 0)),
        }, mergeSubMeshes: false, useMatrices: true);

        Assert.Equal(3, combined.subMeshCount);
        Assert.Equal(10, combined.vertexCount);
        Assert.Equal(new[] { 0, 1, 2 }, combined.GetIndices(0));
        // Indices move up by the number of vertices before the entry: 3 for the quad, and 3 + 4 =
        // 7 for the second triangle.
        Assert.Equal(new[] { 3, 4, 5, 6 }, combined.GetIndices(1));
        Assert.Equal(MeshTopology.Quads, combined.GetTopology(1));
        Assert.Equal(new[] { 7, 8, 9 }, combined.GetIndices(2));
        // Vertex 4 is the quad's corner (0, 1, 0) moved by 10 in X, and vertex 8 is the same
        // corner of the second triangle moved by 5 in Y.
        Assert.Equal(new Vector3(10, 1, 0), combined.vertices[4]);
        Assert.Equal(new Vector3(0, 6, 0), combined.vertices[8]);
    }

    [Fact]
    public void MergingMixedTopologiesSplitsQuadsIntoTriangles()
    {
        var combined = new Mesh();
        combined.CombineMeshes(new[] { new CombineInstance(Triangle(), Matrix4x4.Identity), new CombineInstance(Quad(), Matrix4x4.Identity) });
        Assert.Equal(1, combined.subMeshCount);
        Assert.Equal(MeshTopology.Triangles, combined.GetTopology(0));
        // The quad's corners become 3, 4, 5, 6 and split along the diagonal from its first corner
        // into 3, 4, 5 and 3, 5, 6.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 3, 5, 6 }, combined.GetIndices(0));
    }

    [Fact]
    public void MatricesMovePositionsAndTurnNormalsButIgnoringThemKeepsBoth()
    {
        // Turns first, then stretches, then moves. Vertex (0, 1, 0) stays put in the turn, becomes
        // (0, 3, 0), and ends at (0, 3, 2). The normal -Z turns to -X and must not pick up the
        // move.
        var rot = Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateScale(1, 3, 1) * Matrix4x4.CreateTranslation(0, 0, 2);
        var used = new Mesh(); used.CombineMeshes(new[] { new CombineInstance(Triangle(), rot) });
        var n = used.normals[0];
        Assert.True(Vector3.Distance(new Vector3(-1, 0, 0), n) < 1e-5f, n.ToString());
        Assert.True(Vector3.Distance(new Vector3(0, 3, 2), used.vertices[1]) < 1e-5f);

        var ignored = new Mesh(); ignored.CombineMeshes(new[] { new CombineInstance(Triangle(), rot) }, true, useMatrices: false);
        Assert.Equal(Vector3.UnitY, ignored.vertices[1]);
        Assert.Equal(-Vector3.UnitZ, ignored.normals[0]);
    }

    [Fact]
    public void AttributesMissingFromSomeEntriesAreFilledAndBigResultsUseWideIndices()
    {
        var withColours = Triangle();
        withColours.colors = new[] { Color.red, Color.red, Color.red };
        var big = Primitives.Plane(1, 1, 260); // 261² vertices
        var combined = new Mesh();
        // The plane's vertices come after the triangle's three, so colour 3 is the first filled
        // one and must be white. The total of 68124 vertices is more than 16-bit indices can
        // reach.
        combined.CombineMeshes(new[] { new CombineInstance(withColours, Matrix4x4.Identity), new CombineInstance(big, Matrix4x4.Identity) });
        Assert.Equal(combined.vertexCount, combined.colors.Length);
        Assert.Equal(Color.red, combined.colors[0]);
        Assert.Equal(Color.white, combined.colors[3]);
        Assert.Equal(IndexFormat.UInt32, combined.indexFormat);
        Assert.Equal(3 + 261 * 261, combined.vertexCount);
    }

    [Fact]
    public void BoundsFollowEditsOfTheVertices()
    {
        var m = Triangle();
        // Reading the bounds before the edit matters: it would expose a value that was kept and
        // not worked out again when the vertices are replaced.
        Assert.Equal(new Vector3(1, 1, 0), m.bounds.size);
        m.vertices = new[] { Vector3.Zero, new Vector3(0, 4, 0), new Vector3(2, 0, 0) };
        Assert.Equal(new Vector3(2, 4, 0), m.bounds.size);
    }

    /// <summary>
    /// Each name here needs an arm in Build, which throws for a name it does not know.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "Cube", "Sphere", "Cylinder", "Cone", "Capsule", "Plane", "RoundedBox", "Torus", "Tube" };

    private static Mesh Build(string shape) => shape switch
    {
        "Cube" => Primitives.Cube(),
        "Sphere" => Primitives.Sphere(),
        "Cylinder" => Primitives.Cylinder(),
        "Cone" => Primitives.Cone(),
        "Capsule" => Primitives.Capsule(),
        "Plane" => Primitives.Plane(),
        "RoundedBox" => Primitives.RoundedBox(new Vector3(1, 0.5f, 2), 0.2f),
        "Torus" => Primitives.Torus(),
        "Tube" => Primitives.Tube(new[] { Vector3.Zero, new Vector3(0, 1, 0), new Vector3(1, 2, 0.5f), new Vector3(2, 2, 1) }, 0.2f),
        _ => throw new ArgumentException(shape),
    };

    [Theory, MemberData(nameof(Shapes))]
    public void PrimitiveTrianglesAreClockwiseSeenFromOutside(string shape)
    {
        var m = Build(shape);
        var v = m.vertices; var n = m.normals; var t = m.triangles;
        // The length check keeps an empty mesh from passing, since the loop below would then test
        // nothing.
        Assert.True(t.Length > 0 && t.Length % 3 == 0);
        Assert.Equal(v.Length, n.Length);
        for (int i = 0; i < t.Length; i += 3)
        {
            // Only the sign of the dot product counts, so neither vector is normalized. Adding the
            // three corner normals gives the side the surface faces even where it curves.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0, $"{shape} triangle {i / 3} faces inward");
        }
        foreach (var nn in n) Assert.Equal(1f, nn.Length(), 3);
    }

    /// <summary>
    /// Leaves out the plane, which encloses nothing, and the torus, whose normals around the hole
    /// point towards the centre.
    /// </summary>
    [Theory]
    [InlineData("Cube", 1, 1, 1)]
    [InlineData("Sphere", 1, 1, 1)]
    [InlineData("Cylinder", 1, 2, 1)]
    [InlineData("Cone", 1, 1, 1)]
    [InlineData("Capsule", 1, 2, 1)]
    [InlineData("RoundedBox", 1, 0.5f, 2)]
    public void ClosedPrimitivesHaveTheirUnitSizesAndNormalsPointingAway(string shape, float x, float y, float z)
    {
        var m = Build(shape);
        var b = m.bounds;
        // The margin of 0.02 leaves room for round shapes, whose flat facets may fall a little
        // short of the ideal width.
        Assert.True(Vector3.Distance(new Vector3(x, y, z), b.size) < 0.02f, $"{shape} size {b.size}");
        // outward: every normal points away from the centre of the shape
        for (int i = 0; i < m.vertexCount; i++)
            Assert.True(Vector3.Dot(m.normals[i], m.vertices[i] - b.center) > -1e-4f, $"{shape} vertex {i}");
    }

    [Fact]
    public void ConeStandsOnTheOriginWithItsTipUpAndPlaneFacesUp()
    {
        var cone = Primitives.Cone(0.5f, 2f);
        Assert.Equal(0f, cone.bounds.min.Y, 5);
        Assert.Equal(2f, cone.bounds.max.Y, 5);
        Assert.All(Primitives.Plane().normals, n => Assert.Equal(Vector3.UnitY, n));
    }

    [Fact]
    public void TubeCoordinatesRunAlongTheStrandAndAroundTheRing()
    {
        var m = Primitives.Tube(new[] { Vector3.Zero, new Vector3(0, 1, 0), new Vector3(0, 3, 0) }, 0.1f, 6, caps: false);
        var uv = m.uv;
        Assert.Equal(0f, uv[0].X); Assert.Equal(0f, uv[0].Y);
        Assert.Equal(1f, uv[6].Y, 5);
        // U is the distance along the strand, not a fraction: 1 + 2 = 3 at the far end. V reaches
        // 1 at vertex 6, so a ring of six sides has seven vertices, the last closing the seam.
        Assert.Equal(3f, uv[^1].X, 5);
    }
}
