using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform.Hosting;
using Raylib_cs;

namespace Platform.Desktop.Display;

/// <summary>
/// Watches raylib open its window. When the window or its OpenGL context cannot be made (no display, no OpenGL
/// 3.3, a driver that refuses), raylib goes on to read the window it does not have and the process dies with an
/// access violation (seen on Linux without GLX, and on Windows under Wine without a display). The error GLFW
/// reports just before is the last moment to say why in one line and end with the no-display exit code.
/// </summary>
internal static unsafe class WindowOpening
{
    public const string FailedMessage = "the window or its OpenGL 3.3 context could not be created";
    public const string Advice = "run with --headless, or check the graphics driver";

    // GLFW's error codes that leave no window to open: out of memory, no such API, no such OpenGL version, a
    // platform error, no pixel format, no context, no window system at all. The rest (a cursor shape, a feature a
    // system lacks such as placing a window on Wayland, a bad hint) do not stop it.
    private static readonly int[] FatalErrors = [0x10005, 0x10006, 0x10007, 0x10008, 0x10009, 0x1000A, 0x1000E];

    private const string GlfwError = "GLFW: Error: ";
    private const string GlfwDescription = " Description: ";
    private const string GlfwInitFailed = "GLFW: Failed to initialize GLFW";
    private const string WindowMade = "DISPLAY: Device initialized successfully";

    private static string _programName = "game";
    private static bool _windowMade;

    /// <summary>Starts watching raylib's log; <paramref name="programName"/> begins the line said before the end.</summary>
    public static void Begin(string programName)
    {
        _programName = programName;
        _windowMade = false;
        // Info, to see the line that says the window is there; nothing of it is printed.
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnLog);
    }

    /// <summary>Back to raylib's own printing of its errors.</summary>
    public static void End()
    {
        Raylib.SetTraceLogCallback(null);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
    }

    /// <summary>
    /// Why the window cannot open, from one line of raylib's log while it opens, or null. After the line that
    /// says the window is made nothing counts any more.
    /// </summary>
    public static string? Failure(string line, ref bool windowMade)
    {
        if (windowMade)
        {
            return null;
        }
        if (line.StartsWith(WindowMade, StringComparison.Ordinal))
        {
            windowMade = true;
            return null;
        }
        if (line.StartsWith(GlfwInitFailed, StringComparison.Ordinal))
        {
            return "the window system did not start";
        }
        if (!line.StartsWith(GlfwError, StringComparison.Ordinal))
        {
            return null;
        }
        int described = line.IndexOf(GlfwDescription, StringComparison.Ordinal);
        string code = described < 0 ? line[GlfwError.Length..] : line[GlfwError.Length..described];
        if (!int.TryParse(code.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int error) || Array.IndexOf(FatalErrors, error) < 0)
        {
            return null;
        }
        string description = described < 0 ? $"GLFW error {error}" : line[(described + GlfwDescription.Length)..];
        return description.Trim().TrimEnd('.').Trim();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* format, sbyte* args)
    {
        try
        {
            string line = Logging.GetLogMessage((IntPtr)format, (IntPtr)args);
            if (Failure(line, ref _windowMade) is string reason)
            {
                Console.Error.WriteLine($"{_programName}: {FailedMessage} ({reason}); {Advice}");
                Console.Error.Flush();
                // Nothing is saved yet at this point of the start; the data folder's lock ends with the process.
                Environment.Exit(ExitCodes.NoDisplay);
            }
            if (level >= (int)TraceLogLevel.Error)
            {
                Console.Error.WriteLine("raylib: " + line);
            }
        }
        catch (Exception)
        {
            // An exception must not cross into native code: the line is lost, the window goes on opening.
        }
    }
}
