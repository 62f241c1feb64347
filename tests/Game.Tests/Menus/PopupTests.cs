/*
 * Exercises MenuManager's popups together with BlockClicks, the shared switch that stops input
 * while something animates. Opening or closing a popup blocks input for the length of its
 * animation, and MenuManager.activeMenu names the popup on top, or is empty when there is none.
 * The timing tests call BlockClicks directly to settle which release wins when blocks overlap. The
 * last two cover a press that leaves its button and a scene that cannot load.
 */
using System.Numerics;
using PenguinCove.Menus;
using PenguinCove.Scenes;
using Platform.Core;
using Platform.Ui;

namespace Game.Tests.Menus;

public class PopupTests
{
    private static GameObject PopUp(GameFixture fixture, string name) =>
        fixture.World.Find("Canvas")!.Transform.Find("PopUps/" + name)!.GameObject;

    private static MenuManager Menus(GameFixture fixture) => fixture.World.Find("Canvas")!.GetComponent<MenuManager>()!;

    [Fact]
    public void A_popup_opened_over_another_becomes_the_active_one_and_closing_the_first_leaves_it()
    {
        using var fixture = new FishingFixture();
        var menus = Menus(fixture);
        var first = PopUp(fixture, "PopUpBrokenItem");
        var second = PopUp(fixture, "PopUpMessage");

        menus.ShowPopUpMenu(first);
        fixture.RunFor(0.5);
        menus.ShowPopUpMenu(second);
        fixture.RunFor(0.5);
        Assert.Equal("PopUpMessage", MenuManager.activeMenu);

        // Closing a popup that is no longer the active one must leave activeMenu alone; clearing
        // it regardless would lose the second popup's name.
        menus.ClosePopUpMenu(first);
        fixture.RunFor(0.5);
        Assert.Equal("PopUpMessage", MenuManager.activeMenu);
        Assert.False(first.ActiveSelf);
        Assert.True(second.ActiveSelf);
    }

    [Fact]
    public void A_popup_blocks_input_while_it_animates_and_frees_it_when_it_has_opened_or_closed()
    {
        using var fixture = new FishingFixture();
        var menus = Menus(fixture);
        var popup = PopUp(fixture, "PopUpMessage");

        menus.ShowPopUpMenu(popup);
        fixture.Step();
        Assert.True(fixture.Blocked, "blocked while opening");
        // The extra 0.05 seconds allows for the release falling on a frame after the animation
        // ends.
        fixture.RunFor(UiAnimations.PopupOpenSeconds + 0.05);
        Assert.False(fixture.Blocked, "free once open");

        menus.ClosePopUpMenu(popup);
        fixture.Step();
        Assert.True(fixture.Blocked, "blocked while closing");
        // The name is cleared as the closing starts, while the popup is still visible and input
        // still blocked.
        Assert.Equal("", MenuManager.activeMenu);
        fixture.RunFor(UiAnimations.PopupCloseSeconds + 0.05);
        Assert.False(fixture.Blocked, "free once closed");
        Assert.False(popup.ActiveSelf, "a closed popup switches itself off");
    }

    [Fact]
    public void A_close_during_the_opening_ends_closed_with_input_free()
    {
        using var fixture = new FishingFixture();
        var menus = Menus(fixture);
        var popup = PopUp(fixture, "PopUpBrokenItem");

        menus.ShowPopUpMenu(popup);
        // Three frames in, the opening is still under way. Neither its block nor its end may
        // outlast the close and leave the popup on or input stuck.
        fixture.Step(3);
        menus.ClosePopUpMenu(popup);
        fixture.RunFor(1);

        Assert.False(popup.ActiveSelf);
        Assert.False(fixture.Blocked);
        Assert.Equal("", MenuManager.activeMenu);
    }

