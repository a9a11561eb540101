using System.Runtime.InteropServices;
using Creamery.Game;

namespace Creamery.Game.Tests.Designer;

/// <summary>
/// A skin rebuilt again and again keeps what did not change since its last rebuild; its mesh must be exactly the one
/// a skin that builds everything anew makes from the same particles.
/// </summary>
public class CreamSkinIncrementalTests
{
    /// <summary>
    /// The tube a skin without any earlier rebuild makes, through the stages one by one, in the same place and with
    /// the same settings as <paramref name="skin"/>.
    /// </summary>
    private static Mesh FullBuild(CreamSkin skin, Transform? parent)
    {
        var strand = new GameObject("Reference");
        if (parent is not null) strand.transform.SetParent(parent, false);
        strand.transform.localPosition = skin.transform.localPosition;
        strand.transform.localRotation = skin.transform.localRotation;
        strand.transform.localScale = skin.transform.localScale;
        strand.AddComponent<MeshFilter>();
        var full = strand.AddComponent<CreamSkin>();
        full.sides = Math.Max(3, skin.sides);
        full.radius = skin.radius;
        full.capHead = skin.capHead;
        full.capTail = skin.capTail;
        full.longitudinalResolution = skin.longitudinalResolution;
        full.RenderMode = skin.RenderMode;
        full.OutlineMesh = skin.OutlineMesh;
        full.particles = new List<Vector3>(skin.particles);
        var rings = full.BuildAllRings(full.BuildRopeDescription(full.CleanStrand(full.particles)));
        var mesh = full.BuildMesh(strand.transform, rings, full.GetRopeSegments(rings));
        Object.Destroy(strand);
        return mesh;
    }

    private static void Same<T>(T[] expected, T[] actual, string what, string step) where T : struct
    {
        Assert.True(expected.Length == actual.Length, $"{step}: {what} has {actual.Length} entries, expected {expected.Length}");
        var e = MemoryMarshal.AsBytes(expected.AsSpan());
        var a = MemoryMarshal.AsBytes(actual.AsSpan());
        if (e.SequenceEqual(a)) return;
        int i = 0;
        while (MemoryMarshal.AsBytes(expected.AsSpan(i, 1)).SequenceEqual(MemoryMarshal.AsBytes(actual.AsSpan(i, 1)))) i++;
        Assert.Fail($"{step}: {what}[{i}] of {actual.Length} is {actual[i]}, expected {expected[i]} (bit for bit)");
    }

    /// <summary>The vertices, normals, colours, coordinates and quads of two meshes agree bit for bit.</summary>
    internal static void SameMesh(Mesh expected, Mesh actual, string step)
    {
        Same(expected.vertices, actual.vertices, "vertices", step);
        Same(expected.normals, actual.normals, "normals", step);
        Same(expected.colors, actual.colors, "colours", step);
        Same(expected.GetUVs(0), actual.GetUVs(0), "coordinates", step);
        Assert.Equal(expected.GetUVWidth(0), actual.GetUVWidth(0));
        Assert.Equal(expected.subMeshCount, actual.subMeshCount);
        Assert.Equal(expected.GetTopology(0), actual.GetTopology(0));
        Same(expected.GetIndices(0), actual.GetIndices(0), "indices", step);
        Assert.Equal(expected.indexFormat, actual.indexFormat);
        Assert.Empty(actual.tangents);
        for (int c = 1; c < 4; c++) Assert.Empty(actual.GetUVs(c));
    }

    /// <summary>
    /// Particle <paramref name="j"/> of a pour, <paramref name="age"/> steps after it left the nozzle: it falls
    /// (carried a little round with the arm) onto a rising spiral and lands there for good after 12 steps.
    /// </summary>
    private static Vector3 Poured(int j, float age, float spacing, float turn)
    {
        float a = j * spacing;
        float r = 2f - j * 0.002f;
        float fall = Math.Max(0f, 12f - age);
        float carried = a + turn * fall * 0.01f;
        return new Vector3(MathF.Cos(carried) * r, j * 0.004f + fall * 0.05f, MathF.Sin(carried) * r);
    }

