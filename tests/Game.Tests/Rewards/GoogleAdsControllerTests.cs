/*
 * Checks how GoogleAdsController requests adverts, replaces used ones and grants rewards, both on
 * the home screen and in a level. Start seeds the store, builds the scene and puts in
 * FakeAdvertising before any time runs, so that the adverts end up in the fake. A test then takes
 * the latest advert, raises its events in the order a player would cause them, and reads the
 * outcome from GameData, Gameplay, MenuManager, the log and the store. What a reward grants is
 * decided by the controller's reward string, so that string has to be set before the event that
 * pays it.
 */
using PenguinCove.Fishing;
using PenguinCove.GameState;
using PenguinCove.Menus;
using PenguinCove.Rewards;
using PenguinCove.Scenes;
using Platform.Core;
using Platform.Storage;
using Platform.Ui;

namespace Game.Tests.Rewards;

public class GoogleAdsControllerTests
{
    /// <summary>
    /// The amounts a coin reward may pay. Tests check that the gain is one of these, since they
    /// cannot know which one is picked.
    /// </summary>
    private static readonly int[] CoinRewards = [3, 5, 10, 12, 15, 20, 22, 23, 25];

    /// <summary>
    /// Reads the static instance anew on each use; it needs a fixture to have been built first.
    /// </summary>
    private static GoogleAdsController Ads => GoogleAdsController.instance!;

    /// <summary>A scene whose controller talks to the fake service from its start.</summary>
    private static GameFixture Start(string scene, FakeAdvertising ads, int coins = 100, int gear = 30, Action<GoogleAdsController>? configure = null)
    {
        // A level is built with its start held back by runLevelStart: false, because the fake
        // service and the configuration must be in place first. The RunFor below then plays that
        // start.
        GameFixture fixture = SceneNames.IsFishing(scene)
            ? new FishingFixture(scene, runLevelStart: false, seedStore: s => Seed(s, coins, gear))
            : new GameFixture(scene, seedStore: s => Seed(s, coins, gear));
        // Must come before the first RunFor, as the controller sets up its adverts while that time
        // runs. The same goes for configure: unit ids changed later would miss the first requests.
        fixture.World.Advertising = ads;
        configure?.Invoke(Ads);
        fixture.RunFor(SceneNames.IsFishing(scene) ? FishingFixture.LevelStartSeconds : 0.5);
        return fixture;
    }

    private static void Seed(KeyValueStore store, int coins, int gear)
    {
        store.SetString(GameData.KeyCoins, CoinScrambler.Encode(coins));
        store.SetString(GameData.KeyInitialCoins, GameData.KeyInitialCoins);
        store.SetInt(GameData.KeyGear, gear);
    }

    /// <summary>
    /// A balance that is missing or cannot be decoded gives null, and Value then throws, which
    /// fails the test.
    /// </summary>
    private static int StoredCoins(GameFixture fixture) => CoinScrambler.Decode(fixture.World.Store.GetString(GameData.KeyCoins))!.Value;

    private static Text VideoLabel => Gameplay.Instance!.ButtonWatchVideo.Transform.GetChild(1).GameObject.GetComponent<Text>()!;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_test_switch_picks_the_sample_units_and_marks_the_test_devices_in_every_request(bool testAds)
    {
        var ads = new FakeAdvertising();
        using var fixture = Start(SceneNames.Home, ads, configure: c =>
        {
            c.testAds = testAds;
            c.BANNER_AD_UNIT_ID_ANDROID = "our-banner";
            c.INTERSTITIAL_AD_UNIT_ID_ANDROID = "our-interstitial";
            c.REWARDED_AD_UNIT_ID_ANDROID = "our-rewarded";
        });

        Assert.Equal("ca-app-pub-3940256099942544~3347511713", ads.AppKey);
        Assert.Equal(testAds ? "ca-app-pub-3940256099942544/5224354917" : "our-rewarded", ads.Latest("rewarded").UnitId);
        Assert.Equal(testAds ? "ca-app-pub-3940256099942544/1033173712" : "our-interstitial", ads.Latest("interstitial").UnitId);
        Assert.Equal(testAds ? "ca-app-pub-3940256099942544/6300978111" : "our-banner", ads.Latest("banner").UnitId);
        var requests = ads.Created.SelectMany(a => a.Loads).ToList();
        // One request for each kind: banner, interstitial and rewarded. None may be sent twice
        // during the start.
        Assert.Equal(3, requests.Count);
        Assert.All(requests, r => Assert.Equal(testAds ? 6 : 0, r.TestDevices.Count));
    }

