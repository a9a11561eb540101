namespace Creamery.Platform.Tests;

/// <summary>
/// Runs an allocation measurement again when a collection fell inside it: a collection, set off by any thread,
/// counts the rest of this thread's allocation chunk as allocated, so parallel tests could fail a tight byte bound.
/// </summary>
public static class Undisturbed
{
    public static T Run<T>(Func<T> attempt, int tries = 5)
    {
        for (int i = 1; ; i++)
        {
            int before = Collections();
            var result = attempt();
            if (Collections() == before || i == tries) return result;
        }
    }

    private static int Collections() => GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
}
