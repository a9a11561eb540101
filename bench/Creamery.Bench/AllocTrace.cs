using System.Diagnostics.Tracing;
using Creamery.Bench.Game;

namespace Creamery.Bench;

/// <summary>
/// Quick looks without BenchmarkDotNet. <c>--alloc</c>: the managed bytes of one steady shop frame, averaged over
/// 60 000 frames by default (a thousand seconds, so the events of a day are in it; a second argument sets the count),
/// how they fall on the frames, then the types the runtime's allocation samples name while as many more run.
/// <c>--time</c> and <c>--tweens</c>: see their methods.
/// </summary>
public static class AllocTrace
{
    /// <summary>Counts the sampled allocation events by type (one sample for about every 100 KB allocated).</summary>
    private sealed class L : EventListener
    {
        public readonly Dictionary<string, long> Counts = new();
        public bool On;
        protected override void OnEventSourceCreated(EventSource s)
        {
            if (s.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(s, EventLevel.Verbose, (EventKeywords)0x1);
        }
        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick")) return;
            int i = e.PayloadNames!.IndexOf("TypeName");
            string n = i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?";
            lock (Counts) Counts[n] = Counts.GetValueOrDefault(n) + 1;
        }
    }

    /// <summary>How the bytes fall on the frames, and how many customers and tweens the shop holds meanwhile.</summary>
    private static void Profile(ShopFrameBenchmark b, int frames)
    {
        int zero = 0, small = 0, big = 0, withoutClone = 0;
        long withoutCloneBytes = 0;
        long smallBytes = 0, bigBytes = 0;
        var present = new int[16];
        long tweens = 0;
        var world = Creamery.Platform.World.Current;
        for (int i = 0; i < frames; i++)
        {
            long c0 = Creamery.Platform.Cloner.clonesMade;
            long x0 = GC.GetAllocatedBytesForCurrentThread();
            b.Frame();
            long x = GC.GetAllocatedBytesForCurrentThread() - x0;
            if (x > 0 && Creamery.Platform.Cloner.clonesMade == c0) { withoutClone++; withoutCloneBytes += x; }
            if (x == 0) zero++;
            else if (x < 8192) { small++; smallBytes += x; }
            else { big++; bigBytes += x; }
            if (i % 60 == 0)
            {
                int n = world.FindObjectsOfType<Creamery.Game.NPC>().Length;
                present[Math.Min(n, present.Length - 1)]++;
                tweens += Creamery.Platform.Tweens.ActiveCount;
            }
        }
        Console.WriteLine($"frames with 0 B: {zero} of {frames}; under 8 KB: {small} ({(small == 0 ? 0 : smallBytes / small)} B each); 8 KB or more: {big} ({(big == 0 ? 0 : bigBytes / big)} B each)");
        Console.WriteLine($"frames that allocate without cloning anything: {withoutClone} ({(withoutClone == 0 ? 0 : withoutCloneBytes / withoutClone)} B each)");
        Console.WriteLine($"live tweens (mean of samples once a second): {tweens / (double)((frames + 59) / 60):F0}");
        Console.Write("customers in the shop (samples once a second): ");
        for (int n = 0; n < present.Length; n++) if (present[n] > 0) Console.Write($"{n}: {present[n]}  ");
        Console.WriteLine();
    }

    /// <summary><c>--time</c>: the median time of a shop frame over chunks of a thousand frames (a quick look between BenchmarkDotNet runs).</summary>
    public static void Time(int chunks)
    {
        var b = new ShopFrameBenchmark();
        b.Setup();
        for (int i = 0; i < 3000; i++) b.Frame();
        var ms = ChunkTimes(chunks, 1000, b.Frame); // ms per 1000 frames = µs per frame
        Console.WriteLine($"us/frame median {ms[chunks / 2]:F1}  fastest {ms[0]:F1}  slowest {ms[^1]:F1}  ({chunks} chunks of 1000 frames)");
    }

    /// <summary>
    /// <c>--scale</c>: the median shop frame without the tween load, with the spawner's customers and topped up to 50
    /// and 100, and the cost per customer over the spawner's count.
    /// </summary>
    public static void Scale(int chunks, int only = -1)
    {
        double baseUs = 0, baseN = 0;
        foreach (int n in only >= 0 ? new[] { only } : new[] { 0, 50, 100 })
        {
            var b = new ShopFrameBenchmark { tweens = 0, customers = n };
            b.Setup();
            for (int i = 0; i < 3000; i++) b.Frame();
            long present = 0;
            var ms = ChunkTimes(chunks, 1000, b.Frame);
            for (int i = 0; i < 10; i++) { b.Frame(); present += b.CustomersPresent; }
            double here = present / 10.0, us = ms[chunks / 2];
            string per = n == 0 || baseN == 0 ? "" : $"  {(us - baseUs) / (here - baseN):F2} us per added customer";
            if (n == 0) { baseUs = us; baseN = here; }
            Console.WriteLine($"customers {here,5:F1}: us/frame median {us:F1}  fastest {ms[0]:F1}  slowest {ms[^1]:F1}{per}");
            b.Cleanup();
        }
    }

