/*
 * Checks how the command line becomes HostOptions, or a message and an exit code. Parse is the
 * entry the host-facing tests use; Plain reads simple lines by itself and returns null for the
 * rest, while Full reads any line. Where Plain does answer, it must give the same options as Full,
 * and two tables hold the lines on either side of that border. No game is started, and the file
 * names are just words here.
 */
using Platform.Hosting;

namespace Platform.Tests.Hosting;

public class CommandLineTests
{
    /// <summary>
    /// Null options mean that the run ends here, and the code tells why: 0 after --help or
    /// --version, BadArguments after a mistake. The code alone does not say whether to go on.
    /// </summary>
    private static (HostOptions? Options, int Code, string Output, string Error) Parse(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var options = CommandLine.Parse(args, "penguin-cove", "1.2.3", output, error, out int code);
        return (options, code, output.ToString(), error.ToString());
    }

    [Fact]
    public void Every_option_is_read()
    {
        // The words must form a legal mix: --audio-out needs --headless, and --export-save rules
        // out --import-save, which is therefore not given.
        var (options, code, _, _) = Parse("--headless", "--seed", "7", "--data-dir", "/tmp/d", "--scene", "Gameplay1",
            "--seconds", "2.5", "--frames", "10", "--script", "s.txt", "--strict", "--audio-out", "a.wav", "--ads-fail", "--no-log", "--export-save", "out.json", "--now", "2026-03-01T09:30");

        Assert.Equal(0, code);
        // Compared as a whole, so an option that also changed some other property would fail here.
        Assert.Equal(new HostOptions
        {
            Headless = true,
            Seed = 7,
            DataDir = "/tmp/d",
            Scene = "Gameplay1",
            Seconds = 2.5,
            Frames = 10,
            ScriptPath = "s.txt",
            Strict = true,
            AudioOut = "a.wav",
            AdsFail = true,
            NoLog = true,
            ExportSave = "out.json",
            Now = new DateTime(2026, 3, 1, 9, 30, 0),
        }, options);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var (options, code, output, _) = Parse("--help");
        Assert.Null(options);
        Assert.Equal(0, code);
        foreach (string name in new[] { "--headless", "--seed", "--data-dir", "--scene", "--seconds", "--frames", "--script", "--strict", "--audio-out", "--fullscreen", "--ads-fail", "--no-log", "--export-save", "--import-save", "--check-art", "--version" })
        {
            Assert.Contains(name, output);
        }
    }

    [Fact]
    public void Version_prints_the_version_and_ends_the_run()
    {
        var (options, code, output, error) = Parse("--version");
        Assert.Null(options);
        Assert.Equal(0, code);
        Assert.Equal("penguin-cove 1.2.3", output.Trim());
        Assert.Equal("", error);
    }

    /// <summary>
    /// Some of these values look right at first: 99999999999 is a whole number but too large for a
    /// seed, 1e400 is beyond a double, and 30 February is no day. In "--seed --data-dir d" the
    /// second word is taken as the seed's value, so the message is about the seed and not a missing
    /// value.
    /// </summary>
    [Theory]
    [InlineData("--seed expects a whole number, not \"many\"", "--seed", "many")]
    [InlineData("--seed expects a whole number, not \"99999999999\"", "--seed", "99999999999")]
    [InlineData("--seed", "--seed")]
    [InlineData("--seed expects a whole number, not \"--data-dir\"", "--seed", "--data-dir", "d")]
    [InlineData("'--bogus'", "--bogus")]
    [InlineData("'yes'", "--headless", "yes")]
    [InlineData("--seconds expects a number of seconds above 0, not \"0\"", "--seconds", "0")]
    [InlineData("--seconds expects a number of seconds above 0, not \"NaN\"", "--seconds", "NaN")]
    [InlineData("--seconds expects a number of seconds above 0, not \"Infinity\"", "--seconds", "Infinity")]
    [InlineData("--seconds expects a number of seconds above 0, not \"1e400\"", "--seconds", "1e400")]
    [InlineData("--frames expects a whole number of frames above 0, not \"-3\"", "--frames", "-3")]
    [InlineData("--frames expects a whole number of frames above 0, not \"1.5\"", "--frames", "1.5")]
    [InlineData("--script expects a script file, not an empty word", "--script", "")]
    [InlineData("--data-dir expects a folder, not an empty word", "--data-dir", "")]
    [InlineData("--audio-out needs --headless", "--audio-out", "x.wav")]
    [InlineData("cannot be used together", "--export-save", "a.json", "--import-save", "b.json")]
    [InlineData("--check-art", "--check-art")]
    [InlineData("--now expects a date and time such as 2026-03-01T09:30, not \"tomorrow\"", "--now", "tomorrow")]
    [InlineData("--now expects a date and time such as 2026-03-01T09:30, not \"2026-02-30T10:00\"", "--now", "2026-02-30T10:00")]
    [InlineData("--now expects a date and time such as 2026-03-01T09:30, not \"2026-03-01\"", "--now", "2026-03-01")]
    [InlineData("--check-art expects SVG files, not an empty word", "--check-art", "a.svg", "")]
    // Response files are off: "@FILE" would have read any file, an endless device included, before any check.
    [InlineData("'@/dev/zero'", "@/dev/zero")]
    [InlineData("'@args.rsp'", "--headless", "@args.rsp")]
    public void Bad_arguments_give_one_plain_line_naming_the_option_and_exit_code_2(string says, params string[] args)
    {
        var (options, code, _, error) = Parse(args);
        Assert.Null(options);
        Assert.Equal(ExitCodes.BadArguments, code);
        // A usage text or a second message after the first would make more than one line.
        Assert.Single(error.Trim().Split('\n'));
        Assert.StartsWith("penguin-cove: ", error);
        Assert.Contains(says, error);
        // The name of a .NET type here would mean that an exception's text had reached the player.
        Assert.DoesNotContain("System.", error);
    }