    [Fact]
    public void The_six_test_devices_come_from_the_settings_and_an_entry_that_is_not_32_hex_digits_is_logged_and_left_out()
    {
        using var fixture = new GameFixture(SceneNames.Home);
        Assert.Equal(6, Ads.testDevices.Length);
        // Five of the six equal their own upper-case form and one does not, so the settings must
        // reach the controller with their case unchanged.
        Assert.Equal(5, Ads.testDevices.Count(d => d == d.ToUpperInvariant()));

        // Holds a valid id, a bad entry and the first id again in lower case. The blanks after the
        // commas are dropped, and the two ids both survive because case is neither changed nor
        // ignored.
        fixture.World.Settings.SetString(AdsControllerObject.KeyTestDevices, "0123456789ABCDEF0123456789ABCDEF, nothex, 0123456789abcdef0123456789abcdef");
        var devices = AdsControllerObject.TestDevices(fixture.World.Settings, fixture.World.Log);

        Assert.Equal(["0123456789ABCDEF0123456789ABCDEF", "0123456789abcdef0123456789abcdef"], devices);
        Assert.Contains(fixture.World.Log.Lines, l => l.Contains("\"nothex\" is not 32 hexadecimal digits", StringComparison.Ordinal));
    }

    [Fact]
    public void A_video_that_fails_to_load_is_reloaded_at_once_and_is_not_available_until_a_load_succeeds()
    {
        var ads = new FakeAdvertising();
        using var fixture = Start(SceneNames.RodLevel, ads);
        var first = ads.Latest("rewarded");

        first.RaiseFailedToLoad();
        var second = ads.Latest("rewarded");
        // The failed advert is not loaded again; a new one is made in its place and gets a single
        // load.
        Assert.NotSame(first, second);
        Assert.Single(second.Loads);
        Assert.False(Ads.IsVideoAdsAvailable());
        Assert.Equal(Gameplay.LabelNoVideo, VideoLabel.Value);
        Assert.False(Gameplay.Instance!.ButtonWatchVideo.Interactable);

        // No frame runs between the event and the checks, so the button and its label must follow
        // from the event itself and not from a later update.
        second.RaiseLoaded();
        Assert.True(Ads.IsVideoAdsAvailable());
        Assert.Equal(Gameplay.LabelWatchVideo, VideoLabel.Value);
        Assert.True(Gameplay.Instance.ButtonWatchVideo.Interactable);
        Assert.Contains("Google Ads: HandleRewardedAdFailedToLoad event received.", fixture.World.Log.Lines);
    }

    /// <summary>
    /// The last two rows are reward strings the controller does not know. They must pay nothing,
    /// yet still be cleared once the video has been earned.
    /// </summary>
    [Theory]
    [InlineData(GoogleAdsController.RewardFreeCoin, true)]
    [InlineData(GoogleAdsController.RewardFreeCoinViaAds, true)]
    [InlineData("", false)]
    [InlineData("free_coins", false)]
    public void On_the_home_screen_a_coin_reward_pays_one_of_the_amounts_at_once_and_stores_it(string reward, bool pays)
    {
        var ads = new FakeAdvertising();
        using var fixture = Start(SceneNames.Home, ads, coins: 100);
        var video = ads.Latest("rewarded");
        video.RaiseLoaded();
        Ads.reward = reward;
        Ads.ShowRewardedAds();

        video.RaiseEarned();

        // The gain is taken as a difference from the seeded 100, so a payment of 12 shows as 112 -
        // 100 = 12.
        int gained = GameData.TotalCoins - 100;
        if (pays)
        {
            Assert.Contains(gained, CoinRewards);
        }
        else
        {
            Assert.Equal(0, gained);
        }
        // Holds in each row: after a payment the stored balance has moved along with the one in
        // memory, and without one both are still 100.
        Assert.Equal(GameData.TotalCoins, StoredCoins(fixture));
        Assert.Equal(GameData.TotalCoins.ToString(), fixture.World.Find("TextBalance")!.GetComponent<Text>()!.Value);
        Assert.Equal("", Ads.reward);
        Assert.Equal(pays, fixture.World.Log.Lines.Contains($"Google Ads: RewardUser {reward}."));
    }