    /// <summary>
    /// <c>--scale-hash</c>: the hash of every transform's local placement (as replays check it) through a run of the
    /// shop kept at <paramref name="customers"/>, printed every 1,000 frames: two builds that only differ in speed
    /// print the same lines.
    /// </summary>
    public static void ScaleHash(int frames, int customers)
    {
        var b = new ShopFrameBenchmark { tweens = 0, customers = customers };
        b.Setup();
        var world = World.Current;
        for (int i = 1; i <= frames; i++)
        {
            b.Frame();
            if (i % 1000 == 0) Console.WriteLine($"frame {i}: customers {b.CustomersPresent}, transforms {Creamery.Platform.StateHash.HashTransforms(world):x16}");
        }
        b.Cleanup();
    }

    /// <summary>
    /// <c>--clone</c>: the managed bytes of cloning the shop's customer template and destroying the clone at the end of
    /// the frame, per clone, the same for the other templates play clones often, then the types the allocation samples
    /// name while as many more customers are made.
    /// </summary>
    public static void CloneCost(int clones)
    {
        var b = new ShopFrameBenchmark { tweens = 0 };
        b.Setup();
        var template = Creamery.Game.GameManager.Instance.npcManager.customerPrefab;
        void One()
        {
            var c = Object.Instantiate(template, new Vector3(0f, -30f, 0f), Quaternion.Identity);
            Object.Destroy(c);
            b.Frame();
        }
        for (int i = 0; i < 200; i++) One();
        long frameOnly = 0;
        for (int i = 0; i < 200; i++)
        {
            long f0 = GC.GetAllocatedBytesForCurrentThread();
            b.Frame();
            frameOnly += GC.GetAllocatedBytesForCurrentThread() - f0;
        }
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < clones; i++) One();
        long a1 = GC.GetAllocatedBytesForCurrentThread();
        int nodes = template.GetComponentsInChildren<Transform>(true).Length;
        Console.WriteLine($"customer template: {nodes} objects; bytes per clone and destroy {(a1 - a0 - frameOnly / 200.0 * clones) / clones:F0} (a frame alone {frameOnly / 200.0:F0})");

        // the other things play clones often, each made and destroyed in a frame of its own
        var gm = Creamery.Game.GameManager.Instance;
        var world = Creamery.Platform.World.Current;
        var others = new List<(string, GameObject?)>
        {
            ("cash bundle", gm.cashStackPrefab),
            ("ice cream", gm.iceCreamPrefab),
            ("tip stack", gm.tipStackPrefab),
            ("coin", world.FindObjectOfType<Creamery.Game.GemMagnetEffect>(true)?.Gemprefab),
            ("cream particle", world.FindObjectOfType<Creamery.Game.CreamDispenser>(true)?.creamParticlePrefab?.gameObject),
        };
        foreach (var (what, other) in others)
        {
            if (other is null) { Console.WriteLine($"{what}: no template in this scene"); continue; }
            void Other()
            {
                var c = Object.Instantiate(other, new Vector3(0f, -30f, 0f), Quaternion.Identity);
                Object.Destroy(c);
                b.Frame();
            }
            for (int i = 0; i < 100; i++) Other();
            long o0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < clones; i++) Other();
            long o1 = GC.GetAllocatedBytesForCurrentThread();
            int n = other.GetComponentsInChildren<Transform>(true).Length;
            Console.WriteLine($"{what}: {n} objects; bytes per clone and destroy {(o1 - o0 - frameOnly / 200.0 * clones) / clones:F0}");
        }
        using var l = new L();
        l.On = true;
        for (int i = 0; i < clones; i++) One();
        l.On = false;
        foreach (var kv in l.Counts.OrderByDescending(k => k.Value).Take(25)) Console.WriteLine($"{kv.Value,6} {kv.Key}");
    }

    /// <summary><c>--tweens</c>: nanoseconds per tween per frame of the looping load alone, by kind (0 move, 1 scale, 2 turn, 3 mixed).</summary>
    public static void TweenKinds(int count, int onlyKind = -1, int chunks = 20)
    {
        for (int kind = 0; kind < 4; kind++)
        {
            if (onlyKind >= 0 && kind != onlyKind) continue;
            using var w = new World();
            w.MakeCurrent();
            ShopFrameBenchmark.AddTweenLoad(kind == 3 ? -1 : kind, count);
            for (int i = 0; i < 600; i++) w.Step(1f / 60f);
            var ms = ChunkTimes(chunks, 200, () => w.Step(1f / 60f));
            Console.WriteLine($"kind {kind}: {ms[chunks / 2] * 1e6 / 200 / count:F1} ns per tween per frame");
        }
    }

    /// <summary>Milliseconds of each of <paramref name="chunks"/> runs of <paramref name="perChunk"/> steps, sorted.</summary>
    private static double[] ChunkTimes(int chunks, int perChunk, Action step)
    {
        var ms = new double[chunks];
        for (int c = 0; c < chunks; c++)
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < perChunk; i++) step();
            ms[c] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(ms);
        return ms;
    }

    public static void Run(int frames)
    {
        var b = new ShopFrameBenchmark();
        b.Setup();
        for (int i = 0; i < 600; i++) b.Frame();
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) b.Frame();
        long a1 = GC.GetAllocatedBytesForCurrentThread();
        Console.WriteLine($"bytes/frame {(a1 - a0) / (double)frames:F1}  us/frame {sw.Elapsed.TotalMilliseconds * 1000 / frames:F1}");
        Profile(b, frames);

        using var l = new L();
        l.On = true;
        for (int i = 0; i < frames; i++) b.Frame();
        l.On = false;
        foreach (var kv in l.Counts.OrderByDescending(k => k.Value)) Console.WriteLine($"{kv.Value,6} {kv.Key}");
    }
}
