using Creamery.Game;

namespace Creamery.Desktop;

/// <summary>
/// The session's recording on the desktop: always on, as a ring of the last chunks of input unless --record asks
/// for the whole session in a file. When the session ends with an unhandled exception, or after an error was
/// logged, the ring is kept in the data folder's "recordings" folder and the path is printed, so a bug report can
/// carry it. --replay plays a recording back headless or in the window.
/// </summary>
internal static class Recordings
{
    /// <summary>The ring's size: 128 chunks of 64 KiB, several hours of hand play (about 17 KiB a minute before compression).</summary>
    public const int RingChunks = 128;

    /// <summary>A recorder for a session about to start from the preference files now in the data folder.</summary>
    public static SessionRecorder NewRecorder(GameOptions options, int seed)
    {
        var header = GameSession.NewHeader(options.Scene, seed, options.Autoplay, options.DataDir, options.Dev);
        return new SessionRecorder(header, GameSession.Hashes(), new RecordingBuffer(options.Record is null ? RingChunks : 0));
    }

    /// <summary>Writes the recording where --record asked, or keeps the ring when the session met an error.</summary>
    public static void Finish(SessionRecorder recorder, World world, GameOptions options, Exception? crash)
    {
        if (options.Record is not null)
        {
            Save(recorder, options.Record, "recording");
            return;
        }
        try
        {
            var path = recorder.KeepIfFaulted(world, options.DataDir, crash, DateTime.UtcNow);
            if (path is null) return;
            string why = crash is not null ? $"the game stopped on {crash.GetType().Name}" : $"{world.Log.Count(LogLevel.Error)} error(s) were logged";
            Console.WriteLine($"{why}; the session's recording is kept for a bug report: {path} ({Describe(recorder, path)})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"recording: could not keep the session's recording in {options.DataDir}: {e.Message}");
        }
    }

    private static string Describe(SessionRecorder recorder, string path)
    {
        var size = new FileInfo(path).Length;
        string part = recorder.Buffer.Dropped ? $", frames {recorder.Buffer.FirstFrame}-{recorder.Frames}: the oldest dropped, readable but not replayable" : "";
        return $"{recorder.Frames} frames{part}, {size / 1024.0:F1} KiB";
    }

    private static void Save(SessionRecorder recorder, string path, string what)
    {
        try
        {
            recorder.Save(path);
            Console.WriteLine($"{what}: {path} ({Describe(recorder, path)})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"recording: could not write {path}: {e.Message}");
        }
    }

    /// <summary>Plays --replay back: headless as fast as it goes, or in the window at --speed; exit 3 on a divergence.</summary>
    public static int Replay(GameOptions options)
    {
        SessionRecording rec;
        try
        {
            rec = RecordingFile.Read(options.Replay!);
            if (!rec.IsWhole) throw new InvalidDataException($"it starts at frame {rec.Header.StartFrame}, not at the start of its session: it can be read but not replayed");
        }
        catch (InvalidDataException e)
        {
            Console.Error.WriteLine($"replay: refused: {e.Message}");
            return 2;
        }
        string scene = rec.Header.Get(GameSession.SceneOption) ?? SceneRegistry.DefaultScene;
        if (!SceneRegistry.IsKnown(scene)) { Console.Error.WriteLine($"replay: refused: the recording's scene \"{scene}\" is not known to this build"); return 2; }
        // a replay never touches the player's own save unless --data-dir says where to play it
        string dataDir = options.DataDir == GameOptions.DefaultDataDir()
            ? Path.Combine(Path.GetTempPath(), $"creamery-replay-{Environment.ProcessId}")
            : options.DataDir;
        var sceneOptions = options with
        {
            Scene = scene, SceneGiven = true, Seed = rec.Header.Seed, DataDir = dataDir,
            Autoplay = rec.Header.Get(GameSession.AutoplayOption) == "1", Dev = rec.Header.Get(GameSession.DevOption) == "1",
        };
        var builder = SceneRegistry.Resolve(scene);
        Console.WriteLine($"replay: {options.Replay}: scene {scene}, seed {rec.Header.Seed}, {rec.Frames.Count} frames ({Duration(rec):F1} s), save in {dataDir}");

        ReplayDivergence? d;
        int frames, checks;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        if (options.Headless)
        {
            using var world = GameSession.NewWorld(rec, dataDir, w => builder(w, sceneOptions), echoLog: true);
            var player = new SessionPlayer(world, rec, GameSession.Hashes());
            d = player.Begin();
            while (d is null && !player.Finished) d = player.Step();
            world.Quit();
            frames = player.Frame;
            checks = player.Checks;
        }
        else
        {
            rec.Header.RestorePrefs(dataDir);
            using var world = new World(new WorldOptions
            {
                Seed = rec.Header.Seed,
                EchoLog = true,
                StoreFactory = log => new FilePreferenceStore(dataDir, log),
            });
            world.SceneLoader = w =>
            {
                builder(w, sceneOptions);
                if (sceneOptions.Autoplay) AutoplayBot.Attach();
                if (sceneOptions.Dev) DevKeys.Attach();
            };
            world.Input.screenWidth = rec.Header.ScreenWidth;
            world.Input.screenHeight = rec.Header.ScreenHeight;
            SessionPlayer? player = null;
            var app = new DesktopApp(world, sceneOptions).WithPlayer(w =>
            {
                w.Input.screenWidth = rec.Header.ScreenWidth;
                w.Input.screenHeight = rec.Header.ScreenHeight;
                return player = new SessionPlayer(w, rec, GameSession.Hashes());
            }, options.Speed);
            app.Run();
            d = app.Divergence;
            frames = player?.Frame ?? 0;
            checks = player?.Checks ?? 0;
            if (d is null && player is not null && !player.Finished)
            {
                Console.WriteLine($"replay: stopped at frame {frames} of {rec.Frames.Count}, {checks} hashes matched");
                return 0;
            }
        }
        sw.Stop();
        if (d is not null)
        {
            Console.Error.WriteLine($"replay: {d}");
            return 3;
        }
        Console.WriteLine($"replay: {frames} frames replayed in {sw.Elapsed.TotalSeconds:F2} s, {checks} state hashes matched, no divergence; save: {Path.Combine(dataDir, FilePreferenceStore.FileName)}");
        return 0;
    }

    private static double Duration(SessionRecording rec)
    {
        double t = 0;
        foreach (var f in rec.Frames) t += f.dt;
        return t;
    }
}
