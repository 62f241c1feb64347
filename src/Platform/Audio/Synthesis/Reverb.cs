namespace Platform.Audio.Synthesis;

/// <summary>
/// A small stereo room: eight damped feedback combs in parallel, then four all-passes, per channel, the right
/// channel's delays a little longer than the left's so the two decorrelate into width. Returns the wet sound only.
/// </summary>
public sealed class Reverb : IStereoEffect
{
    // Delay lengths in samples at 44.1 kHz, chosen without common factors so the echoes do not pile up.
    private static readonly int[] CombLengths = [1103, 1171, 1237, 1303, 1361, 1433, 1499, 1571];
    private static readonly int[] AllpassLengths = [563, 443, 347, 233];
    private const int StereoSpread = 23;

    private readonly Comb[] _combsLeft;
    private readonly Comb[] _combsRight;
    private readonly Allpass[] _allpassesLeft;
    private readonly Allpass[] _allpassesRight;

    /// <param name="size">0 to 1: how long the tail rings (feedback of the combs).</param>
    /// <param name="damping">0 to 1: how quickly the high end of the tail dies.</param>
    public Reverb(float size, float damping, int sampleRate = 44100)
    {
        float feedback = 0.7f + (0.28f * Math.Clamp(size, 0f, 1f));
        float damp = Math.Clamp(damping, 0f, 1f) * 0.4f;
        float scale = sampleRate / 44100f;
        int Scaled(int length) => Math.Max(1, (int)(length * scale));
        _combsLeft = [.. CombLengths.Select(l => new Comb(Scaled(l), feedback, damp))];
        _combsRight = [.. CombLengths.Select(l => new Comb(Scaled(l + StereoSpread), feedback, damp))];
        _allpassesLeft = [.. AllpassLengths.Select(l => new Allpass(Scaled(l)))];
        _allpassesRight = [.. AllpassLengths.Select(l => new Allpass(Scaled(l + StereoSpread)))];
    }

    public void Process(float left, float right, out float outLeft, out float outRight)
    {
        // Both sides hear the same input, a little quieter, so the tail stays balanced.
        float input = (left + right) * 0.015f;
        float wetLeft = 0, wetRight = 0;
        for (int i = 0; i < _combsLeft.Length; i++)
        {
            wetLeft += _combsLeft[i].Process(input);
            wetRight += _combsRight[i].Process(input);
        }
        for (int i = 0; i < _allpassesLeft.Length; i++)
        {
            wetLeft = _allpassesLeft[i].Process(wetLeft);
            wetRight = _allpassesRight[i].Process(wetRight);
        }
        outLeft = wetLeft;
        outRight = wetRight;
    }

    private sealed class Comb(int length, float feedback, float damp)
    {
        private readonly float[] _line = new float[length];
        private int _index;
        private float _lowpassed;

        public float Process(float input)
        {
            float output = _line[_index];
            _lowpassed = (output * (1f - damp)) + (_lowpassed * damp);
            _line[_index] = input + (_lowpassed * feedback);
            _index = _index + 1 == _line.Length ? 0 : _index + 1;
            return output;
        }
    }

    private sealed class Allpass(int length)
    {
        private readonly float[] _line = new float[length];
        private int _index;

        public float Process(float input)
        {
            float delayed = _line[_index];
            _line[_index] = input + (delayed * 0.5f);
            _index = _index + 1 == _line.Length ? 0 : _index + 1;
            return delayed - input;
        }
    }
}
