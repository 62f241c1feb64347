/*
 * Taps the buttons of a fishing level in a headless world and checks what they do to the pause,
 * the popups, the stored coins and gear, and the video advert. Level seeds the store, loads the
 * scene and runs past its start; a test then taps objects by name, lets time pass in frames of
 * 1/60 s and reads the outcome from Gameplay, the store and the statics MenuManager.activeMenu and
 * GameData. Statics outlive a world, so the fixture's constructor calls ResetToProgramStart before
 * it builds one. Many waits come in pairs that bracket a delay, ending just before and just after
 * it.
 */
using PenguinCove.Fishing;
using PenguinCove.GameState;
using PenguinCove.Menus;
using PenguinCove.Rewards;
using PenguinCove.Scenes;
using Platform.Advertising;
using Platform.Core;
using Platform.Storage;
using Platform.Ui;

namespace Game.Tests.Fishing;

public class LevelControlsTests
{
    /// <summary>
    /// The fixture's own start run is turned off so that the advert settings and sound clips are in
    /// place before the first frame; the same 2.2 s are run here instead. The gear is packed as
    /// nets times ten plus rods, so 33 is three of each, while 30 leaves a rod level without a rod
    /// and opens it paused behind the broken gear popup.
    /// </summary>
    private static FishingFixture Level(string scene = SceneNames.RodLevel, int coins = 100, int gear = 33, bool failAds = false)
    {
        var fixture = new FishingFixture(scene, runLevelStart: false, seedStore: s => Seed(s, coins, gear));
        if (failAds)
        {
            ((LocalAdvertisingService)fixture.World.Advertising!).Settings = new LocalAdSettings(LocalAdSettings.DefaultLoadDelaySeconds, true);
        }
        fixture.GiveSoundsClips();
        fixture.RunFor(FishingFixture.LevelStartSeconds);
        return fixture;
    }

    private static void Seed(KeyValueStore store, int coins, int gear)
    {
        // Coins are stored as scrambled text. A plain number would be set aside as unreadable and
        // the level would start with zero coins.
        store.SetString(GameData.KeyCoins, CoinScrambler.Encode(coins));
        store.SetInt(GameData.KeyGear, gear);
    }

    /// <summary>
    /// Reads the store and not GameData, so a purchase that only changed the balance in memory
    /// would fail. A balance that cannot be decoded throws here instead of passing for zero.
    /// </summary>
    private static int StoredCoins(GameFixture fixture) => CoinScrambler.Decode(fixture.World.Store.GetString(GameData.KeyCoins))!.Value;

    /// <summary>
    /// Goes down from the canvas by path because tests also ask for popups that are hidden, and
    /// TapObject counts on World.Find returning active objects only.
    /// </summary>
    private static GameObject PopUp(GameFixture fixture, string name) => fixture.World.Find("Canvas")!.Transform.Find("PopUps/" + name)!.GameObject;

    private static string Message(GameFixture fixture, string path) =>
        fixture.World.Find("Canvas")!.Transform.Find(path)!.GameObject.GetComponent<Text>()!.Value;

    private static AdOverlay Overlay(GameFixture fixture) => fixture.World.FindFirst<AdOverlay>()!;

