/*
 * Checks the preference store in memory and on disk by writing through one store, then opening a
 * second one on the same folder and reading what it finds. Setters mark the store dirty, and a
 * flush or save then writes it: the first write after a start is a full prefs.json, and later
 * flushes append change records to prefs.json.journal. Opening reads the main file, or the backup
 * when that file is damaged or missing, and replays a journal that belongs to it. Warnings gather
 * in one log per test, so an asserted count covers the stores opened on that log so far.
 */
namespace Creamery.Platform.Tests.Storage;

/// <summary>
/// xUnit builds a new instance for each test case, so the folder starts empty and the warning count
/// at zero. The disk helpers below work on that one folder.
/// </summary>
public class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly Log _log = new(echo: false);

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Each call builds a new store that loads from disk, so Open().GetInt(...) checks what was
    /// written and not what an earlier store holds in memory. The log is shared, so a warning
    /// raised by such a check counts too.
    /// </summary>
    private FilePreferenceStore Open() => new(_dir.Path, _log);
    private string Main => _dir.File("prefs.json");
    private string Bak => _dir.File("prefs.json.bak");
    private int Warnings => _log.Count(LogLevel.Warning);

    /// <summary>
    /// Recovery tests recognise this content by coins = 7 and name = "Ada"; neither is a getter
    /// default, so a store that fell back to defaults cannot pass for a recovered one.
    /// </summary>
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
        // Setting a key under another kind removes the old value instead of converting it: after
        // the string is set, GetInt gives its default 0, and one DeleteKey clears the key
        // altogether.
        var s = new PreferenceStore(_log);
        s.SetInt("k", 3);
        s.SetString("k", "three");
        Assert.Equal(0, s.GetInt("k"));
        Assert.Equal("three", s.GetString("k"));
        s.DeleteKey("k");
        Assert.False(s.HasKey("k"));
    }

    /// <summary>
    /// A string set as UTF-8 reads back, hashes, and is written to the file and to the change journal exactly as the
    /// same string set as text (escapes, non-ASCII text and pairs of surrogates across the pieces it is decoded in).
    /// </summary>
    [Theory]
    [InlineData("plain")]
    [InlineData("{\"tree\":[1,2],\"q\":\"a\\\"b\"}\n\t")]
    [InlineData("crème glacée — 冰淇淋 🍦")]
    [InlineData("")]
    public void AStringSetAsUtf8IsTheSameStringInEveryWay(string piece)
    {
        // Repeating the piece 300 times makes a text long enough to be decoded in several pieces,
        // so escapes and multi-byte characters can fall on their borders. The added "!" makes a
        // second value that differs only at its end, and also turns the empty case into a real
        // change.
        string text = string.Concat(Enumerable.Repeat(piece, 300)), next = text + "!";
        using var other = new TempFolder();
        var asText = Open();
        var asUtf8 = new FilePreferenceStore(other.Path, _log);
        // Both stores need the same other keys set in the same order, because whole files are
        // compared byte for byte below.
        foreach (var s in new[] { asText, asUtf8 }) { s.SetInt("coins", 3); s.SetString("name", "Ada"); }
        asText.SetString("tree", text);
        asUtf8.SetStringUtf8("tree", System.Text.Encoding.UTF8.GetBytes(text));
        asText.Save();
        asUtf8.Save();
        Assert.Equal(File.ReadAllBytes(Main), File.ReadAllBytes(other.File("prefs.json")));

        // The full files exist by now, so this second change goes out through FlushIfDirty as a
        // journal record and tests the other way of writing.
        asText.SetString("tree", next);
        asUtf8.SetStringUtf8("tree", System.Text.Encoding.UTF8.GetBytes(next));
        Assert.Equal(asText.ContentHash(), asUtf8.ContentHash());
        asText.FlushIfDirty();
        asUtf8.FlushIfDirty();
        Assert.Equal(File.ReadAllBytes(_dir.File("prefs.json.journal")), File.ReadAllBytes(other.File("prefs.json.journal")));
        Assert.Equal(next, asUtf8.GetString("tree"));
        // Hashed again after GetString and the flush: reading the UTF-8 value as text must not
        // change the hash.
        Assert.Equal(asText.ContentHash(), asUtf8.ContentHash());
        Assert.Equal(next, new FilePreferenceStore(other.Path, _log).GetString("tree"));
        Assert.Equal(0, Warnings);
    }

    /// <summary>
    /// The save tree is put into the store every second: the same bytes again, or the bytes of the text the key
    /// already holds, change nothing, and a changed value of the same size is kept without allocating.
    /// </summary>
    [Fact]
    public void SettingUtf8TextAgainChangesNothingAndANewValueAllocatesNothing()
    {
        var s = new PreferenceStore(_log);
        s.SetString("tree", "{\"a\":1}");
        s.Save();
        // The key holds text here and gets the same content as bytes. The comparison has to work
        // across the two forms, or an unchanged tree would cause a write each time it is set.
        s.SetStringUtf8("tree", "{\"a\":1}"u8);
        Assert.False(s.IsDirty);
        s.SetStringUtf8("tree", "{\"a\":2}"u8);
        Assert.True(s.IsDirty);
        Assert.Equal("{\"a\":2}", s.GetString("tree"));
        s.Save();
        s.SetStringUtf8("tree", "{\"a\":2}"u8);
        Assert.False(s.IsDirty);

        // Done before the measurement starts, so that the store already holds a UTF-8 value of
        // this size and the next one can take its place without a new buffer.
        s.SetStringUtf8("tree", "{\"a\":3}"u8);
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.SetStringUtf8("tree", "{\"a\":4}"u8);
        s.SetStringUtf8("tree", "{\"a\":4}"u8);
        // Taken before the asserts, which may allocate themselves. The counter covers this thread
        // only, so tests running in parallel do not disturb it.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal("{\"a\":4}", s.GetString("tree"));
        // Goes back from bytes to text and then deletes, which shows that no UTF-8 copy stays
        // behind to keep the key alive.
        s.SetString("tree", "{\"a\":4}");
        s.DeleteKey("tree");
        Assert.False(s.HasKey("tree"));
    }

    [Fact]
    public void DeleteAllEmptiesTheStoreAndTheFile()
    {
        var s = Open();
        s.SetInt("a", 1);
        s.SetFloat("b", 2f);
        s.Save();
        // DeleteAll only empties the memory and marks the store dirty; the file changes with the
        // Save that follows, and keeps its three sections even when they are empty.
        s.DeleteAll();
        Assert.True(s.IsDirty);
        s.Save();
        Assert.Equal("{\"int\":{},\"float\":{},\"string\":{}}", File.ReadAllText(Main));
        Assert.False(Open().HasKey("a"));
    }

    [Fact]
    public void TheFileHasTheThreeSectionsCompactWithReadableText()
    {
        // The exact text is compared: "coins" comes before "level" although it was set later, so
        // the order of the setters does not show in the file. Of the characters in the title only
        // the quotes are escaped; <, >, & and è stay readable.
        var s = Open();
        s.SetString("title", "<Crème> & \"glace\"");
        s.SetFloat("volume", 0.1f);
        s.SetInt("level", 3);
        s.SetInt("coins", -2);
        s.Save();
        Assert.Equal("{\"int\":{\"coins\":-2,\"level\":3},\"float\":{\"volume\":0.1},\"string\":{\"title\":\"<Crème> & \\\"glace\\\"\"}}",
            File.ReadAllText(Main));
    }

    /// <summary>
    /// Values that a careless number format loses: negative zero, the smallest and largest floats,
    /// and NaN and the infinities, which JSON numbers cannot express. 16777217 is 2^24 + 1, which a
    /// float cannot hold, so the literal is already 16777216.
    /// </summary>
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
        // The default 123 differs from all the cases, so a value that was dropped shows up. The
        // bits are compared because -0 and 0 are equal as numbers.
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
        // GetString returns "" for a missing key as well, so only HasKey can tell that the empty
        // string was really stored.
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
        // The first write has no earlier file to keep, so there is no .bak yet, but the journal is
        // already started beside the new main file.
        Assert.Equal(new[] { "prefs.json", "prefs.json.journal" }, _dir.Names());
        var first = File.ReadAllText(Main);
        s.SetInt("v", 2);
        // Save writes the full file again where FlushIfDirty would add a journal record. That is
        // why the main file holds v = 2 and the earlier one moves to .bak.
        s.Save();
        Assert.Equal(new[] { "prefs.json", "prefs.json.bak", "prefs.json.journal" }, _dir.Names());
        Assert.Equal(first, File.ReadAllText(Bak));
        Assert.Contains("\"v\":2", File.ReadAllText(Main));
    }

    [Fact]
    public void AStaleTemporaryFileFromAnInterruptedWriteIsIgnoredAndRemoved()
    {
        File.WriteAllText(Main, GoodFile);
        // An unfinished write is not damage to the main file: the cut text is never read, opening
        // deletes it, and no warning is given.
        File.WriteAllText(_dir.File("prefs.json.tmp"), "{\"int\":{\"coi");
        var s = Open();
        Assert.Equal(7, s.GetInt("coins"));
        Assert.Equal(new[] { "prefs.json" }, _dir.Names());
        Assert.Equal(0, Warnings);
    }

    [Fact]
    public void TheWorldWritesAtMostOncePerFlushIntervalAndOnlyWhenTheStoreChanged()
    {
        using var tw = new TestWorld(store: log => new FilePreferenceStore(_dir.Path, log));
        Assert.Equal(1f, tw.Store.FlushInterval);
        // Three intervals pass with nothing set, so no write happens and the file is not even
        // created.
        tw.World.RunFor(3f);
        Assert.Equal(0, tw.Store.WriteCount);
        Assert.False(File.Exists(Main));

        // sixty frames of changes make one write, at the end of the interval's last frame
        for (int i = 1; i <= 59; i++)
        {
            tw.Store.SetInt("coins", i);
            tw.Step();
        }
        Assert.Equal(0, tw.Store.WriteCount);
        tw.Store.SetInt("coins", 60);
        tw.Step();
        Assert.Equal(1, tw.Store.WriteCount);
        Assert.Equal(60, Open().GetInt("coins"));

        // Whole seconds keep the frames in step with the flush interval, so the last RunFor(1f)
        // reaches exactly one more chance to write, and it is not used.
        tw.World.RunFor(2f);
        tw.Store.SetInt("coins", 60); // the same value is no change
        tw.World.RunFor(1f);
        Assert.Equal(1, tw.Store.WriteCount);

        // Removing a key is a change like any other and has to reach the disk, or the coins would
        // come back at the next start.
        tw.Store.DeleteKey("coins");
        tw.World.RunFor(1f);
        Assert.Equal(2, tw.Store.WriteCount);
        Assert.False(Open().HasKey("coins"));
    }

    [Fact]
    public void EveryWriteAsksForTheLatestStateFirst()
    {
        using var tw = new TestWorld(store: log => new FilePreferenceStore(_dir.Path, log));
        int tree = 0;
        // Flushing is raised before the store is written, so a handler can still put its newest
        // state in. Without it the disk would hold the money of one frame and no matching tree.
        tw.Store.Flushing += () => tw.Store.SetInt("tree", tree);
        for (int i = 1; i <= 150; i++)
        {
            tree = i; // state kept outside the store, changed every frame
            tw.Store.SetInt("money", i);
            tw.Step();
            var disk = Open();
            // whatever is on the disk, the two values were written together
            Assert.Equal(disk.GetInt("money"), disk.GetInt("tree"));
            // Writes fall on frames 60 and 120. At frame 119 the disk still holds 60, a gap of 59,
            // which is the largest allowed; before the first write both values read as 0.
            Assert.True(i - disk.GetInt("money") < 60, $"frame {i}: the disk holds frame {disk.GetInt("money")}");
        }
        Assert.Equal(2, tw.Store.WriteCount);
    }

    [Fact]
    public void ASecondWorldSharingTheStoreLeavesTheRhythmOfItsWritesAlone()
    {
        // the desktop's menus step a world of their own over the game's store while the game stands still
        using var game = new TestWorld(store: log => new FilePreferenceStore(_dir.Path, log));
        // With TimesStoreWrites off, this world's steps do not count towards the flush interval.
        // If they did, 30 game frames and 45 menu frames would make 75 and pass the limit of 60
        // while the menu is open.
        using var menu = new World(new WorldOptions { Store = game.Store, TimesStoreWrites = false });
        int asked = 0;
        game.Store.Flushing += () => asked++;
        game.World.MakeCurrent();
        game.Step(30);
        menu.MakeCurrent();
        for (int i = 0; i < 45; i++) menu.Step(1f / 60f);
        game.World.MakeCurrent();
        Assert.Equal(0, asked);
        game.Step(29);
        Assert.Equal(0, asked);
        game.Step();
        Assert.Equal(1, asked); // the game's sixtieth frame, however long the menu was open
    }

    [Fact]
    public void PausingAndQuittingWriteTheStore()
    {
        using var tw = new TestWorld(store: log => new FilePreferenceStore(_dir.Path, log));
        tw.Store.SetInt("a", 1);
        // No step runs between the change and the pause, so the pause itself must write. It writes
        // to the main file, not just to the journal, and so does quitting.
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
        // Reload reads the disk again, so the unsaved 2 gives way to the saved 1 and nothing is
        // left to write.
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
        // one for the folder, one for the first failed write, one for the second save that lost progress again
        Assert.Equal(3, Warnings);
        Assert.Contains("progress could not be saved", _log.Entries[^1].Message);
        // The store keeps working from memory when nothing can be written, and a failed Save still
        // leaves it marked as not dirty.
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
        // With a background writer FlushIfDirty may return before the file is written, so the
        // folder can only be checked after this wait.
        s.WaitForWrites();
        Assert.Equal(200, Open().GetInt("coins"));
        // the writer may coalesce every change into a single write, which leaves no backup yet
        Assert.Contains("prefs.json", _dir.Names());
        Assert.DoesNotContain(_dir.Names(), n => n.EndsWith(".tmp", StringComparison.Ordinal));
        Assert.Equal(0, Warnings);
    }

    [Fact]
    public void ABackgroundWriteAllocatesNoMoreThanAWriteInPlace()
    {
        // a loaded file of about 40 KB, written again twice as large: the writer's copies must not grow in play
        long Write(bool background)
        {
            using var dir = new TempFolder();
            var seed = new FilePreferenceStore(dir.Path, _log);
            seed.SetString("design", new string('d', 40_000));
            seed.Save();
            var s = new FilePreferenceStore(dir.Path, _log, writeInBackground: background);
            s.SetInt("coins", 1);
            s.FlushIfDirty(); // the first write after loading is a full file at its loaded size
            s.WaitForWrites();
            // measured once: the store's own buffers grow at the first such write in both ways alike (a collection
            // falling inside would add at most one allocation chunk of a few kilobytes)
            s.SetString("design2", new string('f', 40_000));
            s.SetString("design3", new string('g', 30_000));
            long a = GC.GetAllocatedBytesForCurrentThread();
            s.FlushIfDirty();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a;
            s.WaitForWrites();
            // Makes sure the measured flush really wrote the new text; a flush that did nothing
            // would allocate little and pass the comparison.
            Assert.Equal(30_000, new FilePreferenceStore(dir.Path, _log).GetString("design3").Length);
            return bytes;
        }
        long inPlace = Write(background: false), background = Write(background: true);
        // Well under the 70,000 characters just added, so one extra copy of them in background
        // mode would go over the margin.
        Assert.True(background - inPlace < 16_384, $"a background write allocated {background} B, one in place {inPlace} B");
    }

    [Fact]
    public void SavingWaitsForTheBackgroundWriter()
    {
        using var tw = new TestWorld(store: log => new FilePreferenceStore(_dir.Path, log, writeInBackground: true));
        // Twenty frames are less than the sixty of a flush interval, so the pause makes the first
        // write. The file is read right after it without WaitForWrites, because pausing must not
        // return until the data is on disk.
        for (int i = 0; i < 20; i++)
        {
            tw.Store.SetInt("frame", i);
            tw.Step();
        }
        tw.Store.SetString("last", "pause");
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
        // Opening on a blocked folder can already warn, so the count is taken relative to this
        // point. The wait in the loop lets each of the five writes fail on its own instead of
        // being merged, and still only one warning is added.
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
        // The first 20 characters are {"int":{"coins":7}," so coins is complete but the JSON is
        // not. The whole file is refused, and both values come from the backup.
        File.WriteAllText(Main, GoodFile[..20]);
        var s = Open();
        Assert.Equal(7, s.GetInt("coins"));
        Assert.Equal("Ada", s.GetString("name"));
        Assert.Equal(1, Warnings);
        Assert.Contains("prefs.json.bak", _log.Entries[^1].Message);
        var names = _dir.Names();
        Assert.DoesNotContain("prefs.json", names);
        // The damaged file is moved aside with its content unchanged, so it can still be examined.
        // No main file exists until the next write.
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
        // The broken main file was set aside, so this write has nothing to move to .bak. Turning
        // the damaged file into the backup here would destroy the only good copy.
        s.Save();
        Assert.Equal(GoodFile, File.ReadAllText(Bak));
        Assert.Contains("\"coins\":8", File.ReadAllText(Main));

        // from now on the main file is our own, good one, and becomes the backup on the next write
        var written = File.ReadAllText(Main);
        s.SetInt("coins", 9);
        s.Save();
        Assert.Equal(written, File.ReadAllText(Bak));
    }

    /// <summary>
    /// Cut or empty text, JSON of the wrong shape, and values of the wrong kind. 1.5 is no integer
    /// and 99999999999 is above int.MaxValue (2147483647). One bad value condemns the whole file;
    /// it is not skipped or rounded.
    /// </summary>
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
        // Holds even for the cut case, where coins = 7 can be read before the break: nothing from
        // a damaged file is kept.
        Assert.False(s.HasKey("coins"));
        Assert.Equal(1, Warnings);
        Assert.Contains("starting with defaults", _log.Entries[^1].Message);
        // The set-aside file is the only one in the folder, so opening alone does not write a new
        // main file.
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
        // Both files are set aside under different names, so neither overwrites the other, and one
        // warning covers both.
        Assert.Equal(2, _dir.Names().Count(n => n.Contains(".corrupt-")));
    }

    [Fact]
    public void AMissingFileIsRestoredFromTheBackup()
    {
        File.WriteAllText(Bak, GoodFile);
        var s = Open();
        Assert.Equal(7, s.GetInt("coins"));
        // A missing main file beside a backup means something was lost, so it is reported, unlike
        // a first start with no files at all.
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
        // Reload goes through the same recovery as opening: the cut main file is refused and the
        // backup's 3 is used, not the 4 that was in memory.
        s.Reload();
        Assert.Equal(3, s.GetInt("coins"));
        Assert.Equal(1, Warnings);
    }

    [Fact]
    public void TheStoreWorksThroughTheCurrentWorld()
    {
        using var tw = new TestWorld();
        // Creating the TestWorld has already made its world the current one, so no MakeCurrent is
        // needed before this.
        var store = World.Current.Store;
        Assert.Same(tw.Store, store);
        store.SetFloat("speed", 1.5f);
        store.SetString("name", "Ada");
        Assert.True(store.HasKey("speed"));
        Assert.Equal(1.5f, store.GetFloat("speed"));
        Assert.Equal("Ada", store.GetString("name"));
        store.DeleteAll();
        Assert.False(store.HasKey("name"));
        store.Save();
        Assert.False(tw.Store.IsDirty);
    }

    /// <summary>
    /// A given folder is used as it is, while "creamery" is added below the XDG or home folder. An
    /// empty or relative XDG value counts as not set.
    /// </summary>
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
        // Both spellings of the option are accepted, other arguments are passed over, and without
        // the option the default folder is used.
        Assert.Equal("/tmp/d1", DataFolders.FromArgs(new[] { "--seed", "3", "--data-dir", "/tmp/d1" }));
        Assert.Equal("/tmp/d2", DataFolders.FromArgs(new[] { "--data-dir=/tmp/d2" }));
        Assert.Equal(DataFolders.Default(), DataFolders.FromArgs(new[] { "--reset" }));
    }
}

