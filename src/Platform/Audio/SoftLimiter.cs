namespace Platform.Audio;

/// <summary>
/// The master bus's peak limiter, both channels linked. It looks <see cref="LookaheadFrames"/> frames ahead, so
/// the gain has glided down by the time a peak arrives: the output never rises above <see cref="Threshold"/>, and
/// nothing is ever clamped flat. Below the threshold it passes the sound unchanged (only delayed). Allocates
/// nothing once made.
/// </summary>
public sealed class SoftLimiter
{
    public const int LookaheadFrames = 64;

    /// <summary>The highest output level: -1 dBFS, a little room for converters that overshoot.</summary>
    public const float Threshold = 0.891f;

    private const float ReleaseSeconds = 0.15f;

    private readonly float[] _delayed = new float[LookaheadFrames * 2];

    // The lowest wanted gain of the last LookaheadFrames frames, as a queue of rising values.
    private readonly float[] _minGain = new float[LookaheadFrames];
    private readonly long[] _minFrame = new long[LookaheadFrames];
    private int _minHead;
    private int _minCount;

    // The average of those lowest gains over the same span: the gain ramps down over the look-ahead, and each
    // frame's gain is at most what the frame it is applied to needs.
    private readonly float[] _box = new float[LookaheadFrames];
    private double _boxSum = LookaheadFrames;

    private readonly float _releasePerFrame;
    private float _released = 1f;
    private long _frame;

    public SoftLimiter(int sampleRate = 44100)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        _releasePerFrame = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
        Array.Fill(_box, 1f);
    }

    /// <summary>The gain applied to the last frame (1 when nothing is being limited).</summary>
    public float Gain { get; private set; } = 1f;

    /// <summary>Limits interleaved stereo in place.</summary>
    public void Process(Span<float> interleavedStereo)
    {
        int frames = interleavedStereo.Length / 2;
        for (int f = 0; f < frames; f++)
        {
            float left = interleavedStereo[2 * f];
            float right = interleavedStereo[(2 * f) + 1];
            float peak = MathF.Max(MathF.Abs(left), MathF.Abs(right));
            if (!(peak < 1e6f))
            {
                // Not a number or out of all proportion: a broken voice must not silence the mix for long.
                left = right = peak = 0;
            }
            float wanted = peak > Threshold ? Threshold / peak : 1f;
            // Gain recovers slowly, never faster than the release allows, and is never above what is wanted now.
            _released = MathF.Min(wanted, _released + ((1f - _released) * _releasePerFrame));
            float lowest = PushMinimum(_released);

            int slot = (int)(_frame % LookaheadFrames);
            _boxSum += lowest - _box[slot];
            _box[slot] = lowest;
            float gain = (float)(_boxSum / LookaheadFrames);

            _delayed[2 * slot] = left;
            _delayed[(2 * slot) + 1] = right;
            // The frame that entered LookaheadFrames - 1 frames ago is the one every gain in the box has seen.
            int outSlot = (slot + 1) % LookaheadFrames;
            interleavedStereo[2 * f] = _delayed[2 * outSlot] * gain;
            interleavedStereo[(2 * f) + 1] = _delayed[(2 * outSlot) + 1] * gain;
            Gain = gain;
            _frame++;
        }
    }

    private float PushMinimum(float gain)
    {
        // Out of the window first, so that the queue never holds more than the window.
        if (_minCount > 0 && _minFrame[_minHead] <= _frame - LookaheadFrames)
        {
            _minHead = (_minHead + 1) % LookaheadFrames;
            _minCount--;
        }
        while (_minCount > 0 && _minGain[Index(_minCount - 1)] >= gain)
        {
            _minCount--;
        }
        _minGain[Index(_minCount)] = gain;
        _minFrame[Index(_minCount)] = _frame;
        _minCount++;
        return _minGain[_minHead];
    }

    private int Index(int i) => (_minHead + i) % LookaheadFrames;
}
