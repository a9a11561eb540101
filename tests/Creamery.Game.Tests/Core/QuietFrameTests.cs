using Creamery.Game;

namespace Creamery.Game.Tests.Core;

/// <summary>Tests that count this thread's allocations run alone: other tests' threads make collections and type loads.</summary>
[CollectionDefinition(nameof(AllocationCounting), DisableParallelization = true)]
public sealed class AllocationCounting { }

/// <summary>Frames in which nothing is made leave no garbage.</summary>
[Collection(nameof(AllocationCounting))]
public class QuietFrameTests
{
    /// <summary>
    /// A new player at the start of the first steps, and a returning player in a shop whose tables are empty (no
    /// customer comes). The returning player's tree is checked for changes once a second, before each write of the
    /// store; that check still allocates (the serializer's own state) and is left out of the count.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFrameThatCreatesNothingAllocatesNothing(bool returning)
    {
        using var shop = new AuthoredShop(returning ? AuthoredShop.AllStepsDone : null);
        bool flushed = false;
        shop.Store.Flushing += () => flushed = true;
        shop.tw.RunFor(20f); // warm-up: the start fade, first calls, lists and pools grown to their size
        var heavy = new List<string>();
        int flushes = 0, collected = 0;
        for (int i = 0; i < 600; i++)
        {
            flushed = false;
            int gcs = GC.CollectionCount(0);
            long f0 = GC.GetAllocatedBytesForCurrentThread();
            shop.tw.Step();
            long f = GC.GetAllocatedBytesForCurrentThread() - f0;
            if (flushed) { flushes++; continue; }
            // a collection (made by other tests' threads) counts the rest of this thread's 8 KB allocation chunk
            if (GC.CollectionCount(0) != gcs) { collected++; continue; }
            if (f > 0 && heavy.Count < 5) heavy.Add($"frame {i}: {f} B");
        }
        Assert.InRange(flushes, 9, 11); // the check is not what is left out every frame
        Assert.True(collected < 60, $"{collected} of 600 frames had a collection: too few measured");
        Assert.True(heavy.Count == 0, "quiet frames that allocate: " + string.Join(", ", heavy));
    }
}
