namespace Platform.Desktop;

/// <summary>Whether a window can open at all, asked before raylib tries (it would end the process).</summary>
internal static class DisplayCheck
{
    public const string NoDisplayMessage = "no display found (DISPLAY is not set); run with --headless, or under xvfb-run";

    /// <summary>The problem to report, or null when a display is there.</summary>
    public static string? Problem(Func<string, string?> environment, bool isLinux)
    {
        if (!isLinux)
        {
            return null;
        }
        bool x11 = !string.IsNullOrEmpty(environment("DISPLAY"));
        bool wayland = !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
        return x11 || wayland ? null : NoDisplayMessage;
    }

    public static string? Problem() => Problem(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux());
}
