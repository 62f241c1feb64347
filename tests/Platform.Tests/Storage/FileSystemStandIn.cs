using Platform.Storage;

namespace Platform.Tests.Storage;

/// <summary>
/// The file system's native calls for a test, installed while it lives: a file that holds exactly
/// <see cref="PipeText"/> stands for a pipe (a real one would hang a test that opened it), and every folder
/// sync is recorded in order with the steps a flush reports.
/// </summary>
internal sealed class FileSystemStandIn : INativeFileSystem, IDisposable
{
    public const string PipeText = "(a pipe)";

    private readonly INativeFileSystem _before = NativeFileSystem.Current;

    public FileSystemStandIn() => NativeFileSystem.Current = this;

    /// <summary>Folder syncs as "sync FOLDER", among whatever else the test adds.</summary>
    public List<string> Steps { get; } = new();

    /// <summary>Makes a stand-in pipe at the path.</summary>
    public static string Pipe(string path)
    {
        File.WriteAllText(path, PipeText);
        return path;
    }

    // Read only when of the marker's length: a device reports none, and is left to be read as .NET alone would.
    public bool IsRegularFile(string path) =>
        !(File.Exists(path) && new FileInfo(path).Length == PipeText.Length && File.ReadAllText(path) == PipeText);

    public void SyncFolder(string folder) => Steps.Add($"sync {folder}");

    public void Dispose() => NativeFileSystem.Current = _before;
}
