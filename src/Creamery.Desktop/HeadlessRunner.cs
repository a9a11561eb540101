using System.Diagnostics;

namespace Creamery.Desktop;

/// <summary>
/// Runs the world without a window and without the native library: fixed 1/60 s frames as fast as they go,
/// until the frame count, a quit request or a quit signal (Ctrl+C, SIGTERM, SIGHUP), each of which ends with a clean
/// quit that stores the progress.
/// </summary>
internal static class HeadlessRunner
{
    public static int Run(World world, GameOptions options)
    {
        const float dt = 1f / 60f;
        using var signals = new QuitSignals();
        if (options.TraceSaves) TraceSaves(world);
        var sw = Stopwatch.StartNew();
        using var gc = new GcWatch();
        int frames = 0;
        while (!signals.Requested && !world.QuitRequested && (options.Frames == 0 || frames < options.Frames))
        {
            world.Step(dt);
            gc.Frame();
            frames++;
        }
        sw.Stop();
        if (signals.Requested) Console.WriteLine($"headless: {signals.Name} received; quitting");
        world.Quit();
        double real = Math.Max(sw.Elapsed.TotalSeconds, 1e-9);
        double simulated = frames * (double)dt;
        PrintProgress(world);
        Console.WriteLine($"effects: {world.Particles.EmittedCount} particles emitted, {world.Audio.SoundsPlayed} sounds played");
        if (options.AudioOut is not null) WriteAudio(world.Audio.Capture!, options.AudioOut);
        Console.WriteLine($"headless: {frames} frames, {simulated:F2} s simulated in {real:F3} s real, {simulated / real:F1} simulated s per real s");
        Console.WriteLine(gc.Summary(frames));
        return 0;
    }

    /// <summary>
    /// After every write of the store: "saved: t=GAME_SECONDS money=TEXT tree=CRC32" (the checksum of the save tree's
    /// UTF-8 text, 0 without one). A line is printed only once its write is on the disk.
    /// </summary>
    private static void TraceSaves(World world)
    {
        var store = world.Store;
        store.Flushed += () =>
        {
            var tree = store.GetString("SaveFile", "");
            uint crc = tree.Length == 0 ? 0 : Crc32.Of(System.Text.Encoding.UTF8.GetBytes(tree));
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"saved: t={world.Clock.unscaledTimeAsDouble:F3} money={store.GetString("MoneyOwned", "-")} tree={crc:x8}"));
        };
    }

    /// <summary>Writes the run's mix and one line of its levels.</summary>
    private static void WriteAudio(AudioCapture capture, string path)
    {
        try
        {
            capture.WriteWav(path);
            var (rms, peak, clipped, audible) = capture.Measure();
            Console.WriteLine(System.FormattableString.Invariant(
                $"audio: {path}, {capture.Seconds:F2} s, level {rms:F1} dBFS, peak {20 * Math.Log10(Math.Max(peak, 1e-9)):F1} dBFS, {clipped} clipped samples, audible in {audible * 100:F1} % of 100-ms windows"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"audio: could not write {path}: {e.Message}");
        }
    }

    private static readonly string[] ProgressKeys =
        { "Onboarding_Basic", "Onboarding_Zone", "Onboarding_Upgrade", "MoneyOwned" };

    /// <summary>One line of what the run has stored: the onboarding flags, the money and whether the save and a design exist.</summary>
    private static void PrintProgress(World world)
    {
        var store = world.Store;
        var line = new System.Text.StringBuilder("progress:");
        foreach (var key in ProgressKeys)
            line.Append(' ').Append(key).Append('=').Append(store.HasKey(key) ? store.GetString(key, store.GetInt(key, 0).ToString(System.Globalization.CultureInfo.InvariantCulture)) : "-");
        foreach (var key in new[] { "SaveFile", "IceCreamMeshData", "IceCreamMaterialData" })
            line.Append(' ').Append(key).Append('=').Append(store.HasKey(key) ? "stored" : "-");
        Console.WriteLine(line.ToString());
    }
}
