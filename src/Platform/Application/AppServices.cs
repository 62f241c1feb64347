using System.Diagnostics;

namespace Platform.Application;

/// <summary>Quitting, opening links, the notices the player must see, and what the window is doing.</summary>
public sealed class AppServices(PlayerNotices notices)
{
    public AppServices()
        : this(new PlayerNotices())
    {
    }

    /// <summary>What the player must be told (a save set aside, progress that cannot be saved).</summary>
    public PlayerNotices Notices { get; } = notices;

    /// <summary>Whether the window has the focus, as of the last focus event delivered (a script's counts too).</summary>
    public bool Focused { get; internal set; } = true;

    /// <summary>Whether the application is paused (the window minimised), as of the last pause event delivered.</summary>
    public bool Paused { get; internal set; }

    /// <summary>
    /// Set by the game while nothing on screen needs to move (a level paused behind a popup whose animation has
    /// finished): the window then draws only a few frames a second. Input still wakes it at once.
    /// </summary>
    public bool Idle { get; set; }

    /// <summary>Whether the window fills the screen, as the backend last said (never in a headless run).</summary>
    public bool Fullscreen { get; set; }

    /// <summary>A change of full screen the game asks for; the window applies it at its next frame and clears it.</summary>
    public bool? FullscreenWanted { get; set; }

    /// <summary>The picture the window shows as its icon (title bar, task bar, window switcher); none when null.</summary>
    public string? IconPicture { get; set; }

    /// <summary>Set by <see cref="Quit"/>; the host ends the run after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Links opened so far (headless runs and tests read them instead of a browser opening).</summary>
    public List<string> OpenedLinks { get; } = new();

    /// <summary>Whether links really go to the desktop's opener (off in headless runs).</summary>
    public bool LaunchLinks { get; set; }

    public void Quit() => QuitRequested = true;

    /// <summary>How long the display may stay idle before it sleeps; the backend applies it where it can.</summary>
    public SleepTimeout SleepTimeout { get; set; } = SleepTimeout.SystemSetting;

    /// <summary>
    /// Opens an http or https link with the desktop's opener, passing it as one argument and never through a
    /// shell. Anything else is refused. Returns whether the link was accepted.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!IsWebLink(url))
        {
            return false;
        }
        OpenedLinks.Add(url);
        if (LaunchLinks)
        {
            try
            {
                var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer" : "xdg-open")
                {
                    UseShellExecute = false,
                };
                start.ArgumentList.Add(url);
                Process.Start(start)?.Dispose();
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                return false;
            }
        }
        return true;
    }

    public static bool IsWebLink(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);
}

/// <summary>Whether the display may go to sleep while the game runs.</summary>
public enum SleepTimeout
{
    SystemSetting,
    NeverSleep,
}
