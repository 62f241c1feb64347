/*
 * Creates the GoogleAdsController object and fills its fields inside the AddComponent callback,
 * each from a settings lookup with a default beside it. The device list goes through TestDevices,
 * which checks every entry first. Settings are read only during Build, so a later change to them
 * does not reach the controller from here.
 */
using PenguinCove.Rewards;
using Platform.Core;
using Platform.Storage;

namespace PenguinCove.Scenes;

/// <summary>
/// The advertising controller's object, made once a run, configured from the settings file: the application keys,
/// the unit ids, the test switch and the test devices. The defaults are the service's public sample values, so
/// nothing secret is built in.
/// </summary>
internal static class AdsControllerObject
{
    /// <summary>
    /// These constants are the exact names looked up in the settings file; after renaming one, an
    /// existing entry under the old name is ignored and the default applies.
    /// </summary>
    public const string KeyAppKeyAndroid = "ads.appKeyAndroid";
    public const string KeyBannerAndroid = "ads.bannerUnitIdAndroid";
    public const string KeyInterstitialAndroid = "ads.interstitialUnitIdAndroid";
    public const string KeyRewardedAndroid = "ads.rewardedUnitIdAndroid";
    public const string KeyAppKeyIos = "ads.appKeyIos";
    public const string KeyBannerIos = "ads.bannerUnitIdIos";
    public const string KeyInterstitialIos = "ads.interstitialUnitIdIos";
    public const string KeyRewardedIos = "ads.rewardedUnitIdIos";
    public const string KeyTestAds = "ads.testAds";

    /// <summary>Comma-separated, each 32 hexadecimal digits.</summary>
    public const string KeyTestDevices = "ads.testDevices";

    /// <summary>
    /// Has the same form as a settings entry and passes the same check. The comma ending the first
    /// half matters: without it the third and fourth ids would join into one of 64 characters and
    /// both be dropped.
    /// </summary>
    public const string DefaultTestDevices =
        "5A1F3C9E7B2D48C6A0E4F1B3D5C7E9A2,C3E7A9B1D5F2468AC0E2B4D6F8A1C3E5,8F2B6D0A4C9E1357B2D4F6A8C0E3B5D7," +
        "1D9C7A5E3B0F2468D1F3A5C7E9B2D4F6,E6B4D2F0A8C1357E9B0D2F4A6C8E1B3D,4b8f2d6a0c9e1357b3d5f7a9c2e4b6d8";

    public static GoogleAdsController Build(World world)
    {
        var settings = world.Settings;
        return new GameObject(world, "GoogleAdsController").AddComponent<GoogleAdsController>(c =>
        {
            // In these defaults an application key has "~" before its last number, while a unit id
            // has "/".
            c.APP_KEY_ANDROID = settings.GetString(KeyAppKeyAndroid, "ca-app-pub-3940256099942544~3347511713");
            c.BANNER_AD_UNIT_ID_ANDROID = settings.GetString(KeyBannerAndroid, "ca-app-pub-3940256099942544/6300978111");
            c.INTERSTITIAL_AD_UNIT_ID_ANDROID = settings.GetString(KeyInterstitialAndroid, "ca-app-pub-3940256099942544/1033173712");
            c.REWARDED_AD_UNIT_ID_ANDROID = settings.GetString(KeyRewardedAndroid, "ca-app-pub-3940256099942544/5224354917");
            c.APP_KEY_IOS = settings.GetString(KeyAppKeyIos, "ca-app-pub-3940256099942544~1458002511");
            c.BANNER_AD_UNIT_ID_IOS = settings.GetString(KeyBannerIos, "ca-app-pub-3940256099942544/2934735716");
            c.INTERSTITIAL_AD_UNIT_ID_IOS = settings.GetString(KeyInterstitialIos, "ca-app-pub-3940256099942544/4411468910");
            c.REWARDED_AD_UNIT_ID_IOS = settings.GetString(KeyRewardedIos, "ca-app-pub-3940256099942544/1712485313");
            // A missing entry leaves the test switch on.
            c.testAds = settings.GetBool(KeyTestAds, true);
            c.testDevices = TestDevices(settings, world.Log);
        });
    }

    /// <summary>The listed devices that are 32 hexadecimal digits; any other entry is logged and left out.</summary>
    public static string[] TestDevices(SettingsFile settings, Platform.Diagnostics.Log log)
    {
        var devices = new List<string>();
        // Spaces around entries and blank entries vanish here without a log line, so "A, ,B"
        // yields just "A" and "B".
        foreach (string entry in settings.GetString(KeyTestDevices, DefaultTestDevices).Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            // Upper and lower case digits both pass, and an accepted entry keeps its case;
            // repeated ids are kept too.
            if (entry.Length == 32 && entry.All(Uri.IsHexDigit))
            {
                devices.Add(entry);
            }
            else
            {
                log.Write($"Settings: \"{KeyTestDevices}\" entry \"{Platform.Diagnostics.Log.Shorten(entry)}\" is not 32 hexadecimal digits; left out.");
            }
        }
        // Empty, not null, when no entry passes.
        return [.. devices];
    }
}
