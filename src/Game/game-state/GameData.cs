using Platform.Core;
using Platform.Diagnostics;
using Platform.Storage;

namespace PenguinCove.GameState;

/// <summary>
/// The process-wide game state: coins, level, gear stock, fish totals, the fish list, tutorial progress and the
/// current level's clock and coins. Plain static values that live for the whole run; the lasting ones are
/// loaded from and written to the store by the operations below.
/// </summary>
public static class GameData
{
    public const string KeyCoins = "Data1";
    public const string KeyGear = "Data2";
    public const string KeyTutorial = "TUTORIAL";
    public const string KeyLevel = "Level";
    public const string KeyTotalFish = "collectible_1_count";
    public const string KeyInitialCoins = "player_initial_coins";
    public const string KeyTestMode = "SLCPF_YNIUEU";

    /// <summary>Where "Data1" text that no longer decodes is kept, so that nothing is lost unseen.</summary>
    public const string KeyUnreadableCoins = "Data1.unreadable";

    public const string GearRod = "pecanje";
    public const string GearNet = "mreza";

    public static int TotalCollectible1;
    public static int TotalCoins;
    public static int CollectedCoins;
    public static int TimeLeft = 60;
    public static bool bOutOfTime;
    public static string GameType = GearRod;
    public static int TutorialShown;
    public static List<GameItemData> ItemsDataList = new();
    public static int NetsLeft = 3;
    public static int FishingRodsLeft = 3;
    public static int BrokenItemPriceFishingRod = 50;
    public static int BrokenItemPriceNet = 100;
    public static string sTestiranje = "";
    public static int WatchVideoCounter;
    public static int Level = 1;
    public static int UnlockedFish = 5;
    public static int StartFishCount = 15;

    private static World World => World.Current ?? throw new InvalidOperationException("No world is running.");

    private static KeyValueStore Store => World.Store;

    private static Log Log => World.Log;

    /// <summary>Loads the lasting state and builds the fish list, once; the test-mode check runs every time.</summary>
    public static void Init()
    {
        if (Store.GetInt(KeyTestMode, 0) == 2)
        {
            sTestiranje = "Test;InternetOff;";
            Log.Write("TESTIRANJE UKLJUCENO: " + sTestiranje);
        }
        if (ItemsDataList.Count > 0)
        {
            return;
        }
        TutorialShown = Store.GetInt(KeyTutorial, 0);
        GetStarsFromPP();
        GetBrokenItems();
        foreach (var species in SpeciesTable.All)
        {
            ItemsDataList.Add(new GameItemData(species.Name, species.UnlockedLevel));
        }
        Level = Store.GetInt(KeyLevel, 1);
        // Loaded here as well as on the home screen, so that a run started straight in a level adds its fish
        // to the stored total instead of writing over it.
        TotalCollectible1 = Store.GetInt(KeyTotalFish, 0);
        SetUnlockedFish();
    }

    public static void GetStarsFromPP()
    {
        string stored = Store.GetString(KeyCoins, CoinScrambler.MissingValue);
        if (CoinScrambler.Decode(stored) is int coins)
        {
            TotalCoins = coins;
            return;
        }
        // Not something this game wrote: keep it aside rather than overwrite it with the next save.
        Store.SetString(KeyUnreadableCoins, stored);
        Log.Write($"Coins: stored balance \"{stored}\" cannot be read; kept it as {KeyUnreadableCoins} and started from 0 coins.");
        TotalCoins = 0;
    }

    public static void SetStarsToPP() => Store.SetString(KeyCoins, CoinScrambler.Encode(TotalCoins));

    public static void GetBrokenItems()
    {
        int packed = Store.GetInt(KeyGear, 33);
        NetsLeft = packed / 10;
        FishingRodsLeft = packed - (NetsLeft * 10);
    }

    public static void SetBrokenItems() => Store.SetInt(KeyGear, (NetsLeft * 10) + FishingRodsLeft);

    /// <summary>The unlock tier of a fish total.</summary>
    public static int UnlockTier(int totalFish) => totalFish switch
    {
        >= 5001 => 17,
        >= 4001 => 16,
        >= 3001 => 15,
        >= 2001 => 14,
        >= 1501 => 13,
        >= 1001 => 12,
        >= 751 => 11,
        >= 501 => 10,
        >= 301 => 9,
        >= 201 => 8,
        >= 101 => 7,
        >= 51 => 6,
        _ => 5,
    };

    /// <summary>Logs the unlock tier; every species swims whatever the tier.</summary>
    public static void SetUnlockedFish()
    {
        Log.Write("Total Collectible: " + TotalCollectible1);
        UnlockedFish = UnlockTier(TotalCollectible1);
        Log.Write("UnlockedFish: " + UnlockedFish);
        UnlockedFish = 17;
    }

    public static void SetNewLevelToPP()
    {
        Level += 1;
        Store.SetInt(KeyLevel, Level);
        SetUnlockedFish();
    }

    public static void addCollectibles1(int count)
    {
        TotalCollectible1 += count;
        Store.SetInt(KeyTotalFish, TotalCollectible1);
        Store.Flush();
    }

    public static bool IsTutorialOver() => GameType switch
    {
        GearRod => TutorialShown is 1 or 3,
        GearNet => TutorialShown is 2 or 3,
        _ => false,
    };

    public static void SetTutorialShown()
    {
        if (GameType == GearRod && TutorialShown != 1)
        {
            TutorialShown += 1;
        }
        if (GameType == GearNet && TutorialShown != 2)
        {
            TutorialShown += 2;
        }
        if (TutorialShown > 3)
        {
            TutorialShown = 3;
        }
        Store.SetInt(KeyTutorial, TutorialShown);
    }

    /// <summary>Back to the values at program start (tests, which run many "programs" in one process).</summary>
    internal static void ResetToProgramStart()
    {
        TotalCollectible1 = 0;
        TotalCoins = 0;
        CollectedCoins = 0;
        TimeLeft = 60;
        bOutOfTime = false;
        GameType = GearRod;
        TutorialShown = 0;
        ItemsDataList = new List<GameItemData>();
        NetsLeft = 3;
        FishingRodsLeft = 3;
        BrokenItemPriceFishingRod = 50;
        BrokenItemPriceNet = 100;
        sTestiranje = "";
        WatchVideoCounter = 0;
        Level = 1;
        UnlockedFish = 5;
        StartFishCount = 15;
    }
}