    /// <summary>
    /// The rows sit on both sides of each price: a rod costs 50 coins and a net 100, so 49 and 99
    /// are refused while 50 and 100 buy and leave zero. Buying fills only the digit of the level's
    /// own gear: in a rod level 30 becomes 33 and 0 becomes 3, in a net level 3 becomes 33 and 0
    /// becomes 30.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.RodLevel, 49, 30, false, 30)]
    [InlineData(SceneNames.RodLevel, 50, 30, true, 33)]
    [InlineData(SceneNames.RodLevel, 50, 0, true, 3)]
    [InlineData(SceneNames.NetLevel, 99, 3, false, 3)]
    [InlineData(SceneNames.NetLevel, 100, 3, true, 33)]
    [InlineData(SceneNames.NetLevel, 100, 0, true, 30)]
    public void New_gear_costs_its_price_sets_the_stock_to_three_and_runs_the_level_or_says_there_are_not_enough_coins(
        string scene, int coins, int gear, bool bought, int gearAfter)
    {
        using var fixture = Level(scene, coins, gear);
        // Each row starts without gear for its scene, so the level start has taken nothing and the
        // popup with the buy button is already open.
        Assert.Equal("PopUpBrokenItem", MenuManager.activeMenu);

        fixture.TapObject("ButtonBuy");

        int price = scene == SceneNames.RodLevel ? 50 : 100;
        Assert.Equal(bought ? coins - price : coins, StoredCoins(fixture));
        Assert.Equal(gearAfter, fixture.World.Store.GetInt(GameData.KeyGear));
        // Read right after the tap, while the one-second clip given in Level is still running.
        Assert.Equal(!bought, fixture.Sounds.FaultNoCoins!.IsPlaying);
        if (bought)
        {
            // One second for the popup to close plus 0.8 s makes 1.8 s, which the checks at 1.5 s
            // and 2 s enclose.
            fixture.RunFor(1.5);
            Assert.True(fixture.Gameplay.bPause, "the popup closes after a second, the level runs 0.8 s later");
            fixture.RunFor(0.5);
            Assert.False(fixture.Gameplay.bPause);
            Assert.False(PopUp(fixture, "PopUpBrokenItem").ActiveSelf);
            Assert.Equal((coins - price).ToString(), fixture.Gameplay.TxtCoins[0].Value);
        }
        else
        {
            // A refusal lays the message over the broken gear popup, which stays active beneath
            // it. The wait is as long as the one after a purchase, so a level that ran by mistake
            // would show.
            fixture.RunFor(2);
            Assert.Equal("PopUpMessage", MenuManager.activeMenu);
            Assert.Equal("Not enough coins!", Message(fixture, MenuManager.MessageTitlePath));
            Assert.Equal("watch video for one free game, or visit shop for more coins!", Message(fixture, MenuManager.MessageTextPath));
            Assert.True(fixture.Gameplay.bPause);
            Assert.True(PopUp(fixture, "PopUpBrokenItem").ActiveSelf);
        }
    }

    [Fact]
    public void The_pause_button_stops_the_clock_and_resume_runs_the_level_again_a_second_later()
    {
        using var fixture = Level();
        fixture.TapObject("ButtonPause");
        Assert.Equal("PopUpPause", MenuManager.activeMenu);
        Assert.True(fixture.Gameplay.bPause);
        // Taken after the tap has been handled, so a tick during its two frames cannot upset the
        // comparison.
        int clock = GameData.TimeLeft;
        fixture.RunFor(3);
        Assert.Equal(clock, GameData.TimeLeft);

        fixture.TapObject("ButtonPlay");
        // 0.9 s and then 0.2 s more enclose the one-second delay before the level runs.
        fixture.RunFor(0.9);
        Assert.True(fixture.Gameplay.bPause);
        fixture.RunFor(0.2);
        Assert.False(fixture.Gameplay.bPause);
        Assert.Equal("", MenuManager.activeMenu);
        // The level has now run for a little over 2.1 s since it resumed, so the clock has lost
        // two whole seconds.
        fixture.RunFor(2.1);
        Assert.Equal(clock - 2, GameData.TimeLeft);
    }

