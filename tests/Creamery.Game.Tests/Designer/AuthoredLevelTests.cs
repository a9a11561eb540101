/*
 * Checks the authored design levels: that the lists are complete and consistent, and that each
 * stored target can be reproduced. The second test regenerates every level from its recorded pour
 * with DesignLevelGenerator and compares targets and mesh with the stored ones. With the
 * environment variable set, that test writes the regenerated levels to the given path instead of
 * comparing them. A change to the pouring or mesh code can therefore make the stored targets
 * outdated.
 */
using System.Text.Json;
using Creamery.Game;

namespace Creamery.Game.Tests.Designer;

public class AuthoredLevelTests
{
    /// <summary>Set to the source file (src/Creamery.Game/data/Designer/Levels.json) to rewrite its targets.</summary>
    private const string RewriteVariable = "CREAMERY_WRITE_DESIGN_LEVELS";

    private static (levelConfig levels, flavorConfig flavors, iceCreamConfig shapes) LoadAuthored(TestWorld world)
    {
        // Resources.Load is static and takes no world, so the test world is made current before
        // the assets are loaded.
        world.World.MakeCurrent();
        var levels = Resources.Load<levelConfig>(iceCreamManager.LevelsPath);
        var flavors = Resources.Load<flavorConfig>(iceCreamManager.FlavorsPath);
        var shapes = Resources.Load<iceCreamConfig>(iceCreamManager.ShapesPath);
        Assert.NotNull(levels);
        Assert.NotNull(flavors);
        Assert.NotNull(shapes);
        return (levels!, flavors!, shapes!);
    }

    [Fact]
    public void AuthoredContentHasSixFlavoursThreeShapesAndTwelveLevelsGrowingFromOneFlavourToThree()
    {
        using var world = new TestWorld();
        var (levels, flavors, shapes) = LoadAuthored(world);
        Assert.True(flavors.flavorData.Count >= 6);
        Assert.True(shapes.iceCreamData.Count >= 3);
        Assert.True(levels.levelData.Count >= 12);
        foreach (var f in flavors.flavorData)
        {
            Assert.False(string.IsNullOrEmpty(f.flavorName));
            Assert.False(string.IsNullOrEmpty(f.flavorNameCN));
            Assert.Equal(1f, f.creamColor.a);
        }

        var poured = new int[levels.levelData.Count];
        for (int i = 0; i < levels.levelData.Count; i++)
        {
            var level = levels.levelData[i];
            Assert.Equal(3, level.flavors.Length);
            Assert.Equal(3, level.flavorTargets.Length);
            Assert.Equal(3, new HashSet<int>(level.flavors).Count);
            // Flavours and shapes are referred to by list index, so shortening or reordering those
            // lists affects the levels.
            Assert.All(level.flavors, f => Assert.InRange(f, 0, flavors.flavorData.Count - 1));
            Assert.InRange(level.iceCreamType, 0, shapes.iceCreamData.Count - 1);
            Assert.NotEmpty(level.targetMesh);
            // Counts the flavours a level really asks for; a target of 0 marks a slot that is
            // offered but not needed.
            foreach (var t in level.flavorTargets) if (t > 0) poured[i]++;
            Assert.True(poured[i] >= 1, $"level {i + 1} has no target");
        }
        Assert.Equal(1, poured[0]);
        Assert.Equal(3, poured[^1]);
        // A level may ask for fewer flavours than the one before, for example 2 after 3, but once
        // two have been reached it may not return to 1.
        for (int i = 1; i < poured.Length; i++) Assert.True(poured[i] >= poured[i - 1] || poured[i] >= 2, $"level {i + 1} falls back to one flavour");
    }

    [Fact]
    public void EveryAuthoredTargetIsWhatItsRecordedPourMakes()
    {
        using var world = new TestWorld();
        var (levels, flavors, shapes) = LoadAuthored(world);
        string? rewrite = Environment.GetEnvironmentVariable(RewriteVariable);
        for (int i = 0; i < levels.levelData.Count; i++)
        {
            var stored = levels.levelData[i];
            // The round trip through JSON makes a separate copy, so Generate can overwrite its
            // targets while the stored level stays intact for comparison.
            var made = RecordJson.FromJson<levelData>(RecordJson.ToJson(stored))!;
            DesignLevelGenerator.Generate(made, flavors, shapes);
            if (rewrite is not null)
            {
                // In rewrite mode the new level replaces the old one and the comparisons are
                // skipped, since they would fail on exactly the changes being recorded.
                levels.levelData[i] = made;
                continue;
            }
            Assert.Equal(stored.flavorTargets, made.flavorTargets);
            Assert.True(MeshSerializer.TryFromBase64(stored.targetMesh, out var a, out _));
            Assert.True(MeshSerializer.TryFromBase64(made.targetMesh, out var b, out _));
            Assert.Equal(a.subMeshCount, b.subMeshCount);
            Assert.Equal(a.vertexCount, b.vertexCount);
            // Samples every 17th vertex to keep the test quick and allows a thousandth of a unit
            // for rounding. Equal vertex counts, checked above, keep the index valid in both
            // meshes.
            for (int v = 0; v < a.vertexCount; v += 17) Assert.True(Vector3.Distance(a.vertices[v], b.vertices[v]) < 1e-3f);
            Assert.Equal(stored.targetMaterials.materialList.Count, a.subMeshCount);
        }
        if (rewrite is not null)
        {
            using var doc = JsonDocument.Parse(RecordJson.ToJson(levels));
            File.WriteAllText(rewrite, JsonSerializer.Serialize(doc, new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }) + "\n");
        }
    }
}
