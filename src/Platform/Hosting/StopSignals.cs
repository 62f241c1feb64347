using System.Runtime.InteropServices;

namespace Platform.Hosting;

/// <summary>
/// The signals that ask a program to end (SIGTERM at logout or shutdown, SIGINT from Ctrl-C, SIGHUP when the
/// terminal closes) end the run at the next frame instead, so that the normal way out saves. A second signal is
/// left to the runtime, which ends the process at once, in case the frame loop no longer turns.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();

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

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.CompareExchange(ref _received, (int)context.Signal, 0) == 0)
        {
            context.Cancel = true;
        }
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }
    }
}
