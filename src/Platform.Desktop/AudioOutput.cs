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
