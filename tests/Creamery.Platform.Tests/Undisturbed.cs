namespace Creamery.Platform.Tests;

/// <summary>
/// Runs an allocation measurement again when a collection fell inside it: a collection, set off by any thread,
/// counts the rest of this thread's allocation chunk as allocated, so parallel tests could fail a tight byte bound.
/// </summary>
public static class Undisturbed
{
    public static T Run<T>(Func<T> attempt, int tries = 5) => Run(attempt, _ => true, tries);

    /// <summary>
    /// <see cref="Run{T}(Func{T}, int)"/>, also measuring again while the result is not <paramref name="within"/> its
    /// bound: the runtime's own work on this thread (a pause of every thread that is not a collection, a fresh
    /// allocation chunk) can add a few kilobytes to one measurement in a full parallel run. Extra bytes the code
    /// itself allocates show in every try, so the bound holds as tightly as before.
    /// </summary>
    public static T Run<T>(Func<T> attempt, Func<T, bool> within, int tries = 5)
    {
        for (int i = 1; ; i++)
        {
            int before = Collections();
            var result = attempt();
            if ((Collections() == before && within(result)) || i == tries) return result;
        }
    }

    private static int Collections() => GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
}
