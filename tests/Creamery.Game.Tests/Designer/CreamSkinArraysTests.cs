using Creamery.Game;

namespace Creamery.Game.Tests.Designer;

/// <summary>Mesh arrays made ahead for cream tubes: handed out once, of the sizes asked about, within their budget.</summary>
public class CreamSkinArraysTests
{
    private static CreamSkinArrays.Set Junk(int ringSize, int ringCount)
    {
        int total = ringSize * ringCount;
        var set = new CreamSkinArrays.Set
        {
            vertices = new Vector3[total], normals = new Vector3[total], uv = new Vector4[total], colors = new Color[total],
            indices = new int[CreamSkinArrays.IndexCount(ringSize, ringCount)],
        };
        // what uninitialised memory might hold: a rebuild must write every entry it hands to the mesh
        Array.Fill(set.vertices, new Vector3(float.NaN, 1e30f, -7f));
        Array.Fill(set.normals, new Vector3(-1e30f, float.NaN, 3f));
        Array.Fill(set.uv, new Vector4(float.NaN, 5f, 6f, 7f));
        Array.Fill(set.colors, new Color(0.25f, float.NaN, 0f, 0.5f));
        Array.Fill(set.indices, -123456);
        return set;
    }

    /// <summary>
    /// A growing, shrinking and restarting pour whose every new size finds a set made ahead, filled with junk: each
    /// mesh is still exactly what a full build makes, and the mesh holds the sets' own arrays.
    /// </summary>
    [Theory]
    [InlineData(8, 9)] // 45° steps up to and including 360°
    [InlineData(5, 6)]
    public void RebuildsIntoArraysMadeAheadMatchFullBuilds(int sides, int ringSize)
    {
        using var arrays = new CreamSkinArrays();
        var put = new Dictionary<int, CreamSkinArrays.Set>();
        for (int rings = 2; rings <= 70; rings++)
        {
            var set = Junk(ringSize, rings);
            arrays.Put(ringSize, rings, set);
            put[rings] = set;
        }
        using var f = new SkinFixture();
        f.skin.sides = sides;
        f.skin.radius = 0.3f;
        f.skin.Arrays = arrays;

        // points about 0.1 apart, each a skeleton point: a ring for each and one for each cap
        var counts = new[] { 3, 4, 7, 12, 12, 20, 19, 26, 40, 41, 38, 55, 60, 5, 9, 30 };
        foreach (int n in counts)
        {
            f.skin.particles = SkinFixture.Spiral(n);
            f.skin.UpdateMesh();
            var mesh = f.filter.sharedMesh!;
            Assert.Equal((n + 2) * ringSize, mesh.vertexCount);
            using var g = new SkinFixture();
            g.skin.sides = sides;
            g.skin.radius = 0.3f;
            g.skin.particles = new List<Vector3>(f.skin.particles);
            var fullRings = g.skin.BuildAllRings(g.skin.BuildRopeDescription(g.skin.CleanStrand(g.skin.particles)));
            var full = g.skin.BuildMesh(g.strand.transform, fullRings, g.skin.GetRopeSegments(fullRings));
            CreamSkinIncrementalTests.SameMesh(full, mesh, $"{n} points");
            // the repeated size keeps the arrays it has, the others take their set
            var set = put[n + 2];
            Assert.Same(set.vertices, mesh.vertices);
            Assert.Same(set.normals, mesh.normals);
            Assert.Same(set.uv, mesh.GetUVs(0));
            Assert.Same(set.colors, mesh.colors);
            Assert.Same(set.indices, mesh.GetIndices(0));
        }
        // every rebuild but the repeated 12 points had a new size, none of them one taken before
        Assert.Equal(counts.Length - 1, arrays.Counts.taken);
    }

