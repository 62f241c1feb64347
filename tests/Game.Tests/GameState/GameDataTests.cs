/*
 * Checks how the static GameData loads, validates, packs and saves coins, gear, level, tutorial
 * flags and the fish total. The smaller tests write to the store of one World and read back
 * through GameData, or the other way round. The tests that need a save file build a world on it
 * with WorldOnSave and call Init, as a program start would. GameData keeps its state in statics,
 * so it has to be reset before an Init that is meant to load.
 */
using CsCheck;
using PenguinCove.GameState;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Storage;

namespace Game.Tests.GameState;

/// <summary>
/// xUnit makes a new instance for each test case, so each one gets its own world and a freshly
/// reset GameData.
/// </summary>
public sealed class GameDataTests : IDisposable
{
    private readonly World _world = new(new WorldOptions { Seed = 1 });

    /// <summary>
    /// The reset comes first because Init does not load the coins a second time; state left by an
    /// earlier test would hide what is in the store. Attach ties GameData to this world's store and
    /// log, while loading is left to the test.
    /// </summary>
    public GameDataTests()
    {
        GameData.ResetToProgramStart();
        GameData.Attach(_world);
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_coin_scrambling_is_its_own_inverse_over_every_balance_that_fits()
    {
        // Sample fails the test as soon as the predicate returns false for a generated balance.
        // The range includes negative balances and stops CoinOffset short of the largest int.
        Gen.Int[int.MinValue, int.MaxValue - CoinScrambler.CoinOffset]
            .Sample(coins => CoinScrambler.Decode(CoinScrambler.Encode(coins)) == coins, iter: 20_000);
        // Random samples can miss the borders, so these are tried each time: changes in the number
        // of digits such as 9 and 10, the top of the range, and values below zero.
        foreach (int edge in new[] { 0, 1, 9, 10, 99, 100, 4817, 5182, 99_999, int.MaxValue - CoinScrambler.CoinOffset, -1, -4817, -4818 })
        {
            Assert.Equal(edge, CoinScrambler.Decode(CoinScrambler.Encode(edge)));
        }
    }

    [Fact]
    public void The_stored_coins_show_no_plain_digit()
    {
        // The encoded text of these balances holds no character from 0 to 9, which fits with a
        // stored "1000000" being refused as unreadable further down.
        Gen.Int[0, 10_000_000].Sample(coins => !CoinScrambler.Encode(coins).Any(char.IsAsciiDigit));
    }

    [Fact]
    public void A_balance_survives_the_store()
    {
        GameData.TotalCoins = 1234;
        GameData.SetStarsToPP();
        // Cleared so that 1234 can only come back from the store.
        GameData.TotalCoins = 0;
        GameData.GetStarsFromPP();
        Assert.Equal(1234, GameData.TotalCoins);
        Assert.DoesNotContain("1234", _world.Store.GetString(GameData.KeyCoins));
    }

    [Fact]
    public void A_missing_balance_reads_as_zero()
    {
        // A value other than zero shows that the read itself sets zero when the key is missing,
        // instead of leaving the old balance.
        GameData.TotalCoins = 55;
        GameData.GetStarsFromPP();
        Assert.Equal(0, GameData.TotalCoins);
    }

    [Theory]
    [InlineData("not coins")]
    [InlineData("KqKq!")]
    [InlineData("")]
    [InlineData("1000000")]
    [InlineData("-Tz")]
    [InlineData("KqXjLyTzWn")]
    public void Unreadable_coins_are_kept_aside_logged_and_read_as_zero(string stored)
    {
        _world.Store.SetString(GameData.KeyCoins, stored);
        // The balance in memory must be replaced too, not kept when decoding fails.
        GameData.TotalCoins = 9;

        GameData.GetStarsFromPP();

        Assert.Equal(0, GameData.TotalCoins);
        // The player's text is preserved exactly under a second key. The default "(none)" matches
        // none of the cases, so a copy that was never made fails here.
        Assert.Equal(stored, _world.Store.GetString(GameData.KeyUnreadableCoins, "(none)"));
        Assert.Contains(_world.Log.Lines, l => l.StartsWith("Coins: stored balance", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(21, 2, 1)]
    [InlineData(33, 3, 3)]
    [InlineData(0, 0, 0)]
    [InlineData(90, 9, 0)]
    public void Gear_stock_is_packed_as_nets_times_ten_plus_rods(int packed, int nets, int rods)
    {
        // Reading splits the number by ten: 21 gives 21 / 10 = 2 nets and a remainder of 1 rod.
        // The rods have only the last digit, so ten of them would read as another net.
        _world.Store.SetInt(GameData.KeyGear, packed);
        GameData.GetBrokenItems();
        Assert.Equal((nets, rods), (GameData.NetsLeft, GameData.FishingRodsLeft));

        // Without the delete, the number seeded above would satisfy the last check even if
        // SetBrokenItems wrote nothing.
        _world.Store.DeleteKey(GameData.KeyGear);
        GameData.SetBrokenItems();
        Assert.Equal(packed, _world.Store.GetInt(GameData.KeyGear, -1));
    }

    [Fact]
    public void A_first_run_starts_from_the_defaults()
    {
        GameData.Init(_world);
        // In order: coins, nets, rods, level, tutorial flags and unlocked fish, all from an empty
        // store. Level starts at 1, not 0.
        Assert.Equal((0, 3, 3, 1, 0, 17), (GameData.TotalCoins, GameData.NetsLeft, GameData.FishingRodsLeft, GameData.Level, GameData.TutorialShown, GameData.UnlockedFish));
        Assert.Equal(20, GameData.ItemsDataList.Count);
        // Pins the order of the list as well as its content, since the species is looked up by
        // index.
        Assert.Equal(("sea horse", 55), (GameData.ItemsDataList[16].name, GameData.ItemsDataList[16].unlocked_level));
    }

    [Fact]
    public void A_second_init_neither_duplicates_the_list_nor_reloads_coins_but_repeats_the_test_mode_line()
    {
        // Test mode 2 yields both words of the text checked below. Repeating Init must not append
        // them a second time.
        _world.Store.SetInt(GameData.KeyTestMode, 2);
        GameData.Init(_world);
        GameData.TotalCoins = 77;
        // Changes the store behind GameData's back. If the second Init loaded again, the balance
        // would become 5 instead of staying 77.
        _world.Store.SetString(GameData.KeyCoins, CoinScrambler.Encode(5));

        GameData.Init(_world);

        Assert.Equal(20, GameData.ItemsDataList.Count);
        Assert.Equal(77, GameData.TotalCoins);
        Assert.Equal("Test;InternetOff;", GameData.sTestiranje);
        // One line per Init call, so two in all.
        Assert.Equal(2, _world.Log.Lines.Count(l => l == "TESTIRANJE UKLJUCENO: Test;InternetOff;"));
    }

    /// <summary>
    /// The upper end of a tier belongs to it: 50 is still tier 5 and 51 is tier 6, 100 is still 6
    /// and 101 is 7.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(50, 5)]
    [InlineData(51, 6)]
    [InlineData(100, 6)]
    [InlineData(101, 7)]
    [InlineData(751, 11)]
    [InlineData(5000, 16)]
    [InlineData(5001, 17)]
    public void The_unlock_tier_is_logged_and_every_species_swims(int total, int tier)
    {
        GameData.TotalCollectible1 = total;
        GameData.SetUnlockedFish();
        Assert.Equal(tier, GameData.UnlockTier(total));
        Assert.Contains($"UnlockedFish: {tier}", _world.Log.Lines);
        Assert.Contains($"Total Collectible: {total}", _world.Log.Lines);
        // The tier only reaches the log. UnlockedFish stays 17 even for a total of 0, whose tier
        // is 5.
        Assert.Equal(17, GameData.UnlockedFish);
    }

    /// <summary>
    /// "pecanje" sets bit 1 and "mreza" bit 2, leaving the other bit alone: "pecanje" on 2 gives 3,
    /// and on 3 it changes nothing. An unknown gear sets no bit and never counts as over.
    /// </summary>
    [Theory]
    [InlineData("pecanje", 0, 1, true)]
    [InlineData("pecanje", 1, 1, true)]
    [InlineData("pecanje", 2, 3, true)]
    [InlineData("pecanje", 3, 3, true)]
    [InlineData("mreza", 0, 2, true)]
    [InlineData("mreza", 1, 3, true)]
    [InlineData("mreza", 2, 2, true)]
    [InlineData("mreza", 3, 3, true)]
    [InlineData("other", 1, 1, false)]
    public void Marking_the_tutorial_sets_the_flag_of_the_current_gear_and_keeps_the_other(string gear, int before, int after, bool overAfter)
    {
        // SetTutorialShown picks its bit from GameType, so the gear has to be set first.
        GameData.GameType = gear;
        GameData.TutorialShown = before;
        GameData.SetTutorialShown();
        Assert.Equal(after, GameData.TutorialShown);
        // The value is written even when it did not change, as the cases with equal before and
        // after show.
        Assert.Equal(after, _world.Store.GetInt(GameData.KeyTutorial, -1));
        Assert.Equal(overAfter, GameData.IsTutorialOver());
    }

    /// <summary>
    /// Only the bit of the current gear counts: for "mreza" 1 is not enough, while 2 is.
    /// </summary>
    [Theory]
    [InlineData("mreza", 1, false)]
    [InlineData("mreza", 2, true)]
    [InlineData("pecanje", 2, false)]
    [InlineData("pecanje", 3, true)]
    [InlineData("pecanje", 0, false)]
    public void The_tutorial_is_over_per_gear(string gear, int shown, bool over)
    {
        GameData.GameType = gear;
        GameData.TutorialShown = shown;
        Assert.Equal(over, GameData.IsTutorialOver());
    }

    [Theory]
    // balance, level and fish total before the level, and after it (22 coins and 7 fish)
    [InlineData(100, 4, 30, 122, 5, 37)]
    // Held at the largest number instead of wrapping to one the next start would refuse.
    [InlineData(int.MaxValue - 5, int.MaxValue, int.MaxValue - 3, int.MaxValue, int.MaxValue, int.MaxValue)]
    public void A_levels_results_reach_the_disk_together_in_one_commit_and_read_back(int coins, int level, int fish,
        int coinsAfter, int levelAfter, int fishAfter)
    {
        // A real folder is needed because the test is about what reaches the disk.
        var folder = Directory.CreateTempSubdirectory("game-data");
        try
        {
            using (var world = WorldOnSave(folder.FullName, $"\"Data1\":{{\"string\":\"{CoinScrambler.Encode(coins)}\"}}", $"\"Level\":{{\"int\":{level}}}",
                $"\"collectible_1_count\":{{\"int\":{fish}}}"))
            {
                GameData.Init(world);
                // The world is not run, so nothing else writes: what is on disk is what the commit wrote.
                GameData.CommitLevelResults(levelCoins: 22, levelFish: 7);
            }
            // A second store opened on the same path sees only what is in the file, not the first
            // world's memory. In the plain case that is 100 + 22 coins, level 4 + 1 and 30 + 7
            // fish.
            var store = new KeyValueStore(Path.Combine(folder.FullName, "store.json"), Log.InMemory());
            Assert.Equal((coinsAfter, levelAfter, fishAfter), (CoinScrambler.Read(store.GetString(GameData.KeyCoins)), store.GetInt(GameData.KeyLevel), store.GetInt(GameData.KeyTotalFish)));

            // Stands for a new program start. Without it Init would keep the coins already in
            // memory and the read-back would prove nothing.
            GameData.ResetToProgramStart();
            using var next = new World(new WorldOptions { Seed = 1, Log = Log.InMemory(), Store = store });
            GameData.Init(next);
            Assert.Equal((coinsAfter, levelAfter, fishAfter), (GameData.TotalCoins, GameData.Level, GameData.TotalCollectible1));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>A world whose store is read from a save file holding these entries, as a start of the game reads it.</summary>
    private static World WorldOnSave(string folder, params string[] entries)
    {
        // The entries are raw JSON members such as "Level":{"int":4}, joined into the "values"
        // object, so a test can write types and numbers that the store's typed setters could not.
        string path = Path.Combine(folder, "store.json");
        File.WriteAllText(path, $"{{\"version\":1,\"values\":{{{string.Join(",", entries)}}}}}");
        // Store and world share one log, so that messages from reading the file can be found in
        // world.Log.Lines too.
        var log = Log.InMemory();
        return new World(new WorldOptions { Seed = 1, Log = log, Store = new KeyValueStore(path, log) });
    }

    /// <summary>
    /// A number too large for an int ends up under ".damaged"; a wrong type, or an int outside the
    /// allowed range, under ".unreadable". Several cases sit just past a limit: level 0, gear -1
    /// and 100, tutorial 4, which needs a third bit.
    /// </summary>
    [Theory]
    // entry as stored, the key it is kept under afterwards
    [InlineData("\"Level\":{\"float\":4}", "Level.unreadable")]
    [InlineData("\"Level\":{\"int\":0}", "Level.unreadable")]
    [InlineData("\"Level\":{\"string\":\"4\"}", "Level.unreadable")]
    [InlineData("\"Level\":{\"int\":9223372036854775807}", "Level.damaged")]
    [InlineData("\"Data1\":{\"int\":1234}", "Data1.unreadable")]
    [InlineData("\"Data1\":{\"string\":\"1000000\"}", "Data1.unreadable")]
    [InlineData("\"Data1\":{\"string\":\"-Tz\"}", "Data1.unreadable")]
    [InlineData("\"Data2\":{\"int\":-1}", "Data2.unreadable")]
    [InlineData("\"Data2\":{\"int\":100}", "Data2.unreadable")]
    [InlineData("\"Data2\":{\"int\":1099511627776}", "Data2.damaged")]
    [InlineData("\"TUTORIAL\":{\"int\":4}", "TUTORIAL.unreadable")]
    [InlineData("\"TUTORIAL\":{\"int\":-1}", "TUTORIAL.unreadable")]
    [InlineData("\"collectible_1_count\":{\"int\":-5}", "collectible_1_count.unreadable")]
    [InlineData("\"collectible_1_count\":{\"float\":7}", "collectible_1_count.unreadable")]
    public void A_stored_value_of_the_wrong_type_or_range_is_kept_aside_and_the_default_used(string entry, string asideKey)
    {
        var folder = Directory.CreateTempSubdirectory("game-data");
        try
        {
            using var world = WorldOnSave(folder.FullName, entry);
            // Cuts the key out from between the first two quotes: "Level":{"int":0} gives Level.
            string key = entry[1..entry.IndexOf('"', 1)];

            GameData.Init(world);

            Assert.Equal((0, 3, 3, 1, 0), (GameData.TotalCoins, GameData.NetsLeft, GameData.FishingRodsLeft, GameData.Level, GameData.TutorialShown));
            // The bad value is moved, not copied: its own key is gone and only the aside key
            // remains. The checks after this want exactly one log line naming it and one notice
            // for the player.
            Assert.False(world.Store.HasKey(key));
            Assert.True(world.Store.HasKey(asideKey));
            Assert.Single(world.Log.Lines, l => l.Contains(asideKey, StringComparison.Ordinal));
            Assert.Equal(1, world.App.Notices.Count);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The bad entries fail in different ways: a fraction as an int, numbers beyond 64 bits or
    /// beyond a double, a bare number, two types at once and an unknown type name. None may cost
    /// the player the rest of the save.
    /// </summary>
    [Theory]
    [InlineData("\"TUTORIAL\":{\"int\":1.5}")]
    [InlineData("\"Data2\":{\"int\":-1}")]
    [InlineData("\"Data2\":{\"int\":18446744073709551616}")]
    [InlineData("\"collectible_1_count\":{\"float\":1e400}")]
    [InlineData("\"SoundOn\":1")]
    [InlineData("\"MusicOn\":{\"int\":1,\"float\":1}")]
    [InlineData("\"appStartedNumber\":{\"long\":3}")]
    public void A_save_with_one_bad_entry_still_loads_its_coins_and_level(string badEntry)
    {
        var folder = Directory.CreateTempSubdirectory("game-data");
        try
        {
            // Both good values differ from the defaults of 0 coins and level 1, so a save dropped
            // as a whole would be noticed.
            using var world = WorldOnSave(folder.FullName,
                $"\"Data1\":{{\"string\":\"{CoinScrambler.Encode(1234)}\"}}", "\"Level\":{\"int\":4}", badEntry);

            GameData.Init(world);

            Assert.Equal((1234, 4), (GameData.TotalCoins, GameData.Level));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
