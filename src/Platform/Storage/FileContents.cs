namespace Platform.Storage;

/// <summary>What reading a whole file gave.</summary>
public enum FileReadOutcome
{
    Read,
    Missing,
    Folder,

    /// <summary>A pipe, a device or a socket: never opened, since a pipe would wait for a writer.</summary>
    NotAFile,
    TooLarge,
    Failed,
}

/// <summary>
/// A whole file read with a size limit, so that a device or an endless stream (/dev/zero) cannot fill memory,
/// and with every way it can fail told apart for a plain message.
/// </summary>
public readonly record struct FileContents(FileReadOutcome Outcome, byte[] Bytes, string Problem)
{
    public bool IsRead => Outcome == FileReadOutcome.Read;

    /// <summary>
    /// The bytes without a UTF-8 byte-order mark, which editors on some systems put in front of a text file and
    /// which says nothing about its contents.
    /// </summary>
    public static ReadOnlyMemory<byte> SkipByteOrderMark(ReadOnlyMemory<byte> bytes) =>
        bytes.Span.StartsWith("\uFEFF"u8) ? bytes[3..] : bytes;

    /// <summary>Why a pipe, a device or a socket is refused, in the words of a message.</summary>
    private const string NotAFileProblem = "it is a pipe, a device or a socket, not a regular file";

    public static FileContents Read(string path, int maxBytes)
    {
        try
        {
            if (Directory.Exists(path))
            {
                return new(FileReadOutcome.Folder, [], "it is a folder");
            }
            if (NativeFileSystem.IsSpecialFile(path))
            {
                return new(FileReadOutcome.NotAFile, [], NotAFileProblem);
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            // Sized by the length a regular file reports; a device reports 0 and is read in chunks up to the limit.
            long length = stream.CanSeek ? stream.Length : 0;
            using var memory = new MemoryStream((int)Math.Min(length, maxBytes));
            byte[] chunk = new byte[(int)Math.Clamp(length + 1, 4096, 64 * 1024)];
            int count;
            while ((count = stream.Read(chunk)) > 0)
            {
                if (memory.Length + count > maxBytes)
                {
                    return new(FileReadOutcome.TooLarge, [], $"it is larger than {SizeText(maxBytes)}");
                }
                memory.Write(chunk, 0, count);
            }
            return new(FileReadOutcome.Read, memory.ToArray(), "");
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new(FileReadOutcome.Missing, [], "it does not exist");
        }
        catch (UnauthorizedAccessException)
        {
            return new(FileReadOutcome.Failed, [], "permission to read it is denied");
        }
        catch (Exception e) when (e is IOException or NotSupportedException or ArgumentException)
        {
            return new(FileReadOutcome.Failed, [], e.Message);
        }
    }

    private static string SizeText(int bytes) =>
        bytes % (1024 * 1024) == 0 ? $"{bytes / (1024 * 1024)} MiB" : bytes % 1024 == 0 ? $"{bytes / 1024} KiB" : $"{bytes} bytes";
}
