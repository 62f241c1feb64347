using PenguinCove.Fishing;
using PenguinCove.Menus;
using Platform.Advertising;
using Platform.Core;

namespace PenguinCove.Rewards;

/// <summary>
/// The game's one contact with the advertising service, alive for the whole run: it keeps one rewarded video and
/// one interstitial loaded, shows the banner while a scene asks for it, and turns an earned reward into the
/// grant its reward name stands for. Its keys, unit ids and test devices come from the settings file.
/// </summary>
public sealed class GoogleAdsController : Behaviour, IUpdate
{
    public const string RewardFreeCoin = "free_coin";
    public const string RewardFreeCoinViaAds = "free_coin_via_ads";
    public const string RewardNewNet = "new_net";
    public const string RewardNewRod = "new_rod";

    /// <summary>The controller created first; a later copy destroys itself.</summary>
    public static GoogleAdsController? instance;

    public string APP_KEY_ANDROID = "";
    public string BANNER_AD_UNIT_ID_ANDROID = "";
    public string INTERSTITIAL_AD_UNIT_ID_ANDROID = "";
    public string REWARDED_AD_UNIT_ID_ANDROID = "";
    public string APP_KEY_IOS = "";
    public string BANNER_AD_UNIT_ID_IOS = "";
    public string INTERSTITIAL_AD_UNIT_ID_IOS = "";
    public string REWARDED_AD_UNIT_ID_IOS = "";
    private string BANNER_AD_UNIT_ID = "";
    private string INTERSTITIAL_AD_UNIT_ID = "";
    private string REWARDED_AD_UNIT_ID = "";

    /// <summary>Use the service's sample units and mark the test devices in every request.</summary>
    public bool testAds;
    private string APP_KEY = "";

    // The service's public sample units.
    private readonly string BANNER_AD_UNIT_ID_ANDROID_TEST = "ca-app-pub-3940256099942544/6300978111";
    private readonly string INTERSTITIAL_AD_UNIT_ID_ANDROID_TEST = "ca-app-pub-3940256099942544/1033173712";
    private readonly string REWARDED_AD_UNIT_ID_ANDROID_TEST = "ca-app-pub-3940256099942544/5224354917";
    private readonly string BANNER_AD_UNIT_ID_IOS_TEST = "ca-app-pub-3940256099942544/2934735716";
    private readonly string INTERSTITIAL_AD_UNIT_ID_IOS_TEST = "ca-app-pub-3940256099942544/4411468910";
    private readonly string REWARDED_AD_UNIT_ID_IOS_TEST = "ca-app-pub-3940256099942544/1712485313";

    /// <summary>The devices registered in every request while <see cref="testAds"/> is set.</summary>
    public string[] testDevices = [];

    private IBannerAd? bannerView;
    private IInterstitialAd? interstitial;
    private IRewardedAd? rewardedAd;

    /// <summary>The pending reward name; "" when none.</summary>
    public string reward = "";

    /// <summary>Rewards earned while no screen could take them, each granted once when one can.</summary>
    private readonly List<string> pendingRewards = new();

    private IAdvertisingService? Service => World.Advertising;

    /// <summary>The unit ids in use (for tests and dumps).</summary>
    internal (string Banner, string Interstitial, string Rewarded) UnitIds => (BANNER_AD_UNIT_ID, INTERSTITIAL_AD_UNIT_ID, REWARDED_AD_UNIT_ID);

    internal IReadOnlyList<string> PendingRewards => pendingRewards;

    protected override void Awake()
    {
        if (!Live.Is(instance))
        {
            instance = this;
        }
        else
        {
            Destroy(GameObject);
        }
        Scenes.KeepOnLoad(GameObject);
    }

