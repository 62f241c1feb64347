namespace Platform.Storage;

/// <summary>
/// What the store needs of the file system beyond .NET's reach: whether a path is a regular file, asked before
/// anything opens it, and making a rename durable. Both are native calls, so the engine only declares them.
/// </summary>
public interface INativeFileSystem
{
    /// <summary>Whether the path, its links followed, names a regular file (false for a pipe, a device or a socket).</summary>
    bool IsRegularFile(string path);

    /// <summary>Writes the folder's entries to disk, so that a rename in it survives a power cut. Never throws.</summary>
    void SyncFolder(string folder);
}

/// <summary>
/// The file system's native calls, installed by the program at start (the desktop layer makes them). Until then a
/// stand-in answers: every file counts as regular and a folder is not synced, as .NET alone would have it.
/// </summary>
public static class NativeFileSystem
{
    public static INativeFileSystem Current { get; set; } = new StandIn();

    /// <summary>
    /// Whether the path names something that is neither a regular file nor a folder: opening a pipe waits for
    /// its other end, and a device must never be replaced by a file.
    /// </summary>
    public static bool IsSpecialFile(string path)
    {
        try
        {
            // File.Exists is true for a dangling link too; what counts is the link's final target.
            var target = new FileInfo(path);
            if (target.LinkTarget is not null && File.ResolveLinkTarget(path, returnFinalTarget: true) is FileInfo final)
            {
                target = final;
            }
            return target.Exists && !Current.IsRegularFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A link loop or an unreadable folder: opening the path reports it plainly.
            return false;
        }
    }

    private sealed class StandIn : INativeFileSystem
    {
        public bool IsRegularFile(string path) => true;

        public void SyncFolder(string folder)
        {
        }
    }
}
