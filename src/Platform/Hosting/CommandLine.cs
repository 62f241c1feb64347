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
    /// One option of the command line: its name and help, and how its value (none for a flag) sets the run up;
    /// <see cref="Read"/> gives null for a value that does not read. Both readings of the command line work from
    /// this one list.
    /// </summary>
    private sealed record KnownOption(string Name, string? HelpName, string Description, string Expected, Func<HostOptions, string, HostOptions?> Read,
        bool IsList = false)
    {
        public bool IsFlag => HelpName is null;
    }

    private static readonly KnownOption[] Options =
    [
        Flag("--headless", "Run without a window, as fast as possible (tests, automation).", o => o with { Headless = true }),
        Value<int>("--seed", "N", "Seed of the random source, for repeatable runs.", "a whole number", TryWhole, (o, v) => o with { Seed = v }),
        Text("--data-dir", "DIR", "Folder for the save file, settings and log (default: the per-user data folder).", "a folder", (o, v) => o with { DataDir = v }),
        Text("--scene", "NAME", "Start in this scene instead of the first one.", "a scene name", (o, v) => o with { Scene = v }),
        Value<double>("--seconds", "S", "End the run after this many seconds of play.", "a number of seconds above 0", TrySeconds, (o, v) => o with { Seconds = v }),
        Value<long>("--frames", "N", "End the run after this many frames.", "a whole number of frames above 0", TryFrames, (o, v) => o with { Frames = v }),
        Text("--script", "FILE", "Play an automation script: lines of \"TIME COMMAND ARGS\".", "a script file", (o, v) => o with { ScriptPath = v }),
        Flag("--strict", "End the run with exit code 1 at the first error in a component.", o => o with { Strict = true }),
        Text("--audio-out", "FILE.wav", "Headless: write the whole run's sound mix to this WAV file.", "a file to write", (o, v) => o with { AudioOut = v }),
        Flag("--fullscreen", "Open the window full screen (F11 toggles).", o => o with { Fullscreen = true }),
        Value<DateTime>("--now", "DATE-TIME", "Run with the local clock stopped at this moment, as 2026-03-01T09:30.",
            "a date and time such as 2026-03-01T09:30", TryMoment, (o, v) => o with { Now = v }),
        Flag("--ads-fail", "Every advert fails to load (to see what the game does without one).", o => o with { AdsFail = true }),
        Flag("--no-log", "Write no log lines, to standard error or the log file (an error that ends the run still shows).", o => o with { NoLog = true }),
        Text("--export-save", "FILE", "Write the current save to FILE and exit.", "a file to write", (o, v) => o with { ExportSave = v }),
        Text("--import-save", "FILE", "Check the save in FILE, make it the current save (the old one is kept as a copy) and exit.", "a save file",
            (o, v) => o with { ImportSave = v }),
        Text("--check-art", "FILE...", "Check SVG pictures as the game reads them, list every problem in each and exit (0: none, 5: some).",
            "SVG files", (o, v) => o with { CheckArt = [.. o.CheckArt ?? [], v] }) with { IsList = true },
    ];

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
            // A list of values ("--check-art a.svg b.svg") is left to the full parser.
            if (Array.Find(Options, o => o.Name == name) is not { } option || option.IsList || !seen.Add(name))
            {
                return null;
            }
            if (option.IsFlag)
            {
                options = option.Read(options, "")!;
                continue;
            }
            if (i + 1 >= args.Length || !IsPlainValue(args[i + 1]) || option.Read(options, args[++i]) is not { } read)
            {
                return null;
            }
            options = read;
        }
        return options;
    }

    // Not empty, and nothing the full parser could read as an option, a response file or a directive.
    private static bool IsPlainValue(string value) =>
        value.Length > 0 && value[0] is not ('-' or '@' or '[') && value is not ("/?" or "/h");

    /// <summary>System.CommandLine's reading, with its help, version and errors.</summary>
    internal static HostOptions? Full(string[] args, string programName, string version, TextWriter output, TextWriter error, out int exitCode)
    {
        var parsed = Array.ConvertAll(Options, ToOption);
        var root = new RootCommand($"{programName}: a casual fishing game.");
        foreach (var option in parsed)
        {
            root.Options.Add(option);
        }
        // No response files: "@FILE" would read any file, a device that never ends included, before any check.
        var result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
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
        var options = new HostOptions();
        for (int i = 0; i < Options.Length; i++)
        {
            if (parsed[i] is Option<bool> flag)
            {
                options = result.GetValue(flag) ? Options[i].Read(options, "")! : options;
            }
            else if (parsed[i] is Option<string[]> list)
            {
                foreach (string value in result.GetValue(list) ?? [])
                {
                    options = Options[i].Read(options, value)!;
                }
            }
            else if (result.GetValue((Option<string?>)parsed[i]) is { } value)
            {
                options = Options[i].Read(options, value)!;
            }
        }
        exitCode = ExitCodes.Ok;
        return options;
    }

    private static HostOptions? Fail(string problem, string programName, TextWriter error, out int exitCode)
    {
        error.WriteLine($"{programName}: {problem} (see --help)");
        exitCode = ExitCodes.BadArguments;
        return null;
    }

    private static KnownOption Flag(string name, string description, Func<HostOptions, HostOptions> set) =>
        new(name, null, description, "", (o, _) => set(o));

    private static KnownOption Value<T>(string name, string helpName, string description, string expected, TryParse<T> parse,
        Func<HostOptions, T, HostOptions> set) =>
        new(name, helpName, description, expected, (o, text) => parse(text, out T value) ? set(o, value) : null);

    private static KnownOption Text(string name, string helpName, string description, string expected, Func<HostOptions, string, HostOptions> set) =>
        new(name, helpName, description, expected, (o, text) => text.Length > 0 ? set(o, text) : null);

    /// <summary>
    /// The option as System.CommandLine knows it. A value is read by our own reading of it, so a bad one names
    /// what is expected; a flag takes no value, so "--headless yes" is an unknown word, not a failed true or false;
    /// a list takes every word up to the next option.
    /// </summary>
    private static Option ToOption(KnownOption known)
    {
        if (known.IsFlag)
        {
            return new Option<bool>(known.Name) { Description = known.Description, Arity = ArgumentArity.Zero };
        }
        if (known.IsList)
        {
            return new Option<string[]>(known.Name)
            {
                Description = known.Description,
                HelpName = known.HelpName,
                Arity = ArgumentArity.OneOrMore,
                AllowMultipleArgumentsPerToken = true,
                CustomParser = result =>
                {
                    var values = result.Tokens.Select(t => t.Value).ToArray();
                    if (Array.Find(values, v => known.Read(new HostOptions(), v) is null) is string bad)
                    {
                        result.AddError(Expects(known, bad));
                    }
                    return values;
                },
            };
        }
        return new Option<string?>(known.Name)
        {
            Description = known.Description,
            HelpName = known.HelpName,
            CustomParser = result =>
            {
                string token = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
                if (known.Read(new HostOptions(), token) is not null)
                {
                    return token;
                }
                result.AddError(Expects(known, token));
                return null;
            },
        };
    }

    private static string Expects(KnownOption known, string token) => token.Length == 0
        ? $"{known.Name} expects {known.Expected}, not an empty word"
        : $"{known.Name} expects {known.Expected}, not \"{Log.Shorten(token)}\"";

    private static bool TryWhole(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    private static bool TryFrames(string text, out long value) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value > 0;

    private static bool TrySeconds(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value) && value > 0;

    private static readonly string[] MomentFormats = ["yyyy-MM-dd'T'HH:mm", "yyyy-MM-dd'T'HH:mm:ss", "yyyy-MM-dd HH:mm", "yyyy-MM-dd HH:mm:ss"];

    private static bool TryMoment(string text, out DateTime value) =>
        DateTime.TryParseExact(text, MomentFormats, CultureInfo.InvariantCulture, DateTimeStyles.None, out value);

    private static bool IsHelp(string[] args) => args.Any(a => a is "--help" or "-h" or "-?" or "/?" or "/h");
}
