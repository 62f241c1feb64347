/*
 * Checks that Log goes on taking lines when its console or its file fails, and that Shorten cuts
 * long texts. The file fails through /dev/full or a path that FileSystemStandIn passes off as a
 * pipe, the console through a writer that throws. The outcome is read from WritesFile, the
 * console's text and the file left on disk.
 */
using Platform.Diagnostics;

namespace Platform.Tests.Diagnostics;

/// <summary>A test that needs /dev/full, the device every write to fails as on a full disk.</summary>
public sealed class FullDiskFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit reports a test as skipped when Skip is set, so a system without the device shows no
    /// failure.
    /// </summary>
    public FullDiskFactAttribute()
    {
        if (!File.Exists("/dev/full"))
        {
            Skip = "needs /dev/full (Linux)";
        }
    }
}

public class LogTests
{
    /// <summary>A console that has gone away, as a closed terminal does.</summary>
    private sealed class BrokenConsole : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        /// <summary>
        /// The one write that fails here. The base TextWriter's own Write(char) does nothing, so
        /// the test depends on Log writing whole lines through this overload.
        /// </summary>
        public override void WriteLine(string? value) => throw new IOException("Broken pipe");
    }

    [FullDiskFact]
    public void A_log_file_on_a_full_disk_is_dropped_with_one_line_and_the_console_carries_on()
    {
        var console = new StringWriter();
        using var log = new Log(console, "/dev/full");

        log.Write("first");
        log.Write("second");

        Assert.False(log.WritesFile);
        // "first" leads, "second" ends and the notice stands between them. Finding it once shows
        // that the second write did not try the file and complain again.
        var lines = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("first", lines[0]);
        Assert.Single(lines, l => l.Contains("can no longer be written", StringComparison.Ordinal));
        Assert.Equal("second", lines[^1]);
    }

    [Fact]
    public void A_log_file_that_is_a_pipe_is_never_opened_and_the_console_carries_on()
    {
        string folder = Directory.CreateTempSubdirectory("log-test").FullName;
        try
        {
            // Has to exist before the path is made a pipe and to last until Log has looked at it.
            using var fileSystem = new Storage.FileSystemStandIn();
            string pipe = Storage.FileSystemStandIn.Pipe(Path.Combine(folder, "game.log"));
            var console = new StringWriter();
            using var log = new Log(console, pipe);

            log.Write("the sea is calm");

            Assert.False(log.WritesFile);
            // The text put there is unchanged, so Log neither wrote to the path nor emptied it.
            Assert.Equal(Storage.FileSystemStandIn.PipeText, File.ReadAllText(pipe));
            Assert.Equal([$"Log file {pipe} is a pipe, a device or a socket, not a regular file; logging to the console only.", "the sea is calm"],
                console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Writing_never_throws_whatever_the_console_and_file_do()
    {
        string folder = Directory.CreateTempSubdirectory("log-test").FullName;
        try
        {
            // No using here, because the test closes the log halfway. The last write then has a
            // broken console and no file, and must still return quietly.
            var log = new Log(new BrokenConsole(), Path.Combine(folder, "game.log"));
            log.Write("kept in the file");
            log.WriteToFileOnly("details");
            log.Dispose();
            log.Write("after the file closed");

            Assert.Equal(["kept in the file", "details"], File.ReadAllLines(Path.Combine(folder, "game.log")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("short", "short")]
    [InlineData("", "")]
    public void Short_texts_are_quoted_whole(string text, string quoted) => Assert.Equal(quoted, Log.Shorten(text));

    [Fact]
    public void Long_texts_are_cut_with_an_ellipsis()
    {
        string cut = Log.Shorten(new string('x', 80_000));
        // The kept characters plus one for the ellipsis.
        Assert.Equal(Log.QuoteChars + 1, cut.Length);
        Assert.EndsWith("…", cut);
    }
}
