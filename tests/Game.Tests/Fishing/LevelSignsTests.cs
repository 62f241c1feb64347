/*
 * Plays fishing levels headless and checks the signs they put on screen: the gear count, the
 * shark's cue, the question before leaving and the closing popup. Each test builds a
 * FishingFixture, which by default has already run past the level start, then drives it with taps
 * and simulated seconds and looks objects up by their scene path. Static game state such as the
 * shark flag and the time left is set directly to reach a situation quickly.
 */
using System.Numerics;
using PenguinCove.Creatures;
using PenguinCove.GameState;
using PenguinCove.Menus;
using PenguinCove.Scenes;
using Platform.Ui;

namespace Game.Tests.Fishing;

/// <summary>What a level shows so that nothing takes the player by surprise.</summary>
public class LevelSignsTests
{
    /// <summary>
    /// World.Find serves active objects; a popup that is still closed is reached by walking down
    /// from the Canvas transform instead. The fallback cuts off the leading "Canvas/", so the path
    /// must begin with it.
    /// </summary>
    private static string TextAt(GameFixture fixture, string path) =>
        (fixture.World.Find(path) ?? fixture.World.Find("Canvas")!.Transform.Find(path["Canvas/".Length..])!.GameObject).GetComponent<Text>()!.Value;

    // The stock is stored as nets × 10 + rods; a level takes one at its start.
    [Theory]
    [InlineData(SceneNames.RodLevel, 33, "2 left")]
    [InlineData(SceneNames.RodLevel, 31, "none left")]
    [InlineData(SceneNames.NetLevel, 53, "4 left")]
    public void The_gear_left_shows_on_the_display_the_shop_and_the_broken_gear_popup(string scene, int gear, string shown)
    {
        // The stock has to be in the store before the scene loads. With 53 a net level finds 5
        // nets, takes one and shows "4 left"; the 3 rods play no part.
        using var fixture = new FishingFixture(scene, seedStore: s => s.SetInt(GameData.KeyGear, gear));

        Assert.Equal(shown, TextAt(fixture, "Canvas/HUD/GearCounter/GearLeft"));
        Assert.Equal(shown, TextAt(fixture, "Canvas/PopUps/PopUpShop/AnimationHolder/Body/ContentHolder/CoinsPile/GearLeftShop/TextGearLeft"));
        Assert.Equal(shown, TextAt(fixture, "Canvas/PopUps/PopUpBrokenItem/AnimationHolder/Body/ContentHolder/PenguinBroken/GearLeftBroken/TextGearLeft"));
    }

    [Fact]
    public void A_tap_the_open_jawed_shark_takes_says_why_at_the_tap()
    {
        using var fixture = new FishingFixture();
        fixture.EmptySea();
        // EmptySea has just destroyed the creatures, so the static flag alone stands for the open
        // jaws.
        SharkScript.bSharkActive = true;
        var tap = new Vector2(400, 500);

        fixture.TapScreen(tap);

        Assert.False(fixture.Gameplay.bFishing);
        var bubble = fixture.World.Find("Canvas/HUD/SharkCue")!;
        // Half the bubble's height is in canvas units, and 720 / 1080 turns it into pixels of the
        // 720-high screen: 90 units high would give an offset of 30 pixels.
        var tip = fixture.World.ScreenPointOf(bubble) + new Vector2(0, bubble.RectTransform.Size.Y / 2 * 720 / 1080f);
        Assert.True(Vector2.Distance(tap, tip) < 2, $"the bubble's tail at {tip}, the tap at {tap}");
        fixture.RunFor(2);
        Assert.Null(fixture.World.Find("Canvas/HUD/SharkCue"));
    }

    [Theory]
    [InlineData(true, "ButtonStay", SceneNames.RodLevel, "PopUpPause")]
    [InlineData(true, "ButtonLeave", SceneNames.Home, "")]
    [InlineData(false, null, SceneNames.Home, "")]
    public void Leaving_from_the_pause_popup_asks_first_only_when_the_level_has_caught_something(bool caught, string? answer, string scene, string popup)
    {
        using var fixture = new FishingFixture();
        if (caught)
        {
            // With the sea emptied first, the school placed under the tap is the only thing to
            // catch. The wait ends when the cast is over.
            fixture.EmptySea();
            fixture.PlaceSchool(new Vector2(2, -2));
            fixture.TapWorld(new Vector2(2, -2));
            fixture.RunUntil(() => !fixture.Gameplay.bFishing);
        }
        fixture.TapObject("ButtonPause");
        fixture.RunFor(1.2);

        fixture.TapObject("ButtonHome");
        fixture.RunFor(1);
        // The open menu is compared only after a catch. Without one, the proof is that Home is
        // reached with no answer given.
        Assert.Equal(caught ? "PopUpLeaveLevel" : "", caught ? MenuManager.activeMenu : "");
        if (answer is not null)
        {
            fixture.TapObject(answer);
        }
        fixture.RunFor(4);

        Assert.Equal(scene, fixture.Scene);
        // Staying must lead back to the pause popup, not straight into play.
        Assert.Equal(popup.Length > 0, fixture.World.Find("Canvas/PopUps/PopUpPause") is not null);
        Assert.Null(fixture.World.Find("Canvas/PopUps/PopUpLeaveLevel"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_without_a_catch_ends_plainly_and_one_with_fish_with_the_trophy(bool caught)
    {
        using var fixture = new FishingFixture();
        if (caught)
        {
            fixture.EmptySea();
            fixture.PlaceSchool(new Vector2(2, -2));
            fixture.TapWorld(new Vector2(2, -2));
            fixture.RunUntil(() => !fixture.Gameplay.bFishing);
        }
        // Shortened only after the catch, so that the level cannot run out while the cast is still
        // under way.
        GameData.TimeLeft = 1;
        fixture.RunFor(2.5);

        const string content = "Canvas/PopUps/PopUpLevelCompleted/AnimationHolder/Body/ContentHolder/";
        Assert.Equal(caught, fixture.World.Find(content + "Trophy") is not null);
        Assert.Equal(caught, fixture.World.Find(content + "Confetti") is not null);
        Assert.Equal(!caught, fixture.World.Find(content + "PenguinNoCatch") is not null);
        Assert.Equal(caught, TextAt(fixture, "Canvas/PopUps/PopUpLevelCompleted/AnimationHolder/Body/HeaderHolder/TextHeader").EndsWith("complete!", StringComparison.Ordinal));
    }
}