    [Theory]
    [InlineData("running", true)]
    [InlineData("paused", false)]
    [InlineData("broken", false)]
    [InlineData("ended", false)]
    public void A_lost_focus_pauses_a_running_level_and_leaves_a_level_paused_behind_a_popup_alone(string state, bool pauses)
    {
        // With gear 30 a rod level has no rod, which gives the broken state without any tap.
        using var fixture = Level(gear: state == "broken" ? 30 : 33);
        switch (state)
        {
            case "paused":
                fixture.TapObject("ButtonPause");
                // Lets the opening animation of the pause popup finish, which the NormalizedTime
                // check below relies on.
                fixture.RunFor(1);
                break;
            case "ended":
                // Leaves one second on the clock, so the level ends by its own routine and not by
                // a flag set here.
                GameData.TimeLeft = 1;
                fixture.RunUntil(() => GameData.bOutOfTime, 2, "the end of the level");
                break;
        }
        string before = MenuManager.activeMenu;

        // The focus change is only queued; the next step delivers it.
        fixture.World.QueueFocus(false);
        fixture.Step();

        Assert.Equal(pauses ? "PopUpPause" : before, MenuManager.activeMenu);
        Assert.True(fixture.Gameplay.bPause);
        Assert.Equal(pauses || state == "paused", PopUp(fixture, "PopUpPause").ActiveSelf);
        if (state == "paused")
        {
            // Opening the popup again would restart its animation and bring this value back below
            // 1.
            Assert.True(fixture.Gameplay.PopUpPauseAnim.NormalizedTime >= 1, "the pause popup already open does not open again");
        }
        // Regaining the focus does not resume the level. The pause stays until the player closes
        // it.
        fixture.World.QueueFocus(true);
        fixture.RunFor(1);
        Assert.True(fixture.Gameplay.bPause);
    }

    [Fact]
    public void A_lost_focus_behind_a_chest_popup_opens_the_pause_on_top_and_the_level_waits_for_the_pause_to_close()
    {
        using var fixture = Level();
        var menus = fixture.Gameplay.menuManager;
        // A stand-in for the chest popup a jellyfish catch opens, in the state its closing routine keeps.
        var chest = PopupBuilder.Build(fixture.World, fixture.World.Find("Canvas/PopUps")!.Transform, "PopUpChestGold", "").Root;
        menus.ShowPopUpMenu(chest);
        // Both flags are set by hand because no catch takes place here: bPause holds the level,
        // and bPopUpAutoHide marks a popup that will close by itself.
        fixture.Gameplay.bPause = true;
        fixture.Gameplay.bPopUpAutoHide = true;
        fixture.RunFor(0.5);

        fixture.World.QueueFocus(false);
        fixture.Step();
        Assert.Equal("PopUpPause", MenuManager.activeMenu);
        fixture.World.QueueFocus(true);
        fixture.RunFor(1);

        // The chest closes itself: with the pause on top, its routine finds a popup still open.
        menus.ClosePopUpMenu(chest);
        fixture.Gameplay.bPopUpAutoHide = false;
        Assert.Equal("PopUpPause", MenuManager.activeMenu);
        // Twice the usual resume delay, so a resume set off by the closing chest would have shown
        // by now.
        fixture.RunFor(2);
        Assert.True(fixture.Gameplay.bPause);

        // With bPopUpAutoHide off again, the play button does the unpausing itself after its usual
        // second.
        fixture.TapObject("ButtonPlay");
        fixture.RunFor(1.1);
        Assert.False(fixture.Gameplay.bPause);
    }

    [Fact]
    public void Resuming_while_a_chest_popup_is_about_to_close_itself_leaves_the_unpausing_to_it()
    {
        using var fixture = Level();
        fixture.TapObject("ButtonPause");
        fixture.RunFor(1);
        // Set after the pause has opened, so that only the resume meets the flag.
        fixture.Gameplay.bPopUpAutoHide = true;

        fixture.TapObject("ButtonPlay");
        // Half a second beyond the usual resume delay. The level is still paused because the
        // button leaves bPause alone while bPopUpAutoHide is set.
        fixture.RunFor(1.5);

        Assert.True(fixture.Gameplay.bPause);
    }

