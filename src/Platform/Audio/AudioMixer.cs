namespace Platform.Audio;

/// <summary>
/// Sums the playing sources into interleaved stereo at 44.1 kHz, then through the master gain and the
/// <see cref="SoftLimiter"/>. Rendered on the main thread once a frame (the backend hands the result to the
/// device), so the voices need no lock; nothing is allocated per call.
/// </summary>
/// <remarks>
/// Every change of level glides, so nothing clicks: volume and mute changes move at most full scale in 10 ms,
/// and a stopped or restarted sound fades out over <see cref="FadeFrames"/> frames beside its new start. A voice
/// whose clip is still being made holds at its start and sounds from the beginning once the samples arrive.
/// </remarks>
public sealed class AudioMixer : IAudioRenderer
{
    public const int MaxVoices = 48;

    /// <summary>Frames over which a stopped voice fades out.</summary>
    public const int FadeFrames = 256;

    /// <summary>
    /// Gain of the summed voices before the limiter: the loudest effect over the music stays just under the
    /// limiter, which then only catches the rare pile-up.
    /// </summary>
    public const float MasterGain = 0.9f;

    private const float GainGlidePerFrame = 1f / 441f;

    private readonly Voice[] _voices = new Voice[MaxVoices];
    private int _count;
    private readonly SoftLimiter _limiter = new();

    private struct Voice
    {
        public AudioSource Source;
        public AudioClip Clip;
        public double Position;
        public float Gain;
        public float FadeStep;
        public bool Fading;
    }

    public int SampleRate => 44100;

    /// <summary>Frames between a sample entering the mix and leaving it (the limiter's look-ahead).</summary>
    public static int LatencyFrames => SoftLimiter.LookaheadFrames - 1;

    /// <summary>Output frames rendered so far.</summary>
    public long FramesRendered { get; private set; }

    /// <summary>
    /// Set when the mix goes to a file rather than a device: a voice whose clip is still being made is waited
    /// for, so the file is the same on every run.
    /// </summary>
    public bool Offline { get; set; }

    /// <summary>Voices sounding now, fading ones included.</summary>
    public int VoiceCount => _count;

    private readonly float[] _busVolumes = [1f, 1f];

    /// <summary>A group's volume, 0 to 1; changes glide like any change of a source's volume.</summary>
    public float BusVolume(AudioBus bus) => _busVolumes[(int)bus];

    public void SetBusVolume(AudioBus bus, float volume) => _busVolumes[(int)bus] = Math.Clamp(volume, 0f, 1f);

    private float TargetGain(AudioSource source) => source.Mute ? 0f : source.Volume * _busVolumes[(int)source.Bus];

    internal void Start(AudioSource source)
    {
        FadeOut(source);
        int slot = _count < MaxVoices ? _count++ : QuietestFadingVoice();
        if (slot < 0)
        {
            return;
        }
        _voices[slot] = new Voice
        {
            Source = source,
            Clip = source.Clip!,
            Gain = TargetGain(source),
        };
    }

    internal void Remove(AudioSource source) => FadeOut(source);

    private void FadeOut(AudioSource source)
    {
        for (int i = 0; i < _count; i++)
        {
            ref var voice = ref _voices[i];
            if (voice.Source == source && !voice.Fading)
            {
                voice.Fading = true;
                voice.FadeStep = Math.Max(voice.Gain, 1e-6f) / FadeFrames;
            }
        }
    }

    private int QuietestFadingVoice()
    {
        int best = -1;
        for (int i = 0; i < _count; i++)
        {
            if (_voices[i].Fading && (best < 0 || _voices[i].Gain < _voices[best].Gain))
            {
                best = i;
            }
        }
        return best;
    }

    public void Render(Span<float> interleavedStereo)
    {
        ClipWorker.Release();
        interleavedStereo.Clear();
        int frames = interleavedStereo.Length / 2;
        for (int v = _count - 1; v >= 0; v--)
        {
            if (!MixVoice(ref _voices[v], interleavedStereo, frames))
            {
                _count--;
                _voices[v] = _voices[_count];
                _voices[_count] = default;
            }
        }
        for (int i = 0; i < interleavedStereo.Length; i++)
        {
            interleavedStereo[i] *= MasterGain;
        }
        _limiter.Process(interleavedStereo);
        FramesRendered += frames;
    }

    /// <summary>Adds one voice to the buffer; false when it has ended.</summary>
    private bool MixVoice(ref Voice voice, Span<float> output, int frames)
    {
        var clip = voice.Clip;
        if (!clip.IsReady)
        {
            if (Offline && clip.Failure is null)
            {
                clip.WaitUntilReady(Timeout.InfiniteTimeSpan);
            }
            if (!clip.IsReady)
            {
                return clip.Failure is null && !voice.Fading;
            }
        }
        var samples = clip.Samples;
        int length = clip.Frames;
        if (length == 0)
        {
            return false;
        }
        bool stereo = clip.Channels == 2;
        bool loop = voice.Source.Loop;
        double step = (double)clip.SampleRate / SampleRate;
        float target = voice.Fading ? 0f : TargetGain(voice.Source);
        float glide = voice.Fading ? voice.FadeStep : GainGlidePerFrame;
        float gain = voice.Gain;
        double position = voice.Position;
        if (gain == 0f && target == 0f)
        {
            // Muted voices still move on, so unmuting resumes at the right place.
            position += step * frames;
            if (position >= length && !loop)
            {
                return false;
            }
            voice.Position = position % length;
            return !voice.Fading;
        }
        for (int f = 0; f < frames; f++)
        {
            if (position >= length)
            {
                if (!loop)
                {
                    return false;
                }
                position -= length;
            }
            if (gain != target)
            {
                gain = gain < target ? MathF.Min(target, gain + glide) : MathF.Max(target, gain - glide);
            }
            int index = (int)position;
            float frac = (float)(position - index);
            int next = index + 1 < length ? index + 1 : loop ? 0 : index;
            float scale = gain * AudioClip.SampleStep;
            if (stereo)
            {
                float left = samples[2 * index], right = samples[(2 * index) + 1];
                left += (samples[2 * next] - left) * frac;
                right += (samples[(2 * next) + 1] - right) * frac;
                output[2 * f] += left * scale;
                output[(2 * f) + 1] += right * scale;
            }
            else
            {
                float s = samples[index];
                s = (s + ((samples[next] - s) * frac)) * scale;
                output[2 * f] += s;
                output[(2 * f) + 1] += s;
            }
            position += step;
        }
        voice.Gain = gain;
        voice.Position = position;
        return !(voice.Fading && gain <= 0f);
    }
}
