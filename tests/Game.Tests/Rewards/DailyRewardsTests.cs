/*
 * Tests the daily reward at two levels. Popup builds a bare world around the DailyRewards
 * component, so that the due check can be asked directly with chosen stored values. StartAt opens
 * the real home screen on a store file, where collecting, counting up and saving are followed to
 * the end. In both, the clock is set before the check runs, because the result depends on how the
 * stored visit compares with the current date.
 */
using System.Globalization;
using PenguinCove.GameState;
using PenguinCove.Menus;
using PenguinCove.Rewards;
using PenguinCove.Scenes;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Input;
using Platform.Storage;
using Platform.Ui;

namespace Game.Tests.Rewards;

public sealed class DailyRewardsTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test case, so cases do not see each other's
    /// folder or save.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("pc-daily").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string StorePath => Path.Combine(_dir, "store.json");

    /// <summary>
    /// Moments are written in the same format the game stores visits in; text in any other form
    /// throws.
    /// </summary>
    private static DateTime At(string moment) => DateTime.ParseExact(moment, DailyRewards.VisitFormat, CultureInfo.InvariantCulture);

    /// <summary>A bare popup in a world of its own over the store, its clock at the moment.</summary>
    private static (World World, DailyRewards Rewards) Popup(KeyValueStore store, Log log, string now)
    {
        // DailyRewards.LevelReward is static, so without this reset one case's day would carry
        // into the next.
        PenguinCove.PenguinCoveGame.ResetToProgramStart();
        var world = new World(new WorldOptions { Log = log, Store = store });
        world.Clock.Set(At(now));
        var text = new GameObject(world, "TextDailyBalance", rectTransform: true).AddComponent<Text>();
        return (world, new GameObject(world, "DailyReward", rectTransform: true).AddComponent<DailyRewards>(d => d.moneyText = text));
    }

    /// <summary>
    /// The columns are the stored visit, the clock, the stored day, whether a reward is due, the
    /// day reached and the visit stored afterwards. Calendar dates count, not elapsed hours:
    /// 23:59:59 to 00:00:01 two seconds later is a new day and takes day 3 to 4. After day 6 the
    /// streak wraps to 1. Day 0 stands for a streak that has ended.
    /// </summary>
    [Theory]
    // No visit stored: the very first check pays day 1.
    [InlineData(null, "2026-06-15 12:00:00", null, true, 1, "2026-06-15 12:00:00")]
    [InlineData("2026-06-14 20:00:00", "2026-06-15 08:00:00", 1, true, 2, "2026-06-14 20:00:00")]
    [InlineData("2026-01-31 23:59:59", "2026-02-01 00:00:01", 3, true, 4, "2026-01-31 23:59:59")]
    [InlineData("2028-02-28 10:00:00", "2028-02-29 10:00:00", 2, true, 3, "2028-02-28 10:00:00")]
    [InlineData("2026-12-31 22:00:00", "2027-01-01 09:00:00", 6, true, 1, "2026-12-31 22:00:00")]
    // A day missed starts the streak again.
    [InlineData("2026-06-13 10:00:00", "2026-06-15 10:00:00", 4, true, 1, "2026-06-13 10:00:00")]
    [InlineData("2026-06-15 08:00:00", "2026-06-15 23:59:59", 2, false, 2, "2026-06-15 08:00:00")]
    // The clock set back: nothing is due, the streak ends, and the later visit stays.
    [InlineData("2026-06-16 10:00:00", "2026-06-15 10:00:00", 3, false, 0, "2026-06-16 10:00:00")]
    [InlineData("9999-12-31 23:59:59", "2026-06-15 10:00:00", 3, false, 0, "9999-12-31 23:59:59")]
    // A visit that cannot be read counts as none, and a good one takes its place.
    [InlineData("15.06.2026 10:00", "2026-06-16 10:00:00", 3, true, 1, "2026-06-16 10:00:00")]
    [InlineData("", "2026-06-16 10:00:00", 3, true, 1, "2026-06-16 10:00:00")]
    // The plain form of a date and time is read too.
    [InlineData("06/14/2026 10:00:00", "2026-06-15 10:00:00", 1, true, 2, "06/14/2026 10:00:00")]
    // A stored day outside the streak reads as none.
    [InlineData("2026-06-14 10:00:00", "2026-06-15 10:00:00", 9, true, 1, "2026-06-14 10:00:00")]
    [InlineData("2026-06-14 10:00:00", "2026-06-15 10:00:00", -2, true, 1, "2026-06-14 10:00:00")]
    public void The_check_says_whether_a_reward_is_due_and_for_which_day(string? lastVisit, string now, int? storedDay, bool due, int day,
        string visitAfter)
    {
        // The store is given no path, so these cases leave the temporary folder alone.
        var store = new KeyValueStore(null, Log.InMemory());
        if (lastVisit is not null)
        {
            store.SetString(DailyRewards.KeyVisit, lastVisit);
        }
        if (storedDay is int stored)
        {
            store.SetInt(DailyRewards.KeyLevelReward, stored);
        }
        var (world, rewards) = Popup(store, Log.InMemory(), now);
        using var _ = world;

        bool answer = rewards.TestDailyRewards();

        Assert.Equal((due, day), (answer, DailyRewards.LevelReward));
        // A due check leaves a readable visit as it was; only a missing or unreadable one is
        // replaced by the current moment.
        Assert.Equal(visitAfter, store.GetString(DailyRewards.KeyVisit));
        // The day reached is stored only when collected; a clock set back stores the streak's end at once.
        Assert.Equal(due ? storedDay ?? 0 : day, store.GetInt(DailyRewards.KeyLevelReward, -1));
    }

    [Fact]
    public void A_visit_stored_as_something_else_is_logged_once_and_read_as_none()
    {
        // The store and the world write to the same log, so the count below covers messages from
        // both.
        var log = Log.InMemory();
        var store = new KeyValueStore(null, log);
        store.SetInt(DailyRewards.KeyVisit, 20260614);
        store.SetInt(DailyRewards.KeyLevelReward, 2);
        var (world, rewards) = Popup(store, log, "2026-06-15 11:00:00");
        using var _ = world;

        Assert.True(rewards.TestDailyRewards());
        Assert.Equal(1, DailyRewards.LevelReward);
        // The first check has replaced the unreadable visit with the current moment. The second
        // therefore finds a visit from today: nothing is due, and there is nothing more to log.
        Assert.False(rewards.TestDailyRewards());

        Assert.Single(log.Lines, l => l.StartsWith("Daily reward:", StringComparison.Ordinal));
        Assert.Contains("the stored visit 20260614 cannot be read", log.Lines.Single(l => l.StartsWith("Daily reward:", StringComparison.Ordinal)));
    }

    /// <summary>A start of the game on the home screen, at a moment, on the save of the earlier starts.</summary>
    private GameFixture StartAt(string moment, Action<KeyValueStore>? seed = null)
    {
        // The store file outlives the fixture, so a later start in the same test continues from
        // it. The clock is set before any time is run, so that the home screen makes its check at
        // the given moment.
        var fixture = new GameFixture(SceneNames.Home, storePath: StorePath, seedStore: seed, dailyRewardDue: true);
        fixture.World.Clock.Set(At(moment));
        fixture.RunFor(1.5);
        return fixture;
    }

    private static bool Showing => MenuManager.activeMenu == "DailyReward";

    private static Text Counter(GameFixture fixture) =>
        fixture.World.Find("Canvas/PopUps/DailyReward/AnimationHolder/Body/ButtonsHolder/DailyBalance/TextDailyBalance")!.GetComponent<Text>()!;

    private int SavedBalance() => CoinScrambler.Decode(new KeyValueStore(StorePath, Log.InMemory()).GetString(GameData.KeyCoins))!.Value;

    private static void Balance(KeyValueStore store, int coins)
    {
        // Coins are stored encoded, and SavedBalance decodes them, so a plain number must not be
        // written here.
        store.SetString(GameData.KeyCoins, CoinScrambler.Encode(coins));
        store.SetString(GameData.KeyInitialCoins, GameData.KeyInitialCoins);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Collecting_counts_the_days_coins_into_the_saved_balance_once_and_closes(bool byBackKey)
    {
        // The last visit was yesterday on day 2, so day 3 is due and pays 30 on top of 100.
        using var fixture = StartAt("2026-06-15 10:00:00", s =>
        {
            Balance(s, 100);
            s.SetString(DailyRewards.KeyVisit, "2026-06-14 19:00:00");
            s.SetInt(DailyRewards.KeyLevelReward, 2);
        });
        Assert.True(Showing);
        var days = fixture.World.Find("Canvas/PopUps/DailyReward/" + DailyRewards.DaysPath)!.Transform;
        Assert.Equal(["10", "20", "30", "40", "50", "60"], days.Children.Select(d => d.Find("NumberText")!.GameObject.GetComponent<Text>()!.Value));
        // The days already collected are marked when the popup opens; day 3 gets its mark only
        // once it is collected, as checked below.
        Assert.Equal([true, true, false, false, false, false], days.Children.Select(d => d.Find("Image/Collected")!.GameObject.ActiveSelf));
        var counter = Counter(fixture);
        Assert.Equal("100", counter.Value);
        var rewards = fixture.World.FindFirst<DailyRewards>()!;

        if (byBackKey)
        {
            fixture.PressKey(Key.Escape);
        }
        else
        {
            fixture.TapObject("ButtonCollect");
        }
        // The counter has already taken its first step by the time the press returns, so the list
        // begins at 103 and not 100.
        var shown = new List<string> { counter.Value };
        // A second press, as a click that got through the blocker would make.
        rewards.Collect();
        fixture.RunUntil(() =>
        {
            if (shown[^1] != counter.Value)
            {
                shown.Add(counter.Value);
            }
            return !Showing;
        }, 3, "the popup to close");

        // The 30 coins arrive in ten steps of 3. A second payout from the repeated Collect would
        // change the steps or carry the count past 130.
        Assert.Equal(["103", "106", "109", "112", "115", "118", "121", "124", "127", "130"], shown);
        Assert.Equal(130, SavedBalance());
        Assert.True(days.Find("Day3/Image/Collected")!.GameObject.ActiveSelf);
        // Only the home screen's own entry may remain, or the next back key would still be meant
        // for the closed popup.
        Assert.Equal([EscapeButtonManager.ExitGame], EscapeButtonManager.EscapeButonFunctionStack);
        var saved = new KeyValueStore(StorePath, Log.InMemory());
        // Collecting saves both the day and the visit; the new visit is what stops a second
        // payment later the same day.
        Assert.Equal((3, "2026-06-15 10:00:00"), (saved.GetInt(DailyRewards.KeyLevelReward), saved.GetString(DailyRewards.KeyVisit)));
        // Running on after the popup has closed gives a late extra payment time to show, in the
        // total and in the home screen's counter.
        fixture.RunFor(2);
        Assert.Equal(130, GameData.TotalCoins);
        Assert.Equal("130", fixture.World.Find("Canvas/Home/BalanceCounter/TextBalance")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Setting_the_clock_back_and_forth_never_pays_a_day_twice()
    {
        var paid = new List<(string Moment, bool Shown, int Balance)>();
        // The first start pays day 1. The second, a day earlier, ends the streak at 0 but keeps
        // the later visit, so the third falls on the day already visited and pays nothing. The
        // fourth is the day after that visit and pays day 1 again: 10 coins, giving 120, where an
        // unbroken streak would have paid 20.
        foreach (string moment in new[] { "2026-06-15 10:00:00", "2026-06-14 10:00:00", "2026-06-15 18:00:00", "2026-06-16 09:00:00" })
        {
            // Only the first start seeds the balance; the later ones must find the save as the
            // previous run left it.
            using var fixture = StartAt(moment, paid.Count == 0 ? s => Balance(s, 100) : null);
            bool shown = Showing;
            if (shown)
            {
                fixture.TapObject("ButtonCollect");
                fixture.RunFor(2);
            }
            // The end of the run, with the game closed on the home screen.
            fixture.World.Quit();
            // The balance is read from the file after Quit, so it is the one the next start begins
            // with.
            paid.Add((moment, shown, SavedBalance()));
        }

        Assert.Equal(
        [
            ("2026-06-15 10:00:00", true, 110),
            ("2026-06-14 10:00:00", false, 110),
            ("2026-06-15 18:00:00", false, 110),
            ("2026-06-16 09:00:00", true, 120),
        ], paid);
    }
}
