namespace Platform.Storage;

/// <summary>
/// One running game per data folder: a lock file held open so that no one else may open it. The operating system
/// lets go of it when the process ends, however it ends, so a crash never leaves a stale lock; the file itself
/// stays, since deleting it could let two runs lock two different files of the same name.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    public enum Outcome
    {
        Taken,
        InUse,
        Failed,
    }

    /// <summary>Takes the lock file at the path; on failure the lock is null and the problem says why.</summary>
    public static Outcome TryTake(string path, out DataFolderLock? held, out string problem)
    {
        held = null;
        problem = "";
        if (Directory.Exists(path))
        {
            problem = $"{path} is a folder";
            return Outcome.Failed;
        }
        try
        {
            held = new DataFolderLock(Open(path));
            return Outcome.Taken;
        }
        catch (UnauthorizedAccessException e)
        {
            problem = File.Exists(path)
                ? $"its lock file {path} belongs to another user and cannot be opened; delete the file, which is safe while no game runs"
                : e.Message;
            return Outcome.Failed;
        }
        catch (IOException e)
        {
            // The one failure left once the file can be created is another holder.
            problem = e.Message;
            return Outcome.InUse;
        }
    }

    /// <summary>
    /// The lock file opened for no one else. The lock is the system's, not the file's contents, so a file left
    /// by another user (a start with sudo) is locked just as well opened to read only.
    /// </summary>
    private static FileStream Open(string path)
    {
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException) when (File.Exists(path))
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
        }
    }

    public void Dispose() => _stream.Dispose();
}
