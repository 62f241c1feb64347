/*
 * Finds the ads controller once at start and keeps that reference, so the same controller, if
 * still live, hides the banner at the end.
 */
using Platform.Core;

namespace PenguinCove.Rewards;

/// <summary>Shows the banner while its scene is loaded.</summary>
public sealed class GoogleBannerAds : Behaviour
{
    private GoogleAdsController? adsController;

    protected override void Start()
    {
        adsController = World.FindFirst<GoogleAdsController>();
        adsController?.ShowBanner();
    }

    protected override void OnDestroy()
    {
        if (Live.Is(adsController))
        {
            adsController!.HideBanner();
        }
    }
}
