namespace Platform.Desktop.Tests;

public sealed class FramePacingTests
{
    [Theory]
    // focused, minimised, idle, seconds quiet -> steps a second, seconds between draws
    [InlineData(true, false, false, 0, 60, 0)]
    [InlineData(true, false, false, 100, 60, 0)]
    [InlineData(false, false, false, 0, 10, 0.25)]
    [InlineData(false, false, false, 1.9, 10, 0.25)]
    [InlineData(false, false, false, 2, 10, 10)]
    [InlineData(true, false, true, 0.5, 10, 0.25)]
    [InlineData(true, false, true, 30, 10, 10)]
    [InlineData(true, true, false, 0, 5, double.PositiveInfinity)]
    [InlineData(false, true, true, 30, 5, double.PositiveInfinity)]
    public void A_window_nobody_uses_steps_on_but_draws_little_or_nothing(bool focused, bool minimised, bool idle, double quietSeconds,
        int steps, double drawInterval)
    {
        var pace = FramePacing.For(focused, minimised, idle, quietSeconds);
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
