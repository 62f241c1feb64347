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

    /// <summary>Added to a key whose stored value the game cannot use, so that it is kept instead of overwritten.</summary>
    public const string UnreadableSuffix = ".unreadable";

    /// <summary>Where "Data1" text that no longer decodes is kept, so that nothing is lost unseen.</summary>
    public const string KeyUnreadableCoins = KeyCoins + UnreadableSuffix;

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

    private static bool toldValueSetAside;

    /// <summary>The running game's world, whose store holds the lasting state; given when the game state starts.</summary>
    private static World? world;

    private static World World => world ?? throw new InvalidOperationException("The game state has not been started with a world.");

    private static KeyValueStore Store => World.Store;

    private static Log Log => World.Log;

    /// <summary>
    /// Starts the game state on the world's store: loads the lasting state and builds the fish list, once; the
    /// test-mode check runs every time.
    /// </summary>
    public static void Init(World running)
    {
        Attach(running);
        if (Store.GetInt(KeyTestMode, 0) == 2)
        {
            sTestiranje = "Test;InternetOff;";
            Log.Write("TESTIRANJE UKLJUCENO: " + sTestiranje);
        }
        if (ItemsDataList.Count > 0)
        {
            return;
        }
        TutorialShown = ReadChecked(KeyTutorial, 0, 0, 3, "a tutorial progress from 0 to 3");
        GetStarsFromPP();
        GetBrokenItems();
        foreach (var species in SpeciesTable.All)
        {
            ItemsDataList.Add(new GameItemData(species.Name, species.UnlockedLevel));
        }
        Level = ReadChecked(KeyLevel, 1, 1, int.MaxValue, "a level of 1 or more");
        // Loaded here as well as on the home screen, so that a run started straight in a level adds its fish
        // to the stored total instead of writing over it.
        TotalCollectible1 = ReadChecked(KeyTotalFish, 0, 0, int.MaxValue, "a fish total of 0 or more");
        SetUnlockedFish();
    }

    public static void GetStarsFromPP()
    {
        if (!Store.HasKey(KeyCoins))
        {
            TotalCoins = CoinScrambler.Decode(CoinScrambler.MissingValue) ?? 0;
            return;
        }
        if (Store.TryGetString(KeyCoins, out string stored) && CoinScrambler.Read(stored) is int coins)
        {
            TotalCoins = coins;
            return;
        }
        // Not something this game wrote: keep it aside rather than overwrite it with the next save.
        string shown = Platform.Diagnostics.Log.Shorten(Store.Describe(KeyCoins));
        string aside = Store.SetAside(KeyCoins, UnreadableSuffix);
        Log.Write($"Coins: stored balance {shown} cannot be read; kept it as {aside} and started from 0 coins.");
        TellValueSetAside();
        TotalCoins = 0;
    }

    /// <summary>
    /// The whole number stored under the key when it lies in the range; anything else (another type, a value out
    /// of range) is kept aside under the key with <see cref="UnreadableSuffix"/>, logged, and the default used.
    /// </summary>
    private static int ReadChecked(string key, int missing, int min, int max, string expected)
    {
        if (!Store.HasKey(key))
        {
            return missing;
        }
        if (Store.TryGetInt(key, out int value) && value >= min && value <= max)
        {
            return value;
        }
        string shown = Platform.Diagnostics.Log.Shorten(Store.Describe(key));
        string aside = Store.SetAside(key, UnreadableSuffix);
        Log.Write($"{key}: stored value {shown} is not {expected}; kept it as {aside} and started from {missing}.");
        TellValueSetAside();
        return missing;
    }

    private static void TellValueSetAside()
    {
        if (toldValueSetAside)
        {
            return;
        }
        toldValueSetAside = true;
        World.App.Notices.Post("Save partly damaged",
            "Part of your save held a value the game cannot use. It was kept aside, and that part starts again from the beginning.");
    }

    public static void SetStarsToPP() => Store.SetString(KeyCoins, CoinScrambler.Encode(TotalCoins));

    public static void GetBrokenItems()
    {
        int packed = ReadChecked(KeyGear, 33, 0, 99, "two digits of nets and rods (0 to 99)");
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
        Level = AddHeld(Level, 1);
        Store.SetInt(KeyLevel, Level);
        SetUnlockedFish();
    }

    public static void addCollectibles1(int count)
    {
        TotalCollectible1 = AddHeld(TotalCollectible1, count);
        Store.SetInt(KeyTotalFish, TotalCollectible1);
    }

    /// <summary>
    /// The sum, held at the largest whole number the save can store instead of wrapping round to a negative one,
    /// which the next start would refuse as a value this game never wrote.
    /// </summary>
    public static int AddHeld(int value, int amount) => (int)Math.Clamp((long)value + amount, int.MinValue, int.MaxValue);

    /// <summary>
    /// A level's results, applied in order (the level number, the fish total, the balance with the level's coins)
    /// and then written to disk in one flush, so that a crash from here on loses none of them and never half of them.
    /// </summary>
    public static void CommitLevelResults(int levelCoins, int levelFish)
    {
        SetNewLevelToPP();
        addCollectibles1(levelFish);
        TotalCoins = AddHeld(TotalCoins, levelCoins);
        SetStarsToPP();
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

    /// <summary>Gives the game state the world whose store it reads and writes, without loading anything.</summary>
    internal static void Attach(World running) => world = running;

    /// <summary>Back to the values at program start (tests, which run many "programs" in one process).</summary>
    internal static void ResetToProgramStart()
    {
        world = null;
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
        toldValueSetAside = false;
    }
}
