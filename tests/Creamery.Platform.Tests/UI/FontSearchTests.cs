/*
 * Checks how FontSearch picks a regular and a bold font file, and which folders it searches on
 * each system. Tree lays out small files under a temporary root, and each search gets its folders,
 * its fc-match function and its warning writer as arguments, so the fonts installed on the machine
 * play no part. Expected paths are given relative to that root and made absolute by At. The folder
 * test needs no files, as it only compares lists of paths built from a fake environment.
 */
using Creamery.Platform.Tests.Storage;

namespace Creamery.Platform.Tests.UI;

/// <summary>The font search over fake font folders and a fake fc-match.</summary>
public sealed class FontSearchTests : IDisposable
{
    private readonly TempFolder _root = new();

    public void Dispose() => _root.Dispose();

    /// <summary>Makes the given files (paths relative to the fake root) and returns the root.</summary>
    private string Tree(params string[] files)
    {
        foreach (var f in files)
        {
            var p = Path.Combine(_root.Path, f);
            Directory.CreateDirectory(Path.GetDirectoryName(p)!);
            // Four bytes are enough, because the cases turn on file names and existence and not on
            // font data.
            File.WriteAllBytes(p, new byte[] { 0, 1, 0, 0 });
        }
        return _root.Path;
    }

    private string At(string relative) => Path.Combine(_root.Path, relative);

