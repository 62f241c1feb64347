namespace Platform.Audio.Synthesis;

/// <summary>
/// Attack, decay, sustain and release in seconds: a linear attack, then exponential curves, as struck and
/// blown instruments die away.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    // An exponential segment that has fallen by about 60 dB at its nominal length.
    private const float Rate = 6.9f;

    /// <summary>Level at a time after the note starts, for a note held for the gate's seconds.</summary>
    public float At(float seconds, float gateSeconds)
    {
        if (seconds < 0)
        {
            return 0;
        }
        if (seconds >= gateSeconds)
        {
            float released = seconds - gateSeconds;
            return Held(gateSeconds) * (Release <= 0 ? 0 : MathF.Exp(-Rate * released / Release));
        }
        return Held(seconds);
    }

    /// <summary>How long a note held for the gate sounds, release included.</summary>
    public float Length(float gateSeconds) => gateSeconds + Release;

    private float Held(float seconds)
    {
        if (seconds < Attack)
        {
            return seconds / Attack;
        }
        float decayed = seconds - Attack;
        return Decay <= 0 ? Sustain : Sustain + ((1f - Sustain) * MathF.Exp(-Rate * decayed / Decay));
    }

    /// <summary>A plain exponential fall from 1 that is down 60 dB after <paramref name="t60"/> seconds.</summary>
    public static float Fall(float seconds, float t60) => seconds < 0 ? 0 : MathF.Exp(-Rate * seconds / t60);
}
