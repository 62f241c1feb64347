using System.Runtime.InteropServices;

namespace Platform.Hosting;

/// <summary>
/// The signals that ask a program to end (SIGTERM at logout or shutdown, SIGINT from Ctrl-C, SIGHUP when the
/// terminal closes) end the run at the next frame instead, so that the normal way out saves. A later signal
/// waits for that save and then leaves the signal to the runtime, which ends the process at once: a service
/// manager sends SIGTERM and SIGHUP together, and the second must not cost the first its save. Should the frames
/// have stopped turning, the wait gives up after <see cref="SaveWaitLimit"/>.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    /// <summary>How long a later signal waits for the save the first asked for.</summary>
    public static readonly TimeSpan SaveWaitLimit = TimeSpan.FromSeconds(5);

    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly ManualResetEventSlim _saved = new();

    // The first signal received (a PosixSignal value, all negative), 0 until then; written by a runtime thread.
    private int _received;

    private StopSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // This system has no such signal; nothing can send it.
            }
        }
    }

    public static StopSignals Listen() => new();

    /// <summary>The signal that asked the run to end, if one did.</summary>
    public PosixSignal? Received => Volatile.Read(ref _received) is int s and not 0 ? (PosixSignal)s : null;

    /// <summary>Called once the store is written on the way out: a signal waiting for it may now end the process.</summary>
    public void Saved() => _saved.Set();

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.CompareExchange(ref _received, (int)context.Signal, 0) == 0)
        {
            context.Cancel = true;
            return;
        }
        // Runs off the main thread, so waiting here holds up nothing the frames need.
        _saved.Wait(SaveWaitLimit);
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }
        // A signal still waiting goes on to end the process.
        _saved.Set();
    }
}