    [Fact]
    public void TheWorkerMakesTheSizesAroundTheOneAskedAboutAndANewStrandsAndEachIsHandedOutOnce()
    {
        using var arrays = new CreamSkinArrays();
        arrays.Ask(9, 40);
        // the window around the tube first, then, with nothing more asked, the first sizes of a new strand
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!(arrays.Holds(9, 40 + CreamSkinArrays.Ahead) && arrays.Holds(9, 40 - CreamSkinArrays.Behind) && arrays.Holds(9, CreamSkinArrays.StartRings))
               && DateTime.UtcNow < deadline)
            Thread.Sleep(5);
        for (int rings = 1; rings <= 60; rings++)
        {
            bool window = rings >= 40 - CreamSkinArrays.Behind && rings <= 40 + CreamSkinArrays.Ahead && rings != 40;
            bool start = rings >= 2 && rings <= CreamSkinArrays.StartRings;
            Assert.True((window || start) == arrays.Holds(9, rings), $"{rings} rings: {(arrays.Holds(9, rings) ? "made" : "not made")}");
        }

        Assert.True(arrays.TryTake(9, 43, out var set));
        Assert.Equal(9 * 43, set.vertices.Length);
        Assert.Equal(9 * 43, set.normals.Length);
        Assert.Equal(9 * 43, set.uv.Length);
        Assert.Equal(9 * 43, set.colors.Length);
        Assert.Equal(42 * 9 * 4, set.indices.Length);
        Assert.False(arrays.TryTake(9, 43, out _));
        Assert.False(arrays.TryTake(10, 41, out _)); // another ring size
        var (made, taken, missed) = arrays.Counts;
        Assert.Equal((CreamSkinArrays.Ahead + CreamSkinArrays.Behind + CreamSkinArrays.StartRings - 1, 1, 2), (made, taken, missed));

        // and rings of that size and descriptions for the skins' pools, as many as it keeps in stock
        Assert.Null(arrays.TakeRing(10));
        for (int i = 0; i < CreamSkinArrays.Stock; i++)
        {
            var ring = arrays.TakeRing(9);
            Assert.NotNull(ring);
            Assert.True(ring!.points.Count == 0 && ring.points.Capacity >= 9 && ring.coords.Capacity >= 9 && ring.normals.Capacity >= 9);
            Assert.NotNull(arrays.TakeDescription());
        }
        Assert.Null(arrays.TakeRing(9));
        Assert.Null(arrays.TakeDescription());
    }

    private static void WaitFor(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done() && DateTime.UtcNow < deadline) Thread.Sleep(5);
        Assert.True(done());
    }

    [Fact]
    public void AnIdleWorkerSleepsAndOnlyANudgeWakesIt()
    {
        using var arrays = new CreamSkinArrays(idleSeconds: 0.05);
        arrays.Ask(7, 40);
        WaitFor(() => arrays.Holds(7, 40 + CreamSkinArrays.Ahead) && arrays.Sleeping);
        arrays.Ask(7, 80); // not woken by the question
        Thread.Sleep(100);
        Assert.True(arrays.Sleeping);
        Assert.False(arrays.Holds(7, 81));
        arrays.Nudge();
        WaitFor(() => arrays.Holds(7, 80 + CreamSkinArrays.Ahead));
    }

    [Fact]
    public void AboveItsBudgetTheSetsFarthestFromTheLastTubeGoAnotherRingSizeFirstANewStrandsLast()
    {
        using var arrays = new CreamSkinArrays(budget: 200_000);
        arrays.MakeRange(7, 2, 5);
        arrays.MakeRange(9, 2, 4);
        arrays.MakeRange(9, 30, 60);
        Assert.True(arrays.HeldBytes <= 200_000, $"{arrays.HeldBytes} B held");
        for (int rings = 2; rings <= 5; rings++) Assert.False(arrays.Holds(7, rings));
        for (int rings = 2; rings <= 4; rings++) Assert.True(arrays.Holds(9, rings));
        // the range was made upwards, so each new set was the nearest and the lowest went
        Assert.True(arrays.Holds(9, 60));
        Assert.False(arrays.Holds(9, 30));
        int held = 0;
        for (int rings = 30; rings <= 60; rings++)
            if (arrays.Holds(9, rings)) { held++; Assert.True(arrays.Holds(9, Math.Min(60, rings + 1))); }
        Assert.InRange(held, 2, 30);
    }

    [Fact]
    public void ASetThatDoesNotFitItsSizeIsRefused()
    {
        using var arrays = new CreamSkinArrays();
        var set = Junk(7, 10);
        set.indices = new int[3];
        Assert.Throws<ArgumentException>(() => arrays.Put(7, 10, set));
        Assert.False(arrays.Holds(7, 10));
    }
}

