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
        if (options.Replay is not null) return Recordings.Replay(options);

        PrepareDataDir(options);
        var builder = SceneRegistry.Resolve(options.Scene);
        int seed = options.Seed ?? Environment.TickCount;
        var recorder = Recordings.NewRecorder(options, seed);
        using var world = new World(new WorldOptions
        {
            Seed = seed,
            EchoLog = true,
            StoreFactory = log => new FilePreferenceStore(options.DataDir, log, writeInBackground: true),
        });
        world.SceneLoader = w =>
        {
            builder(w, options);
            if (options.Autoplay) Creamery.Game.AutoplayBot.Attach();
        };

        if (options.BenchRender) return RenderBench.Run(world, options);
        Exception? crash = null;
        try
        {
            if (options.Headless)
            {
                world.LoadScene();
                recorder.Begin(world);
                return HeadlessRunner.Run(world, options);
            }
            return new DesktopApp(world, options).WithRecorder(recorder).Run();
        }
        catch (Exception e)
        {
            crash = e;
            throw;
        }
        finally
        {
            Recordings.Finish(recorder, world, options, crash);
        }
    }

    /// <summary>Creates the data folder; with --reset the stored progress (and its backup) goes first.</summary>
    private static void PrepareDataDir(GameOptions options)
    {
        try
        {
            Directory.CreateDirectory(options.DataDir);
            if (!options.Reset) return;
            foreach (var name in new[] { "prefs.json", "prefs.json.bak" })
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
