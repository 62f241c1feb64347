/*
 * Registers named writers with the world, each of which turns one area of the game into one JSON
 * value when a dump is taken. Register is the way in: it stores the callbacks and runs none of
 * them, so values are read at dump time, not at registration. The writers keep no state and pass
 * none to each other; each looks up its singletons, statics or scene objects afresh. An absent
 * object therefore becomes false, zero, an empty string or null, and a dump can be taken in any
 * scene.
 */
using System.Text.Json;
using PenguinCove.Creatures;
using PenguinCove.Fishing;
using PenguinCove.GameState;
using PenguinCove.Menus;
using PenguinCove.Rewards;
using PenguinCove.Scenes;
using Platform.Core;

namespace PenguinCove.Diagnostics;

/// <summary>What automation dumps show of the game: the game state and the live fishing controller.</summary>
internal static class StateDump
{
    public static void Register(World world)
    {
        // The callback receives only the writer, so sections that search the scene capture the
        // world in a lambda; those that read statics alone are passed as methods.
        world.DumpStates.Add(("Flow", writer => WriteFlow(world, writer)));
        world.DumpStates.Add(("GameData", WriteGameData));
        world.DumpStates.Add(("Gameplay", writer => WriteGameplay(world, writer)));
        world.DumpStates.Add(("Creatures", writer => CreaturesDump.Write(world, writer)));
        world.DumpStates.Add(("demo", writer => WriteDemo(world, writer)));
        world.DumpStates.Add(("Ads", writer => WriteAds(world, writer)));
        world.DumpStates.Add(("HomeScene", WriteHome));
        world.DumpStates.Add(("DailyRewards", WriteDailyRewards));
    }

    /// <summary>The home screen's fish catalogue: whether it is open, and the page it shows (kept for the run).</summary>
    private static void WriteHome(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        // True only when the instance exists, is not destroyed and has the catalogue open; a
        // missing home screen gives false.
        w.WriteBoolean("fishCatalogueShown", HomeScene.Instance is { IsDestroyed: false, IsFishCatalogueShown: true });
        w.WriteNumber(nameof(ItemsSlider.ActiveItemNo), ItemsSlider.ActiveItemNo);
        w.WriteEndObject();
    }

    /// <summary>The day of the streak whose reward is due (0 when none is).</summary>
    private static void WriteDailyRewards(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber(nameof(DailyRewards.LevelReward), DailyRewards.LevelReward);
        w.WriteEndObject();
    }

    /// <summary>
    /// Reads statics only, so it needs no running level. Most keys come from nameof, so renaming a
    /// member also renames its key in the dump.
    /// </summary>
    private static void WriteGameData(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber(nameof(GameData.TotalCoins), GameData.TotalCoins);
        w.WriteNumber(nameof(GameData.CollectedCoins), GameData.CollectedCoins);
        w.WriteNumber(nameof(GameData.TotalCollectible1), GameData.TotalCollectible1);
        w.WriteNumber(nameof(GameData.TimeLeft), GameData.TimeLeft);
        w.WriteBoolean(nameof(GameData.bOutOfTime), GameData.bOutOfTime);
        w.WriteString(nameof(GameData.GameType), GameData.GameType);
        w.WriteNumber(nameof(GameData.TutorialShown), GameData.TutorialShown);
        w.WriteNumber(nameof(GameData.NetsLeft), GameData.NetsLeft);
        w.WriteNumber(nameof(GameData.FishingRodsLeft), GameData.FishingRodsLeft);
        w.WriteNumber(nameof(GameData.Level), GameData.Level);
        w.WriteNumber(nameof(GameData.UnlockedFish), GameData.UnlockedFish);
        w.WriteNumber(nameof(GameData.StartFishCount), GameData.StartFishCount);
        w.WriteString(nameof(GameData.sTestiranje), GameData.sTestiranje);
        w.WriteNumber("ItemsDataListCount", GameData.ItemsDataList.Count);
        w.WriteEndObject();
    }

