using Platform.Audio;
using Platform.Diagnostics;

namespace Platform.Hosting;

/// <summary>
/// Writes the run's sound mix to a WAV file as frames go by (--audio-out). A file that can no longer be written
/// (a full disk) ends the recording with one log line; the run goes on.
/// </summary>
internal sealed class AudioRecorder : IDisposable
{
    private readonly IAudioRenderer _mixer;
    private readonly Log _log;
    private readonly string _path;
    private readonly float[] _chunk = new float[4096];
    private WavFileWriter? _file;
    private double _framesOwed;

    private AudioRecorder(WavFileWriter file, IAudioRenderer mixer, string path, Log log)
    {
        _file = file;
        _mixer = mixer;
        _path = path;
        _log = log;
    }

    /// <summary>The recorder, or null with the reason when the file cannot be created.</summary>
    public static AudioRecorder? Open(string path, IAudioRenderer mixer, Log log, out string problem)
    {
        try
        {
            problem = "";
            return new AudioRecorder(new WavFileWriter(path, mixer.SampleRate), mixer, path, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>Mixes and writes the samples of the frame just run.</summary>
    public void Record(double frameSeconds)
    {
        if (_file is null)
        {
            return;
        }
        _framesOwed += frameSeconds * _mixer.SampleRate;
        int frames = (int)_framesOwed;
        _framesOwed -= frames;
        try
        {
            while (frames > 0)
            {
                int count = Math.Min(frames, _chunk.Length / 2);
                var span = _chunk.AsSpan(0, count * 2);
                _mixer.Render(span);
                _file.Write(span);
                frames -= count;
            }
        }
        catch (IOException e)
        {
            _log.Write($"Audio: {_path} can no longer be written ({e.Message}); the rest of the run is not recorded.");
            Close();
        }
    }

    private void Close()
    {
        var file = _file;
        _file = null;
        try
        {
            file?.Dispose();
        }
        catch (IOException e)
        {
            _log.Write($"Audio: {_path} could not be finished ({e.Message}).");
        }
    }

    public void Dispose() => Close();
}
