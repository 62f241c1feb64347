namespace Platform.Audio.Synthesis;

/// <summary>What an instrument is asked to play: frequency, held seconds, velocity, and a seed for its noise.</summary>
public readonly record struct NoteToPlay(float Hz, float Seconds, float Velocity, uint Seed, int SampleRate);

/// <summary>Writes one note into the output from its start; returns the frames written, release included.</summary>
public delegate int Instrument(Span<float> output, in NoteToPlay note);

/// <summary>
/// Turns scores into sound at a tempo: each note rendered by its instrument, placed by its beat, panned, into a
/// dry mix and a send that runs through a shared room (a reverb), then a last filter, into a target. The piece
/// is mixed a block at a time, each note rendered once, so only the few seconds still ringing are held in floats.
/// Looping pieces wrap their tails, the room's included, to the start. Timing and velocity are nudged a little,
/// the same way on every run, so parts do not sound machined.
/// </summary>
public sealed class Sequencer
{
    /// <summary>The longest a single note may ring, release and tail included.</summary>
    public const float MaxNoteSeconds = 8f;

    /// <summary>Frames mixed at a time.</summary>
    public const int BlockFrames = 8192;

    // Most notes, echoes included, die away within this; a longer one makes the window grow.
    private const float WindowSeconds = 4f;

    // Once the notes have ended, a loop's room rings on until this far under the loudest frame.
    private const float QuietLevel = 1e-5f;

    // A room that never falls quiet still stops ringing into the loop's start after this long.
    private const float LongestTailSeconds = 60f;

    private readonly List<Voice> _voices = [];
    private readonly List<Player> _players = [];
    private uint _seed;

    public Sequencer(double beatsPerMinute, double lengthBeats, bool loop, uint seed = 1, int sampleRate = 44100)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(beatsPerMinute);
        BeatsPerMinute = beatsPerMinute;
        SampleRate = sampleRate;
        Frames = FramesFor(beatsPerMinute, lengthBeats, sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(Frames, nameof(lengthBeats));
        Loop = loop;
        _seed = seed;
    }

    /// <summary>The length of a piece in frames, known before it is rendered.</summary>
    public static int FramesFor(double beatsPerMinute, double lengthBeats, int sampleRate = 44100) =>
        (int)Math.Round(lengthBeats * 60.0 / beatsPerMinute * sampleRate);

    public double BeatsPerMinute { get; }

    public int SampleRate { get; }

    public int Frames { get; }

    public bool Loop { get; }

    public double SecondsPerBeat => 60.0 / BeatsPerMinute;

    /// <summary>Plays notes on an instrument: places them now, renders them when the piece is mixed.</summary>
    /// <param name="send">How much of the part goes to the send, besides the dry mix.</param>
    /// <param name="looseness">Up to how many seconds a note may land early or late.</param>
    /// <param name="echo">Repeats of every note, bouncing between the channels.</param>
    public void Play(IEnumerable<Note> notes, Instrument instrument, float gain, float pan = 0, float send = 0, float looseness = 0.004f, Echo? echo = null)
    {
        int player = _players.Count;
        _players.Add(new Player(instrument, gain, Pan.At(pan), send, echo));
        foreach (var note in notes)
        {
            var nudge = new Noise(++_seed * 2654435761u);
            double seconds = (note.Beat * SecondsPerBeat) + (nudge.Next() * looseness);
            float velocity = Math.Clamp(note.Velocity * (1f + (nudge.Next() * 0.06f)), 0f, 1.2f);
            var toPlay = new NoteToPlay(Pitch.Hz(note.Pitch), (float)(note.Beats * SecondsPerBeat), velocity, _seed, SampleRate);
            int start = (int)Math.Round(seconds * SampleRate);
            if (!Loop)
            {
                // A piece that does not loop has nothing before its start to land in.
                start = Math.Max(0, start);
            }
            _voices.Add(new Voice(start, player, toPlay));
        }
    }

