namespace Creamery.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"Creamery: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.CheckImage is not null) return ImageCheck.Run(options.CheckImage);

        PrepareDataDir(options);
        var builder = SceneRegistry.Resolve(options.Scene);
        using var world = new World(new WorldOptions
        {
            Seed = options.Seed ?? Environment.TickCount,
            EchoLog = true,
            // headless frames run far faster than real time: a write there must land before the game goes on, or a kill
            // would lose more than the store's flush interval of play
            StoreFactory = log => new FilePreferenceStore(options.DataDir, log, writeInBackground: !options.Headless),
        });
        world.SceneLoader = w =>
        {
            builder(w, options);
            if (options.Autoplay) Creamery.Game.AutoplayBot.Attach();
            if (options.Dev) Creamery.Game.DevKeys.Attach();
        };

        if (options.Headless)
        {
            if (options.AudioOut is not null) world.Audio.Capture = new AudioCapture();
            world.LoadScene();
            return HeadlessRunner.Run(world, options);
        }
        if (options.BenchRender) return RenderBench.Run(world, options);
        return new DesktopApp(world, options).Run();
    }

    /// <summary>Creates the data folder; with --reset the stored progress (and its backup) goes first.</summary>
    private static void PrepareDataDir(GameOptions options)
    {
        try
        {
            Directory.CreateDirectory(options.DataDir);
            if (!options.Reset) return;
            foreach (var name in new[] { "prefs.json", "prefs.json.bak", "prefs.json.journal" })
            {
                var p = Path.Combine(options.DataDir, name);
                if (File.Exists(p)) File.Delete(p);
            }
            Console.WriteLine($"reset: progress in {options.DataDir} cleared");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"warning: data folder {options.DataDir} is not usable ({e.Message}); progress will not be kept");
        }
    }
}
