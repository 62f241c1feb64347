using Platform.Diagnostics;
using Platform.Storage;

namespace Platform.Advertising;

/// <summary>How the local advertising service behaves: how long a load takes, and whether every load fails.</summary>
public sealed record LocalAdSettings(float LoadDelaySeconds, bool FailToLoad)
{
    public const string KeyLoadDelay = "ads.local.loadDelaySeconds";
    public const string KeyFailToLoad = "ads.local.failToLoad";
    public const float DefaultLoadDelaySeconds = 0.8f;

    /// <summary>Longer than this and a player would take the adverts for broken.</summary>
    public const float MostLoadDelaySeconds = 30f;

    public static LocalAdSettings Default => new(DefaultLoadDelaySeconds, false);

    /// <summary>The settings file's values; a command-line switch can make loads fail whatever the file says.</summary>
    public static LocalAdSettings Read(SettingsFile settings, bool failFromCommandLine, Log log)
    {
        float delay = settings.GetFloat(KeyLoadDelay, DefaultLoadDelaySeconds);
        if (delay is < 0 or > MostLoadDelaySeconds)
        {
            log.Write($"Settings: \"{KeyLoadDelay}\" is {delay}, not from 0 to {MostLoadDelaySeconds} seconds; using {DefaultLoadDelaySeconds}.");
            delay = DefaultLoadDelaySeconds;
        }
        bool fail = settings.GetBool(KeyFailToLoad, false);
        return new LocalAdSettings(delay, fail || failFromCommandLine);
    }
}
