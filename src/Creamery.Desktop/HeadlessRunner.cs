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
        int frames = 0;
        while (!stop && !world.QuitRequested && (options.Frames == 0 || frames < options.Frames))
        {
            world.Step(dt);
            frames++;
        }
        sw.Stop();
        Console.CancelKeyPress -= onCancel;
        world.Quit();
        double real = Math.Max(sw.Elapsed.TotalSeconds, 1e-9);
        double simulated = frames * (double)dt;
        Console.WriteLine($"headless: {frames} frames, {simulated:F2} s simulated in {real:F3} s real, {simulated / real:F1} simulated s per real s");
        return 0;
    }
}