    /// <summary>
    /// "b c.svg" stays one file although it holds a space, --headless ends the list, and a second
    /// --check-art adds to the first instead of replacing it.
    /// </summary>
    [Theory]
    [InlineData("--check-art", "a.svg")]
    [InlineData("--check-art", "a.svg", "b c.svg", "--headless")]
    [InlineData("--check-art", "a.svg", "--check-art", "b c.svg")]
    public void Check_art_takes_every_file_up_to_the_next_option(params string[] args)
    {
        var (options, code, _, error) = Parse(args);
        Assert.Equal(0, code);
        Assert.Equal("", error);
        Assert.Equal(args.Where(a => a.EndsWith(".svg", StringComparison.Ordinal)), options!.CheckArt!);
    }

    /// <summary>
    /// The limit of 200 covers the whole message, so the 5000 digits must be cut before they are
    /// quoted.
    /// </summary>
    [Fact]
    public void A_long_bad_value_is_quoted_short()
    {
        var (_, _, _, error) = Parse("--seed", new string('9', 5000));
        Assert.True(error.Length < 200, error);
        Assert.Contains("…", error);
    }

    /// <summary>
    /// Lines that Plain must read without help. They include the less common spellings it has to
    /// accept: a leading plus, 2.5e1 for 25, a space in place of the T in a date, and values that
    /// hold a colon or an equals sign.
    /// </summary>
    public static TheoryData<string[]> PlainCommandLines => new()
    {
        Array.Empty<string>(),
        new[] { "--headless", "--seed", "1", "--scene", "Gameplay1", "--seconds", "61", "--data-dir", "/tmp/d" },
        new[] { "--seed", "+7", "--frames", "+3" },
        new[] { "--seconds", "2.5e1", "--frames", "10", "--strict", "--fullscreen", "--ads-fail", "--no-log" },
        new[] { "--headless", "--audio-out", "a b.wav", "--script", "C:\\run.txt", "--export-save", "x=y:z" },
        new[] { "--import-save", "save.json", "--data-dir", "/h/" },
        new[] { "--now", "2026-12-31 23:59:30" },
    };

    /// <summary>
    /// Being left to the full parser does not make a line wrong: --help, --version and --check-art
    /// a.svg are all good ones. The border can be narrow, as /h is left over while /h/ in the table
    /// above is plain. A form that Plain learns to read has to move to that table, where its result
    /// is compared with Full's.
    /// </summary>
    public static TheoryData<string[]> CommandLinesLeftToTheFullParser => new()
    {
        new[] { "--help" },
        new[] { "--version" },
        new[] { "--seed=1" },
        new[] { "--seed:1" },
        new[] { "--seed", "-5" },
        new[] { "--seed", "1", "--seed", "2" },
        new[] { "--headless", "--headless" },
        new[] { "--seed" },
        new[] { "--seed", "many" },
        new[] { "--seconds", "0" },
        new[] { "--frames", "0" },
        new[] { "--scene", "" },
        new[] { "--scene", "--headless" },
        new[] { "--data-dir", "/h" },
        new[] { "--data-dir", "/?" },
        new[] { "@args.rsp" },
        new[] { "--script", "@args.rsp" },
        new[] { "[diagram]", "--headless" },
        new[] { "--", "--headless" },
        new[] { "--bogus", "x" },
        new[] { "--Headless" },
        new[] { "extra" },
        new[] { "--check-art", "a.svg" },
    };

    [Theory]
    [MemberData(nameof(PlainCommandLines))]
    public void A_plain_command_line_reads_as_the_full_parser_reads_it(string[] args)
    {
        var plain = CommandLine.Plain(args);
        var full = CommandLine.Full(args, "penguin-cove", "1.2.3", TextWriter.Null, TextWriter.Null, out int code);

        // Code and options are checked first, because two nulls would also be equal and a line
        // that both refuse would pass.
        Assert.Equal(0, code);
        Assert.NotNull(full);
        Assert.Equal(full, plain);
    }

    [Theory]
    [MemberData(nameof(CommandLinesLeftToTheFullParser))]
    public void Anything_but_a_plain_command_line_is_left_to_the_full_parser(string[] args) =>
        Assert.Null(CommandLine.Plain(args));
}