    /// <summary>Where the run is: the scene, the popup on top, the clock, the curtain, the input blocker, the idle hint and the back key's entries.</summary>
    private static void WriteFlow(World world, Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString("scene", world.Scenes.ActiveSceneName);
        w.WriteString("MenuManager.activeMenu", MenuManager.activeMenu);
        w.WriteNumber(nameof(GameData.TimeLeft), GameData.TimeLeft);
        // The text last put on the clock, which GameTimer refreshes once a second, so it can trail
        // TimeLeft: a TimeLeft of 75 reads "1:15" only after a tick. Without a timer the value is
        // JSON null.
        w.WriteString("clock", world.FindFirst<GameTimer>()?.txtTimeLeft.Value);
        // Comparing with true turns the null of a missing instance into false, so the key stays a
        // boolean.
        w.WriteBoolean("curtainClosing", LevelTransition.Instance?.IsClosing == true);
        w.WriteBoolean("inputBlocked", BlockClicks.Instance?.IsBlocking == true);
        w.WriteBoolean("idleHint", world.App.Idle);
        // Newest first, as the back key reads them.
        w.WriteStartArray("backStack");
        foreach (string entry in EscapeButtonManager.EscapeButonFunctionStack)
        {
            w.WriteStringValue(entry);
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteDemo(World world, Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteBoolean("panelOpen", world.FindFirst<DemoPanel>()?.IsOpen == true);
        // Asks only whether the lookup by path finds an object, independently of the DemoPanel
        // component behind panelOpen.
        w.WriteBoolean("panelActive", world.Find("Canvas/Panel") is not null);
        w.WriteEndObject();
    }

    /// <summary>The adverts: what is loaded, the reward waiting, and what the overlay shows.</summary>
    private static void WriteAds(World world, Utf8JsonWriter w)
    {
        var ads = GoogleAdsController.instance;
        var overlay = world.FindFirst<AdOverlay>();
        w.WriteStartObject();
        w.WriteBoolean("IsVideoAdsAvailable", ads?.IsVideoAdsAvailable() == true);
        w.WriteBoolean("IsInterstitalAdsAvailable", ads?.IsInterstitalAdsAvailable() == true);
        w.WriteString(nameof(GoogleAdsController.reward), ads?.reward ?? "");
        w.WriteNumber("pendingRewards", ads?.PendingRewards.Count ?? 0);
        w.WriteBoolean("overlayShowing", overlay?.IsShowing == true);
        // Two decimals keep the countdown short, so 4.5678 is written as 4.57; no overlay gives 0.
        w.WriteNumber("secondsLeft", Math.Round(overlay?.SecondsLeft ?? 0, 2));
        w.WriteBoolean("bannerShowing", world.Find("ButtonAdBanner") is not null);
        w.WriteNumber("timeScale", world.Time.TimeScale);
        w.WriteEndObject();
    }

    private static void WriteGameplay(World world, Utf8JsonWriter w)
    {
        var gameplay = Gameplay.Instance;
        // Outside a level the section is a bare null rather than an object, and returning here
        // keeps the reads below off a destroyed controller.
        if (gameplay is null || gameplay.IsDestroyed)
        {
            w.WriteNullValue();
            return;
        }
        var schools = new List<FishHolder>();
        world.FindAll(schools);
        var fish = new List<FishController>();
        world.FindAll(fish);
        w.WriteStartObject();
        w.WriteBoolean(nameof(Gameplay.bFishing), gameplay.bFishing);
        w.WriteString("castPhase", gameplay.Phase.ToString());
        w.WriteBoolean(nameof(Gameplay.bPause), gameplay.bPause);
        // The net raises this count at its catch test, the rod only when the catch lands. Mid-cast
        // with three fish netted it is already three higher, while CollectedCoins has yet to rise.
        w.WriteNumber(nameof(Gameplay.fishCount), gameplay.fishCount);
        w.WriteNumber(nameof(Gameplay.newfishCount), gameplay.newfishCount);
        w.WriteBoolean(nameof(Gameplay.bFishCaught), gameplay.bFishCaught);
        w.WriteBoolean(nameof(Gameplay.bPopUpAutoHide), gameplay.bPopUpAutoHide);
        w.WriteNumber("schools", schools.Count);
        // Leaves out fish on their way to the bucket: twelve found with two flying is written as
        // 10.
        w.WriteNumber("fish", fish.Count(f => !f.IsFlyingToBucket));
        w.WriteEndObject();
    }
}