/// <summary>
/// Covers the change journal: how its records are replayed over the main file, where a cut or
/// damaged one stops, and when it is folded into a new full file.
/// </summary>
public class PreferenceJournalTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly Log _log = new(echo: false);

    public void Dispose() => _dir.Dispose();

    private FilePreferenceStore Open() => new(_dir.Path, _log);
    private string Journal => _dir.File("prefs.json.journal");
    private int Warnings => _log.Count(LogLevel.Warning);

    /// <summary>A main file with coins=1 followed by three change records: coins 2, 3 and then deleted with name set.</summary>
    private void WriteThreeRecords()
    {
        var s = Open();
        s.SetInt("coins", 1);
        s.SetString("keep", "k");
        s.FlushIfDirty(); // the first write after a start is a full one
        s.SetInt("coins", 2);
        s.FlushIfDirty();
        // Changes the kind of coins inside a record, so the replay must also drop the integer it
        // replaces.
        s.SetFloat("coins", 3.5f);
        s.FlushIfDirty();
        s.DeleteKey("coins");
        s.SetString("name", "Ada");
        s.FlushIfDirty();
        Assert.DoesNotContain("Ada", File.ReadAllText(_dir.File("prefs.json"))); // only in the journal so far
    }

    [Fact]
    public void ChangeRecordsAreReplayedOverTheMainFile()
    {
        WriteThreeRecords();
        var s = Open();
        Assert.False(s.HasKey("coins"));
        Assert.Equal("Ada", s.GetString("name"));
        Assert.Equal("k", s.GetString("keep"));
        Assert.Equal(0, Warnings);
    }

    /// <summary>Cutting the journal anywhere keeps exactly the records that are whole before the cut.</summary>
    [Fact]
    public void AJournalCutAnywhereKeepsTheWholeRecordsBeforeTheCut()
    {
        WriteThreeRecords();
        var full = File.ReadAllBytes(Journal);
        var ends = RecordEnds(full);
        Assert.Equal(4, ends.Count); // the header and three records
        for (int cut = 0; cut <= full.Length; cut++)
        {
            File.WriteAllBytes(Journal, full[..cut]);
            // Counts the ends at or before the cut and takes off the one for the header. A cut at
            // 12 gives 0 whole records, a shorter one gives -1, and in both cases the main file's
            // coins = 1 must remain.
            int whole = ends.Count(e => e <= cut) - 1;
            var s = Open();
            // record 1 sets coins=2, record 2 makes it the float 3.5, record 3 deletes it and sets the name
            switch (whole)
            {
                case <= 0: Assert.Equal(1, s.GetInt("coins")); break;
                case 1: Assert.Equal(2, s.GetInt("coins")); break;
                case 2: Assert.Equal(3.5f, s.GetFloat("coins")); break;
                default: Assert.Equal("Ada", s.GetString("name")); Assert.False(s.HasKey("coins")); break;
            }
            // This key is only in the main file, so it must survive wherever the journal is cut.
            Assert.Equal("k", s.GetString("keep"));
        }
        Assert.Equal(0, Warnings); // a cut is what a kill leaves: no damage to report
    }

    [Fact]
    public void ADamagedRecordStopsTheReplayWithOneWarning()
    {
        WriteThreeRecords();
        var bytes = File.ReadAllBytes(Journal);
        var ends = RecordEnds(bytes);
        // ends[1] is where the first record stops; 8 bytes of record head follow, so + 12 is the
        // fifth byte of the second record's payload.
        bytes[ends[1] + 12] ^= 0x20; // a bit inside the second record's payload
        File.WriteAllBytes(Journal, bytes);
        var s = Open();
        Assert.Equal(2, s.GetInt("coins"));
        // The third record is undamaged but is not applied, because it builds on a change that was
        // lost. The state stays at the last good record.
        Assert.False(s.HasKey("name"));
        Assert.Equal(1, Warnings);
        Assert.Contains("journal is damaged after 1 record", _log.Entries[^1].Message);
    }

    [Fact]
    public void AJournalOfAnotherMainFileIsIgnored()
    {
        WriteThreeRecords();
        // the main file is replaced by one the journal does not continue (a full write cut off before the new journal)
        File.WriteAllText(_dir.File("prefs.json"), "{\"int\":{\"coins\":9},\"float\":{},\"string\":{}}");
        // A journal only counts for the main file it was started for. Replaying it here would
        // delete coins and set the name, mixing two states. This is no damage, so there is no
        // warning.
        var s = Open();
        Assert.Equal(9, s.GetInt("coins"));
        Assert.False(s.HasKey("name"));
        Assert.Equal(0, Warnings);
    }

    [Fact]
    public void AFullWriteAfterRecordsStartsTheJournalAnewAndKeepsThePreviousFileAsBackup()
    {
        var s = Open();
        s.SetInt("n", 0);
        s.FlushIfDirty();
        var first = File.ReadAllText(_dir.File("prefs.json"));
        // Fills the journal exactly to its limit without a full write; the length check after the
        // loop shows that the records are still there.
        for (int i = 1; i <= FilePreferenceStore.FoldAfterRecords; i++)
        {
            s.SetInt("n", i);
            s.FlushIfDirty();
        }
        Assert.True(new FileInfo(Journal).Length > 12 * FilePreferenceStore.FoldAfterRecords);
        s.SetInt("n", 1000);
        s.FlushIfDirty(); // one record too many: a full write
        // Only the 12-byte header is left, since the new main file already contains the changes.
        Assert.Equal(12, new FileInfo(Journal).Length);
        Assert.Contains("\"n\":1000", File.ReadAllText(_dir.File("prefs.json")));
        // Records never touch the main file, so the backup is the one with n = 0 from before them
        // and not a state in between.
        Assert.Equal(first, File.ReadAllText(_dir.File("prefs.json.bak")));
        Assert.Equal(1000, Open().GetInt("n"));
    }

    [Fact]
    public void BackgroundRecordsAllLandInOrder()
    {
        var s = new FilePreferenceStore(_dir.Path, _log, writeInBackground: true);
        for (int i = 1; i <= 200; i++)
        {
            s.SetInt("k" + (i % 7), i); // each record changes another key: losing one would show
            s.FlushIfDirty();
        }
        s.WaitForWrites();
        var r = Open();
        // The last i up to 200 with i % 7 == k. For k = 5, (200 - 5) % 7 is 6, which gives 194,
        // and 194 % 7 is 5.
        for (int k = 0; k < 7; k++) Assert.Equal(200 - ((200 - k) % 7), r.GetInt("k" + k));
        Assert.Equal(0, Warnings);
    }

    /// <summary>Offsets where the header and each record end.</summary>
    private static List<int> RecordEnds(byte[] j)
    {
        // The journal starts with a 12-byte header. Each record is an 8-byte head, whose first
        // four bytes are the payload length, followed by the payload.
        var ends = new List<int> { 12 };
        int at = 12;
        // Stops when no full head is left. A length that reaches past the end would still be
        // added, so this needs a journal that is whole.
        while (at + 8 <= j.Length)
        {
            at += 8 + BitConverter.ToInt32(j, at);
            ends.Add(at);
        }
        return ends;
    }
}

