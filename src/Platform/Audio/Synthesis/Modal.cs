namespace Platform.Audio.Synthesis;

/// <summary>One partial of a struck body: its frequency as a multiple of the note's, its level and ring time.</summary>
public readonly record struct Partial(float Ratio, float Level, float T60, float DetuneHz = 0);

/// <summary>
/// Struck bodies (bars, bells, pans, coins) as a sum of decaying sine partials. The partials and their decay
/// make the instrument; a short attack keeps the strike from clicking.
/// </summary>
public static class Modal
{
    /// <summary>Writes a strike and returns the frames written.</summary>
    /// <param name="dampAfterSeconds">From this time on (the end of the held note) the body is damped quickly.</param>
    /// <param name="dampT60">Ring time once damped.</param>
    public static int Strike(Span<float> output, float hz, ReadOnlySpan<Partial> partials, float velocity, int sampleRate,
        float attackSeconds = 0.002f, float dampAfterSeconds = float.MaxValue, float dampT60 = 0.3f)
    {
        float longest = 0;
        foreach (var partial in partials)
        {
            longest = MathF.Max(longest, partial.T60);
        }
        float seconds = MathF.Min(longest, dampAfterSeconds + dampT60);
        int frames = Math.Min(output.Length, (int)(seconds * sampleRate));
        float nyquist = sampleRate * 0.45f;
        foreach (var partial in partials)
        {
            float frequency = (hz * partial.Ratio) + partial.DetuneHz;
            if (frequency >= nyquist)
            {
                continue;
            }
            // A rotating phasor: one multiply-add per sample instead of a sine.
            double step = 2 * Math.PI * frequency / sampleRate;
            float cos = (float)Math.Cos(step), sin = (float)Math.Sin(step);
            float re = 1, im = 0;
            float decay = MathF.Exp(-6.9f / (partial.T60 * sampleRate));
            float level = partial.Level * velocity;
            for (int i = 0; i < frames; i++)
            {
                output[i] += im * level;
                level *= decay;
                float nextRe = (re * cos) - (im * sin);
                im = (re * sin) + (im * cos);
                re = nextRe;
                if ((i & 1023) == 1023)
                {
                    // Keep the phasor on the unit circle.
                    float norm = 1f / MathF.Sqrt((re * re) + (im * im));
                    re *= norm;
                    im *= norm;
                }
            }
        }
        int attack = Math.Max(1, (int)(attackSeconds * sampleRate));
        int dampFrom = dampAfterSeconds >= seconds ? frames : (int)(dampAfterSeconds * sampleRate);
        float damp = MathF.Exp(-6.9f / (dampT60 * sampleRate));
        float damping = 1f;
        for (int i = 0; i < frames; i++)
        {
            if (i < attack)
            {
                output[i] *= (float)i / attack;
            }
            if (i >= dampFrom)
            {
                damping *= damp;
                output[i] *= damping;
            }
        }
        return frames;
    }
}
