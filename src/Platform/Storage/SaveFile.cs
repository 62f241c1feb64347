using System.Globalization;

namespace Platform.Storage;

/// <summary>
/// The save file and the copies kept beside it in the data folder: the current save (store.json, which may be a
/// symbolic link), the three saves before it (store.json.1 newest to store.json.3 oldest), and files set aside as
/// unreadable (store.json.damaged-DATE). Only the current save is written through a link; its copies are plain
/// files in the data folder.
/// </summary>
internal sealed class SaveFile(string path)
{
    public const int Generations = 3;

    /// <summary>Far above any real save; stops a link to a device or a huge file from filling memory.</summary>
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
        string stem = $"{Path}.damaged-{now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        for (int attempt = 1; ; attempt++)
        {
            string aside = attempt == 1 ? stem : $"{stem}-{attempt}";
            if (File.Exists(aside) || Directory.Exists(aside))
            {
                continue;
            }
            File.Move(Path, aside, overwrite: false);
            return aside;
        }
    }

    /// <summary>
    /// Makes the bytes the current save and keeps the one it replaces as copy 1, the older ones moving down and
    /// the oldest dropping off. Every file is written before anything is renamed, and each rename replaces one
    /// whole file, so an interruption at any point leaves the current save or its copy whole and readable. A
    /// retry after a failed replace does not push the copies down again. False when the file already held the bytes.
    /// </summary>
    public bool Replace(byte[] content, Action<string>? beforeStep = null)
    {
        var current = ReadCurrent();
        switch (current.Outcome)
        {
            case FileReadOutcome.Folder:
                throw new IOException($"{Path} is a folder");
            case FileReadOutcome.Failed or FileReadOutcome.TooLarge:
                // Replacing it unread would lose it without a copy.
                throw new IOException($"{Path} cannot be read to keep a copy of it ({current.Problem})");
            case FileReadOutcome.Read when current.Bytes.AsSpan().SequenceEqual(content):
                return false;
        }

        var next = AtomicFile.WriteBeside(Path, content, beforeStep);
        try
        {
            if (current.IsRead && !HoldsBytes(GenerationPath(1), current.Bytes))
            {
                var copy = AtomicFile.WriteBeside(GenerationPath(1), current.Bytes, beforeStep, followLinks: false);
                try
                {
                    // Copies move down only as far as the first gap, so one left by an interruption is filled, not
                    // pushed along with the oldest copy lost.
                    int gap = 1;
                    while (gap < Generations && Exists(GenerationPath(gap)))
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
            }
        }
        catch
        {
            AtomicFile.Discard(next);
            throw;
        }
        AtomicFile.Commit(next, beforeStep);
        return true;
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    private static bool HoldsBytes(string path, byte[] bytes)
    {
        var found = FileContents.Read(path, MaxBytes);
        return found.IsRead && found.Bytes.AsSpan().SequenceEqual(bytes);
    }
}