    protected override void Start()
    {
        if (instance != this)
        {
            return;
        }
        bool ios = OperatingSystem.IsIOS();
        APP_KEY = ios ? APP_KEY_IOS : APP_KEY_ANDROID;
        if (testAds)
        {
            BANNER_AD_UNIT_ID = ios ? BANNER_AD_UNIT_ID_IOS_TEST : BANNER_AD_UNIT_ID_ANDROID_TEST;
            INTERSTITIAL_AD_UNIT_ID = ios ? INTERSTITIAL_AD_UNIT_ID_IOS_TEST : INTERSTITIAL_AD_UNIT_ID_ANDROID_TEST;
            REWARDED_AD_UNIT_ID = ios ? REWARDED_AD_UNIT_ID_IOS_TEST : REWARDED_AD_UNIT_ID_ANDROID_TEST;
        }
        else
        {
            BANNER_AD_UNIT_ID = ios ? BANNER_AD_UNIT_ID_IOS : BANNER_AD_UNIT_ID_ANDROID;
            INTERSTITIAL_AD_UNIT_ID = ios ? INTERSTITIAL_AD_UNIT_ID_IOS : INTERSTITIAL_AD_UNIT_ID_ANDROID;
            REWARDED_AD_UNIT_ID = ios ? REWARDED_AD_UNIT_ID_IOS : REWARDED_AD_UNIT_ID_ANDROID;
        }
        if (Service is null)
        {
            Log.Write("Google Ads: no advertising service; no adverts this run.");
            return;
        }
        Service.Initialize(APP_KEY);
        preloadVideoAds();
        RequestInterstitial();
    }

    void IUpdate.Update()
    {
        if (pendingRewards.Count > 0)
        {
            GrantPending();
        }
    }

    /// <summary>Shows the rewarded video if one is loaded; otherwise nothing happens.</summary>
    public void ShowRewardedAds()
    {
        if (rewardedAd is { IsLoaded: true } video)
        {
            video.Show();
            VideoAvailabilityChanged();
        }
    }

    public void ShowInterstitial()
    {
        if (interstitial is { IsLoaded: true } advert)
        {
            advert.Show();
        }
    }

    public bool IsVideoAdsAvailable() => rewardedAd?.IsLoaded == true;

    public bool IsInterstitalAdsAvailable() => interstitial?.IsLoaded == true;

    public void ShowBanner()
    {
        RequestBanner();
        bannerView?.Load(GetAdRequest());
    }

    public void HideBanner()
    {
        bannerView?.Destroy();
        bannerView = null;
    }

    /// <summary>A new standard banner at the top; the one before it goes, so at most one is ever up.</summary>
    public void RequestBanner()
    {
        if (Service is null)
        {
            return;
        }
        bannerView?.Destroy();
        bannerView = Service.CreateBanner(BANNER_AD_UNIT_ID, AdSize.Banner, AdPosition.Top);
        bannerView.Loaded += HandleBannerOnAdLoaded;
        bannerView.FailedToLoad += _ => HandleBannerOnAdFailedToLoad();
        bannerView.Opening += HandleBannerOnAdOpened;
    }

    /// <summary>A new interstitial, loading; the one it replaces goes, so a stale one cannot start a second reload loop.</summary>
    public void RequestInterstitial()
    {
        if (Service is null)
        {
            return;
        }
        interstitial?.Destroy();
        interstitial = Service.CreateInterstitial(INTERSTITIAL_AD_UNIT_ID);
        interstitial.Load(GetAdRequest());
        interstitial.FailedToLoad += _ => HandleInterstitialOnAdFailedToLoad();
        interstitial.Opening += HandleInterstitialOnAdOpened;
        interstitial.Closed += HandleInterstitialOnAdClosed;
    }

    /// <summary>A new rewarded video, loading, in place of the one before (which has been shown or has failed).</summary>
    public void preloadVideoAds()
    {
        if (Service is null)
        {
            return;
        }
        rewardedAd?.Destroy();
        rewardedAd = Service.CreateRewarded(REWARDED_AD_UNIT_ID);
        rewardedAd.Loaded += HandleRewardedAdLoaded;
        rewardedAd.FailedToLoad += _ => HandleRewardedAdFailedToLoad();
        rewardedAd.Opening += HandleRewardedAdOpening;
        rewardedAd.FailedToShow += _ => HandleRewardedAdFailedToShow();
        rewardedAd.UserEarnedReward += _ => HandleUserEarnedReward();
        rewardedAd.Closed += HandleRewardedAdClosed;
        rewardedAd.Load(GetAdRequest());
        VideoAvailabilityChanged();
    }

    public AdRequest GetAdRequest() => Service!.BuildRequest(testAds ? testDevices : []);

