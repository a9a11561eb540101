using Creamery.Game;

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
    }
}
