using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Game.Tests;

/// <summary>
/// The game's own program started as a process, as a player's terminal starts it, whatever shell runs the tests:
/// a background job hands its children SIGINT ignored and nohup hands them SIGHUP ignored, and an ignored signal
/// stays ignored across exec, so a game started from there would never hear it. Those two are put back to their
/// default for the moment the game starts.
/// </summary>
internal static class GameProcess
{
    public const int SignalHangUp = 1;
    public const int SignalInterrupt = 2;
    public const int SignalTerminate = 15;

    private static readonly nint SignalIgnored = 1;
    private static readonly nint SignalDefault = 0;

    private static readonly object Starting = new();

    /// <summary>
    /// Starts the program with the arguments, its standard output and error read by the caller. Redirections
    /// ("&gt;&amp;-", "2&gt;/dev/full") are applied by a shell that then becomes the game.
    /// </summary>
    public static Process Start(IEnumerable<string> args, string redirections = "")
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(redirections.Length == 0 ? dotnet : "/bin/sh")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (redirections.Length > 0)
        {
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add($"exec \"$0\" \"$@\" {redirections}");
            start.ArgumentList.Add(dotnet);
        }
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "PenguinCove.dll"));
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        lock (Starting)
        {
            var ignored = new[] { SignalInterrupt, SignalHangUp }.Where(IsIgnored).ToList();
            foreach (int signal in ignored)
            {
                SetHandler(signal, SignalDefault);
            }
            try
            {
                return Process.Start(start)!;
            }
            finally
            {
                foreach (int signal in ignored)
                {
                    SetHandler(signal, SignalIgnored);
                }
            }
        }
    }

    /// <summary>Sends the signal to the process, as kill(1) does.</summary>
    public static void Send(Process process, int signal) => Kill(process.Id, signal);

    private static bool IsIgnored(int signal)
    {
        // The handler is the first field of struct sigaction on Linux and macOS alike; the rest is room to spare.
        nint action = Marshal.AllocHGlobal(512);
        try
        {
            return GetAction(signal, 0, action) == 0 && Marshal.ReadIntPtr(action) == SignalIgnored;
        }
        finally
        {
            Marshal.FreeHGlobal(action);
        }
    }

    [DllImport("libc", EntryPoint = "sigaction")]
    private static extern int GetAction(int signal, nint newAction, nint oldAction);

    [DllImport("libc", EntryPoint = "signal")]
    private static extern nint SetHandler(int signal, nint handler);

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int processId, int signal);
}
