using Platform.Audio.Synthesis;

namespace Platform.Tests.Audio.Synthesis;

/// <summary>A piece mixed block by block sounds as the same piece mixed whole, at block boundaries and the loop's seam too.</summary>
public class SequencerTests
{
    private const double Tempo = 120;
    private const int Rate = 44100;
    private const int Block = Sequencer.BlockFrames;

    // Beats at 120 a minute: half a second each, 22050 frames.
    private static double BeatOf(int frame) => frame / (Rate / 2.0);

    /// <summary>A decaying tone as long as the note is held, of the same level whatever its velocity.</summary>
    private static int Tone(Span<float> output, in NoteToPlay note)
    {
        int frames = Math.Min(output.Length, (int)(note.Seconds * note.SampleRate));
        for (int i = 0; i < frames; i++)
        {
            output[i] = MathF.Sin(i * note.Hz * 2 * MathF.PI / note.SampleRate) * MathF.Exp(-i / 4000f);
        }
        return frames;
    }

    /// <summary>A room that adds nothing.</summary>
    private sealed class Silence : IStereoEffect
    {
        public void Process(float left, float right, out float outLeft, out float outRight) => outLeft = outRight = 0;
    }

    /// <summary>A last filter that changes nothing.</summary>
    private sealed class Through : IStereoEffect
    {
        public void Process(float left, float right, out float outLeft, out float outRight)
        {
            outLeft = left;
            outRight = right;
        }
    }

    public static TheoryData<string, int, bool, float> Pieces => new()
    {
        // Notes across block boundaries, one ringing past the end, one just before the start.
        { "a loop with a room", 16 * Block + 300, true, 0.2f },
        { "a piece that does not loop, cut at its end", 16 * Block + 300, false, 0.2f },
        { "a loop shorter than a block, a note longer than it", 3000, true, 0f },
        { "a piece shorter than a block", 3000, false, 0f },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void Mixed_in_blocks_a_piece_sounds_as_mixed_whole(string piece, int frames, bool loop, float roomSize)
    {
        var notes = new List<(int Start, int Length, int Pitch, float Pan)>
        {
            (0, 2000, 69, -0.5f),
            (Block - 700, 1400, 72, 0.3f),
            (frames / 2, 5 * Block / 2, 64, 0f),
            (frames - 1000, 9000, 76, 0.8f),
        };
        if (loop)
        {
            notes.Add((-300, 1200, 81, -1f));
        }
        var song = new Sequencer(Tempo, BeatOf(frames), loop);
        // The reference: the whole piece in one dry buffer and one stereo send, the room run over the loop twice.
        var dry = new StereoBuffer(frames, loop);
        var send = new StereoBuffer(frames, loop);
        var sound = new float[Rate * 8];
        foreach (var (start, length, pitch, pan) in notes)
        {
            song.Play([new Note(BeatOf(start), BeatOf(length), pitch)], Tone, 0.5f, pan, send: 0.4f, looseness: 0);
            int written = Tone(sound, new NoteToPlay(Pitch.Hz(pitch), (float)(BeatOf(length) / 2), 1f, 0, Rate));
            dry.Add(start, sound.AsSpan(0, written), 0.5f, Pan.At(pan));
            send.Add(start, sound.AsSpan(0, written), 0.5f * 0.4f, Pan.At(pan));
            Array.Clear(sound);
        }
        IStereoEffect Room() => roomSize > 0 ? new Reverb(roomSize, 0.5f) : new Silence();
        send.ApplyInto(Room(), dry, 1f);
        dry.Apply(new HighPass(28f));
        var blocks = new StereoBuffer(frames, loop);

        song.Mix(blocks, Room(), new HighPass(28f));

        Assert.True(dry.Peak() > 0.1f, piece);
        for (int i = 0; i < dry.Samples.Length; i++)
        {
            Assert.True(MathF.Abs(dry.Samples[i] - blocks.Samples[i]) < 1e-5f,
                $"{piece}: frame {i / 2} is {blocks.Samples[i]} mixed in blocks, {dry.Samples[i]} mixed whole");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Echoes_past_the_end_of_a_loop_repeat_at_its_start_and_past_the_end_of_a_piece_are_cut(bool loop)
    {
        int frames = 4 * Block;
        int delay = Block + 123;
        int start = frames - (2 * delay) - 500;
        StereoBuffer Mixed(int length, bool loops)
        {
            var song = new Sequencer(Tempo, BeatOf(length), loops);
            song.Play([new Note(BeatOf(start), BeatOf(3000), 69)], Tone, 1f, looseness: 0, echo: new Echo(delay / (float)Rate, 0.6f, 0.8f));
            var mix = new StereoBuffer(length, loops);
            song.Mix(mix, new Silence(), new Through());
            return mix;
        }
        // Long enough that every repeat is heard where it falls.
        const int Periods = 4;
        var whole = Mixed(Periods * frames, loops: false);

        var mix = Mixed(frames, loop);

        Assert.True(Peak(whole.Samples.AsSpan(2 * frames)) > 0.05f, "no repeat rings past the end");
        for (int i = 0; i < mix.Samples.Length; i++)
        {
            float expected = whole.Samples[i];
            for (int period = 1; loop && period < Periods; period++)
            {
                expected += whole.Samples[(2 * period * frames) + i];
            }
            Assert.True(MathF.Abs(mix.Samples[i] - expected) < 1e-6f, $"frame {i / 2}: {mix.Samples[i]}, not {expected}");
        }
    }

    private static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0;
        foreach (float s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        return peak;
    }
}
