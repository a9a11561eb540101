namespace Creamery.Platform.Tests.Storage;

/// <summary>
/// Damaged input of every kind (bit flips, truncations, inserted bytes, huge counts) is refused or read, never thrown
/// on, and no case takes long or allocates much more than its own size. The benchmark project's --fuzz mode runs the
/// same readers over far more cases.
/// </summary>
public class FuzzTests
{
    public static TheoryData<string> Readers => new() { "preferences", "mesh" };

    [Theory, MemberData(nameof(Readers))]
    public void AFewThousandMutationsAreHandledWithinBounds(string reader)
    {
        var report = reader == "preferences"
            ? InputFuzzer.Run(reader, InputFuzzer.PreferenceSeeds(), 3000, 13, InputFuzzer.ReadPreferences)
            : InputFuzzer.Run(reader, InputFuzzer.MeshSeeds(), 3000, 13, InputFuzzer.ReadMesh);
        Assert.True(report.Crashed == 0, report.ToString());
        Assert.True(report.MaxBytesOverInput == 0, report.ToString());
        Assert.True(report.MaxCaseMs < 1000, report.ToString()); // a hang, not a speed target
        // the mutations reach both outcomes, or the run proves nothing
        Assert.True(report.Accepted > 0 && report.Refused > 0, report.ToString());
    }

    public static TheoryData<int, uint> HugeSubmeshCounts => new() { { 8, 1u << 24 }, { 8, int.MaxValue }, { 4, 1u << 31 } };

    /// <summary>The counts a damaged design could carry: refused at once, with nothing allocated for them.</summary>
    [Theory, MemberData(nameof(HugeSubmeshCounts))]
    public void AHugeCountIsRefusedWithoutAllocatingForIt(int offset, uint count)
    {
        var bytes = InputFuzzer.MeshSeeds()[0];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(offset), count);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.False(MeshSerializer.TryDeserialize(bytes, out _, out var error));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64 * 1024);
        Assert.Contains("count", error);
    }

    /// <summary>The whole start-up read from disk: a damaged main file or journal gives at most one warning, never a throw.</summary>
    [Fact]
    public void DamagedFilesOnDiskLoadWithAtMostOneWarning()
    {
        using var dir = new TempFolder();
        var log = new Log(echo: false);
        var s = new FilePreferenceStore(dir.Path, log);
        s.SetString("SaveFile", "{\"allAreas\":[],\"currentDay\":3}");
        s.SetString("MoneyOwned", "10");
        s.FlushIfDirty();
        for (int i = 0; i < 5; i++)
        {
            s.SetString("MoneyOwned", (20 + i).ToString(System.Globalization.CultureInfo.InvariantCulture));
            s.SetInt("n" + i, i);
            s.FlushIfDirty();
        }
        var main = File.ReadAllBytes(dir.File("prefs.json"));
        var journal = File.ReadAllBytes(dir.File("prefs.json.journal"));
        var rng = new System.Random(5);
        for (int c = 0; c < 300; c++)
        {
            foreach (var f in Directory.GetFiles(dir.Path)) File.Delete(f);
            bool damageMain = c % 3 == 0;
            File.WriteAllBytes(dir.File("prefs.json"), damageMain ? InputFuzzer.Mutate(main, rng) : main);
            File.WriteAllBytes(dir.File("prefs.json.journal"), damageMain ? journal : InputFuzzer.Mutate(journal, rng));
            var caseLog = new Log(echo: false);
            var loaded = new FilePreferenceStore(dir.Path, caseLog);
            Assert.True(caseLog.Count(LogLevel.Warning) <= 1, string.Join("\n", caseLog.Entries));
            if (!damageMain) Assert.Equal("{\"allAreas\":[],\"currentDay\":3}", loaded.GetString("SaveFile")); // the main file's own values stay
        }
    }
}
