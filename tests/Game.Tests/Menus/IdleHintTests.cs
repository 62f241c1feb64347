/*
 * Drives popups, adverts and input through the fixtures and reads World.App.Idle, the flag that
 * says the window may go quiet. The first theory sets up one situation per row and checks the flag
 * once. The other two tests start from a pause popup that has come to rest, disturb it, and check
 * that the flag drops at once. The waits matter: a popup still opening, or coins still counting,
 * has to keep the window awake.
 */
using Game.Tests.Creatures;
using PenguinCove.GameState;
using PenguinCove.Scenes;
using Platform.Input;

namespace Game.Tests.Menus;

/// <summary>When the game lets the window go quiet, and that anything starting wakes it.</summary>
public class IdleHintTests
{
    [Theory]
    [InlineData("running level", false)]
    [InlineData("pause popup", true)]
    [InlineData("pause popup opening", false)]
    [InlineData("broken gear", true)]
    [InlineData("end popup counting", false)]
    [InlineData("end popup counted", true)]
    [InlineData("chest popup", false)]
    [InlineData("advert over broken gear", false)]
    [InlineData("home screen", false)]
    public void The_window_may_go_quiet_only_while_a_paused_level_shows_popups_that_have_finished_moving(string situation, bool idle)
    {
        using var fixture = situation switch
        {
            "home screen" => new GameFixture(SceneNames.Home),
            "broken gear" or "advert over broken gear" => new FishingFixture(seedStore: s => s.SetInt(GameData.KeyGear, 30)),
            _ => new FishingFixture(),
        };
        // Null on the home screen; the chest case, the one that uses it, runs on a FishingFixture.
        var level = fixture as FishingFixture;
        switch (situation)
        {
            case "pause popup":
                fixture.TapObject("ButtonPause");
                // Long enough for the popup to finish opening. The "opening" case below leaves
                // this wait out and expects the opposite result.
                fixture.RunFor(1.6);
                break;
            case "pause popup opening":
                fixture.TapObject("ButtonPause");
                break;
            case "end popup counting":
            case "end popup counted":
                // Coins to count up once the popup is open.
                GameData.CollectedCoins = 40;
                // One second left makes the level run out inside the two second limit of the next
                // call.
                GameData.TimeLeft = 1;
                fixture.RunUntil(() => GameData.bOutOfTime, 2, "the end of the level");
                // Measured from the moment time runs out: at 1.5 seconds the 40 coins are still
                // counting, at 6 they are done.
                fixture.RunFor(situation == "end popup counting" ? 1.5 : 6);
                break;
            case "chest popup":
                // Clears the schools away first, so the cast at the octopus cannot catch one of
                // them instead.
                level!.RemoveSchools();
                var medusa = level.CrossingWith("gold");
                level.TapWorld(medusa.octopus.Position.Flat());
                fixture.RunUntil(() => !level.Gameplay.bFishing, 3, "the line to come back");
                fixture.RunFor(2);
                break;
            case "advert over broken gear":
                fixture.RunFor(1);
                // The popup beneath is the one that counts as quiet in the "broken gear" row; the
                // advert on top makes the difference.
                fixture.TapObject("ButtonWatchVideo");
                fixture.RunFor(2);
                break;
            default:
                fixture.RunFor(2);
                break;
        }

        Assert.Equal(idle, fixture.World.App.Idle);
    }

    [Theory]
    [InlineData("tap")]
    [InlineData("key")]
    [InlineData("gamepad")]
    [InlineData("popup")]
    [InlineData("video")]
    public void Anything_that_starts_wakes_the_window_at_once_and_it_goes_quiet_again_once_all_is_still(string what)
    {
        using var fixture = new FishingFixture();
        fixture.TapObject("ButtonPause");
        fixture.RunFor(1.6);
        // Establishes the quiet state first, as otherwise the check after the disturbance would
        // prove nothing.
        Assert.True(fixture.World.App.Idle);

        switch (what)
        {
            case "tap":
                // On the popup's backdrop, where it does nothing.
                fixture.World.Input.PressPointer(new System.Numerics.Vector2(20, 400));
                break;
            case "key":
                fixture.World.Input.PressKey(Key.Q);
                break;
            case "gamepad":
                fixture.World.Input.PressButton(GamepadButton.Y);
                break;
            case "popup":
                fixture.Gameplay.menuManager.ShowPopUpMessage("Note", "On top.");
                break;
            case "video":
                PenguinCove.Rewards.GoogleAdsController.instance!.ShowRewardedAds();
                break;
        }
        // A single frame is all the window gets to wake up.
        fixture.Step();
        Assert.False(fixture.World.App.Idle);

        // Releases all three inputs whichever case ran, so nothing stays held while the window is
        // expected to settle.
        fixture.World.Input.ReleasePointer(new System.Numerics.Vector2(20, 400));
        fixture.World.Input.ReleaseKey(Key.Q);
        fixture.World.Input.ReleaseButton(GamepadButton.Y);
        if (what == "video")
        {
            // An advert on screen keeps the window awake, as the theory above shows, so this case
            // has no return to quiet to check.
            return;
        }
        fixture.RunFor(1.5);
        Assert.True(fixture.World.App.Idle);
    }

    [Fact]
    public void Leaving_a_quiet_pause_runs_the_window_at_full_rate_again_as_the_popup_closes()
    {
        using var fixture = new FishingFixture();
        fixture.TapObject("ButtonPause");
        fixture.RunFor(1.6);
        Assert.True(fixture.World.App.Idle);

        fixture.PressKey(Key.Tab);
        Assert.False(fixture.World.App.Idle, "the focus shows, and the window wakes for it");
        // Once the focus ring has settled the window goes quiet again, so the Enter below has to
        // wake it a second time.
        fixture.RunFor(1);
        Assert.True(fixture.World.App.Idle);
        fixture.PressKey(Key.Enter);
        for (int frame = 0; frame < 120; frame++)
        {
            // Checked before each step, so frame 0 covers the state straight after the press, and
            // no later frame may drop back to quiet while the popup closes and the level resumes.
            Assert.False(fixture.World.App.Idle, $"quiet {frame} frames after resume was pressed");
            fixture.Step();
        }
        Assert.False(fixture.Gameplay.bPause);
    }
}
