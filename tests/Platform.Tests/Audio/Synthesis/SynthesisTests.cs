/*
 * Checks the building blocks of the synthesizer: pitch and pattern parsing, the looping stereo
 * buffer, the plucked string and the envelope. Parsers are compared with exact note lists, and
 * buffers are probed at single frames where wrapped sound must land. The string's pitch is
 * measured from its samples by Fundamental, an autocorrelation search around the expected
 * frequency.
 */
using Platform.Audio.Synthesis;

namespace Platform.Tests.Audio.Synthesis;

public class SynthesisTests
{
    /// <summary>
    /// The number is 12 * (octave + 1) plus the semitone above C: F#3 is 12 * 4 + 6 = 54, and c-1
    /// is 0.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#3", 54)]
    [InlineData("Bb5", 82)]
    [InlineData("c-1", 0)]
    public void Pitch_names_read_as_midi_numbers(string name, int midi) => Assert.Equal(midi, Pitch.Parse(name));

    [Fact]
    public void A_row_reads_as_notes_one_after_another_with_chords_rests_and_velocities()
    {
        // The rest moves the next start from 9 to 9.5. The chord's notes share that start and the
        // 0.6 velocity but advance time once, to 11.5; the bar line takes no time.
        var notes = NotePattern.Parse("A4:1 r:.5 F4+A4:2@.6 | C5:.25", startBeat: 8);

        Assert.Equal(
            [new Note(8, 1, 69), new Note(9.5, 2, 65, 0.6f), new Note(9.5, 2, 69, 0.6f), new Note(11.5, 0.25, 72)],
            notes);
    }

    [Fact]
    public void A_step_row_makes_a_note_per_mark_at_its_strength()
    {
        // Each mark or dot is one step of 0.25 beat and the space is none: x is step 4, so it
        // starts at 4 + 4 * 0.25 = 5.
        var notes = NotePattern.Steps("X.o. x...", 0.25, pitch: 40, startBeat: 4);

        Assert.Equal([new Note(4, 0.25, 40, 1f), new Note(4.5, 0.25, 40, 0.45f), new Note(5, 0.25, 40, 0.75f)], notes);
    }

    [Theory]
    [InlineData("C4")]
    [InlineData("H4:1")]
    [InlineData("C:1")]
    [InlineData("C4:long")]
    public void A_row_that_cannot_be_read_says_so(string row) => Assert.ThrowsAny<FormatException>(() => NotePattern.Parse(row));

    [Fact]
    public void A_looping_buffer_wraps_what_runs_past_its_end_to_its_start()
    {
        var loop = new StereoBuffer(100, loop: true);
        var once = new StereoBuffer(100, loop: false);
        float[] tail = [.. Enumerable.Repeat(1f, 30)];

        // Frames 90 to 119 are written, so on the loop the last 20 land on frames 0 to 19.
        loop.Add(90, tail, 1f, Pan.Centre);
        once.Add(90, tail, 1f, Pan.Centre);

        Assert.Equal(MathF.Sqrt(0.5f), loop.Samples[2 * 5], 5);
        Assert.Equal(0f, once.Samples[2 * 5]);
        Assert.Equal(loop.Samples[2 * 95], loop.Samples[2 * 15], 6);
    }

    /// <summary>Repeats its input once, this many frames later.</summary>
    private sealed class Echo(int frames) : IStereoEffect
    {
        /// <summary>
        /// Filled with as many zeros as the delay, so a sample comes out exactly that many calls
        /// after it went in.
        /// </summary>
        private readonly Queue<float> _line = new(Enumerable.Repeat(0f, frames));

        public void Process(float left, float right, out float outLeft, out float outRight)
        {
            _line.Enqueue(left);
            outLeft = outRight = _line.Dequeue();
        }
    }

    [Fact]
    public void An_effect_on_a_loop_hears_the_end_of_the_loop_at_its_start()
    {
        var loop = new StereoBuffer(100, loop: true);
        loop.Samples[2 * 95] = 1f;
        var wet = new StereoBuffer(100, loop: true);

        // The impulse at frame 95 returns at 105, which is frame 5 of the loop. A single pass from
        // silence would leave frame 5 empty.
        loop.ApplyInto(new Echo(10), wet, 1f);

        Assert.Equal(1f, wet.Samples[2 * 5]);
    }

    [Theory]
    [InlineData(110f)]
    [InlineData(261.63f)]
    [InlineData(440f)]
    [InlineData(987.77f)]
    public void A_plucked_string_sounds_at_its_pitch(float hz)
    {
        var sound = new float[44100];
        PluckedString.Pluck(sound, hz, decaySeconds: 2f, brightness: 0.5f, seed: 3);

        // Skips the first tenth of a second, so the measurement is of the ringing string and not
        // of its onset.
        float heard = Fundamental(sound.AsSpan(4410, 8192), hz);

        // The error is in cents, hundredths of a semitone; 3 cents at 440 Hz is about 0.76 Hz.
        Assert.InRange(1200 * MathF.Log2(heard / hz), -3f, 3f);
    }

    [Fact]
    public void An_envelope_holds_its_level_into_the_release_and_dies_away_by_its_end()
    {
        var envelope = new Envelope(0.01f, 0.2f, 0.6f, 0.3f);

        Assert.Equal(envelope.At(0.5f - 1e-4f, 0.5f), envelope.At(0.5f, 0.5f), 3);
        Assert.Equal(1f, envelope.At(0.01f, 0.5f), 3);
        Assert.InRange(envelope.At(envelope.Length(0.5f), 0.5f), 0f, 0.001f);
    }

    // The frequency whose period best matches the sound, near the expected one.
    private static float Fundamental(ReadOnlySpan<float> sound, float near)
    {
        // Half the samples are summed for each lag, which leaves room for s[i + lag] and gives all
        // lags equally many products.
        int span = sound.Length / 2;
        double Correlation(int lag, ReadOnlySpan<float> s)
        {
            double sum = 0;
            for (int i = 0; i < span; i++)
            {
                sum += s[i] * s[i + lag];
            }
            return sum;
        }
        int best = 0;
        double bestValue = double.MinValue;
        // Lags stay within a factor of 1.2 of the expected period, because two periods would match
        // about as well as one. For 440 Hz this is 83 to 120, around a period of 100.2.
        for (int lag = (int)(44100 / (near * 1.2f)); lag <= (int)(44100 / (near / 1.2f)); lag++)
        {
            double value = Correlation(lag, sound);
            if (value > bestValue)
            {
                bestValue = value;
                best = lag;
            }
        }
        // The peak of a parabola through the best lag and its neighbours gives a fraction of a
        // sample. Whole lags are too coarse: 987.77 Hz has a period of 44.65 samples, and 45 would
        // read about 14 cents flat.
        double a = Correlation(best - 1, sound), b = bestValue, c = Correlation(best + 1, sound);
        return (float)(44100 / (best + (0.5 * (a - c) / (a - (2 * b) + c))));
    }
}
