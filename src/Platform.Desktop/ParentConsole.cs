using System.Runtime.InteropServices;

namespace Platform.Desktop;

/// <summary>
/// The Windows build is a window program, so a double-click opens no console window; started from a console,
/// it has no standard output or error of its own either, and its help and its one-line errors would go nowhere.
/// Attached to the console it was started from, they show there. Output sent to a file or a pipe is left alone.
/// </summary>
public static partial class ParentConsole
{
    private const int StandardOutput = -11;
    private const int StandardError = -12;
    private const uint ParentProcess = 0xFFFFFFFF;

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    /// <summary>Call before anything is written to the console.</summary>
    public static void Attach()
    {
        if (!OperatingSystem.IsWindows())
        {
            return;
        }
        try
        {
            if (GetStdHandle(StandardOutput) == IntPtr.Zero && GetStdHandle(StandardError) == IntPtr.Zero)
            {
                // Fails, harmlessly, when started from Explorer: there is no console to attach to.
                AttachConsole(ParentProcess);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No console functions to call: the lines go where they would have gone.
        }
    }
}