    [Theory]
    [InlineData(0.05f, 0.05f, 8)]   // a skeleton point for every particle
    [InlineData(0.25f, 0.05f, 6)]   // several particles to a skeleton point
    [InlineData(0.05f, 0.012f, 3)]  // particles closer than the spacing: the tail's points come and go
    public void RebuildsOfAGrowingAndRestartingStrandMatchFullBuilds(float resolution, float spacing, int sides)
    {
        using var world = new World();
        var parent = new GameObject("Dispenser").transform;
        parent.position = new Vector3(3, 1, -2);
        parent.rotation = Quaternion.Euler(0, 35, 10);
        parent.localScale = new Vector3(1.5f, 1.5f, 1.5f);
        var strand = new GameObject("Strand");
        strand.transform.SetParent(parent, false);
        var filter = strand.AddComponent<MeshFilter>();
        var skin = strand.AddComponent<CreamSkin>();
        skin.sides = sides;
        skin.radius = 0.3f;
        skin.longitudinalResolution = resolution;
        var other = new GameObject("Other").AddComponent<CreamSkin>();
        other.sides = sides;

        var rates = new[] { 1, 3, 8, 2, 5, 1, 9, 4 };
        int emitted = 0;
        int pourStart = 0;
        float turn = 1f;
        int rebuilds = 0;
        for (int t = 0; t < 150; t++)
        {
            string step = $"step {t}";
            // what else happens between rebuilds
            switch (t)
            {
                case 40: // a new pour on the same skin
                case 110:
                    emitted = 0; pourStart = t; turn = -turn; break;
                case 55: skin.sides = sides + 2; break;
                case 60: skin.radius = 0.25f; break;
                case 65: skin.capHead = false; break;
                case 70: skin.capTail = false; break;
                case 72: skin.capHead = skin.capTail = true; break;
                case 75: parent.position += new Vector3(0, 0.5f, 0); break;
                case 80: skin.debugMode = true; break;
                case 81: skin.debugMode = false; break;
                // the mesh changed by others
                case 85: filter.sharedMesh!.Clear(); break;
                case 86: filter.sharedMesh!.colors = new Color[filter.sharedMesh.vertexCount]; break;
                case 87: filter.sharedMesh!.vertices = new Vector3[filter.sharedMesh.vertexCount]; break;
                case 88: filter.sharedMesh = null; break;
                case 91: filter.sharedMesh = new Mesh(); break;
                // a stage called on its own, into the skin's pools
                case 93: skin.BuildRingDefault(new RopeRingDescription(), Vector3.One, Vector3.UnitZ, Vector3.UnitX, 1f, false, false); break;
                case 94: // with a new mesh, so that every ring is read
                    skin.BuildAllRings(other.BuildRopeDescription(SkinFixture.Spiral(400)));
                    filter.sharedMesh = new Mesh();
                    break;
                case 96: skin.BuildRopeDescription(SkinFixture.Spiral(400)); break;
                case 98: skin.CalculateSideVectors(SkinFixture.Spiral(400)); break;
                case 100: emitted -= 6; break; // the newest particles taken away
                case 104: skin.longitudinalResolution = resolution * 1.5f; break;
            }
            // from step 120 the pour stops: the falling particles land, and then nothing changes any more
            if (t < 120) emitted += rates[t % rates.Length];
            skin.particles.Clear();
            for (int j = 0; j < emitted; j++) skin.particles.Add(Poured(j, t - pourStart - j / 3f, spacing, turn));

            int before = filter.sharedMesh?.version ?? -1;
            skin.UpdateMesh();
            var mesh = filter.sharedMesh;
            if (t >= 140) Assert.Equal(before, mesh!.version); // every particle has landed
            var skeleton = skin.CleanStrand(skin.particles);
            if (skeleton.Count < 2)
            {
                Assert.Null(mesh);
                continue;
            }
            Assert.NotNull(mesh);
            SameMesh(FullBuild(skin, parent), mesh!, step);
            rebuilds++;
        }
        Assert.True(rebuilds > 130);
    }