/// <summary>Sets, rings and descriptions that skins give back, and who may take them.</summary>
public class CreamSkinGiveBackTests
{
    /// <summary>A stock without its worker (stopped before it started): it holds only what is put or given back.</summary>
    private static CreamSkinArrays Stock(long budget = CreamSkinArrays.DefaultBudget)
    {
        var arrays = new CreamSkinArrays(budget);
        arrays.Dispose();
        return arrays;
    }

    private static SkinFixture Skin(CreamSkinArrays arrays, int sides)
    {
        var f = new SkinFixture();
        f.skin.sides = sides;
        f.skin.radius = 0.3f;
        f.skin.freeze = true; // rebuilt from the test only
        f.skin.Arrays = arrays;
        return f;
    }

    private static CreamSkinArrays.Set Held(Mesh mesh) => new()
    {
        vertices = mesh.vertices, normals = mesh.normals, uv = mesh.GetUVs(0), colors = mesh.colors, indices = mesh.GetIndices(0),
    };

    private static void AssertSame(CreamSkinArrays.Set expected, Mesh mesh, string step)
    {
        Assert.True(ReferenceEquals(expected.vertices, mesh.vertices), $"{step}: vertices");
        Assert.True(ReferenceEquals(expected.normals, mesh.normals), $"{step}: normals");
        Assert.True(ReferenceEquals(expected.uv, mesh.GetUVs(0)), $"{step}: coordinates");
        Assert.True(ReferenceEquals(expected.colors, mesh.colors), $"{step}: colours");
        Assert.True(ReferenceEquals(expected.indices, mesh.GetIndices(0)), $"{step}: indices");
    }

    private static Mesh FullBuild(List<Vector3> particles, int sides)
    {
        using var g = new SkinFixture();
        g.skin.sides = sides;
        g.skin.radius = 0.3f;
        g.skin.particles = new List<Vector3>(particles);
        var rings = g.skin.BuildAllRings(g.skin.BuildRopeDescription(g.skin.CleanStrand(g.skin.particles)));
        return g.skin.BuildMesh(g.strand.transform, rings, g.skin.GetRopeSegments(rings));
    }

    // points about 0.1 apart, each a skeleton point: a ring for each and one for each cap
    private static readonly int[] Pour = { 3, 4, 7, 12, 12, 20, 19, 26, 40, 5, 9, 30 };

    /// <summary>
    /// A strand rebuilt frame after frame gives each size it leaves back; a second strand pouring the same way takes
    /// exactly those arrays, and its meshes are still exactly what full builds make, while the first strand's mesh
    /// (which kept its last size) is not touched.
    /// </summary>
    [Theory]
    [InlineData(6, 7)]
    [InlineData(8, 9)]
    public void SizesAStrandLeavesGoToTheNextStrandUnchanged(int sides, int ringSize)
    {
        using var arrays = Stock();
        using var first = Skin(arrays, sides);
        var held = new Dictionary<int, CreamSkinArrays.Set>();
        int last = 0;
        foreach (int n in Pour)
        {
            first.skin.particles = SkinFixture.Spiral(n);
            first.skin.UpdateMesh();
            first.world.Step(1 / 60f);
            last = n + 2;
            held[last] = Held(first.filter.sharedMesh!);
        }
        var firstMesh = first.filter.sharedMesh!;
        var firstVertices = (Vector3[])firstMesh.vertices.Clone();
        foreach (int rings in held.Keys) Assert.True(arrays.Holds(ringSize, rings) == (rings != last), $"{rings} rings");
        Assert.Equal(held.Count - 1, arrays.Kept);

        using var second = Skin(arrays, sides);
        foreach (int n in Pour)
        {
            second.skin.particles = SkinFixture.Spiral(n);
            second.skin.UpdateMesh();
            second.world.Step(1 / 60f);
            var mesh = second.filter.sharedMesh!;
            CreamSkinIncrementalTests.SameMesh(FullBuild(second.skin.particles, sides), mesh, $"{n} points");
            if (n + 2 != last) AssertSame(held[n + 2], mesh, $"{n} points");
            else Assert.NotSame(held[last].vertices, mesh.vertices); // still the first strand's
        }
        Assert.Same(held[last].vertices, firstMesh.vertices);
        Assert.Equal(firstVertices, firstMesh.vertices);
    }

