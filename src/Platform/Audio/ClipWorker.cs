namespace Platform.Audio;

/// <summary>
/// One background thread that makes clips in the order asked, so that sound synthesis takes at most one core
/// away from the frames; it ends when the queue is empty and starts again with the next clip.
/// </summary>
internal static class ClipWorker
{
    private const long CollectAfterBytes = 16L << 20;

    private static readonly Queue<Action> Jobs = new();
    private static bool _running;

    public static void Enqueue(Action job)
    {
        lock (Jobs)
        {
            Jobs.Enqueue(job);
            if (_running)
            {
                return;
            }
            _running = true;
        }
        new Thread(Run) { IsBackground = true, Name = "sound worker" }.Start();
    }

    private static void Run()
    {
        while (true)
        {
            Action job;
            lock (Jobs)
            {
                if (!Jobs.TryDequeue(out job!))
                {
                    _running = false;
                    return;
                }
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            job();
            if (GC.GetAllocatedBytesForCurrentThread() - before > CollectAfterBytes)
            {
                // A long piece leaves tens of megabytes of working buffers behind; collected now (in the
                // background, the frames go on), the next piece is made in their place instead of beside them.
                GC.Collect(2, GCCollectionMode.Forced, blocking: false);
            }
        }
    }
}
