using System.Diagnostics;

namespace Platform.Desktop;

/// <summary>
/// Paces full-speed frames by sleeping to the next mark of a fixed grid, 1/60 s apart. raylib's own frame wait
/// spins on the clock for the last part of each frame, which cost more of the window's CPU than the game's own
/// code; a sleep to the nearest millisecond is late or early by a fraction of one, and the grid keeps the average
/// exact. A frame that ends after its mark starts the grid afresh from that moment instead of rushing to catch up.
/// </summary>
internal sealed class FrameSleeper(int framesPerSecond)
{
    private readonly long _periodTicks = Stopwatch.Frequency / framesPerSecond;
    private long _nextTicks;

    /// <summary>Sleeps until the next frame is due; returns at once when it already is.</summary>
    public void SleepToNextFrame()
    {
        long now = Stopwatch.GetTimestamp();
        _nextTicks = NextMark(_nextTicks, now, _periodTicks);
        double leftMs = (_nextTicks - now) * 1000.0 / Stopwatch.Frequency;
        int sleepMs = (int)Math.Round(leftMs);
        if (sleepMs > 0)
        {
            Thread.Sleep(sleepMs);
        }
    }

    /// <summary>When the next frame begins, given when this one was due to: a frame later, or now when that has passed.</summary>
    internal static long NextMark(long lastMark, long nowTicks, long periodTicks) =>
        lastMark == 0 || nowTicks > lastMark + periodTicks ? nowTicks : lastMark + periodTicks;
}
