namespace Platform.Audio.Synthesis;

/// <summary>
/// What the parts of a piece send to its room, summed to one channel: the <see cref="Reverb"/> hears left and
/// right as one input, so a second channel would only double the largest buffer a piece is made in. Loops wrap
/// as a <see cref="StereoBuffer"/> does.
/// </summary>
public sealed class RoomSend
{
    private readonly float[] _samples;

    public RoomSend(int frames, bool loop)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frames);
        _samples = new float[frames];
        Loop = loop;
    }

    public bool Loop { get; }

    public int Frames => _samples.Length;

    /// <summary>Adds mono samples from a frame on, at the level the two sides of the pan would send together.</summary>
    public void Add(int startFrame, ReadOnlySpan<float> mono, float gain, Pan pan)
    {
        float level = gain * (pan.Left + pan.Right);
        for (int i = 0; i < mono.Length; i++)
        {
            int frame = startFrame + i;
            if (frame < 0 || frame >= Frames)
            {
                if (!Loop)
                {
                    if (frame < 0)
                    {
                        continue;
                    }
                    break;
                }
                frame = ((frame % Frames) + Frames) % Frames;
            }
            _samples[frame] += mono[i] * level;
        }
    }

    /// <summary>
    /// Runs the room over the send and adds its output, scaled, to the target; a looping send is run twice and
    /// only the second pass kept, so the tail from the end of the loop is heard at its start.
    /// </summary>
    public void ApplyInto(Reverb room, StereoBuffer target, float gain)
    {
        if (Loop)
        {
            foreach (float sample in _samples)
            {
                room.Process(sample, 0f, out _, out _);
            }
        }
        for (int i = 0; i < Frames; i++)
        {
            room.Process(_samples[i], 0f, out float left, out float right);
            target.Samples[2 * i] += left * gain;
            target.Samples[(2 * i) + 1] += right * gain;
        }
    }
}
