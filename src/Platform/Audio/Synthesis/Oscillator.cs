namespace Platform.Audio.Synthesis;

/// <summary>
/// Waveforms of a phase in cycles (0 to 1). The saw and square are band-limited (PolyBLEP), so high notes do not
/// alias into whistles.
/// </summary>
public static class Oscillator
{
    public static float Sine(double phase) => MathF.Sin((float)(2 * Math.PI * (phase - Math.Floor(phase))));

    public static float Triangle(double phase)
    {
        float p = (float)(phase - Math.Floor(phase));
        return p < 0.5f ? (4f * p) - 1f : 3f - (4f * p);
    }

    /// <summary>A rising saw; <paramref name="increment"/> is the phase step per sample (frequency / rate).</summary>
    public static float Saw(double phase, double increment)
    {
        float p = (float)(phase - Math.Floor(phase));
        return (2f * p) - 1f - Blep(p, (float)increment);
    }

    /// <summary>A pulse with the duty cycle <paramref name="width"/> (0.5 is a square).</summary>
    public static float Pulse(double phase, double increment, float width = 0.5f)
    {
        float p = (float)(phase - Math.Floor(phase));
        float dt = (float)increment;
        float value = p < width ? 1f : -1f;
        value += Blep(p, dt);
        float shifted = p - width;
        if (shifted < 0)
        {
            shifted += 1f;
        }
        return value - Blep(shifted, dt);
    }

    // Smooths the step of a waveform that jumps at phase 0 over one sample either side.
    private static float Blep(float p, float dt)
    {
        if (dt <= 0)
        {
            return 0;
        }
        if (p < dt)
        {
            float t = p / dt;
            return t + t - (t * t) - 1f;
        }
        if (p > 1f - dt)
        {
            float t = (p - 1f) / dt;
            return (t * t) + t + t + 1f;
        }
        return 0;
    }
}

/// <summary>Seeded white noise from -1 to 1 (xorshift): the same seed gives the same sound on every run.</summary>
public struct Noise
{
    private uint _state;

    public Noise(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state * (2f / uint.MaxValue)) - 1f;
    }

    /// <summary>A value from 0 to 1.</summary>
    public float NextUnit() => (Next() + 1f) * 0.5f;
}
