namespace Platform.Audio.Synthesis;

/// <summary>
/// Two channels of samples being composed. A looping buffer wraps what is written past its end to its start, so
/// a note or tail that runs over the loop point sounds again at the top and the loop has no seam.
/// </summary>
public sealed class StereoBuffer : IMixTarget
{
    public StereoBuffer(int frames, bool loop, int sampleRate = 44100)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frames);
        Samples = new float[frames * 2];
        Frames = frames;
        Loop = loop;
        SampleRate = sampleRate;
    }

    /// <summary>Interleaved, left first, as a stereo clip holds them: a finished piece hands this array over as it is.</summary>
    public float[] Samples { get; }

    public bool Loop { get; }

    public int SampleRate { get; }

    public int Frames { get; }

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
            Samples[2 * frame] += mono[i] * left;
            Samples[(2 * frame) + 1] += mono[i] * right;
        }
    }

    public void Write(int frame, ReadOnlySpan<float> stereo) => stereo.CopyTo(Samples.AsSpan(2 * frame));

    void IMixTarget.Add(int frame, ReadOnlySpan<float> stereo)
    {
        var onto = Samples.AsSpan(2 * frame, stereo.Length);
        for (int i = 0; i < stereo.Length; i++)
        {
            onto[i] += stereo[i];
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
            WarmUp(effect);
        }
        for (int i = 0; i < Frames; i++)
        {
            effect.Process(Samples[2 * i], Samples[(2 * i) + 1], out float left, out float right);
            target.Samples[2 * i] += left * gain;
            target.Samples[(2 * i) + 1] += right * gain;
        }
    }

    /// <summary>Runs an effect over the buffer in place (looping buffers as in <see cref="ApplyInto"/>).</summary>
    public void Apply(IStereoEffect effect)
    {
        if (Loop)
        {
            WarmUp(effect);
        }
        for (int i = 0; i < Frames; i++)
        {
            effect.Process(Samples[2 * i], Samples[(2 * i) + 1], out Samples[2 * i], out Samples[(2 * i) + 1]);
        }
    }

    private void WarmUp(IStereoEffect effect)
    {
        for (int i = 0; i < Frames; i++)
        {
            effect.Process(Samples[2 * i], Samples[(2 * i) + 1], out _, out _);
        }
    }

    public float Peak()
    {
        float peak = 0;
        foreach (float sample in Samples)
        {
            peak = MathF.Max(peak, MathF.Abs(sample));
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
        for (int i = 0; i < Samples.Length; i++)
        {
            Samples[i] *= gain;
        }
    }

    /// <summary>Fades the last seconds out to silence, so a piece that does not loop ends without a click.</summary>
    public void FadeOutEnd(float seconds)
    {
        int fade = Math.Min(Frames, (int)(seconds * SampleRate));
        for (int i = 0; i < fade; i++)
        {
            float gain = (float)i / fade;
            int frame = Frames - 1 - i;
            Samples[2 * frame] *= gain;
            Samples[(2 * frame) + 1] *= gain;
        }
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
