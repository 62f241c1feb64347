using Platform.Audio.Synthesis;

namespace Platform.Audio;

/// <summary>
/// Writes a piece mixed block by block straight into a clip's 16-bit samples and brings it to a peak level at the
/// end, so the piece is never held whole in floats. Its loudest sample is not known until the last block, so the
/// blocks are written at a provisional gain that puts the loudest so far at three quarters of full scale (a louder
/// block scales what is written down to make room) and <see cref="Finish"/> scales every sample once: each sample
/// ends within a step or so of the one the whole float mix would give.
/// </summary>
public sealed class PcmWriter : IMixTarget
{
    private const float Headroom = 0.75f;

    private readonly short[] _samples;
    // 16-bit steps per unit of the mix; zero until something is heard.
    private float _gain;
    private float _loudest;

    /// <param name="samples">Interleaved stereo, all zero.</param>
    public PcmWriter(short[] samples) => _samples = samples;

    public void Write(int frame, ReadOnlySpan<float> stereo)
    {
        MakeRoom(Peak(stereo));
        var into = _samples.AsSpan(2 * frame, stereo.Length);
        for (int i = 0; i < stereo.Length; i++)
        {
            into[i] = Step(stereo[i] * _gain);
        }
    }

    public void Add(int frame, ReadOnlySpan<float> stereo)
    {
        var onto = _samples.AsSpan(2 * frame, stereo.Length);
        float peak = 0;
        for (int i = 0; i < stereo.Length; i++)
        {
            peak = MathF.Max(peak, MathF.Abs(Value(onto[i]) + stereo[i]));
        }
        MakeRoom(peak);
        for (int i = 0; i < stereo.Length; i++)
        {
            onto[i] = Step(onto[i] + (stereo[i] * _gain));
        }
    }

    /// <summary>Scales the samples so that the loudest is at the level (a silent piece stays silent).</summary>
    public void Finish(float level)
    {
        if (_loudest <= 0)
        {
            return;
        }
        Scale(level * 32768f / (_loudest * _gain));
    }

    private float Value(short sample) => _gain > 0 ? sample / _gain : 0;

    private void MakeRoom(float peak)
    {
        _loudest = MathF.Max(_loudest, peak);
        if (_loudest <= 0 || (_gain > 0 && _loudest * _gain <= short.MaxValue))
        {
            return;
        }
        float gain = Headroom * short.MaxValue / _loudest;
        if (_gain > 0)
        {
            Scale(gain / _gain);
        }
        _gain = gain;
    }

    private void Scale(float factor)
    {
        for (int i = 0; i < _samples.Length; i++)
        {
            _samples[i] = Step(_samples[i] * factor);
        }
    }

    private static short Step(float steps) => (short)Math.Clamp(MathF.Round(steps), short.MinValue, short.MaxValue);

    private static float Peak(ReadOnlySpan<float> stereo)
    {
        float peak = 0;
        foreach (float sample in stereo)
        {
            peak = MathF.Max(peak, MathF.Abs(sample));
        }
        return peak;
    }
}
