namespace Platform.Audio.Synthesis;

/// <summary>
/// A plucked string (Karplus–Strong): a burst of noise circulating in a delay line one period long, softened a
/// little on every pass, tuned to fractions of a sample by an all-pass.
/// </summary>
public static class PluckedString
{
    /// <summary>Writes a pluck into the output and returns the frames written.</summary>
    /// <param name="brightness">0 to 1: how much of the pluck's high end there is at first.</param>
    /// <param name="decaySeconds">Time for the note to fall by 60 dB.</param>
    public static int Pluck(Span<float> output, float hz, float decaySeconds, float brightness, uint seed, int sampleRate = 44100)
    {
        if (output.IsEmpty || hz <= 0)
        {
            return 0;
        }
        // The loop (delay line plus the two-point average, half a sample) must be one period long.
        double period = sampleRate / (double)hz;
        int length = Math.Max(2, (int)Math.Floor(period - 0.5 - 0.1));
        float fraction = (float)(period - 0.5 - length);
        float allpass = (1f - fraction) / (1f + fraction);
        float loss = MathF.Pow(0.001f, 1f / (decaySeconds * hz));

        Span<float> line = length <= 4096 ? stackalloc float[length] : new float[length];
        var noise = new Noise(seed);
        var tone = new OnePole(400f + (brightness * 9000f), sampleRate);
        float mean = 0;
        for (int i = 0; i < length; i++)
        {
            line[i] = tone.Lowpass(noise.Next());
            mean += line[i];
        }
        // No offset in the burst, or the string would rest away from zero.
        mean /= length;
        for (int i = 0; i < length; i++)
        {
            line[i] -= mean;
        }

        float previous = 0, allpassIn = 0, allpassOut = 0;
        int index = 0;
        for (int n = 0; n < output.Length; n++)
        {
            float current = line[index];
            float averaged = 0.5f * (current + previous) * loss;
            previous = current;
            float tuned = (allpass * (averaged - allpassOut)) + allpassIn;
            allpassIn = averaged;
            allpassOut = tuned;
            line[index] = tuned;
            output[n] = current;
            index = index + 1 == length ? 0 : index + 1;
        }
        return output.Length;
    }
}
