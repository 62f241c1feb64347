/*
 * Checks both ways to silence the log: DisableLog in a running game and the --no-log option at
 * start. The first compares the lines in memory before and after, the second reads standard error
 * and the log file of a complete headless run. That run writes into a temporary directory which
 * Dispose deletes afterwards.
 */
using PenguinCove;
using PenguinCove.Diagnostics;
using PenguinCove.Scenes;
using Platform.Hosting;

namespace Game.Tests.Diagnostics;

/// <summary>The log switch: once off, no part of the game or the engine writes another line.</summary>
public sealed class LogSwitchTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pc-log").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void DisableLog_keeps_the_lines_so_far_and_drops_every_later_one()
    {
        using var fixture = new GameFixture(SceneNames.Home);
        fixture.RunFor(1);
        // A copy is needed, since the comparison at the end must be with the lines as they stood
        // here.
        var before = fixture.World.Log.Lines.ToArray();
        Assert.Contains(before, line => line.StartsWith("Total Collectible: ", StringComparison.Ordinal));

        fixture.World.FindFirst<GlobalVariables>()!.DisableLog();
        fixture.World.Scenes.Load(SceneNames.RodLevel);
        // The run is as long as the one in the other test, where the level logs OutOfTime, so the
        // end of a level gets its chance to write as well.
        fixture.RunFor(62);
        fixture.World.Log.Write("a later line");

        Assert.Equal(before, fixture.World.Log.Lines);
        Assert.NotNull(fixture.World.FindFirst<GlobalVariables>());
    }

    /// <summary>
    /// The false row is the control: the same run must log OutOfTime in both places, so the silence
    /// of the true row comes from the option.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_log_leaves_standard_error_and_the_log_file_empty_for_a_whole_level(bool noLog)
    {
        PenguinCoveGame.ResetToProgramStart();
        string data = Path.Combine(_dir, "data");
        var error = new StringWriter();
        string[] args = ["--headless", "--data-dir", data, "--scene", SceneNames.RodLevel, "--seconds", "62", .. noLog ? new[] { "--no-log" } : []];

        int code = EngineHost.Run(args, new PenguinCoveGame(), _ => throw new InvalidOperationException("headless only"), TextWriter.Null, error);

        Assert.Equal(ExitCodes.Ok, code);
        // The log file must exist even with --no-log, because reading a missing one throws.
        string logged = File.ReadAllText(Path.Combine(data, "penguin-cove.log"));
        if (noLog)
        {
            Assert.Equal("", error.ToString());
            Assert.Equal("", logged);
        }
        else
        {
            Assert.Contains("OutOfTime", error.ToString(), StringComparison.Ordinal);
            Assert.Contains("OutOfTime", logged, StringComparison.Ordinal);
        }
    }
}
