using System.Diagnostics.Tracing;
using Creamery.Bench.Game;

namespace Creamery.Bench;

/// <summary>
/// <c>--alloc</c>: the managed bytes of one steady shop frame, averaged over 60 000 frames by default (a thousand
/// seconds, so the events of a day are in it; a second argument sets the count), then the types the runtime's allocation samples name while as many more run.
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

        using var l = new L();
        l.On = true;
        for (int i = 0; i < frames; i++) b.Frame();
        l.On = false;
        foreach (var kv in l.Counts.OrderByDescending(k => k.Value)) Console.WriteLine($"{kv.Value,6} {kv.Key}");
    }
}
