/*
 * Checks that the limiter passes quiet sound with only a delay, holds loud sound to its threshold
 * without gain jumps, recovers afterwards and survives a NaN. The tests build interleaved stereo
 * with Stereo, let a new limiter overwrite it in place, then read the buffer or Gain. The limiter
 * carries state between calls, so successive stretches of one signal must go through one instance
 * in time order.
 */
using Platform.Audio;

namespace Platform.Tests.Audio;

public class SoftLimiterTests
{
    /// <summary>
    /// Output frame i holds input frame i - Delay. The frame being processed is itself one of the
    /// look-ahead frames, hence the minus one.
    /// </summary>
    private const int Delay = SoftLimiter.LookaheadFrames - 1;

    /// <summary>
    /// The right channel is the left inverted at half level, so swapped or merged channels would
    /// show up in a comparison.
    /// </summary>
    private static float[] Stereo(int frames, Func<int, float> signal)
    {
        var buffer = new float[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            buffer[2 * i] = signal(i);
            buffer[(2 * i) + 1] = -0.5f * signal(i);
        }
        return buffer;
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.5f)]
    [InlineData(0.89f)]
    public void Sound_under_the_threshold_comes_out_unchanged_after_the_look_ahead(float amplitude)
    {
        var input = Stereo(4000, i => amplitude * MathF.Sin(i * 0.05f));
        var output = (float[])input.Clone();

        new SoftLimiter().Process(output);

        for (int i = Delay; i < 4000; i++)
        {
            Assert.Equal(input[2 * (i - Delay)], output[2 * i], 6);
            Assert.Equal(input[(2 * (i - Delay)) + 1], output[(2 * i) + 1], 6);
        }
    }

    public static TheoryData<string, Func<int, float>> LoudSignals => new()
    {
        { "a sine at 1.5", i => 1.5f * MathF.Sin(i * 0.03f) },
        { "bursts at 4", i => i % 5000 < 300 ? 4f * MathF.Sin(i * 0.2f) : 0.2f * MathF.Sin(i * 0.01f) },
        { "one spike of 10", i => i == 2500 ? 10f : 0.3f },
        { "a step to 3", i => i < 2000 ? 0.2f : 3f },
        { "noise at 2", i => (float)((((i * 2654435761u) >> 8) / (double)(1 << 24)) * 4 - 2) },
    };

    [Theory]
    [MemberData(nameof(LoudSignals))]
    public void Loud_sound_never_passes_the_threshold_and_the_gain_glides(string signal, Func<int, float> loud)
    {
        var buffer = Stereo(20000, loud);
        var limiter = new SoftLimiter();
        float previousGain = 1f, largestGainStep = 0;

        // In blocks, as the mixer calls it: the look-ahead carries across calls.
        for (int start = 0; start < buffer.Length; start += 2 * 735)
        {
            var block = buffer.AsSpan(start, Math.Min(2 * 735, buffer.Length - start));
            for (int f = 0; f < block.Length / 2; f++)
            {
                // One frame per call lets Gain be read after each frame; a call for the whole
                // block would show only the sum of 735 steps.
                limiter.Process(block.Slice(2 * f, 2));
                largestGainStep = MathF.Max(largestGainStep, MathF.Abs(limiter.Gain - previousGain));
                previousGain = limiter.Gain;
            }
        }

        // Past the threshold by float rounding at most.
        Assert.All(buffer, s => Assert.InRange(s, -SoftLimiter.Threshold - 1e-6f, SoftLimiter.Threshold + 1e-6f));
        // A ramp over the look-ahead at worst, never a jump.
        Assert.True(largestGainStep <= 1f / SoftLimiter.LookaheadFrames + 1e-4f, $"{signal}: the gain stepped by {largestGainStep}");
    }

    [Fact]
    public void The_gain_comes_back_after_a_loud_moment()
    {
        var limiter = new SoftLimiter();
        // Bringing 3 down to a threshold near 1 takes a gain of about a third, hence the bound of
        // 0.35.
        limiter.Process(Stereo(2000, _ => 3f));
        Assert.True(limiter.Gain < 0.35f);

        limiter.Process(Stereo(44100, _ => 0.1f));

        Assert.True(limiter.Gain > 0.99f, $"gain {limiter.Gain} a second later");
    }

    [Fact]
    public void A_sample_that_is_not_a_number_is_dropped_and_the_sound_goes_on()
    {
        // Both channels of frame 100 are NaN. Frame 900 is checked later because a NaN kept in the
        // limiter's state would spoil what follows.
        var buffer = Stereo(1000, i => i == 100 ? float.NaN : 0.25f);

        new SoftLimiter().Process(buffer);

        Assert.All(buffer, s => Assert.True(float.IsFinite(s)));
        Assert.Equal(0.25f, buffer[2 * 900], 6);
    }
}
