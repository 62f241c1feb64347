/*
 * Runs EngineHost.Run with --check-art over a temp folder of good, faulty and unreadable files.
 * Run turns file names into arguments and captures both output streams, with StandInChecker
 * supplying the problems. The game's Setup and the backend factory both throw, so a check that
 * went on to start a game or a window would be noticed. xUnit makes a new instance for each case,
 * so each has a folder of its own.
 */
using Platform.Art;
using Platform.Hosting;

namespace Platform.Tests.Hosting;

/// <summary>--check-art through the host, with a stand-in for the window's picture reader.</summary>
public sealed class ArtCheckTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("art-check").FullName;

    public ArtCheckTests()
    {
        File.WriteAllText(Path.Combine(_dir, "clean.svg"), "<svg/>");
        File.WriteAllText(Path.Combine(_dir, "two.svg"), "<svg>bad bad</svg>");
        File.WriteAllText(Path.Combine(_dir, "one.svg"), "<svg>bad</svg>");
        File.WriteAllText(Path.Combine(_dir, "notes.txt"), "<svg/>");
        // The name passes as an SVG file, but the zero byte means the content is not text.
        File.WriteAllBytes(Path.Combine(_dir, "binary.svg"), [0x3C, 0x00, 0x73]);
        // A folder with the right ending, so looking at the name alone is not enough.
        Directory.CreateDirectory(Path.Combine(_dir, "folder.svg"));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>One problem for each "bad" in the file, on the line of its count.</summary>
    private sealed class StandInChecker : IArtChecker
    {
        public IReadOnlyList<ArtProblem> Check(Stream svg)
        {
            string text = new StreamReader(svg).ReadToEnd();
            // Counts by what removal takes away: "<svg>bad bad</svg>" shrinks from 18 to 12
            // characters, and 6 / 3 = 2 problems. With no "bad" the count is 0 and the list is
            // empty.
            int count = (text.Length - text.Replace("bad", "", StringComparison.Ordinal).Length) / 3;
            return [.. Enumerable.Range(1, count).Select(i => new ArtProblem(i, "rect", "fill", "\"bad\" is not a colour it knows"))];
        }
    }

    private sealed class NoGame : IGame
    {
        public string Name => "penguin-cove";

        public string FirstScene => "None";

        public string DataFolderName => "art-check";

        public void Setup(Platform.Core.World world, HostOptions options) => throw new InvalidOperationException("a check starts no game");
    }

    /// <summary>
    /// The constructor leaves this folder out, so finding it after a run would mean the host had
    /// made it.
    /// </summary>
    private string DataDir => Path.Combine(_dir, "data");

    private (int Code, string Output, string Error) Run(string files)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // The names are split at spaces and all follow a single --check-art, which takes every
        // word up to the next option.
        string[] args = ["--data-dir", DataDir, "--check-art", .. files.Split(' ').Select(f => Path.Combine(_dir, f))];
        int code = EngineHost.Run(args, new NoGame(), _ => throw new InvalidOperationException("no window for a check"), output, error, new StandInChecker());
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// The lines come in the order the files were named, and a clean file adds none. A problem in
    /// any one of them is enough for code 5.
    /// </summary>
    [Theory]
    [InlineData("clean.svg", 0, "")]
    [InlineData("clean.svg one.svg", 5, "one.svg: line 1, <rect> fill: \"bad\" is not a colour it knows\n")]
    [InlineData("two.svg clean.svg one.svg", 5, "two.svg: line 1, <rect> fill: \"bad\" is not a colour it knows\ntwo.svg: line 2, <rect> fill: \"bad\" is not a colour it knows\none.svg: line 1, <rect> fill: \"bad\" is not a colour it knows\n")]
    public void Every_problem_of_every_file_is_one_line_and_any_makes_exit_code_5(string files, int exitCode, string lines)
    {
        var (code, output, error) = Run(files);
        Assert.Equal(exitCode, code);
        Assert.Equal("", error);
        Assert.False(Directory.Exists(DataDir), "a check takes no data folder");
        // The temp folder differs from run to run and line endings differ by system, so both are
        // evened out before comparing.
        Assert.Equal(lines, output.Replace(_dir + Path.DirectorySeparatorChar, "", StringComparison.Ordinal).ReplaceLineEndings("\n"));
    }

    /// <summary>
    /// In the last row one.svg has a problem of its own, yet the output is empty. All the names are
    /// therefore looked at before the first file is checked.
    /// </summary>
    [Theory]
    [InlineData("missing.svg", "missing.svg does not exist")]
    [InlineData("folder.svg", "folder.svg is a folder, not an SVG file")]
    [InlineData("notes.txt", "notes.txt is not an SVG file (its name does not end in .svg)")]
    [InlineData("binary.svg", "binary.svg is not an SVG file (it is not text)")]
    [InlineData("one.svg missing.svg", "missing.svg does not exist")]
    public void A_file_that_cannot_be_checked_is_one_line_and_exit_code_2_before_any_check(string files, string says)
    {
        var (code, output, error) = Run(files);
        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Equal("", output);
        Assert.Single(error.Trim().Split('\n'));
        Assert.StartsWith("penguin-cove: --check-art: ", error);
        Assert.Contains(says, error);
        Assert.False(Directory.Exists(DataDir));
    }
}
