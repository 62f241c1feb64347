namespace Platform.Audio.Synthesis;

/// <summary>
/// Two channels of samples being composed. A looping buffer wraps what is written past its end to its start, so
/// a note or tail that runs over the loop point sounds again at the top and the loop has no seam.
/// </summary>
public sealed class StereoBuffer
{
    public StereoBuffer(int frames, bool loop, int sampleRate = 44100)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frames);
        Left = new float[frames];
        Right = new float[frames];
        Loop = loop;
        SampleRate = sampleRate;
    }

    public float[] Left { get; }

    public float[] Right { get; }

    public bool Loop { get; }

    public int SampleRate { get; }

    public int Frames => Left.Length;

    /// <summary>Adds mono samples from a frame on, placed in the stereo field by the pan.</summary>
    public void Add(int startFrame, ReadOnlySpan<float> mono, float gain, Pan pan)
    {
        float left = gain * pan.Left, right = gain * pan.Right;
        for (int i = 0; i < mono.Length; i++)
        {
            int frame = startFrame + i;
            if (frame < 0)
            {
                if (!Loop)
                {
                    continue;
                }
                frame = Wrap(frame);
            }
            else if (frame >= Frames)
            {
                if (!Loop)
                {
                    break;
                }
                frame = Wrap(frame);
            }
            Left[frame] += mono[i] * left;
            Right[frame] += mono[i] * right;
        }
    }

    /// <summary>Adds another buffer of the same length, scaled.</summary>
    public void Mix(StereoBuffer other, float gain)
    {
        int frames = Math.Min(Frames, other.Frames);
        for (int i = 0; i < frames; i++)
        {
            Left[i] += other.Left[i] * gain;
            Right[i] += other.Right[i] * gain;
        }
    }

    /// <summary>
    /// Runs an effect over the buffer and adds its output, scaled, to the target. A looping buffer is run twice
    /// and only the second pass kept, so the effect's tail from the end of the loop is heard at its start.
    /// </summary>
    public void ApplyInto(IStereoEffect effect, StereoBuffer target, float gain)
    {
        if (Loop)
        {
            for (int i = 0; i < Frames; i++)
            {
                effect.Process(Left[i], Right[i], out _, out _);
            }
        }
        for (int i = 0; i < Frames; i++)
        {
            effect.Process(Left[i], Right[i], out float left, out float right);
            target.Left[i] += left * gain;
            target.Right[i] += right * gain;
        }
    }

    /// <summary>Runs an effect over the buffer in place (looping buffers as in <see cref="ApplyInto"/>).</summary>
    public void Apply(IStereoEffect effect)
    {
        if (Loop)
        {
            for (int i = 0; i < Frames; i++)
            {
                effect.Process(Left[i], Right[i], out _, out _);
            }
        }
        for (int i = 0; i < Frames; i++)
        {
            effect.Process(Left[i], Right[i], out Left[i], out Right[i]);
        }
    }

    public float Peak()
    {
        float peak = 0;
        for (int i = 0; i < Frames; i++)
        {
            peak = MathF.Max(peak, MathF.Max(MathF.Abs(Left[i]), MathF.Abs(Right[i])));
        }
        return peak;
    }

    /// <summary>Scales the buffer so that its loudest sample is at the level (a silent buffer stays silent).</summary>
    public void NormalizePeak(float level)
    {
        float peak = Peak();
        if (peak > 0)
        {
            Scale(level / peak);
        }
    }

    public void Scale(float gain)
    {
        for (int i = 0; i < Frames; i++)
        {
            Left[i] *= gain;
            Right[i] *= gain;
        }
    }

    /// <summary>The samples interleaved, left first, as a stereo clip holds them.</summary>
    public float[] Interleave()
    {
        var samples = new float[Frames * 2];
        for (int i = 0; i < Frames; i++)
        {
            samples[2 * i] = Left[i];
            samples[(2 * i) + 1] = Right[i];
        }
        return samples;
    }

    private int Wrap(int frame) => ((frame % Frames) + Frames) % Frames;
}

/// <summary>A place in the stereo field as the gains of the two channels (equal power).</summary>
public readonly record struct Pan(float Left, float Right)
{
    public static Pan Centre => At(0);

    /// <summary>-1 is hard left, 0 the centre, 1 hard right.</summary>
    public static Pan At(float position)
    {
        float angle = (Math.Clamp(position, -1f, 1f) + 1f) * MathF.PI / 4f;
        return new Pan(MathF.Cos(angle), MathF.Sin(angle));
    }
}

/// <summary>An effect with memory that turns one stereo frame into another.</summary>
public interface IStereoEffect
{
    void Process(float left, float right, out float outLeft, out float outRight);
}