    [Fact]
    public void The_back_key_closes_the_pause_through_the_level_so_it_resumes_a_second_later()
    {
        using var fixture = Level();
        fixture.TapObject("ButtonPause");
        // Calls the handler with the popup's name instead of pressing a key, so this covers the
        // way from the menu to the level but not the key itself.
        fixture.World.Find("Canvas")!.GetComponent<MenuManager>()!.ClosePopUpMenuEsc("PopUpPause");
        fixture.RunFor(1.1);
        Assert.False(fixture.Gameplay.bPause);
        Assert.Equal("", MenuManager.activeMenu);
    }

    [Fact]
    public void The_back_key_closes_a_levels_shop_through_the_level_so_the_broken_gear_returns()
    {
        using var fixture = Level(gear: 30);
        fixture.TapObject("ButtonShop");
        fixture.RunFor(1);
        fixture.World.Find("Canvas")!.GetComponent<MenuManager>()!.ClosePopUpMenuEsc("PopUpShop");
        fixture.RunFor(1);
        Assert.Equal("PopUpBrokenItem", MenuManager.activeMenu);
        Assert.True(fixture.Gameplay.bPause);
    }

    [Fact]
    public void The_shop_opens_from_the_broken_gear_with_the_balance_and_closing_it_brings_the_broken_gear_back()
    {
        using var fixture = Level(coins: 42, gear: 30);

        fixture.TapObject("ButtonShop");
        // The broken gear popup goes first and the shop follows: after 0.4 s the shop is still
        // hidden, after a full second it has taken over.
        fixture.RunFor(0.4);
        Assert.False(PopUp(fixture, "PopUpShop").ActiveSelf);
        fixture.RunFor(0.6);
        Assert.Equal("PopUpShop", MenuManager.activeMenu);
        Assert.False(PopUp(fixture, "PopUpBrokenItem").ActiveSelf);
        Assert.Equal("42", fixture.World.Find("TextShopBalance")!.GetComponent<Text>()!.Value);

        fixture.TapObject("ButtonCloseShop");
        fixture.RunFor(1);
        Assert.Equal("PopUpBrokenItem", MenuManager.activeMenu);
        Assert.False(PopUp(fixture, "PopUpShop").ActiveSelf);
        Assert.True(fixture.Gameplay.bPause);
        Assert.Equal(30, fixture.World.Store.GetInt(GameData.KeyGear));
    }

    /// <summary>
    /// Each start takes one rod, so the stock goes from 33 to 32 on the first start and to 31 on
    /// the second. Only a finished level raises the level number, hence 2 after the end and 1 after
    /// a restart from the pause.
    /// </summary>
    [Theory]
    [InlineData("ButtonRestart", false)]
    [InlineData("ButtonNextLevel", true)]
    public void Restart_and_next_level_play_the_scene_again_and_its_start_uses_one_more_unit_of_gear(string button, bool fromTheEnd)
    {
        using var fixture = Level(gear: 33);
        Assert.Equal(32, fixture.World.Store.GetInt(GameData.KeyGear));
        if (fromTheEnd)
        {
            GameData.TimeLeft = 1;
            fixture.RunUntil(() => GameData.bOutOfTime, 2, "the end of the level");
            // The buttons of the end popup do not react until the coin count is over.
            fixture.RunFor(3);
        }
        else
        {
            fixture.TapObject("ButtonPause");
            fixture.RunFor(1);
        }

        fixture.TapObject(button);
        // The old level is still paused when the button is tapped, so it cannot meet this
        // condition. The pattern also copes with a null Instance between scenes.
        fixture.RunUntil(() => fixture.Scene == SceneNames.RodLevel && Gameplay.Instance is { bPause: false }, 6, "the level again");

        Assert.Equal(31, fixture.World.Store.GetInt(GameData.KeyGear));
        Assert.Equal(fromTheEnd ? 2 : 1, GameData.Level);
    }

