namespace Kestrovane.Engine.Tests;

/// <summary>
/// Where a count of the bytes this thread allocates starts. The thread's counter also takes in the unused rest of
/// its allocation context when a collection started by another thread retires it, up to a few kilobytes the thread
/// never allocated; with tests running side by side that happens mid-count. Starting from an empty context (a
/// collection of the young generation first) leaves nothing to retire, so the count is the thread's own.
/// </summary>
internal static class AllocationMeter
{
    /// <summary>This thread's counter, read right after emptying its allocation context; subtract it from a later reading.</summary>
    public static long Start()
    {
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        return GC.GetAllocatedBytesForCurrentThread();
    }
}
