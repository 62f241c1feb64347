namespace Platform.Audio.Synthesis;

/// <summary>
/// The stretch of a piece that notes are still being added to: a dry stereo mix and a one-channel room send over
/// the frames from <see cref="Start"/> on, in rings that grow when a note rings further ahead than they reach.
/// Taking the first frames out moves the window on, so a piece of any length is mixed in a few seconds of memory.
/// </summary>
internal sealed class MixWindow
{
    private float[] _dry;
    private float[] _send;
    private int _capacity;
    // Where Start sits in the rings.
    private int _head;
    private readonly int _end;

    /// <param name="end">Frames from here on are dropped (a piece that does not loop ends there).</param>
    public MixWindow(int start, int capacity, int end)
    {
        Start = start;
        Reach = start;
        _capacity = capacity;
        _dry = new float[2 * capacity];
        _send = new float[capacity];
        _end = end;
    }

    /// <summary>The first frame not yet taken out.</summary>
    public int Start { get; private set; }

    /// <summary>The frame after the last one anything was added to.</summary>
    public int Reach { get; private set; }

    public bool IsEmpty => Reach <= Start;

    /// <summary>Adds mono samples from a frame (at or after <see cref="Start"/>) on, to the dry mix and to the send.</summary>
    public void Add(int startFrame, ReadOnlySpan<float> mono, float gain, Pan pan, float sendGain)
    {
        int count = (int)Math.Min(mono.Length, (long)_end - startFrame);
        if (count <= 0)
        {
            return;
        }
        mono = mono[..count];
        int offset = startFrame - Start;
        if (offset + count > _capacity)
        {
            Grow(offset + count);
        }
        float left = gain * pan.Left, right = gain * pan.Right;
        float send = sendGain * (pan.Left + pan.Right);
        int at = (_head + offset) % _capacity;
        int first = Math.Min(count, _capacity - at);
        AddRun(at, mono[..first], left, right, send);
        AddRun(0, mono[first..], left, right, send);
        Reach = Math.Max(Reach, startFrame + count);
    }

    /// <summary>Moves the first frames out into the spans (dry interleaved, send mono) and the window on past them.</summary>
    public void Take(Span<float> dry, Span<float> send)
    {
        int count = send.Length;
        int first = Math.Min(count, _capacity - _head);
        TakeRun(_head, dry[..(2 * first)], send[..first]);
        TakeRun(0, dry[(2 * first)..(2 * count)], send[first..count]);
        _head = (_head + count) % _capacity;
        Start += count;
    }

    private void AddRun(int at, ReadOnlySpan<float> mono, float left, float right, float send)
    {
        var dry = _dry.AsSpan(2 * at, 2 * mono.Length);
        var room = _send.AsSpan(at, mono.Length);
        for (int i = 0; i < mono.Length; i++)
        {
            dry[2 * i] += mono[i] * left;
            dry[(2 * i) + 1] += mono[i] * right;
        }
        if (send != 0)
        {
            for (int i = 0; i < mono.Length; i++)
            {
                room[i] += mono[i] * send;
            }
        }
    }

    private void TakeRun(int at, Span<float> dry, Span<float> send)
    {
        var fromDry = _dry.AsSpan(2 * at, dry.Length);
        var fromSend = _send.AsSpan(at, send.Length);
        fromDry.CopyTo(dry);
        fromSend.CopyTo(send);
        fromDry.Clear();
        fromSend.Clear();
    }

    // Unrolls the rings into larger ones that begin at Start, with room for a little more than asked.
    private void Grow(int frames)
    {
        int capacity = Math.Max(frames + (frames / 4), 2 * _capacity);
        var dry = new float[2 * capacity];
        var send = new float[capacity];
        int first = _capacity - _head;
        _dry.AsSpan(2 * _head).CopyTo(dry);
        _dry.AsSpan(0, 2 * _head).CopyTo(dry.AsSpan(2 * first));
        _send.AsSpan(_head).CopyTo(send);
        _send.AsSpan(0, _head).CopyTo(send.AsSpan(first));
        _dry = dry;
        _send = send;
        _capacity = capacity;
        _head = 0;
    }
}
