using Platform.Core;

namespace PenguinCove.Rewards;

/// <summary>Prepares an interstitial when its scene starts and shows it, if it has loaded, as the scene is left.</summary>
public sealed class GoogleInterstitialAds : Behaviour
{
    private GoogleAdsController? adsController;

    protected override void Start()
    {
        adsController = World.FindFirst<GoogleAdsController>();
        adsController?.RequestInterstitial();
    }

    protected override void OnDestroy()
    {
        if (Live.Is(adsController))
        {
            adsController!.ShowInterstitial();
        }
    }
}
