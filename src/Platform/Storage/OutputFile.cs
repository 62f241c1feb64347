namespace Platform.Storage;

/// <summary>Checks a path a file is about to be written to, so that a bad one is refused before any work starts.</summary>
public static class OutputFile
{
    /// <summary>Why a file cannot be written at the path, or null when nothing is known against it.</summary>
    public static string? Problem(string path)
    {
        if (path.Length == 0)
        {
            return "a file name is needed";
        }
        try
        {
            if (Directory.Exists(path))
            {
                return $"{path} is a folder";
            }
            if (NativeFileSystem.IsSpecialFile(path))
            {
                // Written through a rename it would be replaced (a device node gone); opened, a pipe would wait.
                return $"{path} is a pipe, a device or a socket, not a regular file";
            }
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            return folder is not null && !Directory.Exists(folder) ? $"the folder {folder} does not exist" : null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"\"{path}\" is not a usable file name";
        }
    }
}
