/*
 * Tests the levels generated for days past the authored ones. Most tests load a day in a
 * DesignerFixture and look at the level number, the flavour drawn for each tap and the colours on
 * the spawned target. Play makes a new fixture per call, so equal outcomes show that no state is
 * carried over from an earlier designer. The swap test first searches for a suitable seed with its
 * own generator, which has to draw in the same order as the game.
 */
using Creamery.Game;

namespace Creamery.Game.Tests.Designer;

public class ProceduralLevelTests
{
    private sealed record Outcome(int levelId, int[] flavors, string[] colours);

    /// <summary>Loads <paramref name="day"/> in a fresh designer and reads which level, flavours and target colours it got.</summary>
    private static Outcome Play(int day, int worldSeed = 12345, int? designSeed = null, int times = 1)
    {
        using var f = new DesignerFixture(worldSeed);
        if (designSeed is int s) f.manager.seed = s;
        // With times above 1 the same designer loads the day again, which is how a retry is
        // imitated.
        for (int i = 0; i < times; i++) f.Load(day);
        return Read(f);
    }

    private static Outcome Read(DesignerFixture f)
    {
        var parts = f.manager.spawnedRef!.GetComponentsInChildren<MeshRenderer>();
        var colours = parts.Select(r => r.sharedMaterial!.GetColor("_Color1").ToHexRGBA() + r.sharedMaterial.GetColor("_Color2").ToHexRGBA()).ToArray();
        // The flavours are cloned because the manager owns the array and could refill it on a
        // later load.
        return new Outcome(f.manager.levelId, (int[])f.manager.proceduralFlavors.Clone(), colours);
    }

    /// <summary>
    /// Compares field by field, since the equality of a record compares its arrays by reference and
    /// would call two equal outcomes different.
    /// </summary>
    private static void AssertSame(Outcome a, Outcome b)
    {
        Assert.Equal(a.levelId, b.levelId);
        Assert.Equal(a.flavors, b.flavors);
        Assert.Equal(a.colours, b.colours);
    }

    [Fact]
    public void ADayBeyondTheAuthoredLevelsDependsOnlyOnSeedPlusDay()
    {
        var first = Play(20);
        AssertSame(first, Play(20, times: 2));                         // a retry of the same day
        AssertSame(first, Play(20, worldSeed: 999));                   // the shared generator's own seed does not matter
        // Day 19 with seed 7118 and day 20 with seed 7117 both add up to 7137; this relies on 7117
        // being the seed that Play(20) uses by default.
        AssertSame(first, Play(19, designSeed: 7117 + 1));             // only the sum of seed and day counts
        Assert.InRange(first.levelId, 0, 11);
    }

    [Fact]
    public void GeneratedDaysVaryAndGiveEveryTapItsOwnFlavour()
    {
        var levels = new HashSet<int>();
        var flavourSets = new HashSet<string>();
        for (int day = 13; day <= 28; day++)
        {
            var o = Play(day);
            Assert.Equal(3, o.flavors.Distinct().Count());
            Assert.All(o.flavors, x => Assert.InRange(x, 0, 7));
            levels.Add(o.levelId);
            // The order of the taps counts, so 0,1,2 and 1,0,2 are two different sets here.
            flavourSets.Add(string.Join(",", o.flavors));
        }
        Assert.True(levels.Count >= 4, $"only {levels.Count} levels drawn");
        Assert.True(flavourSets.Count >= 8, $"only {flavourSets.Count} flavour sets drawn");
    }

    [Fact]
    public void TheGeneratedLevelLeavesTheSharedGeneratorWhereItWas()
    {
        using var f = new DesignerFixture();
        var before = Random.state;
        f.manager.ReInit(25);
        Assert.Equal(before, Random.state);
        Assert.True(f.manager.proceduralLvl);
    }

