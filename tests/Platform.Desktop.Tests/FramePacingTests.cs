/*
 * Pins how FramePacing.For slows a window down: losing focus or going idle drops it from 60 to 12
 * steps a second, and minimising it stops drawing.
 */
namespace Platform.Desktop.Tests;

public sealed class FramePacingTests
{
    /// <summary>
    /// The draw interval changes at exactly two quiet seconds: 1.9 still gives 0.25, 2 gives 10. A
    /// focused, busy window ignores quiet time, as the row with 100 shows.
    /// </summary>
    [Theory]
    // focused, minimised, idle, seconds quiet -> steps a second, seconds between draws
    [InlineData(true, false, false, 0, 60, 0)]
    [InlineData(true, false, false, 100, 60, 0)]
    [InlineData(false, false, false, 0, 12, 0.25)]
    [InlineData(false, false, false, 1.9, 12, 0.25)]
    [InlineData(false, false, false, 2, 12, 10)]
    [InlineData(true, false, true, 0.5, 12, 0.25)]
    [InlineData(true, false, true, 30, 12, 10)]
    [InlineData(true, true, false, 0, 12, double.PositiveInfinity)]
    [InlineData(false, true, true, 30, 12, double.PositiveInfinity)]
    public void A_window_nobody_uses_steps_on_but_draws_little_or_nothing(bool focused, bool minimised, bool idle, double quietSeconds,
        int steps, double drawInterval)
    {
        var pace = FramePacing.For(focused, minimised, idle, quietSeconds);
        Assert.Equal((steps, drawInterval, steps < 60), (pace.StepsPerSecond, pace.DrawIntervalSeconds, pace.Quiet));
    }

    /// <summary>
    /// At the 12 steps a second expected above, a step covers about 0.083 seconds, which has to fit
    /// within MaxFrameSeconds.
    /// </summary>
    [Fact]
    public void A_quiet_step_never_covers_more_play_than_one_step_may() =>
        Assert.True(1f / FramePacing.QuietSteps <= Platform.Timing.GameTime.MaxFrameSeconds);
}
