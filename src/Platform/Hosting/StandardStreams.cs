using System.Runtime.Versioning;
using Microsoft.Win32.SafeHandles;

namespace Platform.Hosting;

/// <summary>
/// Puts /dev/null in place of a standard stream that was closed when the game started ("game &gt;&amp;-"). Left
/// closed, its number goes to the next file opened (the lock, a save's temporary file), and whatever writes to
/// the stream, the window library's own messages among them, would land in that file.
/// </summary>
internal static class StandardStreams
{
    // Held for the whole run: a handle let go would close its number again.
    private static readonly List<SafeFileHandle> Fillers = new();

    public static void KeepOpen()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        for (int number = 0; number <= 2; number++)
        {
            if (IsOpen(number))
            {
                continue;
            }
            try
            {
                // The system hands out the lowest free number, which is this one once those below it are open.
                var filler = File.OpenHandle("/dev/null", FileMode.Open, number == 0 ? FileAccess.Read : FileAccess.Write);
                if (filler.DangerousGetHandle() == number)
                {
                    Fillers.Add(filler);
                }
                else
                {
                    filler.Dispose();
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // No /dev/null: the stream stays closed, and writing to it is dropped.
            }
        }
    }

    [UnsupportedOSPlatform("windows")]
    private static bool IsOpen(int number)
    {
        using var handle = new SafeFileHandle(number, ownsHandle: false);
        try
        {
            File.GetUnixFileMode(handle);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
