/*
 * Pins down how command-line text becomes a GameOptions value, which inputs are turned away with
 * which message, and which launches show the title screen. Tests that expect success go through
 * Parsed, which fails with the parser's own error text. The two data tables feed one theory each:
 * accepted rows compare the whole options value, refused rows compare the exact message. The scene
 * test ties the usage text, the parser and SceneRegistry together, so a new scene name has to
 * reach all three.
 */
namespace Creamery.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Passing error as the assertion message means a row that is wrongly refused reports the
    /// parser's reason, not just a failed boolean.
    /// </summary>
    private static GameOptions Parsed(params string[] args)
    {
        Assert.True(CommandLine.TryParse(args, out var options, out var error), error);
        Assert.Equal("", error);
        return options;
    }

    [Fact]
    public void NoArgumentsGiveThePortraitShopWithTheDefaultDataFolder()
    {
        var o = Parsed();
        // This only shows that parsing nothing equals a fresh GameOptions; the assertions after it
        // pin the default values themselves, so a changed default is caught too.
        Assert.Equal(new GameOptions(), o);
        Assert.Equal("shop", o.Scene);
        Assert.Equal((540, 960), (o.Width, o.Height));
        Assert.Equal(0, o.Frames);
        Assert.Null(o.Seed);
        Assert.Null(o.Screenshot);
        Assert.Null(o.CheckImage);
        Assert.False(o.Headless || o.Autoplay || o.Reset || o.BenchRender || o.Msaa || o.Dev);
        Assert.Equal(Platform.DataFolders.Default(), o.DataDir);
    }

    /// <summary>
    /// Each row starts from the defaults and names only what should change, so an option that also
    /// disturbs another field fails its row. Giving a scene or a size must also raise SceneGiven or
    /// SizeGiven. When an option is repeated the last value wins: 5 then 9 frames gives 9. Relative
    /// paths are expected as full paths, resolved against the current directory.
    /// </summary>
    public static TheoryData<string[], GameOptions> Accepted()
    {
        var d = new GameOptions();
        return new TheoryData<string[], GameOptions>
        {
            { new[] { "--seed", "7" }, d with { Seed = 7 } },
            { new[] { "--seed", "-2147483648" }, d with { Seed = int.MinValue } },
            { new[] { "--reset" }, d with { Reset = true } },
            { new[] { "--scene", "two-kinds" }, d with { Scene = "two-kinds", SceneGiven = true } },
            { new[] { "--autoplay" }, d with { Autoplay = true } },
            { new[] { "--frames", "1" }, d with { Frames = 1 } },
            { new[] { "--frames", "5", "--frames", "9" }, d with { Frames = 9 } },
            { new[] { "--headless" }, d with { Headless = true } },
            { new[] { "--width", "64", "--height", "8192" }, d with { Width = 64, Height = 8192, SizeGiven = true } },
            { new[] { "--bench-render" }, d with { BenchRender = true } },
            { new[] { "--msaa" }, d with { Msaa = true } },
            { new[] { "--dev" }, d with { Dev = true } },
            { new[] { "--trace-saves" }, d with { TraceSaves = true } },
            { new[] { "--data-dir", "saves/one" }, d with { DataDir = Path.GetFullPath("saves/one") } },
            { new[] { "--screenshot", "shot.png" }, d with { Screenshot = Path.GetFullPath("shot.png") } },
            { new[] { "--check-image", "/tmp/pic.png" }, d with { CheckImage = "/tmp/pic.png" } },
            { new[] { "--headless", "--audio-out", "/tmp/a.wav" }, d with { Headless = true, AudioOut = "/tmp/a.wav" } },
            {
                new[] { "--headless", "--autoplay", "--reset", "--frames", "36000", "--data-dir", "/tmp/run" },
                d with { Headless = true, Autoplay = true, Reset = true, Frames = 36000, DataDir = "/tmp/run" }
            },
            {
                new[] { "--scene", "designer", "--width", "1280", "--height", "720", "--screenshot", "/tmp/d.png", "--frames", "600", "--seed", "3" },
                d with { Scene = "designer", SceneGiven = true, Width = 1280, Height = 720, SizeGiven = true, Screenshot = "/tmp/d.png", Frames = 600, Seed = 3 }
            },
        };
    }

    [Theory]
    [MemberData(nameof(Accepted))]
    public void EachOptionSetsItsField(string[] args, GameOptions expected) => Assert.Equal(expected, Parsed(args));

    /// <summary>
    /// Rows sit just outside the limits: 63 and 8193 pixels fail where 64 and 8192 are accepted
    /// above, and 2147483648 is one more than an int holds. Scene names are case-sensitive, and a
    /// blank folder counts as a missing one. The conflict with --headless is found whichever option
    /// comes first, so it cannot be decided while the first of the two is being read.
    /// </summary>
    public static TheoryData<string[], string> Refused() => new()
    {
        { new[] { "--nope" }, "unknown argument \"--nope\"" },
        { new[] { "shop" }, "unknown argument \"shop\"" },
        { new[] { "--seed=3" }, "unknown argument \"--seed=3\"" },
        { new[] { "--seed" }, "--seed needs a whole number" },
        { new[] { "--seed", "1.5" }, "--seed needs a whole number" },
        { new[] { "--seed", "2147483648" }, "--seed needs a whole number" },
        { new[] { "--frames", "0" }, "--frames needs a positive whole number" },
        { new[] { "--frames", "-3" }, "--frames needs a positive whole number" },
        { new[] { "--frames" }, "--frames needs a positive whole number" },
        { new[] { "--width", "63" }, "--width needs a number of pixels from 64 to 8192" },
        { new[] { "--width", "8193" }, "--width needs a number of pixels from 64 to 8192" },
        { new[] { "--height", "tall" }, "--height needs a number of pixels from 64 to 8192" },
        { new[] { "--scene" }, "--scene needs one of shop, vip-only, crowd, two-kinds, showcase, characters, designer" },
        { new[] { "--scene", "Shop" }, "--scene needs one of shop, vip-only, crowd, two-kinds, showcase, characters, designer" },
        { new[] { "--data-dir" }, "--data-dir needs a folder" },
        { new[] { "--data-dir", " " }, "--data-dir needs a folder" },
        { new[] { "--screenshot" }, "--screenshot needs a file name" },
        { new[] { "--check-image", "" }, "--check-image needs a file name" },
        { new[] { "--headless", "--bench-render" }, "--bench-render needs a window; drop --headless" },
        { new[] { "--screenshot", "a.png", "--headless" }, "--screenshot needs a window; drop --headless" },
        { new[] { "--headless", "--audio-out" }, "--audio-out needs a file name" },
        { new[] { "--audio-out", "a.wav" }, "--audio-out records a headless run; add --headless" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void ABadArgumentIsRefusedWithItsMessage(string[] args, string message)
    {
        Assert.False(CommandLine.TryParse(args, out _, out var error));
        Assert.Equal(message, error);
    }

    [Fact]
    public void EverySceneTheUsageNamesParsesAndHasABuilder()
    {
        // The usage must list the names in KnownNames order, joined by bars; reordering one side
        // alone breaks this.
        Assert.Contains("--scene " + string.Join('|', SceneRegistry.KnownNames) + "]", CommandLine.Usage);
        foreach (var name in SceneRegistry.KnownNames)
        {
            Assert.Equal(name, Parsed("--scene", name).Scene);
            Assert.NotNull(SceneRegistry.Resolve(name));
        }
        // Adding or removing a scene means changing this count and also the two --scene messages
        // in Refused, which spell the names out.
        Assert.Equal(7, SceneRegistry.KnownNames.Length);
    }

    /// <summary>
    /// A size, seed, reset or msaa option still counts as a plain launch. Naming a scene does not,
    /// even when it is the default shop, so the decision cannot rest on the Scene value alone.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("--width 1280 --height 720", true)]
    [InlineData("--reset --seed 4 --msaa", true)]
    [InlineData("--scene shop", false)]
    [InlineData("--autoplay", false)]
    [InlineData("--headless", false)]
    [InlineData("--frames 240", false)]
    [InlineData("--screenshot s.png", false)]
    [InlineData("--bench-render", false)]
    public void OnlyAPlainLaunchOpensOnTheTitleScreen(string args, bool title)
    {
        // Dropping empty pieces lets the row without options parse as no arguments at all; a plain
        // Split would hand over one blank argument.
        var o = Parsed(args.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(title, o.ShowsTitle);
        Assert.Equal(!title, o.Scripted);
    }
}
