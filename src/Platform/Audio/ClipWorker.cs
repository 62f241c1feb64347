namespace Platform.Audio;

/// <summary>
/// One background thread that makes clips in the order asked, so that sound synthesis takes at most one core
/// away from the frames; it ends when the queue is empty and starts again with the next clip.
/// </summary>
internal static class ClipWorker
{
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
            job();
        }
    }
}
