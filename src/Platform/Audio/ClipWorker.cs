using Platform.Core;

namespace Platform.Audio;

/// <summary>
/// One background thread that makes clips in the order asked, so that sound synthesis takes at most one core
/// away from the frames; it ends when the queue is empty and starts again with the next clip. A run in which
/// nothing will ever mix a sound holds the queue: the clips keep their lengths and stay unmade until a mix or a
/// wait asks for them.
/// </summary>
internal static class ClipWorker
{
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
            // A long piece leaves megabytes of working buffers, the effects less each but many.
            LoadingGarbage.GiveBackIfGrown();
        }
    }
}
