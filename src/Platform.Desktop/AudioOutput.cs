using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform.Audio;
using Platform.Diagnostics;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// The sound device, fed from the main loop: each frame the mixer fills whichever stream buffers have played.
/// The mixer is only ever called from the thread that runs the frames.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    public const int ChunkFrames = 1024;

    private readonly float[] _chunk = new float[ChunkFrames * 2];
    private readonly IAudioRenderer _mixer;
    private AudioStream _stream;
    private bool _deviceOpen;

    private AudioOutput(IAudioRenderer mixer) => _mixer = mixer;

    /// <summary>Opens the device and a float stereo stream; null (after one log line) when there is no device.</summary>
    public static AudioOutput? Open(IAudioRenderer mixer, Log log)
    {
        QuietAlsa();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Raylib.CloseAudioDevice();
            log.Write("Sound: no audio device; running silent");
            return null;
        }
        var output = new AudioOutput(mixer) { _deviceOpen = true };
        Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
        output._stream = Raylib.LoadAudioStream((uint)mixer.SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(output._stream))
        {
            output.Dispose();
            log.Write("Sound: the audio device refused a float stereo stream; running silent");
            return null;
        }
        Raylib.PlayAudioStream(output._stream);
        return output;
    }

    /// <summary>
    /// libasound writes every device it fails to find straight to standard error (some forty lines on a machine
    /// without a sound card, while the device is probed); its error handler is replaced with one that says
    /// nothing. Our own line about the device still comes. Linux only; without libasound nothing happens.
    /// </summary>
    internal static bool QuietAlsa()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        // Kept loaded for the rest of the run: the handler lives in this copy of the library, which the
        // sound device's own loading of libasound shares.
        if (!NativeLibrary.TryLoad("libasound.so.2", out nint alsa) || !NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out nint setHandler))
        {
            return false;
        }
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler;
        return set(&IgnoreAlsaError) == 0;
    }

    // libasound's handler takes a printf format and its arguments; saying nothing, it reads none of them.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(nint file, int line, nint function, int error, nint format)
    {
    }

    /// <summary>Refills every buffer the device has finished with.</summary>
    public void Pump()
    {
        // Bounded: a device that eats samples faster than real time must not hold the frame.
        for (int i = 0; i < 8 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            _mixer.Render(_chunk);
            fixed (float* p = _chunk)
            {
                Raylib.UpdateAudioStream(_stream, p, ChunkFrames);
            }
        }
    }

    public void Dispose()
    {
        if (_stream.Buffer != IntPtr.Zero)
        {
            Raylib.UnloadAudioStream(_stream);
            _stream = default;
        }
        if (_deviceOpen)
        {
            Raylib.CloseAudioDevice();
            _deviceOpen = false;
        }
    }
}
