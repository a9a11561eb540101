namespace Creamery.Desktop;

/// <summary>
/// Watches the managed heap over a run: bytes allocated per frame and every collection's pause, read once a frame
/// (a frame with more than one collection shows only the last one's pause in the longest, but all in the total).
/// </summary>
internal sealed class GcWatch
{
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
        int n = GC.CollectionCount(0);
        if (n == _seen) return;
        _seen = n;
        var info = GC.GetGCMemoryInfo(GCKind.Any);
        if (info.Index == _lastIndex) return;
        _lastIndex = info.Index;
        double ms = 0;
        foreach (var p in info.PauseDurations) ms += p.TotalMilliseconds;
        if (ms > 1.0) _overOneMs++;
        if (ms > _longestMs) { _longestMs = ms; _longestKind = $"gen{info.Generation}{(info.Concurrent ? " background" : "")}{(info.Compacted ? " compacting" : "")}"; }
        if (Environment.GetEnvironmentVariable("CREAMERY_GC_TRACE") is not null) Console.Error.WriteLine($"gc gen{info.Generation} conc={info.Concurrent} {ms:F3} ms heap {info.HeapSizeBytes / 1024} KB promoted {info.PromotedBytes / 1024} KB");
    }

    public string Summary(int frames)
    {
        long bytes = GC.GetTotalAllocatedBytes(precise: false) - _bytes0;
        double total = (GC.GetTotalPauseDuration() - _pause0).TotalMilliseconds;
        return $"memory: {bytes / (double)Math.Max(frames, 1):F0} B per frame; collections gen0 {GC.CollectionCount(0) - _count0[0]} gen1 {GC.CollectionCount(1) - _count0[1]} gen2 {GC.CollectionCount(2) - _count0[2]}; " +
               $"longest pause {_longestMs:F3} ms ({_longestKind}), {_overOneMs} over 1 ms, {total:F1} ms in all";
    }
}