    [Theory]
    [InlineData(GoogleAdsController.RewardNewRod)]
    [InlineData(GoogleAdsController.RewardNewNet)]
    public void In_a_level_waiting_on_its_broken_gear_a_gear_reward_runs_the_level_with_the_stock_still_empty(string reward)
    {
        var ads = new FakeAdvertising();
        // With a gear value of 30 the level stops and waits on PopUpBrokenItem, which is the state
        // a gear reward can resolve.
        using var fixture = Start(SceneNames.RodLevel, ads, gear: 30);
        var video = ads.Latest("rewarded");
        video.RaiseLoaded();
        fixture.TapObject("ButtonWatchVideo");
        Assert.Equal(1, video.Shows);
        // Set after the tap, so this row's reward is the one granted whatever the tap chose. That
        // lets the net reward be tried in the rod level as well.
        Ads.reward = reward;

        // A video watched to its end reports the reward first and the closing second.
        video.RaiseEarned();
        video.RaiseClosed();
        fixture.RunFor(1.2);

        Assert.False(Gameplay.Instance!.bPause);
        Assert.False(Gameplay.Instance.PopUpBrokenItem.ActiveSelf);
        // The reward lets this one level run but does not restock the gear, so the stored value is
        // still the seeded 30.
        Assert.Equal(30, fixture.World.Store.GetInt(GameData.KeyGear));
        Assert.Equal("", Ads.reward);
        // The first video and the replacement made after it was used.
        Assert.Equal(2, ads.Count("rewarded"));
    }

    [Fact]
    public void A_gear_reward_with_no_level_to_take_it_is_kept_and_granted_once_by_the_next_level_that_waits_on_broken_gear()
    {
        var ads = new FakeAdvertising();
        using var fixture = Start(SceneNames.Home, ads, gear: 30);
        var video = ads.Latest("rewarded");
        video.RaiseLoaded();
        Ads.reward = GoogleAdsController.RewardNewRod;
        video.RaiseEarned();
        // The home screen has no level to run, so the reward waits in PendingRewards instead of
        // being lost.
        Assert.Equal([GoogleAdsController.RewardNewRod], Ads.PendingRewards);
        Assert.Contains("Google Ads: no screen can take new_rod now; it is kept until one can.", fixture.World.Log.Lines);

        // Set by hand because the scene is loaded directly here, without the play button that
        // normally goes with choosing the gear.
        GameData.GameType = GameData.GearRod;
        fixture.World.Scenes.Load(SceneNames.RodLevel);
        fixture.RunFor(FishingFixture.LevelStartSeconds + 1.5);
        Assert.False(Gameplay.Instance!.bPause, "the kept reward runs the level");
        Assert.Empty(Ads.PendingRewards);

        // The stored gear is still 30, so the level waits on broken gear again. With the kept
        // reward already spent, it has to stay paused.
        fixture.World.Scenes.Load(SceneNames.RodLevel);
        fixture.RunFor(FishingFixture.LevelStartSeconds + 1.5);
        Assert.True(Gameplay.Instance!.bPause, "granted once only");
        Assert.Equal("PopUpBrokenItem", MenuManager.activeMenu);
    }

    [Fact]
    public void A_coin_reward_earned_in_a_level_is_kept_and_paid_once_on_the_home_screen()
    {
        var ads = new FakeAdvertising();
        using var fixture = Start(SceneNames.RodLevel, ads, coins: 100, gear: 33);
        var video = ads.Latest("rewarded");
        video.RaiseLoaded();
        Ads.reward = GoogleAdsController.RewardFreeCoin;
        video.RaiseEarned();
        // Nothing is paid inside the level; the amount is added only when the home screen comes
        // up.
        Assert.Equal(100, GameData.TotalCoins);

        fixture.World.Scenes.Load(SceneNames.Home);
        fixture.RunFor(0.5);
        // Kept so that the second visit can be compared with it: if 15 was paid, the balance must
        // be 115 after both loads.
        int paid = GameData.TotalCoins - 100;
        Assert.Contains(paid, CoinRewards);
        Assert.Empty(Ads.PendingRewards);

        fixture.World.Scenes.Load(SceneNames.Home);
        fixture.RunFor(0.5);
        Assert.Equal(100 + paid, GameData.TotalCoins);
        Assert.Equal(100 + paid, StoredCoins(fixture));
    }

