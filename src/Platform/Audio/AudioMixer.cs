namespace Platform.Audio;

/// <summary>
/// Sums the playing sources into interleaved stereo at 44.1 kHz. Rendered on the main thread once a frame (the
/// backend hands the result to the device), so the voice list needs no lock.
/// </summary>
public sealed class AudioMixer : IAudioRenderer
{
    private readonly List<Voice> _voices = new(16);

    private struct Voice
    {
        public AudioSource Source;
        public AudioClip Clip;
        public double Position;
    }

    public int SampleRate => 44100;

    /// <summary>Output frames rendered so far.</summary>
    public long FramesRendered { get; private set; }

    internal void Start(AudioSource source)
    {
        var voice = new Voice { Source = source, Clip = source.Clip!, Position = 0 };
        for (int i = 0; i < _voices.Count; i++)
        {
            if (_voices[i].Source == source)
            {
                _voices[i] = voice;
                return;
            }
        }
        _voices.Add(voice);
    }

    internal void Remove(AudioSource source)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (_voices[i].Source == source)
            {
                _voices.RemoveAt(i);
            }
        }
    }

    public void Render(Span<float> interleavedStereo)
    {
        interleavedStereo.Clear();
        int frames = interleavedStereo.Length / 2;
        for (int v = _voices.Count - 1; v >= 0; v--)
        {
            var voice = _voices[v];
            var samples = voice.Clip.Samples;
            double step = (double)voice.Clip.SampleRate / SampleRate;
            // Muted voices still move on, so unmuting resumes at the right place.
            float gain = voice.Source.Mute ? 0f : voice.Source.Volume;
            bool loop = voice.Source.Loop;
            bool ended = false;
            for (int f = 0; f < frames; f++)
            {
                int index = (int)voice.Position;
                if (index >= samples.Length)
                {
                    if (!loop || samples.Length == 0)
                    {
                        ended = true;
                        break;
                    }
                    voice.Position -= samples.Length;
                    index = (int)voice.Position;
                }
                float s = samples[index] * gain;
                interleavedStereo[2 * f] += s;
                interleavedStereo[(2 * f) + 1] += s;
                voice.Position += step;
            }
            if (ended)
            {
                _voices.RemoveAt(v);
            }
            else
            {
                _voices[v] = voice;
            }
        }
        for (int i = 0; i < interleavedStereo.Length; i++)
        {
            interleavedStereo[i] = Math.Clamp(interleavedStereo[i], -1f, 1f);
        }
        FramesRendered += frames;
    }
}
