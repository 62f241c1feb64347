using Platform.Audio.Synthesis;

namespace PenguinCove.Audio;

/// <summary>Renders one mono sound into the span from its start; returns the frames written.</summary>
internal delegate int MonoSound(Span<float> output);

/// <summary>
/// One effect being put together: sounds and instrument notes placed at times, panned, some sent to a small
/// room; then finished to a level and handed over as a stereo clip's samples.
/// </summary>
internal sealed class Take
{
    public const int Rate = 44100;

    private readonly float[] _scratch;
    private readonly StereoBuffer _dry;
    private readonly StereoBuffer _send;
    private uint _seed;

    public Take(float seconds, bool loop = false, uint seed = 1)
    {
        _dry = new StereoBuffer(FramesOf(seconds), loop);
        _send = new StereoBuffer(FramesOf(seconds), loop);
        _scratch = new float[_dry.Frames];
        _seed = seed;
    }

    public static int FramesOf(float seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>A fresh seed for a noise, different for every call and the same on every run.</summary>
    public uint NextSeed() => ++_seed * 2246822519u;

    public void Add(float atSeconds, MonoSound sound, float gain, float pan = 0, float send = 0)
    {
        int written = Math.Min(sound(_scratch), _scratch.Length);
        var mono = _scratch.AsSpan(0, written);
        int start = FramesOf(atSeconds);
        _dry.Add(start, mono, gain, Pan.At(pan));
        if (send > 0)
        {
            _send.Add(start, mono, gain * send, Pan.At(pan));
        }
        mono.Clear();
    }

    public void Add(float atSeconds, Instrument instrument, int pitch, float seconds, float velocity, float gain, float pan = 0, float send = 0)
    {
        var note = new NoteToPlay(Pitch.Hz(pitch), seconds, velocity, NextSeed(), Rate);
        Add(atSeconds, output => instrument(output, note), gain, pan, send);
    }

    /// <summary>
    /// Adds the room, brings the loudest sample to the peak and, for a sound that does not loop, closes its last
    /// few milliseconds so it ends on silence.
    /// </summary>
    public float[] Finish(float peak, float roomSize = 0.35f, float roomDamping = 0.5f)
    {
        _send.ApplyInto(new Reverb(roomSize, roomDamping), _dry, 1f);
        _dry.Apply(new HighPass(40f));
        _dry.NormalizePeak(peak);
        if (!_dry.Loop)
        {
            _dry.FadeOutEnd(0.01f);
        }
        return _dry.Samples;
    }
}
