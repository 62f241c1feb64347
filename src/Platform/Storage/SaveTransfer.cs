namespace Platform.Storage;

/// <summary>
/// Copies the save out of the data folder, and checks a save before it becomes the current one. Neither changes
/// anything when it fails; each reports one plain line.
/// </summary>
public static class SaveTransfer
{
    public readonly record struct Result(bool Ok, string Message);

    /// <summary>Writes the current save (or, when it cannot be read, its newest readable copy) to the file.</summary>
    public static Result Export(string storePath, string destination)
    {
        if (OutputFile.Problem(destination) is string problem)
        {
            return new(false, $"--export-save: {problem}.");
        }
        var save = new SaveFile(storePath);
        byte[]? bytes = null;
        string source = save.Name;
        var current = save.ReadCurrent();
        if (current.IsRead && StoreFormat.Parse(current.Bytes, out _) is not null)
        {
            bytes = current.Bytes;
        }
        for (int n = 1; bytes is null && n <= SaveFile.Generations; n++)
        {
            var copy = save.ReadGeneration(n);
            if (copy.IsRead && StoreFormat.Parse(copy.Bytes, out _) is not null)
            {
                bytes = copy.Bytes;
                source = Path.GetFileName(save.GenerationPath(n));
            }
        }
        if (bytes is null)
        {
            return new(false, $"there is no readable save in {Path.GetDirectoryName(Path.GetFullPath(storePath))} to export.");
        }
        try
        {
            AtomicFile.Write(destination, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return new(false, $"--export-save: {destination} cannot be written ({e.Message}).");
        }
        string note = source == save.Name ? "" : $" ({save.Name} cannot be read; this is {source}, its newest readable copy)";
        return new(true, $"exported the save to {destination}{note}.");
    }

    /// <summary>
    /// Makes the file the current save once it reads whole and without a damaged entry; the save it replaces
    /// becomes the newest of the older copies.
    /// </summary>
    public static Result Import(string storePath, string sourcePath)
    {
        var save = new SaveFile(storePath);
        var source = FileContents.Read(sourcePath, SaveFile.MaxBytes);
        if (!source.IsRead)
        {
            return new(false, $"--import-save: {sourcePath} cannot be read ({source.Problem}); the current save is untouched.");
        }
        if (StoreFormat.Parse(source.Bytes, out string whyNot) is not { } contents)
        {
            return new(false, $"--import-save: {sourcePath} is not a save ({whyNot}); the current save is untouched.");
        }
        if (contents.Damaged.Count > 0)
        {
            var first = contents.Damaged[0];
            return new(false, $"--import-save: {sourcePath} is damaged (entry \"{first.Key}\": {first.Why}); the current save is untouched.");
        }
        bool hadSave = save.ReadCurrent().Outcome != FileReadOutcome.Missing;
        SaveFile.Replaced replaced;
        try
        {
            replaced = save.Replace(source.Bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return new(false, $"--import-save: the save cannot be written ({e.Message}); the current save is untouched.");
        }
        if (!replaced.Changed)
        {
            return new(true, $"{sourcePath} is already the current save.");
        }
        string kept = (hadSave, replaced.CopyProblem) switch
        {
            (false, _) => "",
            (true, null) => $"; the save it replaced is kept as {Path.GetFileName(save.GenerationPath(1))}",
            (true, string why) => $"; the save it replaced could not be kept as a copy ({why})",
        };
        return new(true, $"imported {sourcePath} as the current save{kept}.");
    }
}