    /// <summary>
    /// Renders every note played, block by block, through the room and the last filter into the target: a piece
    /// that does not loop is cut at its end; a loop is mixed on past its end until its notes and its room have
    /// died away, and what sounds there is added onto its start, as a note just before the start lands at its end.
    /// </summary>
    public void Mix(IMixTarget target, IStereoEffect room, IStereoEffect last)
    {
        // Stable, so notes that start together are summed in the order they were played.
        var voices = _voices.OrderBy(v => v.Start).ToList();
        int origin = Loop && voices.Count > 0 ? Math.Min(0, voices[0].Start) : 0;
        int windowFrames = BlockFrames + (int)(WindowSeconds * SampleRate);
        // Nothing lands past the end of a piece that does not loop.
        var window = Loop ? new MixWindow(origin, windowFrames, int.MaxValue) : new MixWindow(0, Math.Min(windowFrames, Frames), Frames);
        var scratch = new float[(int)(MaxNoteSeconds * SampleRate)];
        var dry = new float[2 * BlockFrames];
        var send = new float[BlockFrames];
        var mixed = new float[2 * BlockFrames];
        var beforeStart = new Fold(Loop && origin < 0 ? Math.Min(-origin, Frames) : 0, Frames);
        int next = 0;
        float loudest = 0;
        int tailLimit = int.MaxValue;
        for (int at = origin; ; at += BlockFrames)
        {
            int count = Loop ? BlockFrames : Math.Min(BlockFrames, Frames - at);
            if (count <= 0)
            {
                return;
            }
            for (; next < voices.Count && voices[next].Start < at + count; next++)
            {
                Render(voices[next], window, scratch);
            }
            window.Take(dry.AsSpan(0, 2 * count), send.AsSpan(0, count));
            float blockPeak = 0;
            for (int i = 0; i < count; i++)
            {
                room.Process(send[i], 0f, out float wetLeft, out float wetRight);
                last.Process(dry[2 * i] + wetLeft, dry[(2 * i) + 1] + wetRight, out mixed[2 * i], out mixed[(2 * i) + 1]);
                blockPeak = MathF.Max(blockPeak, MathF.Max(MathF.Abs(mixed[2 * i]), MathF.Abs(mixed[(2 * i) + 1])));
            }
            loudest = MathF.Max(loudest, blockPeak);
            Emit(target, at, mixed.AsSpan(0, 2 * count), beforeStart);
            int end = at + count;
            if (!Loop || end < Frames || next < voices.Count || !window.IsEmpty)
            {
                continue;
            }
            if (tailLimit == int.MaxValue)
            {
                tailLimit = end + (int)(LongestTailSeconds * SampleRate);
            }
            if (blockPeak <= loudest * QuietLevel || end >= tailLimit)
            {
                return;
            }
        }
    }

    private void Render(in Voice voice, MixWindow window, float[] scratch)
    {
        var player = _players[voice.Player];
        int written = player.Instrument(scratch, voice.Note);
        var sound = scratch.AsSpan(0, Math.Min(written, scratch.Length));
        window.Add(voice.Start, sound, player.Gain, player.Pan, player.Gain * player.Send);
        if (player.Echo is Echo repeats)
        {
            AddEchoes(window, sound, voice.Start, player, repeats);
        }
        sound.Clear();
    }

    // A ping-pong delay is the same for every note, so each note's repeats are added here, note by note: the same
    // sound as running the whole part through the delay, without a buffer of its own. Each repeat is darker.
    private void AddEchoes(MixWindow window, Span<float> sound, int start, Player player, Echo echo)
    {
        int delay = (int)Math.Round(echo.DelaySeconds * SampleRate);
        var tone = new OnePole(echo.ToneHz, SampleRate);
        float level = player.Gain * echo.Level;
        for (int repeat = 1; repeat <= 12 && level > 0.002f * player.Gain; repeat++)
        {
            for (int i = 0; i < sound.Length; i++)
            {
                sound[i] = tone.Lowpass(sound[i]);
            }
            var side = Pan.At(repeat % 2 == 1 ? -0.7f : 0.7f);
            window.Add(start + (repeat * delay), sound, level, side, level * player.Send);
            level *= echo.Feedback;
        }
    }

    // Frames of the linear mix go where a listener hears them: before the start onto the loop's end (held until
    // those frames are written), past the end onto the start, the rest as they are.
    private void Emit(IMixTarget target, int at, Span<float> mixed, Fold beforeStart)
    {
        while (!mixed.IsEmpty)
        {
            int frame = Wrap(at);
            int run = Math.Min(mixed.Length / 2, Frames - frame);
            if (at < 0)
            {
                run = Math.Min(run, -at);
            }
            var part = mixed[..(2 * run)];
            if (at < 0)
            {
                beforeStart.Add(frame, part);
            }
            else if (at < Frames)
            {
                beforeStart.AddOnto(frame, part);
                target.Write(frame, part);
            }
            else
            {
                target.Add(frame, part);
            }
            at += run;
            mixed = mixed[(2 * run)..];
        }
    }

    private int Wrap(int frame) => ((frame % Frames) + Frames) % Frames;

    private readonly record struct Voice(int Start, int Player, NoteToPlay Note);

    private sealed record Player(Instrument Instrument, float Gain, Pan Pan, float Send, Echo? Echo);

    /// <summary>What lands before a loop's start: the last frames of the loop, mixed in before they are written.</summary>
    private sealed class Fold(int frames, int loopFrames)
    {
        private readonly float[] _samples = new float[2 * frames];
        private readonly int _first = loopFrames - frames;

        public void Add(int frame, ReadOnlySpan<float> stereo)
        {
            for (int i = 0; i < stereo.Length; i++)
            {
                _samples[(2 * (frame - _first)) + i] += stereo[i];
            }
        }

        public void AddOnto(int frame, Span<float> stereo)
        {
            for (int i = 0; i < stereo.Length; i++)
            {
                int at = (2 * (frame - _first)) + i;
                if (at >= 0 && at < _samples.Length)
                {
                    stereo[i] += _samples[at];
                }
            }
        }
    }
}

/// <summary>Repeats of every note, alternately left and right, each <see cref="Feedback"/> times the one before.</summary>
/// <param name="Level">The first repeat's level against the note.</param>
/// <param name="ToneHz">Each repeat passes a low pass at this cutoff once more.</param>
public readonly record struct Echo(float DelaySeconds, float Feedback, float Level, float ToneHz = 3500f);
