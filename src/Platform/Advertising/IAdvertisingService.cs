namespace Platform.Advertising;

/// <summary>
/// An advertising service client: banners, interstitials and rewarded videos. Every event of every advert is
/// raised on the main thread, in the frame, so handlers may change objects and game state.
/// </summary>
public interface IAdvertisingService
{
    /// <summary>Starts the service for the application key; adverts asked for before that fail to load.</summary>
    void Initialize(string appKey);

    /// <summary>A request for one advert; the test devices are marked as such with the service.</summary>
    AdRequest BuildRequest(IReadOnlyList<string> testDevices);

    IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position);

    IInterstitialAd CreateInterstitial(string unitId);

    IRewardedAd CreateRewarded(string unitId);
}

/// <summary>What an advert is loaded with.</summary>
public sealed record AdRequest(IReadOnlyList<string> TestDevices);

/// <summary>A banner's size in density-independent pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner, 320 × 50.</summary>
    public static AdSize Banner => new(320, 50);
}

public enum AdPosition
{
    Top,
    Bottom,
}

/// <summary>What a rewarded video grants, as the service reports it.</summary>
public readonly record struct AdReward(string Type, double Amount);

/// <summary>A banner: shown by the service once it has loaded, until it is destroyed.</summary>
public interface IBannerAd
{
    event Action? Loaded;

    event Action<string>? FailedToLoad;

    /// <summary>The player opened the banner.</summary>
    event Action? Opening;

    void Load(AdRequest request);

    void Destroy();
}

/// <summary>A full-window advert, shown at most once.</summary>
public interface IInterstitialAd
{
    event Action? Loaded;

    event Action<string>? FailedToLoad;

    event Action? Opening;

    event Action<string>? FailedToShow;

    /// <summary>Raised after every advert that was shown, when the player is back in the game.</summary>
    event Action? Closed;

    /// <summary>Whether <see cref="Show"/> would show an advert now.</summary>
    bool IsLoaded { get; }

    void Load(AdRequest request);

    void Show();

    void Destroy();
}

/// <summary>A rewarded video: a full-window advert that grants a reward once it has been watched to its end.</summary>
public interface IRewardedAd : IInterstitialAd
{
    /// <summary>Raised once, for a video watched to its end, before <see cref="IInterstitialAd.Closed"/>.</summary>
    event Action<AdReward>? UserEarnedReward;
}
