using System.Runtime.InteropServices;
using System.Text;
using Platform.Storage;
using Raylib_cs;

namespace Platform.Desktop.Storage;

/// <summary>The file system's native calls for the engine's store: stat(2)'s file type and a folder's fsync(2).</summary>
public sealed unsafe class DesktopFileSystem : INativeFileSystem
{
    private const int ReadOnly = 0;

    public bool IsRegularFile(string path)
    {
        // raylib's IsPathFile is stat(2)'s regular-file test behind a plain bool, so no layout of struct stat,
        // which differs between systems, is needed here. It needs no window.
        byte[] text = new byte[Encoding.UTF8.GetByteCount(path) + 1];
        Encoding.UTF8.GetBytes(path, text);
        try
        {
            fixed (byte* name = text)
            {
                return Raylib.IsPathFile((sbyte*)name);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the library nothing can tell, and the file is opened as .NET alone would.
            return true;
        }
    }

    public void SyncFolder(string folder)
    {
        // Windows journals a rename with the file system's own metadata and has no folder to sync. Anything but
        // a folder is left alone: opening a pipe would wait for its other end.
        if (OperatingSystem.IsWindows() || !Directory.Exists(folder))
        {
            return;
        }
        try
        {
            int descriptor = Open(folder, ReadOnly);
            if (descriptor < 0)
            {
                return;
            }
            // Some file systems cannot sync a folder (EINVAL); the rename is then as durable as they make it.
            Fsync(descriptor);
            Close(descriptor);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library by that name: the rename is left to the file system.
        }
    }

    [DllImport("libc", EntryPoint = "open")]
    private static extern int Open(string path, int flags);

    [DllImport("libc", EntryPoint = "fsync")]
    private static extern int Fsync(int descriptor);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int descriptor);
}