    [Fact]
    public void A_video_plays_its_spot_over_a_still_game_and_once_it_is_closed_the_level_runs_with_the_stock_still_empty()
    {
        using var fixture = Level(gear: 30);
        var overlay = Overlay(fixture);
        var video = fixture.Gameplay.ButtonWatchVideo;
        Assert.Equal(Gameplay.LabelWatchVideo, video.Transform.GetChild(1).GameObject.GetComponent<Text>()!.Value);

        fixture.TapObject("ButtonWatchVideo");
        Assert.True(overlay.IsShowing);
        // RunFor counts unscaled time, so 2.1 s pass for the advert while the game's own time must
        // not move.
        double gameTime = fixture.World.Time.Time;
        fixture.RunFor(2.1);
        Assert.Equal(gameTime, fixture.World.Time.Time);
        Assert.Equal("3", fixture.World.Find("TextCountdown")!.GetComponent<Text>()!.Value);
        Assert.Null(fixture.World.Find("ButtonCloseAd"));

        // Brings the spot to just over five seconds, after which the close button exists.
        fixture.RunFor(3);
        Assert.Equal("", GoogleAdsController.instance!.reward);
        fixture.TapObject("ButtonCloseAd");
        Assert.False(overlay.IsShowing);
        Assert.Equal(1, fixture.World.Time.TimeScale);
        fixture.RunFor(0.9);
        Assert.True(fixture.Gameplay.bPause, "the level runs a second after the player is back");
        fixture.RunFor(0.2);

        Assert.False(fixture.Gameplay.bPause);
        // The free game adds nothing to the stock, so the next start will find no rod again.
        Assert.Equal(30, fixture.World.Store.GetInt(GameData.KeyGear));
        fixture.RunFor(1.5);
        Assert.True(GoogleAdsController.instance.IsVideoAdsAvailable(), "a new video is loaded for next time");
    }

    [Fact]
    public void Without_a_video_the_video_buttons_say_so_and_pressing_one_changes_nothing()
    {
        using var fixture = Level(gear: 30, failAds: true);
        var video = fixture.Gameplay.ButtonWatchVideo;
        Assert.Equal(Gameplay.LabelNoVideo, video.Transform.GetChild(1).GameObject.GetComponent<Text>()!.Value);
        Assert.False(video.Interactable);

        // The tap lands on a button that is not interactable, so nothing may open or close.
        fixture.TapObject("ButtonWatchVideo");
        fixture.RunFor(1);

        Assert.False(Overlay(fixture).IsShowing);
        Assert.Equal("PopUpBrokenItem", MenuManager.activeMenu);
        Assert.False(video.Interactable);
        Assert.False(fixture.Gameplay.ButtonWatchVideoShop!.Interactable);
    }

    [Fact]
    public void With_the_test_flag_the_video_button_offers_one_free_game_without_a_video()
    {
        using var fixture = Level(gear: 30, failAds: true);
        GameData.sTestiranje = "Test;WatchVideo;";
        // The labels were set when the level started, before the flag, and have to be worked out
        // again.
        fixture.Gameplay.SetWatchVideoButtons();
        Assert.Equal(Gameplay.LabelOneFree, fixture.Gameplay.ButtonWatchVideo.Transform.GetChild(1).GameObject.GetComponent<Text>()!.Value);

        fixture.TapObject("ButtonWatchVideo");
        fixture.RunFor(1.1);

        Assert.False(Overlay(fixture).IsShowing);
        Assert.False(fixture.Gameplay.bPause);
        Assert.Equal(30, fixture.World.Store.GetInt(GameData.KeyGear));
    }

    [Fact]
    public void The_pause_button_sits_left_of_the_balance_at_the_top_right()
    {
        using var fixture = Level();
        var pause = fixture.World.ScreenPointOf(fixture.World.Find("ButtonPause")!);
        var balance = fixture.World.ScreenPointOf(fixture.World.Find("BalanceCounter")!);

        // In pixels of the 1280 by 720 screen. A positive difference puts the pause button on the
        // left.
        Assert.InRange(balance.X - pause.X, 150, 320);
        Assert.InRange(MathF.Abs(balance.Y - pause.Y), 0, 5);
    }
}
