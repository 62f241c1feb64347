namespace Platform.Desktop;

/// <summary>How often the window steps the world and draws it; a draw interval of 0 means every step.</summary>
internal readonly record struct FramePace(int StepsPerSecond, double DrawIntervalSeconds)
{
    public const double Never = double.PositiveInfinity;

    /// <summary>Below full speed the window sleeps between steps itself, instead of raylib's frame wait.</summary>
    public bool Quiet => StepsPerSecond < FramePacing.FullRate;
}

/// <summary>
/// The rule that keeps a window quiet while nothing on it moves. Minimised (or paused by a script) it draws
/// nothing. Still (the game says nothing of its own moves, and no picture is on its way) it draws four frames a
/// second for two seconds, enough to see a popup finish opening, then one every ten seconds, in case the desktop
/// lost what it showed. Otherwise it draws 60 a second, focused or not: a window manager whose focus follows the
/// pointer may never tell the window it has the focus back, and the player must still see what they do. A quiet
/// window that shows steps the world ten times a second, so that timers, routines and the level's rules run on in
/// real time (one step covers at most 0.1 s of play), and reads input between the steps, waking at the first; a
/// minimised one steps five times, its play running at half speed while nobody can see it (the level itself is
/// paused by then). A window in the background (not focused, and no input for ten seconds) still moves, but at ten
/// frames a second, every one drawn: a player in another window sees it swim on at a tenth of the cost, and the
/// first touch of the mouse or a key brings it back to full speed at once.
/// </summary>
internal static class FramePacing
{
    public const int FullRate = 60;
    public const int QuietSteps = 10;
    public const int HiddenSteps = 5;
    public const double SettleSeconds = 2;
    public const double SettleDrawSeconds = 0.25;
    public const double RefreshSeconds = 10;

    /// <summary>How long an unfocused window must go without input to count as being in the background.</summary>
    public const double BackgroundAfterSeconds = 10;

    /// <summary>
    /// While waiting for a quiet step the window still polls input and feeds the sound device this often: the
    /// device's two buffers last 43 ms. Without a device only input is polled, half as often.
    /// </summary>
    public const int PollMilliseconds = 20;
    public const int SilentPollMilliseconds = 40;

    public static FramePace For(bool minimised, bool still, double quietSeconds, bool background = false) =>
        minimised ? new(HiddenSteps, FramePace.Never)
        : still ? new(QuietSteps, quietSeconds < SettleSeconds ? SettleDrawSeconds : RefreshSeconds)
        : background ? new(QuietSteps, 0)
        : new(FullRate, 0);
}