    [Fact]
    public void RebuildsWithinOneFrameGiveNothingBack()
    {
        using var arrays = Stock();
        using var f = Skin(arrays, 6);
        foreach (int n in Pour)
        {
            f.skin.particles = SkinFixture.Spiral(n);
            f.skin.UpdateMesh();
        }
        Assert.Equal(0, arrays.Kept);
        Assert.Equal(0, arrays.HeldBytes);
    }

    /// <summary>
    /// A destroyed skin gives its mesh's arrays, its rings and its descriptions back and empties the mesh; a mesh
    /// that was replaced or changed since the skin's last rebuild keeps its arrays, and nothing of it is given back.
    /// </summary>
    [Theory]
    [InlineData("untouched")]
    [InlineData("replaced")]
    [InlineData("changed")]
    public void ADestroyedSkinGivesBackOnlyWhatIsStillItsOwn(string after)
    {
        using var arrays = Stock();
        using var f = Skin(arrays, 6);
        foreach (int n in new[] { 5, 20 })
        {
            f.skin.particles = SkinFixture.Spiral(n);
            f.skin.UpdateMesh();
            f.world.Step(1 / 60f);
        }
        var mesh = f.filter.sharedMesh!;
        var set = Held(mesh);
        var vertices = (Vector3[])mesh.vertices.Clone();
        if (after == "replaced") f.filter.sharedMesh = new Mesh();
        if (after == "changed") mesh.MarkChanged();
        int kept = arrays.Kept;

        Object.Destroy(f.strand);
        f.world.Step(1 / 60f);

        var (rings, descriptions) = arrays.Stocked;
        if (after == "untouched")
        {
            Assert.Equal(0, mesh.vertexCount);
            Assert.Empty(mesh.GetIndices(0));
            Assert.True(arrays.TryTake(7, 22, out var back));
            Assert.Same(set.vertices, back.vertices);
            Assert.Same(set.normals, back.normals);
            Assert.Same(set.uv, back.uv);
            Assert.Same(set.colors, back.colors);
            Assert.Same(set.indices, back.indices);
        }
        else
        {
            Assert.Equal(kept, arrays.Kept);
            Assert.False(arrays.Holds(7, 22));
            Assert.Same(set.vertices, mesh.vertices);
            Assert.Equal(vertices, mesh.vertices);
        }
        // 22 rings and 22 descriptions (20 points and the two caps), whatever became of the mesh
        Assert.Equal((22, 22), (rings, descriptions));
        for (int i = 0; i < rings; i++) Assert.NotNull(arrays.TakeRing(7));
        Assert.Null(arrays.TakeRing(7));
    }

    [Fact]
    public void ASetGivenBackIsKeptOnlyWhenItFitsItsSizeNoneOfThatSizeWaitsAndTheBudgetHasRoom()
    {
        static CreamSkinArrays.Set New(int ringSize, int ringCount) => new()
        {
            vertices = new Vector3[ringSize * ringCount], normals = new Vector3[ringSize * ringCount],
            uv = new Vector4[ringSize * ringCount], colors = new Color[ringSize * ringCount],
            indices = new int[CreamSkinArrays.IndexCount(ringSize, ringCount)],
        };
        using var arrays = Stock(budget: 20_000);
        var wrong = New(7, 10);
        wrong.uv = new Vector4[69];
        Assert.False(arrays.GiveBack(7, 10, wrong));
        Assert.False(arrays.GiveBack(7, 1, New(7, 1)));

        var first = New(7, 10);
        Assert.True(arrays.GiveBack(7, 10, first));
        Assert.False(arrays.GiveBack(7, 10, New(7, 10))); // one of that size waits already
        Assert.True(arrays.GiveBack(7, 20, New(7, 20)));
        long held = arrays.HeldBytes;
        Assert.False(arrays.GiveBack(7, 30, New(7, 30))); // over the budget: refused, nothing dropped for it
        Assert.Equal(held, arrays.HeldBytes);
        Assert.True(arrays.Holds(7, 20));
        Assert.True(arrays.TryTake(7, 10, out var back));
        Assert.Same(first.vertices, back.vertices);
        Assert.Equal(2, arrays.Kept);
    }
}
