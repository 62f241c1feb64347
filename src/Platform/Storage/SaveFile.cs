using System.Globalization;

namespace Platform.Storage;

/// <summary>
/// The save file and the copies kept beside it in the data folder: the current save (store.json, which may be a
/// symbolic link), the three saves before it (store.json.1 newest to store.json.3 oldest), and files set aside as
/// unreadable (store.json.damaged-DATE) or kept for a newer build (store.json.newer-DATE). Only the current save
/// is written through a link; its copies are plain files in the data folder.
/// </summary>
internal sealed class SaveFile(string path)
{
    public const int Generations = 3;

    /// <summary>
    /// The largest save read, far above any real one; stops a huge file from filling memory. A save that would
    /// be larger is not written, since it could not be read back.
    /// </summary>
    public const int MaxBytes = 16 * 1024 * 1024;

    public string Path { get; } = path;

    public string Name => System.IO.Path.GetFileName(Path);

    /// <summary>The n-th save before the current one, 1 being the newest.</summary>
    public string GenerationPath(int n) => $"{Path}.{n}";

    public FileContents ReadCurrent() => FileContents.Read(Path, MaxBytes);

    public FileContents ReadGeneration(int n) => FileContents.Read(GenerationPath(n), MaxBytes);

    /// <summary>
    /// Moves the current save out of the way under a dated name, so nothing overwrites it; a link is moved as a
    /// link, leaving the file it points to as it was. Returns the new path.
    /// </summary>
    public string SetAside(DateTime now)
    {
        string aside = FreeName("damaged", now);
        File.Move(Path, aside, overwrite: false);
        return aside;
    }

    /// <summary>
    /// Keeps a copy of a newer build's save, as it was read, under a dated name (store.json.newer-DATE) that no
    /// save of this build ever overwrites or deletes. Returns the new path.
    /// </summary>
    public string KeepNewer(byte[] bytes, DateTime now)
    {
        string kept = FreeName("newer", now);
        AtomicFile.Write(kept, bytes);
        return kept;
    }

    /// <summary>A dated name beside the save that nothing uses yet: store.json.WHAT-DATE, then -2, -3...</summary>
    private string FreeName(string what, DateTime now)
    {
        string stem = $"{Path}.{what}-{now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        for (int attempt = 1; ; attempt++)
        {
            string name = attempt == 1 ? stem : $"{stem}-{attempt}";
            if (!File.Exists(name) && !Directory.Exists(name))
            {
                return name;
            }
        }
    }

    /// <summary>What a replace did: whether the file changed, and why the save before it could not be kept, if it could not.</summary>
    public readonly record struct Replaced(bool Changed, string? CopyProblem);

    /// <summary>
    /// Makes the bytes the current save and keeps the one it replaces as copy 1, the older ones moving down and
    /// the oldest dropping off. Every file is written before anything is renamed, and each rename replaces one
    /// whole file, so an interruption at any point leaves the current save or its copy whole and readable. A
    /// retry after a failed replace does not push the copies down again. A copy that cannot be kept does not
    /// stop the save it was to guard; the result says why.
    /// </summary>
    public Replaced Replace(byte[] content, Action<string>? beforeStep = null)
    {
        var current = ReadCurrent();
        switch (current.Outcome)
        {
            case FileReadOutcome.Folder:
                throw new IOException($"{Path} is a folder");
            case FileReadOutcome.Failed or FileReadOutcome.TooLarge or FileReadOutcome.NotAFile:
                // Replacing it unread would lose it without a copy.
                throw new IOException($"{Path} cannot be read to keep a copy of it ({current.Problem})");
            case FileReadOutcome.Read when current.Bytes.AsSpan().SequenceEqual(content):
                return new(false, null);
        }

        var next = AtomicFile.WriteBeside(Path, content, beforeStep);
        string? copyProblem = null;
        try
        {
            if (current.IsRead && !HoldsBytes(GenerationPath(1), current.Bytes))
            {
                copyProblem = KeepCopy(current.Bytes, beforeStep);
            }
        }
        catch
        {
            AtomicFile.Discard(next);
            throw;
        }
        AtomicFile.Commit(next, beforeStep);
        AtomicFile.SyncFolderOf(next.Target);
        if (System.IO.Path.GetDirectoryName(next.Target) != System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path)))
        {
            // The current save is a link into another folder; the copies moved in this one.
            AtomicFile.SyncFolderOf(Path);
        }
        return new(true, copyProblem);
    }

    /// <summary>
    /// Writes the bytes as copy 1, moving the older copies down. Null when every copy is kept, otherwise why not:
    /// an entry that is not a file (a folder or a pipe under a copy's name) ends the row of copies before it.
    /// </summary>
    private string? KeepCopy(byte[] bytes, Action<string>? beforeStep)
    {
        int slots = 0;
        while (slots < Generations && !IsBlocked(GenerationPath(slots + 1)))
        {
            slots++;
        }
        string kept = slots switch
        {
            0 => "no older copy is",
            1 => "1 older copy is",
            _ => $"{slots} older copies are",
        };
        string? shortRow = slots == Generations ? null
            : $"{System.IO.Path.GetFileName(GenerationPath(slots + 1))} is a folder or not a regular file, so {kept} kept";
        if (slots == 0)
        {
            return shortRow;
        }
        try
        {
            var copy = AtomicFile.WriteBeside(GenerationPath(1), bytes, beforeStep, followLinks: false);
            try
            {
                // Copies move down only as far as the first gap, so one left by an interruption is filled, not
                // pushed along with the oldest copy lost.
                int gap = 1;
                while (gap < slots && File.Exists(GenerationPath(gap)))
                {
                    gap++;
                }
                for (int n = gap - 1; n >= 1; n--)
                {
                    beforeStep?.Invoke($"rename {GenerationPath(n)} to {GenerationPath(n + 1)}");
                    File.Move(GenerationPath(n), GenerationPath(n + 1), overwrite: true);
                }
            }
            catch
            {
                AtomicFile.Discard(copy);
                throw;
            }
            AtomicFile.Commit(copy, beforeStep);
            return shortRow;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    private static bool IsBlocked(string path) => Directory.Exists(path) || NativeFileSystem.IsSpecialFile(path);

    private static bool HoldsBytes(string path, byte[] bytes)
    {
        var found = FileContents.Read(path, MaxBytes);
        return found.IsRead && found.Bytes.AsSpan().SequenceEqual(bytes);
    }
}
