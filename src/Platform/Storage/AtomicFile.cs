namespace Platform.Storage;

/// <summary>
/// Replaces a file whole or not at all: the new bytes go to a temporary file beside it and are synced, then one
/// rename puts them in place. A symbolic link is followed, so the file it points to is replaced in its own folder
/// (a rename cannot cross file systems) and the link stays a link.
/// </summary>
internal static class AtomicFile
{
    /// <summary>A temporary file written and synced, waiting to be renamed over its target.</summary>
    public readonly record struct Pending(string Temporary, string Target);

    /// <summary>The file a path names once every link is followed; the path itself when it is no link.</summary>
    public static string ResolveTarget(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is null)
        {
            return info.FullName;
        }
        return File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? info.FullName;
    }

    /// <summary>Replaces the file at the path (or at the end of its links) with the bytes, durably.</summary>
    public static void Write(string path, ReadOnlySpan<byte> content, Action<string>? beforeStep = null)
    {
        var pending = WriteBeside(path, content, beforeStep);
        Commit(pending, beforeStep);
        SyncFolderOf(pending.Target);
    }

    /// <summary>
    /// Makes the renames into the file's folder durable. A synced file renamed into place can still come back as
    /// the file before it after a power cut until its folder is synced too.
    /// </summary>
    public static void SyncFolderOf(string file)
    {
        if (Path.GetDirectoryName(Path.GetFullPath(file)) is { Length: > 0 } folder)
        {
            NativeFileSystem.Current.SyncFolder(folder);
        }
    }

    /// <summary>
    /// First half of a replace: the bytes in a synced temporary file beside the target. Without following links,
    /// a link at the path is itself replaced by the file.
    /// </summary>
    public static Pending WriteBeside(string path, ReadOnlySpan<byte> content, Action<string>? beforeStep, bool followLinks = true)
    {
        string target = followLinks ? ResolveTarget(path) : Path.GetFullPath(path);
        if (Directory.Exists(target))
        {
            throw new IOException($"{target} is a folder");
        }
        if (NativeFileSystem.IsSpecialFile(target))
        {
            throw new IOException($"{target} is not a regular file");
        }
        string temporary = target + ".tmp";
        if (Directory.Exists(temporary))
        {
            throw new IOException($"{temporary} is a folder");
        }
        beforeStep?.Invoke($"write {temporary}");
        try
        {
            // A leftover temporary file goes first, whatever it is: opening a pipe left under its name would wait,
            // and a link would be followed.
            File.Delete(temporary);
            using var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            stream.Write(content);
            stream.Flush(flushToDisk: true);
        }
        catch
        {
            Discard(new Pending(temporary, target));
            throw;
        }
        return new Pending(temporary, target);
    }

    /// <summary>Second half: the rename, which on every supported system replaces the target in one step.</summary>
    public static void Commit(Pending pending, Action<string>? beforeStep)
    {
        try
        {
            beforeStep?.Invoke($"rename {pending.Temporary} to {pending.Target}");
            File.Move(pending.Temporary, pending.Target, overwrite: true);
        }
        catch
        {
            Discard(pending);
            throw;
        }
    }

    /// <summary>Removes a temporary file that will not be used; a leftover one is harmless and overwritten next time.</summary>
    public static void Discard(Pending pending)
    {
        try
        {
            File.Delete(pending.Temporary);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind; the next write creates it afresh.
        }
    }
}
