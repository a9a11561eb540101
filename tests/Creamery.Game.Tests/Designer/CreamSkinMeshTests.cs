/*
 * Checks how the particles of a cream strand become a tube mesh. CleanStrand thins them to a
 * skeleton, BuildRopeDescription turns that into ring descriptions, BuildAllRings makes the
 * vertices and GetRopeSegments joins neighbouring rings with quads. Some tests call one stage
 * directly, while others run UpdateMesh or step the world and inspect the mesh left on the filter.
 * With 8 sides a ring has 9 points, the last lying on the first, and the two caps add two rings;
 * the expected counts are built from those figures.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Designer;

public class CreamSkinMeshTests
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// The step is 360 / sides in whole degrees, and points are laid from 0 while the angle is at
    /// most 360. For 7 sides the step is 51, giving 0, 51 and so on up to 357, which is 8 points.
    /// For 50 sides the step is 7, and 357 / 7 = 51 gives 52 points, two more than the sides, so
    /// the last V is 51 / 50 = 1.02.
    /// </summary>
    [Theory]
    [InlineData(3, 120, 4, 1f)]
    [InlineData(7, 51, 8, 1f)]
    [InlineData(8, 45, 9, 1f)]
    [InlineData(50, 7, 52, 51f / 50f)]
    public void CircularRingStepsInWholeDegreesUpTo360(int sides, int step, int points, float lastV)
    {
        using var f = new SkinFixture();
        f.skin.sides = sides;
        f.skin.radius = 2f;
        var d = new RopeRingDescription();
        var pos = new Vector3(1, 2, 3);
        var ring = f.skin.BuildRingDefault(d, pos, Vector3.UnitZ, Vector3.UnitX, 4.5f, false, false);
        Assert.Equal(points, ring.points.Count);
        Assert.Equal(points, ring.coords.Count);
        Assert.Equal(points, ring.normals.Count);
        for (int k = 0; k < points; k++)
        {
            float angle = k * step * Mathf.Deg2Rad;
            // a turn about +Z carries +X towards +Y
            Near(pos + 2f * new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0), ring.points[k]);
            Assert.Equal(new Vector2(4.5f, k / (float)sides), ring.coords[k]);
            Near(Vector3.Normalize(ring.points[k] - pos), ring.normals[k]);
        }
        Assert.Equal(lastV, ring.coords[^1].Y, 6);
        // The ring meets its own start only when the step divides 360. With 7 or 50 sides the last
        // point stops at 357 degrees, 3 short of the first.
        if (360 % step == 0) Near(ring.points[0], ring.points[^1]);
    }

    [Fact]
    public void TailCapRingClosesAtTheNewestParticle()
    {
        using var f = new SkinFixture();
        f.skin.sides = 8;
        f.skin.particles = SkinFixture.Line(4, new Vector3(0, 0, 0.5f));
        f.skin.particles.Add(new Vector3(0, 0.01f, 1.51f)); // too close to be a skeleton point
        var skeleton = f.skin.CleanStrand(f.skin.particles);
        var rope = f.skin.BuildRopeDescription(skeleton);
        var rings = f.skin.BuildAllRings(rope);
        // Four particles survive the cleaning and each cap adds a ring, so 4 + 2 = 6. The fifth
        // particle, about 0.014 from the fourth, adds no ring but still decides where the tail
        // closes.
        Assert.Equal(6, rings.Count);
        var tail = rings[^1];
        var tailDescription = rope.RingDescriptions[^1];
        for (int k = 0; k < tail.points.Count; k++)
        {
            // The cap is compared with the raw last particle, not with the last skeleton point.
            // That point is about 0.014 away, well outside the tolerance of 0.0011, so a cap
            // closed on the bone would fail here.
            Near(new Vector3(0, 0.01f, 1.51f), tail.points[k], 0.0011f);
            Assert.Equal(new Vector2(0f, k / 8f), tail.coords[k]);
            Assert.Equal(-tailDescription.inForward, tail.normals[k]);
        }
        var head = rings[0];
        for (int k = 0; k < head.points.Count; k++) Assert.Equal(-rope.RingDescriptions[0].outForward, head.normals[k]);
        // the first and last skeleton points get ordinary rings at their bones
        Assert.Equal(f.skin.radius, Vector3.Distance(rings[1].points[0], skeleton[0]), 4);
    }

    [Fact]
    public void SegmentsJoinEachRingToTheNextWithAClosingQuad()
    {
        using var f = new SkinFixture();
        f.skin.sides = 8;
        var d = new RopeRingDescription();
        var rings = new List<RopeRing>();
        for (int i = 0; i < 3; i++)
            rings.Add(f.skin.BuildRingDefault(d, new Vector3(0, 0, i), Vector3.UnitZ, Vector3.UnitX, i, false, false));
        var segments = f.skin.GetRopeSegments(rings);
        Assert.Equal(2, segments.Count);
        Assert.All(segments, s => Assert.Equal(36, s.indices.Count));
        // Indices count through the whole mesh, with ring i starting at 9 * i. A quad takes points
        // k and k + 1 on one ring, then k + 1 and k on the next, so quad 0 is 0, 1, 10, 9.
        // Reversing that order would turn the quad to face the other way.
        Assert.Equal(new[] { 0, 1, 10, 9 }, segments[0].indices.GetRange(0, 4));
        Assert.Equal(new[] { 8, 0, 9, 17 }, segments[0].indices.GetRange(32, 4));
        Assert.Equal(new[] { 9, 10, 19, 18 }, segments[1].indices.GetRange(0, 4));
        Assert.Equal(new[] { 17, 9, 18, 26 }, segments[1].indices.GetRange(32, 4));
    }

    [Fact]
    public void OutlineIsSortedIntoAWalkAroundItsCentre()
    {
        using var f = new SkinFixture();
        var outline = new[] { new Vector3(1, 0, 0), new Vector3(-1, 0, 0), new Vector3(0, 0, 1), new Vector3(0, 0, -1) };
        f.skin.SortVertices(outline);
        Assert.Equal(new Vector3(1, 0, 0), outline[0]);
        var axis = f.skin.CalculateHullForwardVector(outline, Vector3.Zero);
        Assert.Equal(1f, MathF.Abs(axis.Y), 5);
        for (int i = 0; i < 4; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % 4];
            // Neighbours at right angles have a dot product of 0, whereas an unsorted pair of
            // opposite corners would give -1. The modulo makes the last corner meet the first.
            Assert.Equal(0f, Vector3.Dot(a, b), 5);
            Assert.Equal(90f, f.skin.AngleBetweenPoints(a, Vector3.Zero, b, axis), 3);
        }
    }

    [Fact]
    public void OutlineRingFacesTheRopeWithItsFirstVertexOnTheSide()
    {
        using var f = new SkinFixture();
        var outlineMesh = new Mesh
        {
            vertices = new[] { new Vector3(1, 0, 0), new Vector3(-1, 0, 0), new Vector3(0, 0, 1), new Vector3(0, 0, -1) },
        };
        f.skin.RenderMode = CreamSkinRenderMode.Mesh;
        f.skin.OutlineMesh = outlineMesh;
        f.skin.radius = 0.5f;
        f.skin.outLineMeshRadiusMultiplier = 2f;
        var pos = new Vector3(0, 5, 0);
        // The outline lies in the XZ plane, while the rope here runs along +X with +Y as its side.
        // The ring must therefore be turned so that vertex 0 points along the side and the rest
        // lie across the rope.
        var ring = f.skin.BuildRing(new RopeRingDescription(), pos, Vector3.UnitX, Vector3.UnitY, 3f, false, false)!;
        Assert.Equal(5, ring.points.Count);
        // The first point is repeated at the end so that the texture can run from V 0 to V 1;
        // without the copy, one vertex would need both values.
        Assert.Equal(ring.points[0], ring.points[4]);
        Near(pos + Vector3.UnitY, ring.points[0]);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(0f, Vector3.Dot(ring.points[i] - pos, Vector3.UnitX), 4); // in the plane across the rope
            Assert.Equal(1f, Vector3.Distance(ring.points[i], pos), 4);
            Assert.Equal(new Vector2(3f, i / 4f), ring.coords[i]);
        }
        Assert.Equal(new Vector2(3f, 1f), ring.coords[4]);
        Assert.Equal(ring.normals[0], ring.normals[4]);
    }

    [Fact]
    public void MeshModeWithoutOutlineFailsWithAClearMessage()
    {
        using var f = new SkinFixture();
        f.skin.RenderMode = CreamSkinRenderMode.Mesh;
        var e = Assert.Throws<NullReferenceException>(() =>
            f.skin.BuildRing(new RopeRingDescription(), Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, 0, false, false));
        Assert.Equal("No Outline Mesh was specified for this cream skin.", e.Message);
        f.skin.RenderMode = (CreamSkinRenderMode)7;
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            f.skin.BuildRing(new RopeRingDescription(), Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, 0, false, false));
    }

    [Fact]
    public void MeshIsWrittenInTheLocalSpaceOfAScaledRotatedStrand()
    {
        using var world = new World();
        var parent = new GameObject("Dispenser");
        parent.transform.position = new Vector3(3, 1, -2);
        parent.transform.rotation = Quaternion.Euler(0, 90, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var strand = new GameObject("Strand");
        strand.transform.SetParent(parent.transform, false);
        strand.AddComponent<MeshFilter>();
        var skin = strand.AddComponent<CreamSkin>();
        skin.sides = 8;
        skin.radius = 0.2f;
        skin.particles = SkinFixture.Spiral(40);

        var mesh = skin.Generate()!;
        // The rings are rebuilt in world space to compare with the mesh, whose vertices come ring
        // by ring in the same order. That lets one running index v walk both.
        var worldMesh = skin.BuildAllRings(skin.BuildRopeDescription(skin.CleanStrand(skin.particles)));
        int v = 0;
        foreach (var ring in worldMesh)
            foreach (var p in ring.points)
            {
                Near(strand.transform.InverseTransformPoint(p), mesh.vertices[v]);
                Near(p, strand.transform.TransformPoint(mesh.vertices[v]));
                v++;
            }
        Assert.Equal(v, mesh.vertexCount);
        // scale 2: a ring of radius 0.2 in the world is 0.1 in local space
        var c = skin.CleanStrand(skin.particles)[0];
        // Vertices 0 to 8 belong to the head cap, so vertex 9 opens the ring around the first
        // skeleton point.
        Assert.Equal(0.1f, Vector3.Distance(strand.transform.InverseTransformPoint(c), mesh.vertices[9]), 3);
        // normals are turned back and scaled, not renormalised
        Assert.Equal(0.5f, mesh.normals[9].Length(), 3);
    }

    [Fact]
    public void GeneratedMeshHasQuadsTextureCoordinatesNormalsAndWhiteColours()
    {
        using var f = new SkinFixture();
        f.skin.sides = 8;
        f.skin.particles = SkinFixture.Spiral(30);
        f.skin.UpdateMesh();
        var mesh = f.filter.sharedMesh!;
        // Each skeleton point gives a ring and the two caps add 2. The later counts follow: 9
        // vertices per ring, and 9 quads of 4 indices between neighbouring rings.
        int rings = f.skin.CleanStrand(f.skin.particles).Count + 2;
        Assert.Equal(rings * 9, mesh.vertexCount);
        Assert.Equal(MeshTopology.Quads, mesh.GetTopology(0));
        Assert.Equal((rings - 1) * 9 * 4, mesh.GetIndices(0).Length);
        Assert.Equal(mesh.vertexCount, mesh.normals.Length);
        Assert.Equal(mesh.vertexCount, mesh.GetUVs(0).Length);
        Assert.Equal(2, mesh.GetUVWidth(0));
        Assert.All(mesh.colors, c => Assert.Equal(Color.white, c));
        Assert.Equal(mesh.vertexCount, mesh.colors.Length);

        // the second rebuild refills the same mesh
        int version = mesh.version;
        f.skin.particles.Add(new Vector3(0, 1, 0));
        f.skin.UpdateMesh();
        Assert.Same(mesh, f.filter.sharedMesh);
        Assert.True(mesh.version > version);
        Assert.Equal((rings + 1) * 9, mesh.vertexCount);
    }

    [Fact]
    public void SkinRebuildsOnEveryTenthFrameRaisesSidesAndStaysFrozen()
    {
        using var f = new SkinFixture();
        f.skin.sides = 1;
        f.skin.particles = SkinFixture.Spiral(10);
        // Nine frames pass without a rebuild. Until the tenth, sides keeps its 1, because the
        // minimum of 3 is applied by the rebuild and not on assignment.
        for (int i = 0; i < 9; i++) f.world.Step(1 / 60f);
        Assert.Null(f.filter.sharedMesh);
        Assert.Equal(1, f.skin.sides);
        f.world.Step(1 / 60f);
        Assert.NotNull(f.filter.sharedMesh);
        Assert.Equal(3, f.skin.sides);
        Assert.Equal((f.skin.CleanStrand(f.skin.particles).Count + 2) * 4, f.filter.sharedMesh!.vertexCount);

        var mesh = f.filter.sharedMesh;
        int version = mesh.version;
        f.skin.freeze = true;
        f.skin.particles = SkinFixture.Spiral(20);
        for (int i = 0; i < 30; i++) f.world.Step(1 / 60f);
        Assert.Equal(version, mesh.version);
    }

    [Fact]
    public void SkinWithoutMeshFilterLogsAndBuildsNothing()
    {
        using var world = new World();
        var go = new GameObject("Bare");
        var skin = go.AddComponent<CreamSkin>();
        skin.updateFrequency = 1;
        skin.particles = SkinFixture.Spiral(10);
        world.Step(1 / 60f);
        world.Step(1 / 60f);
        Assert.Equal(2, Count(world, "there is no MeshFilter"));
    }

    [Fact]
    public void SinglePointStrandLeavesTheFilterWithoutAMesh()
    {
        using var f = new SkinFixture();
        // The second point is only 0.01 away and gets dropped, leaving one skeleton point and so
        // no segment to build along. The mesh assigned next shows that UpdateMesh clears the old
        // one rather than leaving it.
        f.skin.particles = new List<Vector3> { Vector3.Zero, new(0, 0.01f, 0) };
        f.filter.sharedMesh = new Mesh();
        f.skin.UpdateMesh();
        Assert.Null(f.filter.sharedMesh);
    }

    private static int Count(World world, string fragment)
    {
        int n = 0;
        foreach (var e in world.Log.Entries) if (e.Message.Contains(fragment)) n++;
        return n;
    }

    [Fact]
    public void FailedRebuildIsRetriedOnEveryFollowingFrame()
    {
        using var f = new SkinFixture();
        f.skin.RenderMode = CreamSkinRenderMode.Mesh; // no outline mesh
        f.skin.updateFrequency = 3;
        f.skin.particles = SkinFixture.Spiral(10);
        f.world.Step(1 / 60f);
        f.world.Step(1 / 60f);
        Assert.Equal(0, f.world.Log.Count(LogLevel.Error));
        // The third frame is the first that is due. A failure leaves the skin due, so frames 4 and
        // 5 fail as well and the count reaches 3; had the wait restarted, it would still be 1. The
        // world logs the exception and Step goes on.
        f.world.Step(1 / 60f);
        Assert.Equal(1, f.world.Log.Count(LogLevel.Error));
        Assert.Contains("No Outline Mesh was specified for this cream skin.", f.world.Log.Entries[^1].Message);
        f.world.Step(1 / 60f);
        f.world.Step(1 / 60f);
        Assert.Equal(3, f.world.Log.Count(LogLevel.Error));
        Assert.Null(f.filter.sharedMesh);
    }

    [Fact]
    public void DebugModeDrawsTwoWhiteLinesPerRingDescription()
    {
        using var f = new SkinFixture();
        f.skin.debugMode = true;
        var skeleton = new List<Vector3> { new(0, 0, 0), new(0, 0, 1), new(1, 0, 1) };
        var rope = f.skin.BuildRopeDescription(skeleton);
        var lines = f.world.DebugLines;
        Assert.Equal(6, lines.Count);
        Assert.All(lines, l => Assert.Equal(Color.white, l.Color));
        Assert.All(lines, l => Assert.Equal(f.world.Clock.time + 0.05f, l.Until));
        var first = rope.RingDescriptions[1]; // after the head cap
        // The first line of a pair runs from a ring's inPosition to the previous ring's
        // outPosition. The first ring has no predecessor, so its line starts and ends at the same
        // point.
        Assert.Equal(first.inPosition, lines[0].Start);
        Assert.Equal(first.inPosition, lines[0].End);
        Assert.Equal(rope.RingDescriptions[2].inPosition, lines[2].Start);
        Assert.Equal(first.outPosition, lines[2].End);
        f.skin.debugMode = false;
        f.skin.BuildRopeDescription(skeleton);
        Assert.Equal(6, lines.Count);
    }

    [Fact]
    public void RebuildingAnUnchangedStrandAllocatesNothing()
    {
        using var f = new SkinFixture();
        f.skin.sides = 8;
        f.skin.particles = SkinFixture.Spiral(120);
        f.skin.UpdateMesh();
        f.skin.UpdateMesh(); // the pools and the mesh's spare arrays have their working sizes from here on
        var mesh = f.filter.sharedMesh;
        // The counter covers this thread alone, and the difference is taken before the assertions,
        // since those may allocate themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.skin.UpdateMesh();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(mesh, f.filter.sharedMesh);
        Assert.Equal(0, bytes);
    }
}
