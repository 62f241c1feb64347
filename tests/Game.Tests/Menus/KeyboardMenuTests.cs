/*
 * Plays the menus through key and gamepad presses and checks which button holds the focus, which
 * popup is active and whether the level is paused. The fixture's PressKey and PressButton make a
 * complete press whose effect shows on return, while World.Input.PressKey holds a key until it is
 * released. Popups and the resume after them take time, so the waits between presses are part of
 * each scenario. A first press while no focus shows merely reveals it; later ones move it.
 */
using PenguinCove.Fishing;
using PenguinCove.GameState;
using PenguinCove.Menus;
using PenguinCove.Rewards;
using PenguinCove.Scenes;
using Platform.Input;
using Platform.Storage;

namespace Game.Tests.Menus;

/// <summary>The menus with the keys and a gamepad alone: the focus ring, what a press does, where the focus starts.</summary>
public class KeyboardMenuTests
{
    /// <summary>
    /// Null means the focus ring is hidden. While it is shown, some button is expected to hold it.
    /// </summary>
    private static string? Focused => MenuFocus.Instance!.Navigator.Shown ? MenuFocus.Instance.Navigator.Focused!.GameObject.Name : null;

    [Fact]
    public void A_level_pauses_and_resumes_by_the_keys_and_then_the_cast_keys_cast_again()
    {
        using var fixture = new FishingFixture();
        fixture.EmptySea();

        fixture.PressKey(Key.Tab);
        Assert.Equal("ButtonPause", Focused);
        fixture.PressKey(Key.Enter);
        Assert.True(fixture.Gameplay.bPause);
        Assert.Equal("PopUpPause", MenuManager.activeMenu);
        Assert.False(fixture.Gameplay.bFishing, "the key that pressed the button cast nothing");

        fixture.RunFor(1.1);
        // The popup was opened by a key, so the focus is already on its button without another
        // press.
        Assert.Equal("ButtonPlay", Focused);
        fixture.PressKey(Key.Left);
        Assert.Equal("ButtonRestart", Focused);
        fixture.PressKey(Key.Right);
        fixture.PressKey(Key.Space);
        // The level starts again about a second after the popup closes, so a shorter wait would
        // still find it paused.
        fixture.RunFor(1.2);

        Assert.False(fixture.Gameplay.bPause);
        Assert.Null(Focused);
        fixture.PressKey(Key.Space);
        Assert.True(fixture.Gameplay.bFishing);
    }

    /// <summary>
    /// None marks the device a row does not use, and the branch below presses the other one.
    /// </summary>
    [Theory]
    [InlineData(Key.P, GamepadButton.None)]
    [InlineData(Key.None, GamepadButton.Start)]
    public void The_pause_key_and_the_gamepads_start_pause_a_running_level(Key key, GamepadButton button)
    {
        using var fixture = new FishingFixture();
        if (key != Key.None)
        {
            fixture.PressKey(key);
        }
        else
        {
            fixture.PressButton(button);
        }

        Assert.Equal("PopUpPause", MenuManager.activeMenu);
        Assert.True(fixture.Gameplay.bPause);
    }

    [Fact]
    public void In_a_popup_the_arrows_move_the_focus_and_leave_the_aiming_marker_where_it_was()
    {
        using var fixture = new FishingFixture();
        var marker = fixture.World.FindFirst<AimMarker>()!;
        var before = marker.Position;
        fixture.TapObject("ButtonPause");
        fixture.RunFor(1.1);
        // A tap opened this popup, so the first Left reveals the focus on ButtonPlay instead of
        // moving on to ButtonRestart.
        fixture.PressKey(Key.Left);
        Assert.Equal("ButtonPlay", Focused);

        // Held for half a second, as a player steering the marker would hold it, to show that the
        // press reaches the menu and not the aim.
        fixture.World.Input.PressKey(Key.Left);
        fixture.RunFor(0.5);
        fixture.World.Input.ReleaseKey(Key.Left);
        fixture.Step();

        Assert.Equal("ButtonRestart", Focused);
        Assert.Equal(before, marker.Position);
    }

    [Fact]
    public void On_the_home_screen_the_first_key_shows_the_rod_and_the_next_ones_choose_and_play_the_net()
    {
        using var fixture = new GameFixture(SceneNames.Home);
        fixture.RunFor(1.5);

        // The first press shows the focus on the rod and the second moves it to the net, so
        // reaching the net takes two.
        fixture.PressButton(GamepadButton.DPadRight);
        Assert.Equal("ButtonPlayRod", Focused);
        fixture.PressButton(GamepadButton.DPadRight);
        Assert.Equal("ButtonPlayNet", Focused);
        fixture.PressButton(GamepadButton.A);

        Assert.Equal(GameData.GearNet, GameData.GameType);
        Assert.True(LevelTransition.Instance!.IsClosing);
        // Once the curtain starts to close, the ring is gone.
        Assert.Null(Focused);
    }

    [Fact]
    public void Broken_gear_takes_a_video_by_the_keys_and_the_advert_closes_by_them_once_its_spot_has_played()
    {
        using var fixture = new FishingFixture(runLevelStart: false, seedStore: s => s.SetInt(GameData.KeyGear, 30));
        // The level start is run here by hand, with half a second more for the popup that the gear
        // value of 30 brings up.
        fixture.RunFor(FishingFixture.LevelStartSeconds + 0.5);
        Assert.Equal("PopUpBrokenItem", MenuManager.activeMenu);

        fixture.PressKey(Key.Tab);
        Assert.Equal("ButtonWatchVideo", Focused);
        fixture.PressKey(Key.Right);
        Assert.Equal("ButtonBuy", Focused);
        // Returns from ButtonBuy to ButtonWatchVideo, so that Enter starts the advert and buys
        // nothing.
        fixture.PressKey(Key.Left);
        fixture.PressKey(Key.Enter);
        var overlay = fixture.World.FindFirst<AdOverlay>()!;
        Assert.True(overlay.IsShowing);

        fixture.PressKey(Key.Enter);
        Assert.True(overlay.IsShowing, "no key closes the spot before it has played");
        // The close button takes the focus by itself once the spot has run its length.
        fixture.RunFor(AdOverlay.SpotSeconds + 0.5);
        Assert.Equal("ButtonCloseAd", Focused);
        fixture.PressKey(Key.Enter);

        Assert.False(overlay.IsShowing);
        // With the advert closed the broken gear popup goes too, and the level resumes after its
        // usual delay of about a second.
        fixture.RunFor(1.2);
        Assert.False(fixture.Gameplay.bPause);
        Assert.Null(Focused);
    }
}
