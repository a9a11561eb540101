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

        if (options.BenchRender) return RenderBench.Run(world, options);
        Exception? crash = null;
        try
        {
            if (options.Headless)
            {
                if (options.AudioOut is not null) world.Audio.Capture = new AudioCapture();
                world.LoadScene();
                // headless frames outrun the worker making the sounds: it finishes as part of loading, so its
                // buffers are collected with loading's rather than left to play
                world.Audio.WaitForBank();
                GcWatch.SettleAfterLoad();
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

    /// <summary>
    /// Creates the data folder. With --reset the stored progress and its backup go first; the settings and the
    /// window placement are carried over into a fresh file.
    /// </summary>
    private static void PrepareDataDir(GameOptions options)
    {
        try
        {
            Directory.CreateDirectory(options.DataDir);
            if (!options.Reset) return;
            var kept = KeptSettings(options.DataDir);
            foreach (var name in new[] { FilePreferenceStore.FileName, FilePreferenceStore.FileName + ".bak", FilePreferenceStore.FileName + ".journal" })
            {
                var p = Path.Combine(options.DataDir, name);
                if (File.Exists(p)) File.Delete(p);
            }
            if (kept is not null) File.Move(kept, Path.Combine(options.DataDir, FilePreferenceStore.FileName));
            Console.WriteLine($"reset: progress in {options.DataDir} cleared");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"warning: data folder {options.DataDir} is not usable ({e.Message}); progress will not be kept");
        }
    }

    /// <summary>
    /// A file holding only the settings and window keys of the stored preferences, read from a copy (so a damaged
    /// file is set aside there, not beside the fresh one); null when there is nothing stored.
    /// </summary>
    private static string? KeptSettings(string dataDir)
    {
        var main = Path.Combine(dataDir, FilePreferenceStore.FileName);
        if (!File.Exists(main) && !File.Exists(main + ".bak")) return null;
        var scratch = Directory.CreateTempSubdirectory("creamery-reset-").FullName;
        try
        {
            foreach (var suffix in new[] { "", ".bak", ".journal" })
                if (File.Exists(main + suffix)) File.Copy(main + suffix, Path.Combine(scratch, FilePreferenceStore.FileName + suffix));
            var store = new FilePreferenceStore(scratch, new Log(echo: true));
            Creamery.Game.PlayerSettings.ClearProgress(store);
            store.Save();
            var kept = Path.Combine(dataDir, FilePreferenceStore.FileName + ".kept");
            File.Copy(store.MainPath, kept, overwrite: true);
            return kept;
        }
        finally
        {
            try { Directory.Delete(scratch, true); } catch (IOException) { }
        }
    }
}
