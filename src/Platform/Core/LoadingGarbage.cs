using System.Diagnostics;

namespace Platform.Core;

/// <summary>
/// Loading (a scene built, its pictures checked and drawn, the sound made) leaves its working buffers behind, and
/// little else allocates once a scene plays, so no collection would come for a long while and the garbage would
/// stay resident. The sound worker after each clip and the window once a frame call <see cref="GiveBackIfGrown"/>:
/// the heap is compacted and given back to the system every few megabytes allocated, and once more when the
/// allocations have stopped for a moment, so that a loaded scene holds what it uses. A frame of play allocates
/// nothing, so neither happens while a scene plays. A scene change is a quiet moment of its own (the curtain is
/// closed): whatever the frames allocated since the last collection is given back after each load, so that the
/// heap does not creep up over a long session.
/// </summary>
public static class LoadingGarbage
{
    // Measured in the window at a player's start: with 8 MiB the peak was higher, with 2 MiB no lower than with
    // 4; each collection pauses for a few milliseconds.
    public const long CollectAfterBytes = 4L << 20;

    /// <summary>Allocated since the last collection, this much is given back once nothing has been allocated for <see cref="SettledSeconds"/>.</summary>
    public const long SettledBytes = 1L << 20;

    public const double SettledSeconds = 0.5;

    /// <summary>Allocated since the last collection, this much is given back at a quiet moment.</summary>
    public const long QuietMomentBytes = 64L << 10;

    private static long _collectedAt;
    private static int _quietMoment;
    private static long _lastSeen;
    private static long _changedAt;

    /// <summary>Asks for a collection at the next <see cref="GiveBackIfGrown"/>: now is a moment nobody sees a pause.</summary>
    public static void QuietMoment() => Volatile.Write(ref _quietMoment, 1);

    public static void GiveBackIfGrown()
    {
        long allocated = GC.GetTotalAllocatedBytes();
        long now = Stopwatch.GetTimestamp();
        if (Interlocked.Exchange(ref _lastSeen, allocated) != allocated)
        {
            Volatile.Write(ref _changedAt, now);
        }
        long last = Volatile.Read(ref _collectedAt);
        long grown = allocated - last;
        bool settled = grown > SettledBytes && Stopwatch.GetElapsedTime(Volatile.Read(ref _changedAt), now).TotalSeconds >= SettledSeconds;
        bool quiet = Interlocked.Exchange(ref _quietMoment, 0) == 1 && grown > QuietMomentBytes;
        // One caller collects; another thread asking meanwhile goes on.
        if ((grown <= CollectAfterBytes && !settled && !quiet) || Interlocked.CompareExchange(ref _collectedAt, allocated, last) != last)
        {
            return;
        }
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Volatile.Write(ref _collectedAt, GC.GetTotalAllocatedBytes());
    }
}
