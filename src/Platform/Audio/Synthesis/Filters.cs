namespace Platform.Audio.Synthesis;

/// <summary>
/// A state-variable filter (trapezoidal, after Zavalishin): low, band and high pass from one state, stable
/// while its cutoff sweeps, which the wah and whoosh sounds rely on.
/// </summary>
public struct StateVariableFilter
{
    private float _ic1;
    private float _ic2;
    private float _a1;
    private float _a2;
    private float _a3;
    private float _k;

    public StateVariableFilter(float cutoffHz, float q, int sampleRate = 44100)
    {
        _ic1 = _ic2 = 0;
        _a1 = _a2 = _a3 = _k = 0;
        Tune(cutoffHz, q, sampleRate);
    }

    /// <summary>Moves the cutoff (kept below the Nyquist frequency) and resonance; the state is kept.</summary>
    public void Tune(float cutoffHz, float q, int sampleRate = 44100)
    {
        float nyquistSafe = Math.Clamp(cutoffHz, 10f, sampleRate * 0.45f);
        float g = MathF.Tan(MathF.PI * nyquistSafe / sampleRate);
        _k = 1f / MathF.Max(q, 0.05f);
        _a1 = 1f / (1f + (g * (g + _k)));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    public float Lowpass(float input)
    {
        Step(input, out _, out float low);
        return low;
    }

    public float Bandpass(float input)
    {
        Step(input, out float band, out _);
        return band;
    }

    public float Highpass(float input)
    {
        Step(input, out float band, out float low);
        return input - (_k * band) - low;
    }

    private void Step(float input, out float band, out float low)
    {
        float v3 = input - _ic2;
        band = (_a1 * _ic1) + (_a2 * v3);
        low = _ic2 + (_a2 * _ic1) + (_a3 * v3);
        _ic1 = (2f * band) - _ic1;
        _ic2 = (2f * low) - _ic2;
    }
}

/// <summary>A one-pole low pass (and, subtracted from its input, a gentle high pass).</summary>
public struct OnePole
{
    private float _state;
    private float _coefficient;

    public OnePole(float cutoffHz, int sampleRate = 44100)
    {
        _state = 0;
        _coefficient = 0;
        Tune(cutoffHz, sampleRate);
    }

    public void Tune(float cutoffHz, int sampleRate = 44100) =>
        _coefficient = 1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(cutoffHz, 1f, sampleRate * 0.49f) / sampleRate);

    public float Lowpass(float input) => _state += (input - _state) * _coefficient;

    public float Highpass(float input) => input - Lowpass(input);
}

/// <summary>Takes away what lies below a cutoff (rumble, offset) from both channels.</summary>
public sealed class HighPass(float cutoffHz, int sampleRate = 44100) : IStereoEffect
{
    private OnePole _left = new(cutoffHz, sampleRate);
    private OnePole _right = new(cutoffHz, sampleRate);

    public void Process(float left, float right, out float outLeft, out float outRight)
    {
        outLeft = _left.Highpass(left);
        outRight = _right.Highpass(right);
    }
}
