namespace PenguinCove.GameState;

/// <summary>
/// The two kinds of gear a level is played with. Each row holds what differs between the rod and the net; the
/// stock and the price stay process-wide values of <see cref="GameData"/>, which the row reads and writes.
/// </summary>
public sealed class Gear
{
    public static readonly Gear Rod = new(GameData.GearRod, isNet: false, catchRadius: 0.2f, mostFish: 1, schoolRemovalDelaySeconds: 0.1f,
        castState: "PenguinFishingAnimation", caughtState: "PenguinFishCaughtAnimation", growthWhenCaught: 3f);

    public static readonly Gear Net = new(GameData.GearNet, isNet: true, catchRadius: 1f, mostFish: 5, schoolRemovalDelaySeconds: 3f,
        castState: "PenguinFishingNetAnimation", caughtState: "PenguinFishCaughtAnimationNet", growthWhenCaught: 1.5f);

    private Gear(string gameType, bool isNet, float catchRadius, int mostFish, float schoolRemovalDelaySeconds, string castState,
        string caughtState, float growthWhenCaught)
    {
        GameType = gameType;
        IsNet = isNet;
        CatchRadius = catchRadius;
        MostFish = mostFish;
        SchoolRemovalDelaySeconds = schoolRemovalDelaySeconds;
        CastState = castState;
        CaughtState = caughtState;
        GrowthWhenCaught = growthWhenCaught;
    }

    /// <summary>New gear comes in threes.</summary>
    public const int BoughtTogether = 3;

    /// <summary>The save keeps each stock in one digit.</summary>
    public const int MostInStock = 9;

    /// <summary>The value of <see cref="GameData.GameType"/> that plays with it.</summary>
    public string GameType { get; }

    /// <summary>The penguin animator's "bNet" flag.</summary>
    public bool IsNet { get; }

    /// <summary>Radius of the catch circle around the tap, world units.</summary>
    public float CatchRadius { get; }

    public int MostFish { get; }

    /// <summary>How long a school whose last fish was caught stays before it goes.</summary>
    public float SchoolRemovalDelaySeconds { get; }

    /// <summary>Penguin state played when the cast goes out.</summary>
    public string CastState { get; }

    /// <summary>Penguin state played when the line is back with a catch.</summary>
    public string CaughtState { get; }

    /// <summary>The scale a growing fish reaches while it is pulled in.</summary>
    public float GrowthWhenCaught { get; }

    /// <summary>Units left in stock: <see cref="GameData.NetsLeft"/> or <see cref="GameData.FishingRodsLeft"/>.</summary>
    public int Stock
    {
        get => IsNet ? GameData.NetsLeft : GameData.FishingRodsLeft;
        set
        {
            if (IsNet)
            {
                GameData.NetsLeft = value;
            }
            else
            {
                GameData.FishingRodsLeft = value;
            }
        }
    }

    /// <summary>What a counter of this gear says: "3 left", or "none left".</summary>
    public string LeftText() => Stock == 0 ? "none left" : $"{Stock} left";

    /// <summary>Coins a new one costs.</summary>
    public int Price => IsNet ? GameData.BrokenItemPriceNet : GameData.BrokenItemPriceFishingRod;

    /// <summary>The gear of a game type, or null for a value that names none.</summary>
    public static Gear? ForGameType(string gameType) => gameType switch
    {
        GameData.GearRod => Rod,
        GameData.GearNet => Net,
        _ => null,
    };

    public static Gear Of(bool net) => net ? Net : Rod;
}
