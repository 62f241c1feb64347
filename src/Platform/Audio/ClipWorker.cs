namespace Platform.Audio;

/// <summary>
/// One background thread that makes clips in the order asked, so that sound synthesis takes at most one core
/// away from the frames; it ends when the queue is empty and starts again with the next clip. A run in which
/// nothing will ever mix a sound holds the queue: the clips keep their lengths and stay unmade until a mix or a
/// wait asks for them.
/// </summary>
internal static class ClipWorker
{
    private const long CollectAfterBytes = 8L << 20;

    private static readonly Queue<Action> Jobs = new();
    private static bool _running;
    private static volatile bool _held;

    public static void Enqueue(Action job)
    {
        lock (Jobs)
        {
            Jobs.Enqueue(job);
            if (_running || _held)
            {
                return;
            }
            _running = true;
        }
        StartThread();
    }

    /// <summary>Clips asked for from now on wait until <see cref="Release"/>.</summary>
    public static void Hold() => _held = true;

    /// <summary>Makes the held clips, and any asked for later, as usual; cheap when nothing is held.</summary>
    public static void Release()
    {
        if (!_held)
        {
            return;
        }
        lock (Jobs)
        {
            _held = false;
            if (_running || Jobs.Count == 0)
            {
                return;
            }
            _running = true;
        }
        StartThread();
    }

    private static void StartThread() => new Thread(Run) { IsBackground = true, Name = "sound worker" }.Start();

    private static void Run()
    {
        long collectedAt = GC.GetAllocatedBytesForCurrentThread();
        while (true)
        {
            Action job;
            lock (Jobs)
            {
                if (_held || !Jobs.TryDequeue(out job!))
                {
                    _running = false;
                    return;
                }
            }
            job();
            if (GC.GetAllocatedBytesForCurrentThread() - collectedAt > CollectAfterBytes)
            {
                // The clips leave their working buffers behind: a long piece a few megabytes, the effects less
                // each but many. Nothing else allocates much at start-up, so no collection would come for a while
                // and the garbage would stay resident beside the clips; compacted and given back every few
                // megabytes, the heap stays near what the clips hold (measured: 20 MiB at most, 15 MiB after;
                // a few milliseconds' pause each).
                GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                collectedAt = GC.GetAllocatedBytesForCurrentThread();
            }
        }
    }
}
