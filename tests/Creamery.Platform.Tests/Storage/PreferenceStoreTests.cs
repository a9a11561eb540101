namespace Creamery.Platform.Tests.Storage;

public class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly Log _log = new(echo: false);

    public void Dispose() => _dir.Dispose();

    private FilePreferenceStore Open() => new(_dir.Path, _log);
    private string Main => _dir.File("prefs.json");
    private string Bak => _dir.File("prefs.json.bak");
    private int Warnings => _log.Count(LogLevel.Warning);

    private const string GoodFile = "{\"int\":{\"coins\":7},\"float\":{},\"string\":{\"name\":\"Ada\"}}";

    // ---- values ----

    [Fact]
    public void GettersReturnTheirDefaultsForMissingKeys()
    {
        var s = new PreferenceStore(_log);
        Assert.False(s.HasKey("x"));
        Assert.Equal(0, s.GetInt("x"));
        Assert.Equal(5, s.GetInt("x", 5));
        Assert.Equal(0f, s.GetFloat("x"));
        Assert.Equal(2.5f, s.GetFloat("x", 2.5f));
        Assert.Equal("", s.GetString("x"));
        Assert.Equal("d", s.GetString("x", "d"));
    }

    [Fact]
    public void AKeyHoldsOneKindOfValueAtATime()
    {
        var s = new PreferenceStore(_log);
        s.SetInt("k", 3);
        s.SetString("k", "three");
        Assert.Equal(0, s.GetInt("k"));
        Assert.Equal("three", s.GetString("k"));
        s.DeleteKey("k");
        Assert.False(s.HasKey("k"));
    }

    [Fact]
    public void DeleteAllEmptiesTheStoreAndTheFile()
    {
        var s = Open();
        s.SetInt("a", 1);
        s.SetFloat("b", 2f);
        s.Save();
        s.DeleteAll();
        Assert.True(s.IsDirty);
        s.Save();
        Assert.Equal("{\"int\":{},\"float\":{},\"string\":{}}", File.ReadAllText(Main));
        Assert.False(Open().HasKey("a"));
    }

    [Fact]
    public void TheFileHasTheThreeSectionsCompactWithReadableText()
    {
        var s = Open();
        s.SetString("title", "<Crème> & \"glace\"");
        s.SetFloat("volume", 0.1f);
        s.SetInt("level", 3);
        s.SetInt("coins", -2);
        s.Save();
        Assert.Equal("{\"int\":{\"coins\":-2,\"level\":3},\"float\":{\"volume\":0.1},\"string\":{\"title\":\"<Crème> & \\\"glace\\\"\"}}",
            File.ReadAllText(Main));
    }

    public static TheoryData<float> Floats => new()
    {
        0.1f, 1f / 3f, -0f, float.Epsilon, float.MaxValue, float.MinValue, 16777217f, 1e-30f,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    [Theory, MemberData(nameof(Floats))]
    public void FloatsReadBackBitForBit(float value)
    {
        var s = Open();
        s.SetFloat("f", value);
        s.Save();
        var back = Open().GetFloat("f", 123f);
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back));
    }

    [Fact]
    public void EverythingSavedReadsBackInANewStore()
    {
        var s = Open();
        s.SetInt("max", int.MaxValue);
        s.SetInt("min", int.MinValue);
        s.SetString("emoji", "🍦 ice\ncream\t\u0001");
        s.SetString("empty", "");
        s.Save();
        var t = Open();
        Assert.Equal(int.MaxValue, t.GetInt("max"));
        Assert.Equal(int.MinValue, t.GetInt("min"));
        Assert.Equal("🍦 ice\ncream\t\u0001", t.GetString("emoji"));
        Assert.True(t.HasKey("empty"));
        Assert.Equal(0, Warnings);
    }

    // ---- writing ----

    [Fact]
    public void AWriteLeavesNoTemporaryFileAndKeepsThePreviousFileAsBackup()
    {
        var s = Open();
        s.SetInt("v", 1);
        s.Save();
        Assert.Equal(new[] { "prefs.json" }, _dir.Names());
        var first = File.ReadAllText(Main);
        s.SetInt("v", 2);
        s.Save();
        Assert.Equal(new[] { "prefs.json", "prefs.json.bak" }, _dir.Names());
        Assert.Equal(first, File.ReadAllText(Bak));
        Assert.Contains("\"v\":2", File.ReadAllText(Main));
    }

    [Fact]
    public void AStaleTemporaryFileFromAnInterruptedWriteIsIgnoredAndRemoved()
    {
        File.WriteAllText(Main, GoodFile);
        File.WriteAllText(_dir.File("prefs.json.tmp"), "{\"int\":{\"coi");
        var s = Open();
        Assert.Equal(7, s.GetInt("coins"));
        Assert.Equal(new[] { "prefs.json" }, _dir.Names());
        Assert.Equal(0, Warnings);
    }

    [Fact]
    public void TheWorldWritesOnlyAtTheEndOfFramesInWhichTheStoreChanged()
    {
        using var tw = new TestWorld(store: log => new FilePreferenceStore(_dir.Path, log));
        tw.Step(3);
        Assert.Equal(0, tw.Store.WriteCount);
        Assert.False(File.Exists(Main));

        Prefs.SetInt("coins", 5);
        Assert.False(File.Exists(Main)); // not before the frame ends
        tw.Step();
        Assert.Equal(1, tw.Store.WriteCount);
        Assert.Contains("\"coins\":5", File.ReadAllText(Main));

        tw.Step(5);
        Prefs.SetInt("coins", 5); // the same value is no change
        tw.Step();
        Assert.Equal(1, tw.Store.WriteCount);

        Prefs.DeleteKey("coins");
        tw.Step();
        Assert.Equal(2, tw.Store.WriteCount);
    }

    [Fact]
    public void PausingAndQuittingWriteTheStore()
    {
        using var tw = new TestWorld(store: log => new FilePreferenceStore(_dir.Path, log));
        tw.Store.SetInt("a", 1);
        tw.World.SetPaused(true);
        Assert.Contains("\"a\":1", File.ReadAllText(Main));
        tw.Store.SetInt("a", 2);
        tw.World.Quit();
        Assert.Contains("\"a\":2", File.ReadAllText(Main));
    }

    [Fact]
    public void ReloadDropsUnsavedChanges()
    {
        var s = Open();
        s.SetInt("a", 1);
        s.Save();
        s.SetInt("a", 2);
        s.Reload();
        Assert.Equal(1, s.GetInt("a"));
        Assert.False(s.IsDirty);
    }

    [Fact]
    public void AnUnusableDataFolderWarnsOnceAndTheGameGoesOn()
    {
        var blocked = _dir.File("not-a-folder");
        File.WriteAllText(blocked, "a file where the folder should be");
        var s = new FilePreferenceStore(blocked, _log);
        Assert.Equal(1, Warnings);
        s.SetInt("coins", 1);
        s.Save();
        s.SetInt("coins", 2);
        s.Save();
        Assert.Equal(2, Warnings); // one for the folder, one for the first failed write
        Assert.Equal(2, s.GetInt("coins"));
        Assert.False(s.IsDirty);
    }

    [Fact]
    public void BackgroundWritesLandTheNewestContents()
    {
        var s = new FilePreferenceStore(_dir.Path, _log, writeInBackground: true);
        for (int i = 1; i <= 200; i++)
        {
            s.SetInt("coins", i);
            s.FlushIfDirty();
        }
        s.WaitForWrites();
        Assert.Equal(200, Open().GetInt("coins"));
        // the writer may coalesce every change into a single write, which leaves no backup yet
        Assert.Contains("prefs.json", _dir.Names());
        Assert.DoesNotContain(_dir.Names(), n => n.EndsWith(".tmp", StringComparison.Ordinal));
        Assert.Equal(0, Warnings);
    }

    [Fact]
    public void SavingWaitsForTheBackgroundWriter()
    {
        using var tw = new TestWorld(store: log => new FilePreferenceStore(_dir.Path, log, writeInBackground: true));
        for (int i = 0; i < 20; i++)
        {
            Prefs.SetInt("frame", i);
            tw.Step();
        }
        Prefs.SetString("last", "pause");
        tw.World.SetPaused(true);
        var text = File.ReadAllText(Main);
        Assert.Contains("\"frame\":19", text);
        Assert.Contains("\"last\":\"pause\"", text);
    }

    [Fact]
    public void ABackgroundWriteFailureIsReportedOnceOnTheGamesThread()
    {
        var blocked = _dir.File("not-a-folder");
        File.WriteAllText(blocked, "x");
        var s = new FilePreferenceStore(blocked, _log, writeInBackground: true);
        int before = Warnings;
        for (int i = 0; i < 5; i++)
        {
            s.SetInt("coins", i);
            s.FlushIfDirty();
            s.WaitForWrites();
        }
        Assert.Equal(before + 1, Warnings);
    }

    // ---- recovery ----

    [Fact]
    public void AFirstStartWithNoFilesIsQuiet()
    {
        var s = Open();
        Assert.False(s.HasKey("coins"));
        Assert.Equal(0, Warnings);
    }

    [Fact]
    public void ATruncatedFileFallsBackToTheBackupWithOneWarning()
    {
        File.WriteAllText(Bak, GoodFile);
        File.WriteAllText(Main, GoodFile[..20]);
        var s = Open();
        Assert.Equal(7, s.GetInt("coins"));
        Assert.Equal("Ada", s.GetString("name"));
        Assert.Equal(1, Warnings);
        Assert.Contains("prefs.json.bak", _log.Entries[^1].Message);
        var names = _dir.Names();
        Assert.DoesNotContain("prefs.json", names);
        var aside = Assert.Single(names, n => n.StartsWith("prefs.json.corrupt-", StringComparison.Ordinal));
        Assert.Equal(GoodFile[..20], File.ReadAllText(_dir.File(aside)));
    }

    [Fact]
    public void AGoodBackupIsNotOverwrittenAfterRecoveringFromABrokenFile()
    {
        File.WriteAllText(Bak, GoodFile);
        File.WriteAllText(Main, "\0\0\0garbage");
        var s = Open();
        s.SetInt("coins", 8);
        s.Save();
        Assert.Equal(GoodFile, File.ReadAllText(Bak));
        Assert.Contains("\"coins\":8", File.ReadAllText(Main));

        // from now on the main file is our own, good one, and becomes the backup on the next write
        var written = File.ReadAllText(Main);
        s.SetInt("coins", 9);
        s.Save();
        Assert.Equal(written, File.ReadAllText(Bak));
    }

    public static TheoryData<string> BrokenFiles => new()
    {
        "",
        "{\"int\":{\"coins\":7},\"float\":{},\"str",
        "[1,2,3]",
        "\"text\"",
        "{\"int\":[]}",
        "{\"int\":{\"coins\":\"seven\"}}",
        "{\"int\":{\"coins\":1.5}}",
        "{\"int\":{\"coins\":99999999999}}",
        "{\"float\":{\"speed\":true}}",
        "{\"string\":{\"name\":3}}",
        "{\"int\":{}} trailing",
        "not json at all",
    };

    [Theory, MemberData(nameof(BrokenFiles))]
    public void ABrokenFileWithoutBackupGivesDefaultsOneWarningAndIsSetAside(string content)
    {
        File.WriteAllText(Main, content);
        var s = Open();
        Assert.False(s.HasKey("coins"));
        Assert.Equal(1, Warnings);
        Assert.Contains("starting with defaults", _log.Entries[^1].Message);
        var aside = Assert.Single(_dir.Names());
        Assert.StartsWith("prefs.json.corrupt-", aside);
        Assert.Equal(content, File.ReadAllText(_dir.File(aside)));

        // the game goes on and its next write is a good file
        s.SetInt("coins", 1);
        s.Save();
        Assert.Equal(1, Open().GetInt("coins"));
    }

    [Fact]
    public void ABrokenFileAndABrokenBackupGiveDefaultsWithOneWarning()
    {
        File.WriteAllText(Main, "{");
        File.WriteAllText(Bak, "}");
        var s = Open();
        Assert.False(s.HasKey("coins"));
        Assert.Equal(1, Warnings);
        Assert.Equal(2, _dir.Names().Count(n => n.Contains(".corrupt-")));
    }

    [Fact]
    public void AMissingFileIsRestoredFromTheBackup()
    {
        File.WriteAllText(Bak, GoodFile);
        var s = Open();
        Assert.Equal(7, s.GetInt("coins"));
        Assert.Equal(1, Warnings);
    }

    [Fact]
    public void RecoveryRunsAgainOnReload()
    {
        var s = Open();
        s.SetInt("coins", 3);
        s.Save();
        s.SetInt("coins", 4);
        s.Save(); // .bak now says 3
        File.WriteAllText(Main, "{\"int\":");
        s.Reload();
        Assert.Equal(3, s.GetInt("coins"));
        Assert.Equal(1, Warnings);
    }

    [Fact]
    public void TheStoreWorksThroughTheFacadeOfTheCurrentWorld()
    {
        using var tw = new TestWorld();
        Prefs.SetFloat("speed", 1.5f);
        Prefs.SetString("name", "Ada");
        Assert.True(Prefs.HasKey("speed"));
        Assert.Equal(1.5f, Prefs.GetFloat("speed"));
        Assert.Equal("Ada", Prefs.GetString("name"));
        Prefs.DeleteAll();
        Assert.False(Prefs.HasKey("name"));
        Prefs.Save();
        Assert.False(tw.Store.IsDirty);
    }

    [Theory]
    [InlineData("/given", "/xdg", "/home/u", "/given")]
    [InlineData(null, "/xdg", "/home/u", "/xdg/creamery")]
    [InlineData(null, "", "/home/u", "/home/u/.local/share/creamery")]
    [InlineData(null, "relative/xdg", "/home/u", "/home/u/.local/share/creamery")]
    [InlineData(null, null, "/home/u", "/home/u/.local/share/creamery")]
    public void TheDataFolderPrefersTheGivenOneThenXdgThenHome(string? given, string? xdg, string home, string expected) =>
        Assert.Equal(expected, DataFolders.Resolve(given, xdg, home));

    [Fact]
    public void TheDataFolderComesFromTheCommandLine()
    {
        Assert.Equal("/tmp/d1", DataFolders.FromArgs(new[] { "--seed", "3", "--data-dir", "/tmp/d1" }));
        Assert.Equal("/tmp/d2", DataFolders.FromArgs(new[] { "--data-dir=/tmp/d2" }));
        Assert.Equal(DataFolders.Default(), DataFolders.FromArgs(new[] { "--reset" }));
    }
}
