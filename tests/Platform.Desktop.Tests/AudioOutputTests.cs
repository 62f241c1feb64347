/*
 * Checks that AudioOutput.QuietAlsa stops libasound from writing to standard error when a device
 * is missing. Native code writes straight to file descriptor 2, past Console.Error, so
 * NativeErrorOutput uses libc calls to point that descriptor at a temporary file while an action
 * runs. The descriptor belongs to the whole process, so anything else written to it meanwhile is
 * captured as well.
 */
using System.Runtime.InteropServices;

namespace Platform.Desktop.Tests;

public sealed unsafe class AudioOutputTests
{
    [DllImport("libc", EntryPoint = "dup")]
    private static extern int Dup(int fd);

    [DllImport("libc", EntryPoint = "dup2")]
    private static extern int Dup2(int from, int to);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);

    [DllImport("libc", EntryPoint = "open")]
    private static extern int Open(string path, int flags, int mode);

    /// <summary>What native code writes to standard error (file descriptor 2) while the action runs.</summary>
    private static string NativeErrorOutput(Action action)
    {
        string path = Path.GetTempFileName();
        const int WriteCreateTruncate = 1 | 64 | 512;
        // Keeps a copy of descriptor 2 so that the finally block can put it back even when the
        // action throws; otherwise later errors would go to the temporary file.
        int saved = Dup(2);
        // 384 is octal 600, read and write for the owner; C# has no octal literals.
        int file = Open(path, WriteCreateTruncate, 384);
        Dup2(file, 2);
        try
        {
            action();
        }
        finally
        {
            Dup2(saved, 2);
            Close(file);
            Close(saved);
        }
        string text = File.ReadAllText(path);
        File.Delete(path);
        return text;
    }

    [Fact]
    public void Libasound_says_nothing_of_a_missing_device_once_quieted()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out nint alsa))
        {
            // No libasound: nothing to quiet, and trying must not fail.
            Assert.False(AudioOutput.QuietAlsa());
            return;
        }
        var setHandler = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(alsa, "snd_lib_error_set_handler");
        var openPcm = (delegate* unmanaged[Cdecl]<nint*, byte*, int, int, int>)NativeLibrary.GetExport(alsa, "snd_pcm_open");
        void OpenMissingDevice()
        {
            nint pcm;
            byte* name = (byte*)Marshal.StringToHGlobalAnsi("penguin_cove_no_such_device");
            Assert.NotEqual(0, openPcm(&pcm, name, 0, 0));
            Marshal.FreeHGlobal((nint)name);
        }

        // Back to libasound's own handler first, so the test shows what quieting takes away.
        setHandler(0);
        string loud = NativeErrorOutput(OpenMissingDevice);
        Assert.True(AudioOutput.QuietAlsa());
        string quiet = NativeErrorOutput(OpenMissingDevice);

        // Proves that the capture works and that the failed open does complain. Without it the
        // next check could pass on an empty file.
        Assert.Contains("ALSA lib", loud);
        Assert.DoesNotContain("ALSA lib", quiet);
    }
}
