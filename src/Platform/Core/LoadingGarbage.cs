namespace Platform.Core;

/// <summary>
/// Work that loads (sound being made, pictures being drawn) leaves its working buffers behind, and little else
/// allocates once a scene plays, so no collection would come for a long while and the garbage would stay
/// resident. Such work calls <see cref="AfterJob"/>: every few megabytes the process has allocated since the
/// last time, the heap is compacted and given back to the system.
/// </summary>
public static class LoadingGarbage
{
    // Measured in the window at a player's start: with 8 MiB the home screen's pictures left the peak 1 MiB
    // higher, with 2 MiB no lower than with 4; each collection pauses for a few milliseconds, during loading only.
    public const long CollectAfterBytes = 4L << 20;

    private static long _collectedAt;

    public static void AfterJob()
    {
        long allocated = GC.GetTotalAllocatedBytes();
        long last = Volatile.Read(ref _collectedAt);
        // One caller collects; the others, on other workers, go on.
        if (allocated - last <= CollectAfterBytes || Interlocked.CompareExchange(ref _collectedAt, allocated, last) != last)
        {
            return;
        }
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Volatile.Write(ref _collectedAt, GC.GetTotalAllocatedBytes());
    }
}
