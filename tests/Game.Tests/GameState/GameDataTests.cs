using CsCheck;
using PenguinCove.GameState;
using Platform.Core;

namespace Game.Tests.GameState;

public sealed class GameDataTests : IDisposable
{
    private readonly World _world = new(new WorldOptions { Seed = 1 });

    public GameDataTests() => GameData.ResetToProgramStart();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_coin_scrambling_is_its_own_inverse_over_every_balance_that_fits()
    {
        Gen.Int[int.MinValue, int.MaxValue - CoinScrambler.CoinOffset]
            .Sample(coins => CoinScrambler.Decode(CoinScrambler.Encode(coins)) == coins, iter: 20_000);
        foreach (int edge in new[] { 0, 1, 9, 10, 99, 100, 4817, 5182, 99_999, int.MaxValue - CoinScrambler.CoinOffset, -1, -4817, -4818 })
        {
            Assert.Equal(edge, CoinScrambler.Decode(CoinScrambler.Encode(edge)));
        }
    }

    [Fact]
    public void The_stored_coins_show_no_plain_digit()
    {
        Gen.Int[0, 10_000_000].Sample(coins => !CoinScrambler.Encode(coins).Any(char.IsAsciiDigit));
    }

    [Fact]
    public void A_balance_survives_the_store()
    {
        GameData.TotalCoins = 1234;
        GameData.SetStarsToPP();
        GameData.TotalCoins = 0;
        GameData.GetStarsFromPP();
        Assert.Equal(1234, GameData.TotalCoins);
        Assert.DoesNotContain("1234", _world.Store.GetString(GameData.KeyCoins));
    }

    [Fact]
    public void A_missing_balance_reads_as_zero()
    {
        GameData.TotalCoins = 55;
        GameData.GetStarsFromPP();
        Assert.Equal(0, GameData.TotalCoins);
    }

    [Theory]
    [InlineData("not coins")]
    [InlineData("KqKq!")]
    [InlineData("")]
    public void Unreadable_coins_are_kept_aside_logged_and_read_as_zero(string stored)
    {
        _world.Store.SetString(GameData.KeyCoins, stored);
        GameData.TotalCoins = 9;

        GameData.GetStarsFromPP();

        Assert.Equal(0, GameData.TotalCoins);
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
        _world.Store.SetInt(GameData.KeyGear, packed);
        GameData.GetBrokenItems();
        Assert.Equal((nets, rods), (GameData.NetsLeft, GameData.FishingRodsLeft));

        _world.Store.DeleteKey(GameData.KeyGear);
        GameData.SetBrokenItems();
        Assert.Equal(packed, _world.Store.GetInt(GameData.KeyGear, -1));
    }

    [Fact]
    public void A_first_run_starts_from_the_defaults()
    {
        GameData.Init();
        Assert.Equal((0, 3, 3, 1, 0, 17), (GameData.TotalCoins, GameData.NetsLeft, GameData.FishingRodsLeft, GameData.Level, GameData.TutorialShown, GameData.UnlockedFish));
        Assert.Equal(20, GameData.ItemsDataList.Count);
        Assert.Equal(("sea horse", 55), (GameData.ItemsDataList[16].name, GameData.ItemsDataList[16].unlocked_level));
    }

    [Fact]
    public void A_second_init_neither_duplicates_the_list_nor_reloads_coins_but_repeats_the_test_mode_line()
    {
        _world.Store.SetInt(GameData.KeyTestMode, 2);
        GameData.Init();
        GameData.TotalCoins = 77;
        _world.Store.SetString(GameData.KeyCoins, CoinScrambler.Encode(5));

        GameData.Init();

        Assert.Equal(20, GameData.ItemsDataList.Count);
        Assert.Equal(77, GameData.TotalCoins);
        Assert.Equal("Test;InternetOff;", GameData.sTestiranje);
        Assert.Equal(2, _world.Log.Lines.Count(l => l == "TESTIRANJE UKLJUCENO: Test;InternetOff;"));
    }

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
        Assert.Equal(17, GameData.UnlockedFish);
    }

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
        GameData.GameType = gear;
        GameData.TutorialShown = before;
        GameData.SetTutorialShown();
        Assert.Equal(after, GameData.TutorialShown);
        Assert.Equal(after, _world.Store.GetInt(GameData.KeyTutorial, -1));
        Assert.Equal(overAfter, GameData.IsTutorialOver());
    }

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

    [Fact]
    public void The_end_of_a_level_raises_the_level_and_saves_the_fish_total_at_once()
    {
        GameData.SetNewLevelToPP();
        GameData.addCollectibles1(7);
        Assert.Equal(2, _world.Store.GetInt(GameData.KeyLevel));
        Assert.Equal(7, _world.Store.GetInt(GameData.KeyTotalFish));
    }
}
