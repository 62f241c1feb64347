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
            held = new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            return Outcome.Taken;
        }
        catch (UnauthorizedAccessException e)
        {
            problem = e.Message;
            return Outcome.Failed;
        }
        catch (IOException e)
        {
            // The one failure left once the file can be created is another holder.
            problem = e.Message;
            return Outcome.InUse;
        }
    }

    public void Dispose() => _stream.Dispose();
}