public class PreferenceFileBytesTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly Log _log = new(echo: false);

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The JSON around the bad bytes is well formed, so only the encoding can be the reason for
    /// refusal. They occur in values and in a key, since both have to be checked.
    /// </summary>
    public static TheoryData<byte[]> NotUtf8 => new()
    {
        { [.. "{\"int\":{},\"float\":{},\"string\":{\"name\":\"A"u8.ToArray(), 0xFF, .. "da\"}}"u8.ToArray()] }, // a lone 0xFF in a text
        { new byte[] { 0x7B, 0x22, 0x73, 0x74, 0x72, 0x69, 0x6E, 0x67, 0x22, 0x3A, 0x7B, 0x22, 0xC3, 0x28, 0x22, 0x3A, 0x22, 0x22, 0x7D, 0x7D } }, // {"string":{"\xC3(":""}}
        { new byte[] { 0x7B, 0x22, 0x73, 0x74, 0x72, 0x69, 0x6E, 0x67, 0x22, 0x3A, 0x7B, 0x22, 0x6E, 0x22, 0x3A, 0x22, 0xED, 0xA0, 0x80, 0x22, 0x7D, 0x7D } }, // a UTF-16 surrogate in UTF-8
    };

    [Theory, MemberData(nameof(NotUtf8))]
    public void AFileThatIsNotUtf8IsDamagedLikeAnyOtherAndTheBackupIsUsed(byte[] content)
    {
        File.WriteAllText(_dir.File("prefs.json.bak"), "{\"int\":{\"coins\":7},\"float\":{},\"string\":{}}");
        // Written as bytes because WriteAllText would encode a string to valid UTF-8 and the
        // damage would be gone.
        File.WriteAllBytes(_dir.File("prefs.json"), content);
        var s = new FilePreferenceStore(_dir.Path, _log);
        Assert.Equal(7, s.GetInt("coins"));
        Assert.Equal(1, _log.Count(LogLevel.Warning));
        Assert.Contains("not valid UTF-8", _log.Entries[^1].Message);
        Assert.Single(_dir.Names(), n => n.StartsWith("prefs.json.corrupt-", StringComparison.Ordinal));
    }
}