    [Fact]
    public void RebuildsDuringARealPourMatchFullBuilds()
    {
        using var f = new DesignerFixture();
        f.Load(1);
        var versions = new Dictionary<CreamSkin, int>();
        int compared = 0;
        // three strands of different flavours, then the last one poured on until the design is complete
        for (int frame = 0; frame < 1500 && !f.rig.machine.iceCreamCompleted; frame++)
        {
            if (frame % 200 == 0 && frame < 600) f.manager.startPouring(frame / 200);
            if (frame % 200 == 150 && frame < 400) f.manager.stopPouring(frame / 200);
            f.Frames(1);
            foreach (var skin in f.rig.renderer.creamSkins)
            {
                if (!Object.IsAlive(skin)) continue;
                var mesh = skin.GetComponent<MeshFilter>()!.sharedMesh;
                if (mesh is null || versions.TryGetValue(skin, out int v) && v == mesh.version) continue;
                // the skin rebuilt in this frame; the renderer has given it newer positions since, so once more
                skin.UpdateMesh();
                versions[skin] = mesh.version;
                SameMesh(FullBuild(skin, skin.transform.parent), mesh, $"frame {frame}, {skin.particles.Count} particles");
                compared++;
            }
        }
        Assert.True(f.rig.machine.iceCreamCompleted);
        Assert.True(compared >= 40, $"only {compared} rebuilds were compared");
    }

    [Fact]
    public async Task WarmUpRebuildsOnceOnAWorkerThreadAndLeavesTheCallersWorldAlone()
    {
        using var world = new World();
        int roots = world.Roots.Count;
        var task = CreamSkin.WarmUp();
        Assert.Same(task, CreamSkin.WarmUp());
        await task.WaitAsync(TimeSpan.FromSeconds(30)); // a failed warm-up throws here
        Assert.Equal(roots, world.Roots.Count);
        Assert.Equal(0, world.Log.Count(LogLevel.Warning) + world.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void AnUnchangedStrandLeavesItsMeshAsItIsAndAnyChangeRebuildsIt()
    {
        using var world = new World();
        var parent = new GameObject("Dispenser").transform;
        var strand = new GameObject("Strand");
        strand.transform.SetParent(parent, false);
        var filter = strand.AddComponent<MeshFilter>();
        var skin = strand.AddComponent<CreamSkin>();
        skin.sides = 8;
        skin.particles = SkinFixture.Spiral(60);
        skin.UpdateMesh();
        var mesh = filter.sharedMesh!;
        int version = mesh.version;
        skin.UpdateMesh();
        Assert.Same(mesh, filter.sharedMesh);
        Assert.Equal(version, mesh.version);

        // a newest particle too close to the last skeleton point to be one: only the tail cap stands on it
        skin.particles.Add(skin.particles[^1] + new Vector3(0, 0.01f, 0));
        skin.UpdateMesh();
        int points = skin.CleanStrand(skin.particles).Count;
        var changes = new (string what, Action change)[]
        {
            ("the newest particle", () =>
            {
                skin.particles[^1] += new Vector3(0, 0.001f, 0);
                Assert.Equal(points, skin.CleanStrand(skin.particles).Count);
            }),
            ("a skeleton point", () => skin.particles[30] += new Vector3(0, 0.02f, 0)),
            ("the radius", () => skin.radius = 0.7f),
            ("the dispenser", () => parent.position += new Vector3(0.5f, 0, 0)),
            ("the caps", () => skin.capTail = false),
        };
        foreach (var (what, change) in changes)
        {
            change();
            version = mesh.version;
            skin.UpdateMesh();
            Assert.True(mesh.version > version, $"{what}: the mesh was not rebuilt");
            SameMesh(FullBuild(skin, parent), mesh, what);
        }
    }
}
