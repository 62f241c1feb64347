/*
 * Tests DesktopFileSystem against real files, pipes and symbolic links in a temporary folder. The
 * constructor installs it as NativeFileSystem.Current, which the static helpers under test go
 * through, and makes one entry of each kind; Dispose puts the former one back and deletes the
 * folder. The tests then ask which entries are special, that a pipe is refused without waiting,
 * and that syncing unsuitable paths does not throw.
 */
using System.Diagnostics;
using Platform.Desktop.Storage;
using Platform.Storage;

namespace Platform.Desktop.Tests.Storage;

public sealed class DesktopFileSystemTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("desktop-files").FullName;
    /// <summary>
    /// Current is static and outlives the test, so the former value is kept and restored.
    /// </summary>
    private readonly INativeFileSystem _before = NativeFileSystem.Current;

    public DesktopFileSystemTests()
    {
        NativeFileSystem.Current = new DesktopFileSystem();
        File.WriteAllText(Path.Combine(_dir, "save.json"), "{}");
        Directory.CreateDirectory(Path.Combine(_dir, "folder"));
        // .NET has no call to make a named pipe, so the system's mkfifo does it. Waiting for it to
        // exit ensures the pipe exists before a test looks at it.
        using (var mkfifo = Process.Start("mkfifo", [Path.Combine(_dir, "pipe")]))
        {
            mkfifo.WaitForExit();
        }
        File.CreateSymbolicLink(Path.Combine(_dir, "link-to-save"), Path.Combine(_dir, "save.json"));
        File.CreateSymbolicLink(Path.Combine(_dir, "link-to-pipe"), Path.Combine(_dir, "pipe"));
        File.CreateSymbolicLink(Path.Combine(_dir, "dangling"), Path.Combine(_dir, "nothing"));
    }

    public void Dispose()
    {
        NativeFileSystem.Current = _before;
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Links are judged by what they lead to. Path.Combine drops the folder when the name is
    /// rooted, so "/dev/null" is tested as the device itself.
    /// </summary>
    [UnixTheory("named pipes and symbolic links")]
    [InlineData("save.json", false)]
    [InlineData("link-to-save", false)]
    [InlineData("pipe", true)]
    [InlineData("link-to-pipe", true)]
    [InlineData("/dev/null", true)]
    [InlineData("folder", false)]
    [InlineData("nothing", false)]
    // Names nothing once followed, so it is no special file: writing through it creates its target.
    [InlineData("dangling", false)]
    public void Only_what_exists_and_is_neither_a_regular_file_nor_a_folder_counts_as_special(string name, bool special) =>
        Assert.Equal(special, NativeFileSystem.IsSpecialFile(Path.Combine(_dir, name)));

    [UnixFact("named pipes and symbolic links")]
    public void A_real_pipe_is_refused_for_reading_and_writing_without_being_opened()
    {
        // Opened, the pipe would wait for a writer, and this test with it.
        string pipe = Path.Combine(_dir, "pipe");

        Assert.Equal(FileReadOutcome.NotAFile, FileContents.Read(pipe, 1024).Outcome);
        Assert.Contains("a pipe, a device or a socket", OutputFile.Problem(pipe));
    }

    /// <summary>
    /// There is nothing to assert: an exception from any of the three calls would fail the test.
    /// </summary>
    [UnixFact("named pipes and symbolic links")]
    public void Syncing_a_folder_that_cannot_be_synced_is_harmless()
    {
        var files = new DesktopFileSystem();
        files.SyncFolder(_dir);
        files.SyncFolder(Path.Combine(_dir, "nothing"));
        files.SyncFolder(Path.Combine(_dir, "pipe"));
    }
}
