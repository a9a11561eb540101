using System.Diagnostics;

namespace Creamery.Desktop;

/// <summary>
/// Runs the world without a window and without the native library: fixed 1/60 s frames as fast as they go,
/// until the frame count, a quit request or Ctrl+C.
/// </summary>
internal static class HeadlessRunner
{
    public static int Run(World world, GameOptions options)
    {
        const float dt = 1f / 60f;
        bool stop = false;
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; stop = true; };
        Console.CancelKeyPress += onCancel;
        var sw = Stopwatch.StartNew();
        using var gc = new GcWatch();
        int frames = 0;
        while (!stop && !world.QuitRequested && (options.Frames == 0 || frames < options.Frames))
        {
            world.Step(dt);
            gc.Frame();
            frames++;
        }
        sw.Stop();
        Console.CancelKeyPress -= onCancel;
        world.Quit();
        double real = Math.Max(sw.Elapsed.TotalSeconds, 1e-9);
        double simulated = frames * (double)dt;
        PrintProgress(world);
        Console.WriteLine($"headless: {frames} frames, {simulated:F2} s simulated in {real:F3} s real, {simulated / real:F1} simulated s per real s");
        Console.WriteLine(gc.Summary(frames));
        return 0;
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