    /// <summary>Grants the pending reward by its name, then clears it, so one stored name grants at most once.</summary>
    public void RewardUser()
    {
        string name = reward;
        // Cleared before the grant: a grant that fails halfway cannot be repeated by a later event.
        reward = "";
        switch (name)
        {
            case RewardFreeCoin:
            case RewardNewNet:
            case RewardNewRod:
            case RewardFreeCoinViaAds:
                Log.Write($"Google Ads: RewardUser {name}.");
                if (!TryGrant(name))
                {
                    pendingRewards.Add(name);
                    Log.Write($"Google Ads: no screen can take {name} now; it is kept until one can.");
                }
                break;
        }
    }

    /// <summary>
    /// Coins go to a live home screen; a video's one more level to a live fishing scene whose level waits on its
    /// broken gear. Anywhere else the reward would be lost, so it waits.
    /// </summary>
    private static bool TryGrant(string name)
    {
        if (name is RewardFreeCoin or RewardFreeCoinViaAds)
        {
            if (!Live.Is(HomeScene.Instance))
            {
                return false;
            }
            HomeScene.Instance!.RewardUserCoins();
            return true;
        }
        if (!Live.Is(Gameplay.Instance) || !Gameplay.Instance!.WaitsForGear)
        {
            return false;
        }
        Gameplay.Instance.FinishWatchingVideo();
        return true;
    }

    private void GrantPending()
    {
        for (int i = 0; i < pendingRewards.Count; i++)
        {
            string name = pendingRewards[i];
            if (TryGrant(name))
            {
                pendingRewards.RemoveAt(i);
                Log.Write($"Google Ads: kept reward {name} granted.");
                return;
            }
        }
    }

    /// <summary>The fishing scene's video buttons say whether a video is ready.</summary>
    private static void VideoAvailabilityChanged()
    {
        if (Live.Is(Gameplay.Instance))
        {
            Gameplay.Instance!.SetWatchVideoButtons();
        }
    }

    /// <summary>A video for one more level did not earn its reward: the fishing scene tells the player.</summary>
    private void TellVideoFailed()
    {
        if (reward is RewardNewNet or RewardNewRod && Live.Is(Gameplay.Instance))
        {
            Gameplay.Instance!.FinishWatchingVideoError();
        }
    }

    public void HandleBannerOnAdLoaded() => Log.Write("Google Ads: HandleBannerOnAdLoaded event received.");

    public void HandleBannerOnAdFailedToLoad() => Log.Write("Google Ads: HandleBannerOnAdFailedToLoad event received with message.");

    public void HandleBannerOnAdOpened() => Log.Write("Google Ads: HandleBannerOnAdOpened event received.");

    public void HandleInterstitialOnAdFailedToLoad()
    {
        Log.Write("Google Ads: HandleInterstitialOnAdFailedToLoad event received with message.");
        RequestInterstitial();
    }

    public void HandleInterstitialOnAdOpened() => Log.Write("Google Ads: HandleInterstitialOnAdOpened event received.");

    public void HandleInterstitialOnAdClosed()
    {
        Log.Write("Google Ads: HandleInterstitialOnAdClosed event received with message.");
        interstitial?.Destroy();
        RequestInterstitial();
        if (reward == RewardFreeCoinViaAds)
        {
            RewardUser();
        }
    }

    public void HandleRewardedAdLoaded()
    {
        Log.Write("Google Ads: HandleRewardedAdLoaded event received.");
        VideoAvailabilityChanged();
    }

    public void HandleRewardedAdFailedToLoad()
    {
        Log.Write("Google Ads: HandleRewardedAdFailedToLoad event received.");
        preloadVideoAds();
    }

    public void HandleRewardedAdFailedToShow()
    {
        Log.Write("Google Ads: HandleRewardedAdFailedToShow event received.");
        preloadVideoAds();
        TellVideoFailed();
    }

    public void HandleRewardedAdOpening() => Log.Write("Google Ads: HandleRewardedAdOpening event received.");

    /// <summary>A reward name still pending when the video closes was not earned: it was closed before its end.</summary>
    public void HandleRewardedAdClosed()
    {
        Log.Write("Google Ads: HandleRewardedAdClosed event received.");
        preloadVideoAds();
        TellVideoFailed();
    }

    public void HandleUserEarnedReward()
    {
        Log.Write("Google Ads: HandleUserEarnedReward event received.");
        RewardUser();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