    /// <summary>
    /// An interstitial raises no earned event, so its closing is what pays. A reward string meant
    /// for a video must survive that closing untouched, or the player would lose it.
    /// </summary>
    [Theory]
    [InlineData(GoogleAdsController.RewardFreeCoinViaAds, true)]
    [InlineData(GoogleAdsController.RewardNewRod, false)]
    public void A_closed_interstitial_is_replaced_and_pays_only_a_reward_asked_for_through_it(string reward, bool pays)
    {
        var ads = new FakeAdvertising();
        using var fixture = Start(SceneNames.Home, ads, coins: 100);
        var advert = ads.Latest("interstitial");
        advert.RaiseLoaded();
        Assert.True(Ads.IsInterstitalAdsAvailable());
        Ads.reward = reward;
        Ads.ShowInterstitial();

        advert.RaiseClosed();

        Assert.True(advert.Destroyed);
        Assert.NotSame(advert, ads.Latest("interstitial"));
        Assert.Single(ads.Latest("interstitial").Loads);
        // A plain comparison is enough, as the smallest amount paid is 3.
        Assert.Equal(pays, GameData.TotalCoins > 100);
        Assert.Equal(pays ? "" : reward, Ads.reward);
    }

    /// <summary>
    /// The rows are a video that fails to show, one closed before its reward, and one watched to
    /// the end. Only the first two bring up the message, leaving the level paused with the broken
    /// gear popup still beneath it.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void A_video_that_cannot_show_or_closes_before_its_reward_tells_the_player_and_the_level_stays_on_its_broken_gear(
        bool failsToShow, bool closesEarly, bool told)
    {
        var ads = new FakeAdvertising();
        using var fixture = Start(SceneNames.RodLevel, ads, gear: 30);
        var video = ads.Latest("rewarded");
        video.RaiseLoaded();
        fixture.TapObject("ButtonWatchVideo");

        if (failsToShow)
        {
            video.RaiseFailedToShow();
        }
        else if (closesEarly)
        {
            video.RaiseClosed();
        }
        else
        {
            video.RaiseEarned();
            video.RaiseClosed();
        }
        fixture.RunFor(1.5);

        Assert.Equal(told ? "PopUpMessage" : "", MenuManager.activeMenu);
        Assert.Equal(told, Gameplay.Instance!.bPause);
        Assert.Equal(told, Gameplay.Instance.PopUpBrokenItem.ActiveSelf);
        if (told)
        {
            var message = fixture.World.Find("Canvas")!.Transform;
            Assert.Equal("Error", message.Find(MenuManager.MessageTitlePath)!.GameObject.GetComponent<Text>()!.Value);
            Assert.Equal("Video not available", message.Find(MenuManager.MessageTextPath)!.GameObject.GetComponent<Text>()!.Value);
        }
        // Failed, abandoned or watched, the used video is replaced exactly once.
        Assert.Equal(2, ads.Count("rewarded"));
    }

    [Fact]
    public void Two_scenes_with_a_banner_in_a_row_each_get_a_banner_of_their_own()
    {
        var ads = new FakeAdvertising();
        using var fixture = Start(SceneNames.Home, ads);
        var first = ads.Latest("banner");

        // Loading the same scene again means one banner scene follows another. The old banner must
        // be destroyed and not carried over; the count reaches 2 because the fake keeps destroyed
        // adverts.
        fixture.World.Scenes.Load(SceneNames.Home);
        fixture.Step();

        Assert.True(first.Destroyed);
        Assert.Equal(2, ads.Count("banner"));
        Assert.False(ads.Latest("banner").Destroyed);
        Assert.Single(ads.Latest("banner").Loads);
    }

    [Theory]
    [InlineData(SceneNames.Intro)]
    [InlineData(SceneNames.Home)]
    [InlineData(SceneNames.RodLevel)]
    public void One_controller_and_its_overlay_live_for_the_whole_run_and_a_later_copy_destroys_itself(string scene)
    {
        using var fixture = new GameFixture(scene);
        fixture.Step();
        var first = Ads;

        fixture.World.Scenes.Load(SceneNames.Home);
        fixture.Step();
        // Added by hand after the scene change, so the test covers both survival across a load and
        // the removal of a second controller.
        var copy = new GameObject(fixture.World, "GoogleAdsController").AddComponent<GoogleAdsController>();
        fixture.Step();

        Assert.Same(first, Ads);
        Assert.True(copy.IsDestroyed);
        var controllers = new List<GoogleAdsController>();
        // Searched only after the frame in which the copy goes, so one controller is the settled
        // number. The overlay is counted as well, since a copy must not leave a second one behind.
        fixture.World.FindAll(controllers);
        var overlays = new List<AdOverlay>();
        fixture.World.FindAll(overlays);
        Assert.Single(controllers);
        Assert.Single(overlays);
    }
}
