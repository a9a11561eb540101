using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Creamery.Bench.Game;
using Creamery.Game;

namespace Creamery.Bench.Core;

/// <summary>
/// What recording a session costs a frame of the whole shop (see <see cref="ShopFrameBenchmark"/>): the same frames
/// with and without the recorder, fed hand-like input (a pointer move every frame, a click every half second, a
/// key tap every second) at an uneven windowed frame time; and one state hash on its own (taken every 180 frames).
/// </summary>
[ShortRunJob, MemoryDiagnoser, MedianColumn]
public class RecordingBenchmark
{
    private ShopFrameBenchmark _shop = null!;
    private World _world = null!;
    private int _frame;
    private readonly ulong[] _parts = new ulong[8];
    private StateHash _hash = null!;

    [Params(false, true)]
    public bool Recording;

    [GlobalSetup]
    public void Setup()
    {
        _shop = new ShopFrameBenchmark();
        _shop.Setup();
        _world = World.Current;
        _hash = GameSession.Hashes();
        if (Recording)
            new SessionRecorder(new SessionHeader(), _hash, new RecordingBuffer(128)).Begin(_world);
    }

    /// <summary>The events of one hand-played frame.</summary>
    internal static void HandInput(InputState s, int frame)
    {
        var p = new Vector2(200 + frame % 300, 400 + frame % 170);
        s.Queue(InputEvent.Move(p));
        if (frame % 30 == 0) { s.Queue(InputEvent.Press(p)); s.Queue(InputEvent.Release(p)); }
        if (frame % 60 == 0) { s.Queue(InputEvent.KeyDown(Key.D)); s.Queue(InputEvent.KeyUp(Key.D)); }
    }

    internal static float HandDt(int frame) => 1f / 60f + (frame % 7) * 0.0003f;

    [Benchmark]
    public void Frame()
    {
        HandInput(_world.Input, _frame);
        GameManager.Instance.doesIceCreamMatch = true;
        _world.Step(HandDt(_frame++));
    }

    [Benchmark]
    public void StateHashOfTheShop() => _hash.Take(_world, _parts);

    [GlobalCleanup]
    public void Cleanup() => _shop.Cleanup();

    /// <summary>
    /// <c>--recording [frames]</c>: the full shop's frame with and without the recorder in alternating blocks
    /// (medians of the blocks' mean frame time), the bytes the recorder allocates over the frames, the cost of one
    /// state hash, and the recording's size per minute of this input.
    /// </summary>
    public static void Quick(int frames)
    {
        var shop = new ShopFrameBenchmark();
        shop.Setup();
        var world = World.Current;
        var hash = GameSession.Hashes();
        var recorder = new SessionRecorder(new SessionHeader(), hash, new RecordingBuffer(128));
        recorder.Begin(world);
        const int block = 600;
        var with = new List<double>();
        var without = new List<double>();
        int f = 0;
        long recorderBytes = 0;
        int allocating = 0;
        for (int b = 0; b < frames / block; b++)
        {
            bool on = b % 2 == 0;
            world.Recorder = on ? recorder : null;
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < block; i++)
            {
                HandInput(world.Input, f);
                GameManager.Instance.doesIceCreamMatch = true;
                world.Step(HandDt(f++));
            }
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / block;
            (on ? with : without).Add(ms);
        }
        // the recorder's own allocations: its two calls a frame, measured alone
        world.Recorder = null;
        HandInput(world.Input, 0); // a frame with a move, a click and a key tap applied: what the calls below encode
        world.Step(1f / 60f);
        for (int i = 0; i < 20000; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            recorder.OnFrameInput(world, HandDt(i));
            recorder.OnFrameEnd(world);
            long d = GC.GetAllocatedBytesForCurrentThread() - a0;
            recorderBytes += d;
            if (d > 0) allocating++;
        }
        long r0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < 20000; i++)
        {
            recorder.OnFrameInput(world, HandDt(i));
            recorder.OnFrameEnd(world);
        }
        double recorderUs = Stopwatch.GetElapsedTime(r0).TotalMilliseconds * 1000 / 20000;
        world.Recorder = recorder;
        var parts = new ulong[hash.Count];
        for (int i = 0; i < 20; i++) hash.Take(world, parts);
        long h0 = Stopwatch.GetTimestamp();
        const int hashes = 200;
        for (int i = 0; i < hashes; i++) hash.Take(world, parts);
        double hashMs = Stopwatch.GetElapsedTime(h0).TotalMilliseconds / hashes;

        var path = Path.Combine(Path.GetTempPath(), $"creamery-bench-{Environment.ProcessId}{RecordingFile.Extension}");
        recorder.Save(path);
        long size = new FileInfo(path).Length;
        File.Delete(path);
        double minutes = recorder.Frames * (1.0 / 60) / 60;
        double mWith = Median(with), mWithout = Median(without);
        Console.WriteLine($"shop frame: {mWithout:F4} ms without the recorder, {mWith:F4} ms with it (medians of {without.Count} and {with.Count} blocks of {block} frames): {(mWith - mWithout) / mWithout * 100:+0.00;-0.00} %");
        Console.WriteLine($"recorder alone: {recorderBytes} B allocated over 20000 frames, on {allocating} of them ({recorderBytes / 20000.0:F2} B a frame on average: new 64 KiB chunks until the ring is full)");
        Console.WriteLine($"recorder calls of a frame with a move, a click and a key tap: {recorderUs:F3} µs, hashes included ({recorderUs / (mWithout * 1000) * 100:F2} % of the headless shop frame)");
        Console.WriteLine($"state hash of the shop: {hashMs:F3} ms ({world.Roots.Count} roots), every 180 frames: {hashMs / 180 * 1000:F2} µs a frame, {hashMs / 180 / 16.667 * 100:F4} % of a 60 Hz frame");
        Console.WriteLine($"recording: {recorder.Frames} frames, {size} B compressed: {size / minutes / 1024:F1} KiB a minute of this input");
        shop.Cleanup();
    }

    private static double Median(List<double> v)
    {
        v.Sort();
        return v.Count == 0 ? 0 : v[v.Count / 2];
    }
}