    [Fact]
    public void The_message_popup_shows_its_title_and_message_and_its_button_closes_it()
    {
        using var fixture = new FishingFixture();
        var canvas = fixture.World.Find("Canvas")!.Transform;

        Menus(fixture).ShowPopUpMessage("Not enough coins!", "watch video for one free game, or visit shop for more coins!");
        fixture.RunFor(0.5);

        Assert.Equal("PopUpMessage", MenuManager.activeMenu);
        Assert.Equal("Not enough coins!", canvas.Find(MenuManager.MessageTitlePath)!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal("watch video for one free game, or visit shop for more coins!",
            canvas.Find(MenuManager.MessageTextPath)!.GameObject.GetComponent<Text>()!.Value);
        fixture.TapObject("ButtonClose");
        fixture.RunFor(0.5);
        Assert.False(PopUp(fixture, "PopUpMessage").ActiveSelf);
        Assert.Equal("", MenuManager.activeMenu);
    }

    [Fact]
    public void A_tap_on_the_water_casts_nothing_while_input_is_blocked()
    {
        using var fixture = new FishingFixture();
        BlockClicks.Instance!.BlockFor(1f);

        fixture.TapWorld(new Vector2(2, -2));
        Assert.False(fixture.Gameplay.bFishing);

        fixture.RunFor(1);
        // The same point as before, so the cast that now works shows that the block stopped the
        // first tap, not the position.
        fixture.TapWorld(new Vector2(2, -2));
        Assert.True(fixture.Gameplay.bFishing);
    }

    /// <summary>
    /// With 1.0 then 0.3, input is free after 0.3 and the older second is dropped; with 0.3 then
    /// 1.0, the early release must not fire and input stays blocked for the full second.
    /// </summary>
    [Theory]
    [InlineData(1.0, 0.3, 0.3)]
    [InlineData(0.3, 1.0, 1.0)]
    public void A_newer_timed_release_replaces_the_older_one(double first, double second, double releasedAfter)
    {
        using var fixture = new FishingFixture();
        var blocker = BlockClicks.Instance!;

        blocker.BlockFor((float)first);
        blocker.BlockFor((float)second);
        double start = fixture.World.Time.Time;
        fixture.RunUntil(() => !fixture.Blocked, 3);

        // Allows a millisecond early for rounding and two frames late, since a release can take
        // effect only on a frame.
        Assert.InRange(fixture.World.Time.Time - start, releasedAfter - 0.001, releasedAfter + (2 * GameFixture.Frame));
    }

    [Fact]
    public void Blocking_at_once_leaves_a_pending_release_in_place()
    {
        using var fixture = new FishingFixture();
        var blocker = BlockClicks.Instance!;

        blocker.BlockFor(0.3f);
        // This call has no release time of its own. The pending one from BlockFor still fires at
        // 0.3 seconds, so input is free when checked at 0.4.
        blocker.SetBlockAll(true);
        fixture.RunFor(0.4);

        Assert.False(fixture.Blocked);
    }

    [Fact]
    public void A_press_that_slides_off_a_button_does_not_click_and_the_next_press_does()
    {
        using var fixture = new GameFixture(SceneNames.Home);
        fixture.RunFor(2);
        var button = fixture.World.Find("ButtonPlayRod")!;
        var animator = button.GetComponent<Platform.Animation.Animator>()!;
        var on = fixture.World.ScreenPointOf(button);
        var off = new Vector2(5, 5);

        // Press, slide and release are sent separately, because a tap helper would let go on the
        // button and click it.
        fixture.World.Input.PressPointer(on);
        fixture.Step(3);
        Assert.Equal("Pressed", animator.CurrentStateName);
        fixture.World.Input.MovePointer(off);
        fixture.Step();
        fixture.World.Input.ReleasePointer(off);
        fixture.Step(20);
        Assert.Equal(PenguinCove.Scenes.SceneNames.Home, fixture.Scene);
        // The flag reads false here, yet the tap below still has to click.
        Assert.False(button.GetComponent<Button>()!.Interactable);
        Assert.False(LevelTransition.Instance!.IsClosing);

        fixture.TapScreen(on);
        // The curtain closing is the visible sign that the click reached the button.
        Assert.True(LevelTransition.Instance!.IsClosing, "the second press clicks");
    }

    [Theory]
    [InlineData("", "Can't load scene: Level name to set")]
    [InlineData("Atlantis", "Can't load scene: ")]
    public void A_scene_that_cannot_load_is_logged_and_the_scene_stays(string name, string logged)
    {
        using var fixture = new FishingFixture();

        Menus(fixture).LoadScene(name);
        // Two frames give a load that did go ahead the time to change the scene.
        fixture.Step(2);

        Assert.Equal(SceneNames.RodLevel, fixture.Scene);
        // The logged line has to name the scene too, which matters for the second row, where the
        // expected prefix ends before the name.
        Assert.Contains(fixture.World.Log.Lines, line => line.StartsWith(logged, StringComparison.Ordinal) && line.Contains(name, StringComparison.Ordinal));
    }
}
