/*
 * Checks that PcmWriter, which fills a 16-bit array in blocks before the loudest sample is known,
 * ends up close to a float mix scaled once by its peak. The order of calls is Write for each
 * block, Add for sound laid over what is there, then Finish with the level the peak should reach.
 * Positions are in frames, while arrays and slices count interleaved floats, two to a frame.
 */
using Platform.Audio;

namespace Platform.Tests.Audio;

public class PcmWriterTests
{
    private const int Frames = 6000;
    private const int Block = 1000;
    private const float Level = 0.8f;

    /// <summary>Interleaved stereo: a tone whose loudness in each block is given, then what is added onto the start.</summary>
    private static (float[] Written, float[] Added) Piece(float[] blockLevels, float addedLevel)
    {
        var written = new float[2 * Frames];
        for (int i = 0; i < written.Length; i++)
        {
            // Halving i gives the frame and dividing by Block its block: i = 4001 is frame 2000,
            // block 2. The right channel is inverted and quieter, so mixed-up channels would show.
            written[i] = blockLevels[i / 2 / Block] * MathF.Sin(i * 0.013f) * (i % 2 == 0 ? 1f : -0.7f);
        }
        var added = new float[2 * Block];
        for (int i = 0; i < added.Length; i++)
        {
            added[i] = addedLevel * MathF.Cos(i * 0.021f);
        }
        return (written, added);
    }

    /// <summary>
    /// The peak falls in a different place each time. A level of 3 lies past full scale and comes
    /// after quiet blocks, while 1e-7 is about 0.003 of a step, too small to survive if stored
    /// unscaled.
    /// </summary>
    public static TheoryData<string, float[], float> Pieces => new()
    {
        { "loudest at the start", [1f, 0.5f, 0.3f, 0.3f, 0.2f, 0.1f], 0.05f },
        { "growing louder block by block", [0.01f, 0.05f, 0.2f, 0.9f, 3f, 2f], 0.01f },
        { "loudest where the end is added onto the start", [0.3f, 0.2f, 0.2f, 0.1f, 0.2f, 0.3f], 0.6f },
        { "far under a 16-bit step at first", [1e-7f, 1e-6f, 0.2f, 0.2f, 0.2f, 0.2f], 0f },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void A_piece_written_block_by_block_ends_within_a_step_or_two_of_its_float_mix_at_the_peak(string piece, float[] blockLevels, float addedLevel)
    {
        var (written, added) = Piece(blockLevels, addedLevel);
        var samples = new short[2 * Frames];
        var pcm = new PcmWriter(samples);

        for (int block = 0; block < Frames / Block; block++)
        {
            pcm.Write(block * Block, written.AsSpan(2 * block * Block, 2 * Block));
        }
        pcm.Add(0, added);
        pcm.Finish(Level);

        // The reference: the same piece mixed whole in floats, where the peak is known before
        // scaling.
        var whole = (float[])written.Clone();
        for (int i = 0; i < added.Length; i++)
        {
            whole[i] += added[i];
        }
        float peak = whole.Max(MathF.Abs);
        int loudest = 0;
        for (int i = 0; i < whole.Length; i++)
        {
            // The peak lands on 0.8 * 32768 = 26214.4, and the other samples keep their ratio to
            // it.
            float expected = whole[i] / peak * Level * 32768f;
            Assert.True(MathF.Abs(samples[i] - expected) <= 2f, $"{piece}: sample {i} is {samples[i]}, not {expected:0.0}");
            loudest = Math.Max(loudest, Math.Abs((int)samples[i]));
        }
        Assert.InRange(loudest, (Level * 32768) - 1, (Level * 32768) + 1);
    }

    /// <summary>
    /// The peak is 0 here, so scaling by level over peak has no usable value; the samples must
    /// still come out as zeros.
    /// </summary>
    [Fact]
    public void A_silent_piece_stays_silent()
    {
        var samples = new short[200];
        var pcm = new PcmWriter(samples);

        pcm.Write(0, new float[200]);
        pcm.Add(0, new float[20]);
        pcm.Finish(Level);

        Assert.All(samples, s => Assert.Equal(0, s));
    }
}
