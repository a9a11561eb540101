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
            StoreFactory = log => new FilePreferenceStore(options.DataDir, log, writeInBackground: true),
        });
        if (options.Reset) ResetProgress(world.Store, options.DataDir);
        world.SceneLoader = w =>
        {
            builder(w, options);
            if (options.Autoplay) Creamery.Game.AutoplayBot.Attach();
        };

        if (options.Headless)
        {
            world.LoadScene();
            return HeadlessRunner.Run(world, options);
        }
        if (options.BenchRender) return RenderBench.Run(world, options);
        return new DesktopApp(world, options).Run();
    }

    /// <summary>Creates the data folder.</summary>
    private static void PrepareDataDir(GameOptions options)
    {
        try
        {
            Directory.CreateDirectory(options.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"warning: data folder {options.DataDir} is not usable ({e.Message}); progress will not be kept");
        }
    }

    /// <summary>
    /// --reset: the stored progress goes and the settings and window placement stay; the backup, which still holds
    /// the old progress, goes too.
    /// </summary>
    private static void ResetProgress(PreferenceStore store, string dataDir)
    {
        Creamery.Game.PlayerSettings.ClearProgress(store);
        store.Save();
        try
        {
            var backup = Path.Combine(dataDir, "prefs.json.bak");
            if (File.Exists(backup)) File.Delete(backup);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"warning: could not remove the old backup in {dataDir} ({e.Message})");
        }
        Console.WriteLine($"reset: progress in {dataDir} cleared");
    }
}