    /// <summary>
    /// A null bold means that only a regular face is expected. In the Windows row both families
    /// have a bold, so the order of preference alone decides for Segoe UI over Arial.
    /// </summary>
    public static TheoryData<string[], string?, string?> Trees => new()
    {
        // files in the fake folders | regular found | bold found
        { new[] { "share/fonts/truetype/dejavu/DejaVuSans.ttf", "share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "share/fonts/noto/NotoSans-Regular.ttf" },
            "share/fonts/truetype/dejavu/DejaVuSans.ttf", "share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf" },
        { new[] { "share/fonts/noto/NotoSans-Regular.ttf", "share/fonts/noto/NotoSans-Bold.ttf", "home/.fonts/Roboto-Regular.ttf" },
            "share/fonts/noto/NotoSans-Regular.ttf", "share/fonts/noto/NotoSans-Bold.ttf" },
        // a Windows folder, names in its own case
        { new[] { "Windows/Fonts/ARIAL.TTF", "Windows/Fonts/arialbd.ttf", "Windows/Fonts/segoeui.ttf", "Windows/Fonts/segoeuib.ttf" },
            "Windows/Fonts/segoeui.ttf", "Windows/Fonts/segoeuib.ttf" },
        // a macOS supplemental folder: spaces in the bold name
        { new[] { "Library/Fonts/Supplemental/Arial.ttf", "Library/Fonts/Supplemental/Arial Bold.ttf" },
            "Library/Fonts/Supplemental/Arial.ttf", "Library/Fonts/Supplemental/Arial Bold.ttf" },
        // a regular face without its bold: the regular one draws both
        { new[] { "share/fonts/Ubuntu-R.ttf", "share/fonts/Unknown.ttf" }, "share/fonts/Ubuntu-R.ttf", null },
        // a family with a bold wins over a better one without
        { new[] { "share/fonts/DejaVuSans.ttf", "share/fonts/Verdana.ttf", "share/fonts/verdanab.ttf" }, "share/fonts/Verdana.ttf", "share/fonts/verdanab.ttf" },
    };

    [Theory]
    [MemberData(nameof(Trees))]
    public void TheBestKnownFamilyInTheFoldersIsFound(string[] files, string? regular, string? bold)
    {
        var root = Tree(files);
        var warnings = new StringWriter();
        // The first folder does not exist and must be passed over without a warning. Without an
        // fc-match function, only the folders can give an answer.
        var found = FontSearch.Find(new[] { Path.Combine(root, "missing"), root }, fcMatch: null, warnings);

        Assert.NotNull(found);
        Assert.Equal(At(regular!), found.Value.regular);
        Assert.Equal(bold is null ? null : At(bold), found.Value.bold);
        Assert.Equal("", warnings.ToString());
    }

    [Fact]
    public void NothingFoundWarnsOnceAndReturnsNothing()
    {
        // Unknown.ttf has a loadable extension but belongs to no known family, so it is not taken
        // even as a last resort.
        var root = Tree("share/fonts/readme.txt", "share/fonts/Unknown.ttf");
        var warnings = new StringWriter();
        Assert.Null(FontSearch.Find(new[] { root, Path.Combine(root, "missing") }, fcMatch: _ => null, warnings));
        var lines = warnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One warning for the whole search, although two folders and fc-match all gave nothing.
        Assert.Single(lines);
        Assert.StartsWith("warning: no TrueType font found", lines[0]);
    }

    [Theory]
    [InlineData("fc/Sans.ttf", "fc/Sans-Bold.otf", "fc/Sans.ttf", "fc/Sans-Bold.otf")]
    [InlineData("fc/Sans.ttf", "fc/Sans.ttf", "fc/Sans.ttf", null)]           // no bold face: the same file back
    [InlineData("fc/Sans.pfb", null, "share/fonts/DejaVuSans.ttf", null)]     // a face the drawer cannot load: the folders
    [InlineData("fc/Gone.ttf", null, "share/fonts/DejaVuSans.ttf", null)]     // a file that does not exist: the folders
    public void FcMatchIsAskedFirstAndOnlyALoadableExistingFileIsTaken(string regularAnswer, string? boldAnswer, string regular, string? bold)
    {
        var root = Tree("fc/Sans.ttf", "fc/Sans-Bold.otf", "fc/Sans.pfb", "share/fonts/DejaVuSans.ttf");
        var asked = new List<string>();
        // Answers like fc-match and records each pattern. Patterns that contain "bold" get the
        // bold answer and all others the regular one.
        string? FcMatch(string pattern)
        {
            asked.Add(pattern);
            return pattern.Contains("bold") ? (boldAnswer is null ? null : At(boldAnswer)) : At(regularAnswer);
        }
        // Only share is searched, so a result under fc can have come only from FcMatch, and
        // DejaVuSans only from the fallback to the folders.
        var found = FontSearch.Find(new[] { Path.Combine(root, "share") }, FcMatch, TextWriter.Null);

        Assert.Equal("sans-serif", asked[0]);
        Assert.Equal(At(regular), found!.Value.regular);
        // When the bold request returns the regular file again, it counts as no bold face, and the
        // result is null.
        Assert.Equal(bold is null ? null : At(bold), found.Value.bold);
    }

    [Fact]
    public void EachSystemLooksInItsUsualFolders()
    {
        var env = new Dictionary<string, string>
        {
            ["HOME"] = "/home/ann", ["WINDIR"] = @"C:\Windows", ["LOCALAPPDATA"] = @"C:\Users\ann\AppData\Local",
        };
        // Looks the variable up at each call, so entries added to env later take effect in the
        // next DefaultFolders call.
        string? Env(string k) => env.TryGetValue(k, out var v) ? v : null;

        var linux = FontSearch.DefaultFolders(FontSystem.Linux, Env);
        // Without the XDG variables the usual defaults apply, with the user's folders ahead of the
        // shared ones.
        Assert.Equal(new[] { "/home/ann/.local/share/fonts", "/home/ann/.fonts", "/usr/local/share/fonts", "/usr/share/fonts" }, linux);
        env["XDG_DATA_HOME"] = "/data/ann";
        // The data home replaces .local/share, and the colon-separated list replaces both system
        // folders, in its own order. The .fonts folder under HOME stays.
        env["XDG_DATA_DIRS"] = "/opt/share:/usr/share";
        Assert.Equal(new[] { "/data/ann/fonts", "/home/ann/.fonts", "/opt/share/fonts", "/usr/share/fonts" }, FontSearch.DefaultFolders(FontSystem.Linux, Env));

        // The XDG variables are still set here and must not affect macOS or Windows.
        var mac = FontSearch.DefaultFolders(FontSystem.MacOS, Env);
        Assert.Equal(new[] { "/System/Library/Fonts", "/Library/Fonts", Path.Combine("/home/ann", "Library", "Fonts") }, mac);

        var windows = FontSearch.DefaultFolders(FontSystem.Windows, Env);
        // The expected paths use Path.Combine because the separator depends on the system that
        // runs the test.
        Assert.Equal(new[] { Path.Combine(@"C:\Windows", "Fonts"), Path.Combine(@"C:\Users\ann\AppData\Local", "Microsoft", "Windows", "Fonts") }, windows);
    }
}
