namespace Platform.Desktop;

/// <summary>How often the window steps the world and draws it; a draw interval of 0 means every step.</summary>
internal readonly record struct FramePace(int StepsPerSecond, double DrawIntervalSeconds)
{
    public const double Never = double.PositiveInfinity;

    /// <summary>Below full speed the window sleeps between steps itself, instead of raylib's frame wait.</summary>
    public bool Quiet => StepsPerSecond < FramePacing.FullRate;
}

/// <summary>
/// The rule that keeps a window nobody is using quiet. Minimised (or paused by a script) it draws nothing.
/// Unfocused, or idle by the game's word, it draws four frames a second for two seconds, enough to see a popup
/// finish opening, then one every ten seconds, in case the desktop lost what it showed. Otherwise it draws 60
/// a second. The world steps 12 times a second while quiet, so that timers, routines and the level's rules run
/// on in real time (one step covers at most 0.1 s of play).
/// </summary>
internal static class FramePacing
{
    public const int FullRate = 60;
    public const int QuietSteps = 12;
    public const double SettleSeconds = 2;
    public const double SettleDrawSeconds = 0.25;
    public const double RefreshSeconds = 10;

    /// <summary>While waiting for a quiet step the window still polls input and feeds sound this often.</summary>
    public const int PollMilliseconds = 20;

    public static FramePace For(bool focused, bool minimised, bool idle, double quietSeconds) =>
        minimised ? new(QuietSteps, FramePace.Never)
        : !focused || idle ? new(QuietSteps, quietSeconds < SettleSeconds ? SettleDrawSeconds : RefreshSeconds)
        : new(FullRate, 0);
}
