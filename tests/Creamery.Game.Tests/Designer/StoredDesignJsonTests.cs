using Creamery.Game;
using Creamery.Game.Tests.DayCycle;

namespace Creamery.Game.Tests.Designer;

/// <summary>
/// The stored flavours of a design keep their bytes. StoredDesigns.jsonl holds texts as the game has stored them:
/// the twelve authored targets (the designs poured on the first days store the same texts as their targets), awkward
/// floats with an empty strand, and no strands at all.
/// </summary>
public class StoredDesignJsonTests
{
    public static IEnumerable<object[]> StoredTexts()
    {
        var lines = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Designer", "StoredDesigns.jsonl"));
        Assert.True(lines.Length >= 14, "the stored designs are missing");
        foreach (var line in lines) yield return new object[] { line };
    }

    [Theory]
    [MemberData(nameof(StoredTexts))]
    public void AStoredDesignReadsBackAndIsWrittenAgainByteForByte(string stored)
    {
        var design = RecordJson.FromJson<MaterialData>(stored)!;
        Assert.Equal(stored, RecordJson.ToJson(design));
        Assert.Equal(stored, DesignJson.ToJson(design));
        Assert.Equal(stored, RecordJson.ToJson(DesignJson.FromJson<MaterialData>(stored)!));
    }

    [Fact]
    public void TheRecordWriterWritesTheAuthoredAndPouredDesignsAsTheDesignersWriterDoes()
    {
        var designs = new List<MaterialData>();
        using (var world = new TestWorld())
        {
            world.World.MakeCurrent();
            var levels = Resources.Load<levelConfig>(iceCreamManager.LevelsPath)!;
            foreach (var level in levels.levelData) designs.Add(level.targetMaterials);
        }
        Assert.Equal(12, designs.Count);
        using (var shop = new DayCycleShop())
        {
            shop.StandInPantry();
            Assert.True(shop.tw.RunUntil(() => shop.DesignerShown, 3f));
            var bot = shop.StartBot();
            Assert.True(shop.tw.RunUntil(() => bot.phase == DesignerAutoplay.Phase.Served && shop.ShopShown, 120f));
            designs.Add(DesignJson.FromJson<MaterialData>(shop.tw.Store.GetString(IceCreamStorage.KEY_ICE_CREAM_MATERIALS))!);
        }
        foreach (var design in designs)
        {
            Assert.NotEmpty(design.materialList);
            Assert.Equal(DesignJson.ToJson(design), RecordJson.ToJson(design));
        }
    }
}
