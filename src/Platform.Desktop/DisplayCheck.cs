using System.Runtime.InteropServices;

namespace Platform.Desktop;

/// <summary>
/// Whether a window can open at all, asked of the system before raylib tries (raylib would end the process).
/// What a system cannot tell beforehand, such as an OpenGL too old, <see cref="Display.WindowOpening"/> catches.
/// </summary>
internal static partial class DisplayCheck
{
    public const string NoDisplayMessage = "no display found (DISPLAY is not set); run with --headless, or under xvfb-run";
    public const string NoDesktopMessage = "no desktop to open the window on (the game runs as a service, or in a session without one); run with --headless";
    public const string NoWindowServerMessage = "no window server in this session (started over ssh?); run with --headless, or from the desktop";

    /// <summary>The problem to report on Linux, or null when a display is there.</summary>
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

    public static string? Problem()
    {
        if (OperatingSystem.IsWindows())
        {
            // False for a service or a session whose window station has no desktop to show.
            return Environment.UserInteractive ? null : NoDesktopMessage;
        }
        if (OperatingSystem.IsMacOS())
        {
            return InWindowServerSession() ? null : NoWindowServerMessage;
        }
        return Problem(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux());
    }

    private const string CoreGraphics = "/System/Library/Frameworks/CoreGraphics.framework/CoreGraphics";
    private const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";

    [LibraryImport(CoreGraphics)]
    private static partial IntPtr CGSessionCopyCurrentDictionary();

    [LibraryImport(CoreFoundation)]
    private static partial void CFRelease(IntPtr handle);

    /// <summary>Whether the process belongs to a desktop login (the window server's session dictionary exists).</summary>
    private static bool InWindowServerSession()
    {
        try
        {
            IntPtr session = CGSessionCopyCurrentDictionary();
            if (session == IntPtr.Zero)
            {
                return false;
            }
            CFRelease(session);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Cannot ask: let the window try.
            return true;
        }
    }
}
