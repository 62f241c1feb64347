namespace Platform.Audio.Synthesis;

/// <summary>What an instrument is asked to play: frequency, held seconds, velocity, and a seed for its noise.</summary>
public readonly record struct NoteToPlay(float Hz, float Seconds, float Velocity, uint Seed, int SampleRate);

/// <summary>Writes one note into the output from its start; returns the frames written, release included.</summary>
public delegate int Instrument(Span<float> output, in NoteToPlay note);

/// <summary>
/// Turns scores into sound at a tempo: each note rendered by its instrument, placed by its beat, panned, into a
/// dry mix and a send that the caller runs through a shared effect (a reverb). Looping pieces wrap their tails to
/// the start. Timing and velocity are nudged a little, the same way on every run, so parts do not sound machined.
/// </summary>
public sealed class Sequencer
{
    /// <summary>The longest a single note may ring, release and tail included.</summary>
    public const float MaxNoteSeconds = 8f;

    private readonly float[] _scratch;
    private uint _seed;

    public Sequencer(double beatsPerMinute, double lengthBeats, bool loop, uint seed = 1, int sampleRate = 44100)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(beatsPerMinute);
        BeatsPerMinute = beatsPerMinute;
        SampleRate = sampleRate;
        Frames = FramesFor(beatsPerMinute, lengthBeats, sampleRate);
        Dry = new StereoBuffer(Frames, loop, sampleRate);
        Send = new StereoBuffer(Frames, loop, sampleRate);
        _scratch = new float[(int)(MaxNoteSeconds * sampleRate)];
        _seed = seed;
    }

    /// <summary>The length of a piece in frames, known before it is rendered.</summary>
    public static int FramesFor(double beatsPerMinute, double lengthBeats, int sampleRate = 44100) =>
        (int)Math.Round(lengthBeats * 60.0 / beatsPerMinute * sampleRate);

    public double BeatsPerMinute { get; }

    public int SampleRate { get; }

    public int Frames { get; }

    public StereoBuffer Dry { get; }

    /// <summary>What the parts send to the shared effect.</summary>
    public StereoBuffer Send { get; }

    public double SecondsPerBeat => 60.0 / BeatsPerMinute;

    /// <summary>Plays notes on an instrument.</summary>
    /// <param name="send">How much of the part goes to the send, besides the dry mix.</param>
    /// <param name="looseness">Up to how many seconds a note may land early or late.</param>
    public void Play(IEnumerable<Note> notes, Instrument instrument, float gain, float pan = 0, float send = 0, float looseness = 0.004f, int transpose = 0)
    {
        var place = Pan.At(pan);
        foreach (var note in notes)
        {
            var nudge = new Noise(++_seed * 2654435761u);
            double seconds = (note.Beat * SecondsPerBeat) + (nudge.Next() * looseness);
            float velocity = Math.Clamp(note.Velocity * (1f + (nudge.Next() * 0.06f)), 0f, 1.2f);
            var toPlay = new NoteToPlay(Pitch.Hz(note.Pitch + transpose), (float)(note.Beats * SecondsPerBeat), velocity, _seed, SampleRate);
            int written = instrument(_scratch, toPlay);
            var sound = _scratch.AsSpan(0, Math.Min(written, _scratch.Length));
            int start = (int)Math.Round(seconds * SampleRate);
            if (!Dry.Loop)
            {
                // A piece that does not loop has nothing before its start to land in.
                start = Math.Max(0, start);
            }
            Dry.Add(start, sound, gain, place);
            if (send > 0)
            {
                Send.Add(start, sound, gain * send, place);
            }
            sound.Clear();
        }
    }
}
