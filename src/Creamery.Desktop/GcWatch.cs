namespace Creamery.Desktop;

/// <summary>
/// Watches the managed heap over a run: bytes allocated per frame and every collection's pause, read once a frame
/// (a frame with more than one collection shows only the last one's pause in the longest, but all in the total).
/// </summary>
internal sealed class GcWatch : IDisposable
{
    /// <summary>With CREAMERY_GC_TRACE set: the types the runtime's allocation samples (about one per 100 KB) name.</summary>
    private sealed class Samples : System.Diagnostics.Tracing.EventListener
    {
        public readonly Dictionary<string, int> Counts = new();
        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource s)
        {
            if (s.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(s, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
        }
        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
        {
            if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
            int i = e.PayloadNames!.IndexOf("TypeName");
            string n = i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?";
            lock (Counts) Counts[n] = Counts.GetValueOrDefault(n) + 1;
        }
    }

    private static readonly bool Trace = Environment.GetEnvironmentVariable("CREAMERY_GC_TRACE") is not null;
    private readonly Samples? _samples = Trace ? new Samples() : null;

    public void Dispose() => _samples?.Dispose();

    /// <summary>
    /// What play may allocate after loading before the runtime collects again: 384 MB, or the megabytes
    /// CREAMERY_GC_REGION gives (0: none). Every collection of play stops a frame for several milliseconds (it marks
    /// and moves the megabytes of recent objects still alive, however little garbage there is), so the runtime is
    /// asked to hold off for this many bytes: an hour of headless play stays below it. The memory is taken from the
    /// system only as play fills it, and none of it is given back before that collection.
    /// </summary>
    public static long PlayBudget { get; } =
        (int.TryParse(Environment.GetEnvironmentVariable("CREAMERY_GC_REGION"), out int mb) && mb >= 0 ? mb : 384) * (1L << 20);

    /// <summary>
    /// One full collection right after a scene is built, while nothing moves yet: the scene's objects are promoted to
    /// the old generation now, in one go, instead of by the first collections of play, which would each stop a frame
    /// for many milliseconds. Then play runs in a region without collections of <see cref="PlayBudget"/> bytes where
    /// the memory the runtime may use (the machine's, or the process's limit) is four times that or more; when play
    /// allocates more, the runtime collects and goes back to its own budgets; play that would fill the region within
    /// an hour leaves it early (see <see cref="Frame"/>).
    /// </summary>
    public static void SettleAfterLoad()
    {
        LeaveRegion(); // a second load
        // A collection moves what survives it up one generation, so the new scene reaches the oldest only at the
        // second; starting the region makes that second full collection itself. With the scene there, the
        // collections of play no longer move it (an hour from a full save without the region: longest pause 8.2
        // and 8.7 ms after two collections at loading, 15.4 and 15.3 ms after one).
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        if (Trace) (_heapAfterLoad, _allocatedAfterLoad) = (GC.GetTotalMemory(forceFullCollection: false), GC.GetTotalAllocatedBytes(precise: true));
        if (PlayBudget > 0 && GC.GetGCMemoryInfo().TotalAvailableMemoryBytes >= 4 * PlayBudget)
        {
            if (StartRegion()) { _regionFrames = 0; return; }
        }
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    // with CREAMERY_GC_TRACE: the live heap and the bytes allocated when loading ended, to tell what play keeps
    // from its garbage (see Kept)
    private static long _heapAfterLoad = -1, _allocatedAfterLoad;

    /// <summary>
    /// While a cover hides the picture: once play has spent a quarter of the region, the region is started again,
    /// which collects (tens of milliseconds with a heap of that size, unseen under the cover) and gives play the
    /// whole budget once more, so a long session does not run it out in the middle of play.
    /// </summary>
    public static void QuietMoment()
    {
        if (!InRegion || GC.GetTotalAllocatedBytes(precise: false) - _regionStart < PlayBudget / 4) return;
        LeaveRegion();
        long before = GC.CollectionCount(0);
        StartRegion();
        if (GC.CollectionCount(0) == before) return;
        _coveredIndex = GC.GetGCMemoryInfo(GCKind.Any).Index;
        _coveredCount += (int)(GC.CollectionCount(0) - before);
    }

    private static long _coveredIndex = -1;
    private static int _coveredCount;

    private static long _regionStart;

    private static bool StartRegion()
    {
        try
        {
            if (!GC.TryStartNoGCRegion(PlayBudget)) return false;
            _regionStart = GC.GetTotalAllocatedBytes(precise: false);
            return true;
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException) { return false; } // the runtime cannot: it collects as usual
    }

    private static bool InRegion => System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.NoGCRegion;

    private static void LeaveRegion()
    {
        if (!InRegion) return;
        try { GC.EndNoGCRegion(); }
        catch (InvalidOperationException) { } // the runtime left it meanwhile
    }

    private static long _regionBytes0;
    private static int _regionFrames;

    /// <summary>Frames of play whose rate of garbage decides whether the region can last an hour.</summary>
    private const int RegionCheckFrames = 600;

    /// <summary>
    /// Play whose garbage over its second ten seconds (the first hold the set-up of the first frames) would fill the
    /// region within an hour (216,000 frames) leaves it then, while it holds little: the collection that ends a full
    /// region of several hundred megabytes stops the game for far longer (89 ms in the window) than the runtime's own
    /// small collections do.
    /// </summary>
    private static void CheckRegion()
    {
        ++_regionFrames;
        if (_regionFrames == RegionCheckFrames) _regionBytes0 = GC.GetTotalAllocatedBytes(precise: false);
        if (_regionFrames != 2 * RegionCheckFrames || !InRegion) return;
        long bytes = GC.GetTotalAllocatedBytes(precise: false) - _regionBytes0;
        if (bytes / (double)RegionCheckFrames * 216_000 > PlayBudget) LeaveRegion();
    }

    private readonly long _bytes0 = GC.GetTotalAllocatedBytes(precise: false);
    private readonly TimeSpan _pause0 = GC.GetTotalPauseDuration();
    private readonly int[] _count0 = { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
    private int _seen = GC.CollectionCount(0);
    private double _longestMs;
    private int _overOneMs;
    private long _lastIndex = -1;
    private string _longestKind = "";

    /// <summary>Call once after each frame.</summary>
    public void Frame()
    {
        CheckRegion();
        int n = GC.CollectionCount(0);
        if (n == _seen) return;
        _seen = n;
        var info = GC.GetGCMemoryInfo(GCKind.Any);
        if (info.Index == _lastIndex) return;
        _lastIndex = info.Index;
        double ms = 0;
        foreach (var p in info.PauseDurations) ms += p.TotalMilliseconds;
        if (Trace) Console.Error.WriteLine($"gc gen{info.Generation} conc={info.Concurrent} {ms:F3} ms heap {info.HeapSizeBytes / 1024} KB promoted {info.PromotedBytes / 1024} KB{(info.Index == _coveredIndex ? " (under the cover)" : "")}");
        if (info.Index == _coveredIndex)
        {
            _coveredLongestMs = Math.Max(_coveredLongestMs, ms);
            return;
        }
        if (ms > 1.0) _overOneMs++;
        if (ms > _longestMs) { _longestMs = ms; _longestKind = $"gen{info.Generation}{(info.Concurrent ? " background" : "")}{(info.Compacted ? " compacting" : "")}"; }
    }

    private readonly int _covered0 = _coveredCount;
    private double _coveredLongestMs;

    public string Summary(int frames)
    {
        if (_samples is not null)
            lock (_samples.Counts)
                foreach (var kv in _samples.Counts.OrderByDescending(k => k.Value).Take(20)) Console.Error.WriteLine($"allocation samples {kv.Value,6} {kv.Key}");
        long bytes = GC.GetTotalAllocatedBytes(precise: false) - _bytes0;
        double total = (GC.GetTotalPauseDuration() - _pause0).TotalMilliseconds;
        string line = $"memory: {bytes / (double)Math.Max(frames, 1):F0} B per frame; collections gen0 {GC.CollectionCount(0) - _count0[0]} gen1 {GC.CollectionCount(1) - _count0[1]} gen2 {GC.CollectionCount(2) - _count0[2]}; " +
               $"longest pause {_longestMs:F3} ms ({_longestKind}), {_overOneMs} over 1 ms, {total:F1} ms in all; " +
               (_coveredCount > _covered0 ? $"{_coveredCount - _covered0} of them under the designer's cover (longest {_coveredLongestMs:F1} ms, not counted above); " : "") +
               (InRegion ? "still in the region without collections" : "collecting as usual");
        if (Trace) Console.Error.WriteLine(Kept(frames));
        return line;
    }

    /// <summary>
    /// What of the bytes allocated since loading ended is still alive at the end of the run (caches filled during
    /// play, the objects of the moment) and what is garbage, by a full collection after the run. The window watches
    /// from its 60th frame, so there the bytes since loading take in those first frames too.
    /// </summary>
    private static string Kept(int frames)
    {
        if (_heapAfterLoad < 0) return "memory kept: not measured (no collection ended loading)";
        LeaveRegion();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        long kept = GC.GetTotalMemory(forceFullCollection: false) - _heapAfterLoad;
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - _allocatedAfterLoad;
        const double MB = 1 << 20;
        return $"memory kept: since loading {allocated / MB:F1} MB allocated, {kept / MB:F1} MB of it still alive at the end, " +
               $"{(allocated - kept) / MB:F1} MB garbage ({(allocated - kept) / (double)Math.Max(frames, 1):F0} B per frame watched)";
    }
}
