/*
 * Checks the level clock: its text, its tick once a second, the warning in the last ten seconds
 * and the end of the time. The remaining seconds are in the static GameData.TimeLeft, which tests
 * set directly to jump close to the end, while Clock and Blinking read what the scene's GameTimer
 * shows. A tick takes one second off unless the level is paused, and then updates the text,
 * blinking and sound. After the end TimeLeft rests at -1, which is shown as 0:00.
 */
using PenguinCove.Fishing;
using PenguinCove.GameState;
using PenguinCove.Menus;
using Platform.Animation;

namespace Game.Tests.Fishing;

public class GameTimerTests
{
    private static string Clock(FishingFixture fixture) => fixture.World.FindFirst<GameTimer>()!.txtTimeLeft.Value;

    private static bool Blinking(FishingFixture fixture) =>
        fixture.World.FindFirst<GameTimer>()!.txtTimeLeft.GameObject.GetComponent<Animator>()!.GetBool("bTimerBlink");

    [Theory]
    [InlineData(60, "1:00")]
    [InlineData(75, "1:15")]
    [InlineData(61, "1:01")]
    [InlineData(11, "0:11")]
    [InlineData(9, "0:09")]
    [InlineData(1, "0:01")]
    [InlineData(0, "0:00")]
    [InlineData(-1, "0:00")]
    [InlineData(600, "10:00")]
    [InlineData(3599, "59:59")]
    public void The_clock_shows_minutes_and_two_digit_seconds(int timeLeft, string shown)
    {
        // Seconds are padded to two digits but minutes are not, so 61 gives 1:01 and 600 gives
        // 10:00. Negative time is shown as zero, which matters because TimeLeft ends at -1.
        Assert.Equal(shown, GameTimer.Format(timeLeft));
    }

    [Fact]
    public void A_level_shows_one_minute_until_the_tick_after_it_starts_and_ends_at_the_tick_of_61_seconds()
    {
        using var fixture = new FishingFixture(runLevelStart: false);
        var shownAt = new Dictionary<int, string>();
        // Negative means the time has not run out yet, so the loop records the first frame alone
        // in which bOutOfTime is seen.
        double outOfTimeAt = -1;
        while (fixture.World.Time.Time < 62.5)
        {
            fixture.Step();
            // Read half way between ticks, clear of the frame a tick lands on.
            int second = (int)Math.Floor(fixture.World.Time.Time - 0.5);
            // TryAdd keeps the first reading for each second. At time 2.5 the key is floor(2.5 -
            // 0.5) = 2, half a second after the tick at 2, and from there on the clock shows 61
            // minus the key.
            shownAt.TryAdd(second, Clock(fixture));
            if (outOfTimeAt < 0 && GameData.bOutOfTime)
            {
                outOfTimeAt = fixture.World.Time.Time;
            }
        }

        Assert.Equal("1:00", shownAt[0]);
        Assert.Equal("1:00", shownAt[1]);
        Assert.Equal("0:59", shownAt[2]);
        Assert.Equal("0:01", shownAt[60]);
        Assert.Equal("0:00", shownAt[61]);
        Assert.InRange(outOfTimeAt, 61 - 1e-6, 61 + (2 * GameFixture.Frame));
        // The loop runs on past the end, so a single line also shows that later ticks do not
        // report the end again.
        Assert.Single(fixture.World.Log.Lines, line => line == "OutOfTime");
        Assert.Equal(-1, GameData.TimeLeft);
        Assert.False(Blinking(fixture));
    }

    [Theory]
    [InlineData(12, false)]
    [InlineData(11, false)]
    [InlineData(10, true)]
    [InlineData(2, true)]
    public void The_last_ten_seconds_blink_and_tick(int timeLeftBeforeTick, bool warning)
    {
        using var fixture = new FishingFixture();
        fixture.GiveSoundsClips();
        // The one second run below spends a tick, so the value is set one higher: 11 becomes 10
        // and warns, 12 becomes 11 and does not.
        GameData.TimeLeft = timeLeftBeforeTick + 1;

        fixture.RunFor(1);

        Assert.Equal(timeLeftBeforeTick, GameData.TimeLeft);
        Assert.Equal(warning, Blinking(fixture));
        Assert.Equal(warning, fixture.Sounds.TimeCountdown!.IsPlaying);
    }

    [Fact]
    public void A_chest_popup_holds_the_time_but_not_the_ticking_and_the_pause_popup_silences_it()
    {
        using var fixture = new FishingFixture();
        fixture.GiveSoundsClips();
        GameData.TimeLeft = 9;
        fixture.RunFor(1);
        Assert.True(fixture.Sounds.TimeCountdown!.IsPlaying);

        fixture.Gameplay.bPause = true;
        // The popup's name is set by hand without opening one, because the ticking depends on
        // which menu is named as active.
        MenuManager.activeMenu = "PopUpChestGold";
        fixture.RunFor(2);
        Assert.Equal(8, GameData.TimeLeft);
        Assert.True(fixture.Sounds.TimeCountdown.IsPlaying);

        MenuManager.activeMenu = "PopUpPause";
        fixture.RunFor(1);
        Assert.False(fixture.Sounds.TimeCountdown.IsPlaying);
        Assert.Equal(8, GameData.TimeLeft);
    }

    [Fact]
    public void Fifteen_seconds_from_a_chest_in_the_last_ten_stop_the_blinking_at_the_next_tick()
    {
        using var fixture = new FishingFixture();
        fixture.GiveSoundsClips();
        GameData.TimeLeft = 9;
        fixture.RunFor(1);
        fixture.Gameplay.bPause = true;
        // One tick has taken 9 to 8, and 15 more make 23. The pause keeps the next tick from
        // taking a second off, yet that tick still refreshes the text and ends the warning.
        GameData.TimeLeft += 15;

        fixture.RunFor(1);

        Assert.Equal("0:23", Clock(fixture));
        Assert.False(Blinking(fixture));
        Assert.False(fixture.Sounds.TimeCountdown!.IsPlaying);
    }

    [Fact]
    public void After_the_end_the_clock_stays_at_nothing_silent_and_still()
    {
        using var fixture = new FishingFixture();
        fixture.GiveSoundsClips();
        GameData.TimeLeft = 2;

        // Five seconds run well past the end, so a clock that kept counting would be below -1 by
        // now.
        fixture.RunFor(5);

        Assert.Equal("0:00", Clock(fixture));
        Assert.Equal(-1, GameData.TimeLeft);
        Assert.False(Blinking(fixture));
        Assert.False(fixture.Sounds.TimeCountdown!.IsPlaying);
        Assert.Single(fixture.World.Log.Lines, line => line == "OutOfTime");
    }
}