    [Fact]
    public void EveryStrandOfTheTargetTakesTheCreamOfItsTapsDrawnFlavour()
    {
        using var f = new DesignerFixture();
        f.Load(31);
        var m = f.manager;
        var level = m._levelConfig!.levelData[m.levelId];
        var creams = f.rig.dispenser._flavorConfig.flavorData;
        var parts = m.spawnedRef!.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(level.targetMaterials.materialList.Count, parts.Length);
        for (int s = 0; s < parts.Length; s++)
        {
            // color1 and color2 are tap indices, not flavours. With drawn flavours 4, 6, 2 a
            // strand with color1 = 1 must show the cream of flavour 6.
            var strand = level.targetMaterials.materialList[s];
            var material = parts[s].sharedMaterial!;
            Assert.Equal(creams[m.proceduralFlavors[strand.color1]].creamColor.ToHexRGBA(), material.GetColor("_Color1").ToHexRGBA());
            Assert.Equal(creams[m.proceduralFlavors[strand.color2]].creamColor.ToHexRGBA(), material.GetColor("_Color2").ToHexRGBA());
        }
        // the template keeps the authored colours
        var template = m.iceCreams[m.levelId].GetComponentsInChildren<MeshRenderer>(true);
        Assert.Equal(creams[level.flavors[level.targetMaterials.materialList[0].color1]].creamColor.ToHexRGBA(),
            template[0].sharedMaterial!.GetColor("_Color1").ToHexRGBA());
    }

    [Fact]
    public void RecolouringComparesBeforeItChangesSoSwappedFlavoursSwapBack()
    {
        // two taps whose drawn flavours are each other's authored ones: a change made for one tap must not be
        // matched again for the other
        using var f = new DesignerFixture();
        var m = f.manager;
        var levels = m._levelConfig!;
        var level = levels.levelData[3];                                // taps 0 and 1 both poured
        m.proceduralLvl = true;
        // The seed has to be set before Load, because the level and flavours are drawn from it
        // during loading.
        m.seed = FindSeedFor(f, 3, level);
        f.Load(levels.levelData.Count + 1);
        Assert.Equal(3, m.levelId);
        Assert.Equal(level.flavors[1], m.proceduralFlavors[0]);
        Assert.Equal(level.flavors[0], m.proceduralFlavors[1]);
        var creams = f.rig.dispenser._flavorConfig.flavorData;
        var parts = m.spawnedRef!.GetComponentsInChildren<MeshRenderer>();
        for (int s = 0; s < parts.Length; s++)
        {
            int tap = level.targetMaterials.materialList[s].color1;
            // 1 - tap picks the other tap's authored flavour, which works only while color1 is 0
            // or 1 on each strand of this level.
            Assert.Equal(creams[level.flavors[1 - tap]].creamColor.ToHexRGBA(), parts[s].sharedMaterial!.GetColor("_Color1").ToHexRGBA());
        }
    }

    /// <summary>A design seed whose first generated day draws level <paramref name="levelId"/> with its first two flavours swapped.</summary>
    private static int FindSeedFor(DesignerFixture f, int levelId, levelData level)
    {
        int day = f.manager._levelConfig!.levelData.Count + 1;
        int flavours = f.rig.dispenser._flavorConfig.flavorData.Count;
        var g = new RandomGenerator(0);
        for (int seed = 0; seed < 200000; seed++)
        {
            // Repeats the game's draws in order: first the level, then the flavours. Reseeding on
            // each pass makes it harmless to skip the remaining draws.
            g.InitState(seed + day);
            if (g.Range(0, 12) != levelId) continue;
            var list = Enumerable.Range(0, flavours).ToArray();
            var drawn = new int[3];
            for (int k = 0; k < 3; k++)
            {
                // A partial shuffle: the pick is swapped to the front and later draws start behind
                // it, so no flavour repeats. With eight flavours, drawing r = 5 at k = 0 yields
                // flavour 5 and puts 0 at index 5; r = 5 at k = 1 then yields 0.
                int r = g.Range(k, flavours);
                drawn[k] = list[r];
                (list[r], list[k]) = (list[k], list[r]);
            }
            if (drawn[0] == level.flavors[1] && drawn[1] == level.flavors[0]) return seed;
        }
        throw new InvalidOperationException("no seed swaps the flavours");
    }
}
