using System.CommandLine;

namespace Platform.Hosting;

/// <summary>The command line of the game, parsed with System.CommandLine.</summary>
public static class CommandLine
{
    /// <summary>
    /// Parses the arguments. Returns the options, or null with an exit code when the run ends here (help was
    /// shown, or an error was printed as one line naming what is wrong).
    /// </summary>
    public static HostOptions? Parse(string[] args, string programName, TextWriter output, TextWriter error, out int exitCode)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window, as fast as possible (tests, automation)." };
        var seed = new Option<int?>("--seed") { Description = "Seed of the random source, for repeatable runs." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the save file, settings and log (default: the per-user data folder)." };
        var scene = new Option<string?>("--scene") { Description = "Start in this scene instead of the first one." };
        var seconds = new Option<double?>("--seconds") { Description = "End the run after this many seconds of play." };
        var frames = new Option<long?>("--frames") { Description = "End the run after this many frames." };
        var script = new Option<string?>("--script") { Description = "Play an automation script: lines of \"TIME COMMAND ARGS\"." };
        var strict = new Option<bool>("--strict") { Description = "End the run with exit code 1 at the first error in a component." };
        var audioOut = new Option<string?>("--audio-out") { Description = "Headless: write the whole run's sound mix to this WAV file." };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Open the window full screen (F11 toggles)." };

        var root = new RootCommand($"{programName}: a casual fishing game.")
        {
            headless, seed, dataDir, scene, seconds, frames, script, strict, audioOut, fullscreen,
        };
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            error.WriteLine($"{programName}: {result.Errors[0].Message} (see --help)");
            exitCode = ExitCodes.BadArguments;
            return null;
        }
        if (result.Action is not null && result.CommandResult.Command == root && IsHelp(args))
        {
            exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }
        var options = new HostOptions
        {
            Headless = result.GetValue(headless),
            Seed = result.GetValue(seed),
            DataDir = result.GetValue(dataDir),
            Scene = result.GetValue(scene),
            Seconds = result.GetValue(seconds),
            Frames = result.GetValue(frames),
            ScriptPath = result.GetValue(script),
            Strict = result.GetValue(strict),
            AudioOut = result.GetValue(audioOut),
            Fullscreen = result.GetValue(fullscreen),
        };
        string? problem = options switch
        {
            { Seconds: <= 0 } => "--seconds must be above 0",
            { Frames: <= 0 } => "--frames must be above 0",
            { AudioOut: not null, Headless: false } => "--audio-out needs --headless",
            _ => null,
        };
        if (problem is not null)
        {
            error.WriteLine($"{programName}: {problem} (see --help)");
            exitCode = ExitCodes.BadArguments;
            return null;
        }
        exitCode = ExitCodes.Ok;
        return options;
    }

    private static bool IsHelp(string[] args) => args.Any(a => a is "--help" or "-h" or "-?" or "/?" or "/h");
}
