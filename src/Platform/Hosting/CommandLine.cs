using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Platform.Diagnostics;

namespace Platform.Hosting;

/// <summary>The command line of the game, parsed with System.CommandLine where it is not plain.</summary>
public static class CommandLine
{
    private delegate bool TryParse<T>(string text, out T value);

    /// <summary>
    /// Parses the arguments. Returns the options, or null with an exit code when the run ends here (help or the
    /// version was shown, or an error was printed as one line naming the option and what it expects).
    /// </summary>
    public static HostOptions? Parse(string[] args, string programName, string version, TextWriter output, TextWriter error, out int exitCode)
    {
        var options = Plain(args);
        if (options is null)
        {
            options = Full(args, programName, version, output, error, out exitCode);
            if (options is null)
            {
                return null;
            }
        }
        string? problem = options switch
        {
            { AudioOut: not null, Headless: false } => "--audio-out needs --headless",
            { ExportSave: not null, ImportSave: not null } => "--export-save and --import-save cannot be used together",
            _ => null,
        };
        if (problem is not null)
        {
            return Fail(problem, programName, error, out exitCode);
        }
        exitCode = ExitCodes.Ok;
        return options;
    }

    /// <summary>
    /// The everyday command line read without System.CommandLine, whose first use held every start up by some
    /// 12 ms: each option named exactly, at most once, with a value that reads. Anything else (help, the version,
    /// an error, "--seed=1", a response file, a value that looks like an option) is left to the full parser,
    /// which then has the last word; null means exactly that.
    /// </summary>
    internal static HostOptions? Plain(string[] args)
    {
        var options = new HostOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            if (!seen.Add(name))
            {
                return null;
            }
            switch (name)
            {
                case "--headless":
                    options = options with { Headless = true };
                    continue;
                case "--strict":
                    options = options with { Strict = true };
                    continue;
                case "--fullscreen":
                    options = options with { Fullscreen = true };
                    continue;
                case "--ads-fail":
                    options = options with { AdsFail = true };
                    continue;
            }
            if (i + 1 >= args.Length || !IsPlainValue(args[i + 1]))
            {
                return null;
            }
            string value = args[++i];
            switch (name)
            {
                case "--seed" when TryWhole(value, out int seed):
                    options = options with { Seed = seed };
                    break;
                case "--seconds" when TrySeconds(value, out double seconds):
                    options = options with { Seconds = seconds };
                    break;
                case "--frames" when TryFrames(value, out long frames):
                    options = options with { Frames = frames };
                    break;
                case "--data-dir":
                    options = options with { DataDir = value };
                    break;
                case "--scene":
                    options = options with { Scene = value };
                    break;
                case "--script":
                    options = options with { ScriptPath = value };
                    break;
                case "--audio-out":
                    options = options with { AudioOut = value };
                    break;
                case "--export-save":
                    options = options with { ExportSave = value };
                    break;
                case "--import-save":
                    options = options with { ImportSave = value };
                    break;
                default:
                    return null;
            }
        }
        return options;
    }

    // Not empty, and nothing the full parser could read as an option, a response file or a directive.
    private static bool IsPlainValue(string value) =>
        value.Length > 0 && value[0] is not ('-' or '@' or '[') && value is not ("/?" or "/h");

    /// <summary>System.CommandLine's reading, with its help, version and errors.</summary>
    internal static HostOptions? Full(string[] args, string programName, string version, TextWriter output, TextWriter error, out int exitCode)
    {
        var headless = Flag("--headless", "Run without a window, as fast as possible (tests, automation).");
        var seed = Value<int>("--seed", "N", "Seed of the random source, for repeatable runs.", "a whole number", TryWhole);
        var dataDir = Text("--data-dir", "DIR", "Folder for the save file, settings and log (default: the per-user data folder).", "a folder");
        var scene = Text("--scene", "NAME", "Start in this scene instead of the first one.", "a scene name");
        var seconds = Value<double>("--seconds", "S", "End the run after this many seconds of play.", "a number of seconds above 0", TrySeconds);
        var frames = Value<long>("--frames", "N", "End the run after this many frames.", "a whole number of frames above 0", TryFrames);
        var script = Text("--script", "FILE", "Play an automation script: lines of \"TIME COMMAND ARGS\".", "a script file");
        var strict = Flag("--strict", "End the run with exit code 1 at the first error in a component.");
        var audioOut = Text("--audio-out", "FILE.wav", "Headless: write the whole run's sound mix to this WAV file.", "a file to write");
        var fullscreen = Flag("--fullscreen", "Open the window full screen (F11 toggles).");
        var adsFail = Flag("--ads-fail", "Every advert fails to load (to see what the game does without one).");
        var exportSave = Text("--export-save", "FILE", "Write the current save to FILE and exit.", "a file to write");
        var importSave = Text("--import-save", "FILE", "Check the save in FILE, make it the current save (the old one is kept as a copy) and exit.", "a save file");

        var root = new RootCommand($"{programName}: a casual fishing game.")
        {
            headless, seed, dataDir, scene, seconds, frames, script, strict, audioOut, fullscreen, adsFail, exportSave, importSave,
        };
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            // An option's own complaint says more than the stray word it leaves behind ("--seed --data-dir D").
            var first = result.Errors.FirstOrDefault(e => e.SymbolResult is OptionResult or ArgumentResult) ?? result.Errors[0];
            return Fail(first.Message, programName, error, out exitCode);
        }
        if (result.Action is not null && result.CommandResult.Command == root && IsHelp(args))
        {
            exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }
        if (root.Options.OfType<VersionOption>().Any(v => result.GetResult(v) is not null))
        {
            output.WriteLine($"{programName} {version}");
            exitCode = ExitCodes.Ok;
            return null;
        }
        exitCode = ExitCodes.Ok;
        return new HostOptions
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
            AdsFail = result.GetValue(adsFail),
            ExportSave = result.GetValue(exportSave),
            ImportSave = result.GetValue(importSave),
        };
    }

    private static HostOptions? Fail(string problem, string programName, TextWriter error, out int exitCode)
    {
        error.WriteLine($"{programName}: {problem} (see --help)");
        exitCode = ExitCodes.BadArguments;
        return null;
    }

    private static Option<bool> Flag(string name, string description) =>
        // No value: "--headless yes" is an unknown word, not a failed attempt at a true or false.
        new(name) { Description = description, Arity = ArgumentArity.Zero };

    /// <summary>An option with a value of a type, read by our own parser so a bad one names what is expected.</summary>
    private static Option<T?> Value<T>(string name, string helpName, string description, string expected, TryParse<T> parse)
        where T : struct => new(name)
        {
            Description = description,
            HelpName = helpName,
            CustomParser = result =>
            {
                string token = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
                if (parse(token, out T value))
                {
                    return value;
                }
                result.AddError($"{name} expects {expected}, not \"{Log.Shorten(token)}\"");
                return null;
            },
        };

    private static Option<string?> Text(string name, string helpName, string description, string expected) => new(name)
    {
        Description = description,
        HelpName = helpName,
        CustomParser = result =>
        {
            string token = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
            if (token.Length == 0)
            {
                result.AddError($"{name} expects {expected}, not an empty word");
                return null;
            }
            return token;
        },
    };

    private static bool TryWhole(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    private static bool TryFrames(string text, out long value) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value > 0;

    private static bool TrySeconds(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value) && value > 0;

    private static bool IsHelp(string[] args) => args.Any(a => a is "--help" or "-h" or "-?" or "/?" or "/h");
}
