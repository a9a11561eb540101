/*
 * Runs resource loading against a real temporary folder. The constructor writes a good record, a
 * truncated one and a text file, and xUnit builds a new instance for each test case, so changes
 * made by one test never reach another. Each test opens a TestWorld on that folder, calls the
 * static Resources, and reads the world's warnings or errors to see how failures were reported.
 */
namespace Creamery.Platform.Tests.Storage;

public class ResourceLoaderTests : IDisposable
{
    private readonly TempFolder _dir = new();

    [Serializable]
    public class LevelData
    {
        public int index;
        public List<string> flavours = new();
    }

    public ResourceLoaderTests()
    {
        Directory.CreateDirectory(_dir.File("Levels"));
        File.WriteAllText(_dir.File("Levels/Level_1.json"), "{\"index\":1,\"flavours\":[\"vanilla\",\"mint\"]}");
        File.WriteAllText(_dir.File("Levels/Broken.json"), "{\"index\":");
        File.WriteAllText(_dir.File("notes.txt"), "plain text");
    }

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void ARecordLoadsByPathWithoutItsExtension()
    {
        using var tw = new TestWorld(resourceFolder: _dir.Path);
        var level = Resources.Load<LevelData>("Levels/Level_1")!;
        Assert.Equal(1, level.index);
        Assert.Equal(new[] { "vanilla", "mint" }, level.flavours);
        Assert.Empty(tw.Warnings);
    }

    [Fact]
    public void LoadedAssetsAreCachedPerPath()
    {
        using var tw = new TestWorld(resourceFolder: _dir.Path);
        var first = Resources.Load<LevelData>("Levels/Level_1");
        File.WriteAllText(_dir.File("Levels/Level_1.json"), "{\"index\":2}");
        // The same object comes back although the file now holds index 2, so callers share one
        // instance until the cache is cleared.
        Assert.Same(first, Resources.Load<LevelData>("Levels/Level_1"));
        tw.World.Resources.ClearCache();
        Assert.Equal(2, Resources.Load<LevelData>("Levels/Level_1")!.index);
    }

    [Fact]
    public void TextLoadsWithOrWithoutItsExtension()
    {
        using var tw = new TestWorld(resourceFolder: _dir.Path);
        Assert.Equal("plain text", Resources.LoadText("notes"));
        Assert.Equal("plain text", Resources.LoadText("notes.txt"));
        // LoadText finds the .json file as well and returns its raw text, not a parsed record.
        Assert.StartsWith("{\"index\":1", Resources.LoadText("Levels/Level_1"));
        Assert.True(Resources.Exists("notes"));
        Assert.False(Resources.Exists("Levels/Level_9"));
    }

    [Fact]
    public void AMissingOrMalformedResourceIsNullWithAWarning()
    {
        using var tw = new TestWorld(resourceFolder: _dir.Path);
        Assert.Null(Resources.Load<LevelData>("Levels/Level_9"));
        Assert.Null(Resources.Load<LevelData>("Levels/Broken"));
        // A missing file and a parse failure both end as null with one warning each, in call
        // order; the format exception does not reach the caller.
        Assert.Equal(2, tw.Warnings.Count);
        Assert.Contains("Level_9", tw.Warnings[0]);
        Assert.Contains("Broken", tw.Warnings[1]);
    }

    /// <summary>
    /// Several of these would resolve to the existing Level_1 file on disk, so the null shows that
    /// the form of the path is refused, not that a file is missing. A rooted path matters because
    /// Path.Combine drops the folder in front of it.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("Levels/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("Levels\\Level_1")]
    [InlineData("")]
    [InlineData("Levels//Level_1")]
    [InlineData("./Levels/Level_1")]
    public void PathsThatCouldLeaveTheFolderAreRefused(string path)
    {
        using var tw = new TestWorld(resourceFolder: _dir.Path);
        Assert.Null(Resources.Load<LevelData>(path));
        Assert.Null(Resources.LoadText(path));
        Assert.False(Resources.Exists(path));
        // Three calls leave two errors, so one of them refuses without logging.
        Assert.Equal(2, tw.Errors.Count);
        Assert.Contains("refused", tw.Errors[0]);
    }
}
