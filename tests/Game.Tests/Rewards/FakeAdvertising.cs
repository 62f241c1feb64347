/*
 * Stands in for the advertising service in tests and records each call instead of contacting
 * anything. FakeAdvertising makes one FakeAd per Create call and keeps it in Created in the order
 * of creation. Tests fetch an advert with Latest and fire its events through the Raise methods,
 * since nothing happens on its own.
 */
using Platform.Advertising;

namespace Game.Tests.Rewards;

/// <summary>An advertising service whose adverts do only what a test tells them to, and remember what was asked.</summary>
internal sealed class FakeAdvertising : IAdvertisingService
{
    public string? AppKey { get; private set; }

    public List<FakeAd> Created { get; } = new();

    public void Initialize(string appKey) => AppKey = appKey;

    /// <summary>
    /// Copies the list, so a later change by the caller does not alter the recorded request.
    /// </summary>
    public AdRequest BuildRequest(IReadOnlyList<string> testDevices) => new([.. testDevices]);

    public IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position) => Add("banner", unitId);

    public IInterstitialAd CreateInterstitial(string unitId) => Add("interstitial", unitId);

    public IRewardedAd CreateRewarded(string unitId) => Add("rewarded", unitId);

    /// <summary>The advert of the kind made last.</summary>
    public FakeAd Latest(string kind) => Created.Last(a => a.Kind == kind);

    /// <summary>
    /// Destroyed adverts count too, because nothing is taken out of Created; a replacement
    /// therefore raises the count from 1 to 2.
    /// </summary>
    public int Count(string kind) => Created.Count(a => a.Kind == kind);

    private FakeAd Add(string kind, string unitId)
    {
        var ad = new FakeAd(kind, unitId);
        Created.Add(ad);
        return ad;
    }
}

/// <summary>
/// Serves as banner, interstitial and rewarded video alike; only Kind tells them apart.
/// </summary>
internal sealed class FakeAd(string kind, string unitId) : IBannerAd, IRewardedAd
{
    public string Kind { get; } = kind;

    public string UnitId { get; } = unitId;

    public List<AdRequest> Loads { get; } = new();

    public int Shows { get; private set; }

    public bool Destroyed { get; private set; }

    public bool IsLoaded { get; private set; }

    public event Action? Loaded;

    public event Action<string>? FailedToLoad;

    public event Action? Opening;

    public event Action<string>? FailedToShow;

    public event Action<AdReward>? UserEarnedReward;

    public event Action? Closed;

    /// <summary>
    /// Only records the request. IsLoaded stays false until a test calls RaiseLoaded.
    /// </summary>
    public void Load(AdRequest request) => Loads.Add(request);

    public void Show()
    {
        Shows++;
        // Showing uses up the load, and it does so before Opening fires, so a handler already sees
        // the advert as spent.
        IsLoaded = false;
        Opening?.Invoke();
    }

    public void Destroy() => Destroyed = true;

    public void RaiseLoaded()
    {
        // Set before the event, so that a handler asking IsLoaded gets true.
        IsLoaded = true;
        Loaded?.Invoke();
    }

    public void RaiseFailedToLoad() => FailedToLoad?.Invoke("no fill");

    public void RaiseFailedToShow() => FailedToShow?.Invoke("cannot show");

    public void RaiseEarned() => UserEarnedReward?.Invoke(new AdReward("reward", 1));

    public void RaiseClosed() => Closed?.Invoke();
}
