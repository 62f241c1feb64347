/*
 * Checks how AudioClip turns float samples into 16-bit ones, both when given them directly and
 * when a background worker makes them.
 */
using Platform.Audio;

namespace Platform.Tests.Audio;

public class AudioClipTests
{
    /// <summary>
    /// The expected value is the sample times 32768, rounded: 3/65536 is 1.5 steps and must become
    /// 2, where cutting off the fraction would give 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 16384)]
    [InlineData(-0.25f, -8192)]
    [InlineData(1f / 65536 * 3, 2)]
    // Full scale and past it hold at the largest sample either way, instead of wrapping round.
    [InlineData(1f, short.MaxValue)]
    [InlineData(1.5f, short.MaxValue)]
    [InlineData(-1f, short.MinValue)]
    [InlineData(-3f, short.MinValue)]
    public void A_float_sample_is_kept_as_the_nearest_16_bit_step(float sample, short kept)
    {
        var clip = new AudioClip("one", [sample]);

        Assert.Equal(kept, clip.Samples[0]);
    }

    [Fact]
    public void A_made_clip_sounds_within_half_a_16_bit_step_of_what_was_made()
    {
        // With two channels, 4410 interleaved samples make the 2205 frames declared below.
        float[] made = [.. Enumerable.Range(0, 4410).Select(i => 0.8f * MathF.Sin(i * 0.37f))];
        var clip = AudioClip.InBackground("sine", 2205, () => made, channels: 2);

        Assert.True(clip.WaitUntilReady(TimeSpan.FromSeconds(10)));
        var kept = clip.ToFloats();
        Assert.Equal(made.Length, kept.Length);
        Assert.All(made.Zip(kept), pair => Assert.InRange(MathF.Abs(pair.First - pair.Second), 0f, AudioClip.SampleStep / 2));
    }
}
