namespace Platform.Desktop.Tests;

public sealed class FramePacingTests
{
    [Theory]
    // minimised, still, seconds quiet, in the background -> steps a second, seconds between draws
    [InlineData(false, false, 0, false, 60, 0)]
    [InlineData(false, false, 100, false, 60, 0)]
    [InlineData(false, true, 0, false, 10, 0.25)]
    [InlineData(false, true, 1.9, false, 10, 0.25)]
    [InlineData(false, true, 2, false, 10, 10)]
    [InlineData(false, true, 30, false, 10, 10)]
    [InlineData(true, false, 0, false, 5, double.PositiveInfinity)]
    [InlineData(true, true, 30, false, 5, double.PositiveInfinity)]
    // In the background what moves is drawn, at every one of fewer steps; a still screen is as quiet as ever.
    [InlineData(false, false, 0, true, 10, 0)]
    [InlineData(false, true, 30, true, 10, 10)]
    [InlineData(true, false, 0, true, 5, double.PositiveInfinity)]
    public void Only_a_still_hidden_or_background_window_steps_slowly(bool minimised, bool still, double quietSeconds, bool background,
        int steps, double drawInterval)
    {
        var pace = FramePacing.For(minimised, still, quietSeconds, background);
        Assert.Equal((steps, drawInterval, steps < 60), (pace.StepsPerSecond, pace.DrawIntervalSeconds, pace.Quiet));
    }

    [Fact]
    public void A_quiet_window_that_shows_steps_often_enough_for_play_to_keep_real_time() =>
        Assert.True(1f / FramePacing.QuietSteps <= Platform.Timing.GameTime.MaxFrameSeconds);

    [Theory]
    // last mark, now -> the mark slept to (a period of 100 ticks)
    [InlineData(0, 1000, 1000)]
    [InlineData(1000, 1010, 1100)]
    [InlineData(1000, 1099, 1100)]
    [InlineData(1000, 1100, 1100)]
    [InlineData(1000, 1101, 1101)]
    [InlineData(1000, 1500, 1500)]
    public void Full_speed_frames_keep_to_a_grid_and_a_late_one_starts_it_afresh_without_catching_up(long lastMark, long now, long expected) =>
        Assert.Equal(expected, FrameSleeper.NextMark(lastMark, now, 100));
}
