namespace Platform.Audio.Synthesis;

/// <summary>What an instrument is asked to play: frequency, held seconds, velocity, and a seed for its noise.</summary>
public readonly record struct NoteToPlay(float Hz, float Seconds, float Velocity, uint Seed, int SampleRate);

/// <summary>Writes one note into the output from its start; returns the frames written, release included.</summary>
public delegate int Instrument(Span<float> output, in NoteToPlay note);

/// <summary>
/// Turns scores into sound at a tempo: each note rendered by its instrument, placed by its beat, panned, into a
/// dry mix and a send that the caller runs through a shared room (a reverb). Looping pieces wrap their tails to
/// the start. Timing and velocity are nudged a little, the same way on every run, so parts do not sound machined.
/// </summary>
public sealed class Sequencer
{
    /// <summary>The longest a single note may ring, release and tail included.</summary>
    public const float MaxNoteSeconds = 8f;

    private readonly float[] _scratch;
    private RoomSend? _send;
    private uint _seed;

    public Sequencer(double beatsPerMinute, double lengthBeats, bool loop, uint seed = 1, int sampleRate = 44100)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(beatsPerMinute);
        BeatsPerMinute = beatsPerMinute;
        SampleRate = sampleRate;
        Frames = FramesFor(beatsPerMinute, lengthBeats, sampleRate);
        Dry = new StereoBuffer(Frames, loop, sampleRate);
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

    /// <summary>What the parts send to the shared room; made when first used.</summary>
    public RoomSend Send => _send ??= new RoomSend(Frames, Dry.Loop);

    public double SecondsPerBeat => 60.0 / BeatsPerMinute;

    /// <summary>Plays notes on an instrument.</summary>
    /// <param name="send">How much of the part goes to the send, besides the dry mix.</param>
    /// <param name="looseness">Up to how many seconds a note may land early or late.</param>
    /// <param name="echo">Repeats of every note, bouncing between the channels.</param>
    public void Play(IEnumerable<Note> notes, Instrument instrument, float gain, float pan = 0, float send = 0, float looseness = 0.004f, Echo? echo = null)
    {
        var place = Pan.At(pan);
        foreach (var note in notes)
        {
            var nudge = new Noise(++_seed * 2654435761u);
            double seconds = (note.Beat * SecondsPerBeat) + (nudge.Next() * looseness);
            float velocity = Math.Clamp(note.Velocity * (1f + (nudge.Next() * 0.06f)), 0f, 1.2f);
            var toPlay = new NoteToPlay(Pitch.Hz(note.Pitch), (float)(note.Beats * SecondsPerBeat), velocity, _seed, SampleRate);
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
            if (echo is Echo repeats)
            {
                AddEchoes(sound, start, gain, send, repeats);
            }
            sound.Clear();
        }
    }

    // A ping-pong delay is the same for every note, so each note's repeats are added here, note by note: the same
    // sound as running the whole part through the delay, without a buffer of its own. Each repeat is darker.
    private void AddEchoes(Span<float> sound, int start, float gain, float send, Echo echo)
    {
        int delay = (int)Math.Round(echo.DelaySeconds * SampleRate);
        var tone = new OnePole(echo.ToneHz, SampleRate);
        float level = gain * echo.Level;
        for (int repeat = 1; repeat <= 12 && level > 0.002f * gain; repeat++)
        {
            for (int i = 0; i < sound.Length; i++)
            {
                sound[i] = tone.Lowpass(sound[i]);
            }
            var side = Pan.At(repeat % 2 == 1 ? -0.7f : 0.7f);
            Dry.Add(start + (repeat * delay), sound, level, side);
            if (send > 0)
            {
                Send.Add(start + (repeat * delay), sound, level * send, side);
            }
            level *= echo.Feedback;
        }
    }
}

/// <summary>Repeats of every note, alternately left and right, each <see cref="Feedback"/> times the one before.</summary>
/// <param name="Level">The first repeat's level against the note.</param>
/// <param name="ToneHz">Each repeat passes a low pass at this cutoff once more.</param>
public readonly record struct Echo(float DelaySeconds, float Feedback, float Level, float ToneHz = 3500f);
