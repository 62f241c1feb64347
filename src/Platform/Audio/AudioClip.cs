namespace Platform.Audio;

/// <summary>
/// A sound as 16-bit PCM samples, mono or interleaved stereo, made from float samples from -1 to 1: half the
/// memory of the floats, and the precision of what the device plays anyway. Its length is known from the start;
/// a clip made in the background has no samples until its worker is done, and plays as silence held at its
/// start until then (see <see cref="AudioMixer"/>).
/// </summary>
public sealed class AudioClip
{
    /// <summary>The float value of one step of a 16-bit sample (a power of two, so halves and quarters stay exact).</summary>
    public const float SampleStep = 1f / 32768f;

    private short[]? _samples;
    private Exception? _failure;
    private readonly ManualResetEventSlim? _done;
    private Action? _whenNeeded;

    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
        : this(name, CheckedFrames(samples, channels), sampleRate, channels, pending: false)
    {
        _samples = new short[samples.Length];
        ToPcm(samples, _samples);
    }

    private AudioClip(string name, int frames, int sampleRate, int channels, bool pending)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        Name = name;
        Frames = frames;
        SampleRate = sampleRate;
        Channels = channels;
        if (pending)
        {
            _done = new ManualResetEventSlim(false);
        }
    }

    /// <summary>
    /// A clip of a known length whose samples are made on the sound worker, one clip after another in the order
    /// asked; <paramref name="render"/> returns <paramref name="frames"/> × <paramref name="channels"/> samples,
    /// interleaved.
    /// </summary>
    public static AudioClip InBackground(string name, int frames, Func<float[]> render, int sampleRate = 44100, int channels = 1) =>
        InBackground(name, frames, pcm => Convert(render(), pcm), sampleRate, channels);

    /// <summary>
    /// A clip made on the sound worker as <see cref="InBackground(string, int, Func{float[]}, int, int)"/>, whose
    /// <paramref name="render"/> writes straight into the clip's own 16-bit samples (all zero at first): a long
    /// piece need never be held whole in floats.
    /// </summary>
    public static AudioClip InBackground(string name, int frames, Action<short[]> render, int sampleRate = 44100, int channels = 1)
    {
        var clip = new AudioClip(name, frames, sampleRate, CheckedChannels(channels), pending: true);
        ClipWorker.Enqueue(() => clip.Make(render));
        return clip;
    }

    /// <summary>
    /// A clip made on the sound worker as <see cref="InBackground(string, int, Action{short[]}, int, int)"/>, but
    /// only once it is needed: when a source first plays it or something waits for it. A piece a screen may never
    /// play costs neither memory nor time until it does.
    /// </summary>
    public static AudioClip WhenNeeded(string name, int frames, Action<short[]> render, int sampleRate = 44100, int channels = 1)
    {
        var clip = new AudioClip(name, frames, sampleRate, CheckedChannels(channels), pending: true);
        clip._whenNeeded = () => clip.Make(render);
        return clip;
    }

    public string Name { get; }

    /// <summary>1 (mono) or 2 (interleaved stereo).</summary>
    public int Channels { get; }

    /// <summary>Length in sample frames (one sample per channel each).</summary>
    public int Frames { get; }

    public int SampleRate { get; }

    /// <summary>
    /// The 16-bit samples (times <see cref="SampleStep"/> from -1 to 1), interleaved when stereo; empty while a
    /// background clip is still being made.
    /// </summary>
    public ReadOnlySpan<short> Samples => Volatile.Read(ref _samples);

    /// <summary>The samples as floats from -1 to 1, in a new array: for checks and tools, not for the mix.</summary>
    public float[] ToFloats()
    {
        var samples = Samples;
        var floats = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            floats[i] = samples[i] * SampleStep;
        }
        return floats;
    }

    public bool IsReady => Volatile.Read(ref _samples) is not null;

    /// <summary>Why a background clip could not be made; it then stays silent.</summary>
    public Exception? Failure => Volatile.Read(ref _failure);

    /// <summary>Set once the failure has been logged, so it is logged once.</summary>
    internal bool FailureReported { get; set; }

    public float LengthSeconds => (float)Frames / SampleRate;

    /// <summary>Blocks until a background clip is made or has failed; true when it has samples.</summary>
    public bool WaitUntilReady(TimeSpan timeout)
    {
        Prepare();
        ClipWorker.Release();
        _done?.Wait(timeout);
        return IsReady;
    }

    /// <summary>
    /// Starts making a clip made when needed ahead of its first play (the first call only; nothing for other
    /// clips), so that it is ready when it is played.
    /// </summary>
    public void Prepare()
    {
        if (Volatile.Read(ref _whenNeeded) is not null && Interlocked.Exchange(ref _whenNeeded, null) is Action make)
        {
            ClipWorker.Enqueue(make);
        }
    }

    private void Make(Action<short[]> render)
    {
        try
        {
            var samples = new short[Frames * Channels];
            render(samples);
            Volatile.Write(ref _samples, samples);
        }
        catch (Exception e)
        {
            // Whatever went wrong stays with this clip: it is silent, the game and the other clips go on.
            Volatile.Write(ref _failure, e);
        }
        finally
        {
            _done!.Set();
        }
    }

    private static void Convert(float[] samples, short[] pcm)
    {
        if (samples.Length != pcm.Length)
        {
            throw new InvalidOperationException($"made {samples.Length} samples, not {pcm.Length}");
        }
        ToPcm(samples, pcm);
    }

    /// <summary>Rounds to the nearest 16-bit step; anything past full scale is held there.</summary>
    private static void ToPcm(float[] samples, short[] pcm)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            pcm[i] = (short)Math.Clamp(MathF.Round(samples[i] * 32768f), short.MinValue, short.MaxValue);
        }
    }

    private static int CheckedChannels(int channels) =>
        channels is 1 or 2 ? channels : throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip is mono or stereo");

    private static int CheckedFrames(float[] samples, int channels)
    {
        CheckedChannels(channels);
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"{samples.Length} samples do not split into {channels} channels", nameof(samples));
        }
        return samples.Length / channels;
    }

    public override string ToString() => $"{Name} {LengthSeconds:0.###} s";
}