/// <summary>
/// Follows the store through a run of failed writes and back, with the same expectations for
/// writing in place and in the background.
/// </summary>
public class PreferenceWriteFailureTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly Log _log = new(echo: false);

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFailureIsReportedOnceAndSoIsTheRecoveryAndNothingIsLost(bool background)
    {
        var s = new FilePreferenceStore(_dir.Path, _log, background);
        Directory.CreateDirectory(_dir.File("prefs.json.tmp")); // a full write cannot make its file
        // A folder that will fail is not noticed until a write is tried.
        Assert.False(s.WritesFailing);

        for (int i = 1; i <= 10; i++)
        {
            s.SetInt("coins", i);
            s.FlushIfDirty(); // the first write after a start is a full one, and so is every retry after a failure
            s.WaitForWrites();
        }
        s.FlushIfDirty(); // nothing changed, but a failing store tries again
        s.WaitForWrites();
        Assert.True(s.WritesFailing, string.Join("\n", _log.Entries));
        // Eleven attempts fail but only the first is reported, so a full disk does not flood the
        // log.
        Assert.Equal(1, _log.Count(LogLevel.Warning));
        Assert.Contains("could not write", _log.Entries[^1].Message);

        Directory.Delete(_dir.File("prefs.json.tmp"));
        // Nothing has changed since the last attempt, yet this flush must write: the failed
        // changes are still owed to the disk.
        s.FlushIfDirty();
        s.WaitForWrites();
        Assert.False(s.WritesFailing);
        Assert.Equal(1, _log.Count(LogLevel.Warning));
        Assert.Single(_log.Entries, e => e.Level == LogLevel.Info && e.Message.Contains("works again", StringComparison.Ordinal));
        // The newest of the ten values set during the failure arrives with the first write that
        // succeeds.
        Assert.Equal(10, new FilePreferenceStore(_dir.Path, new Log(echo: false)).GetInt("coins"));
    }
}
