using Platform.Audio;
using Platform.Audio.Synthesis;

namespace PenguinCove.Audio;

/// <summary>
/// One player of a piece: the notes, the instrument, its level and place, how much it sends to the room, and
/// any echo of its own.
/// </summary>
internal sealed record Part(string Name, IReadOnlyList<Note> Notes, Instrument Instrument, float Gain, float Pan = 0, float Send = 0,
    float Looseness = 0.004f, Echo? Echo = null);

/// <summary>A piece as its parts at a tempo, mixed into a room, cleaned of rumble and brought to a peak.</summary>
internal sealed record Arrangement(double BeatsPerMinute, double Beats, bool Loop, uint Seed, IReadOnlyList<Part> Parts,
    float RoomSize, float RoomDamping, float Peak)
{
    public int Frames => Sequencer.FramesFor(BeatsPerMinute, Beats);

    /// <summary>The whole piece at its peak level, written straight into a stereo clip's 16-bit samples.</summary>
    public void RenderInto(short[] samples)
    {
        var pcm = new PcmWriter(samples);
        Mix(Parts, pcm);
        pcm.Finish(Peak);
    }

    /// <summary>Some of the parts at their own levels (not yet brought to the peak), to hear them on their own.</summary>
    public StereoBuffer Mix(IEnumerable<Part> parts)
    {
        var mix = new StereoBuffer(Frames, Loop);
        Mix(parts, mix);
        return mix;
    }

    private void Mix(IEnumerable<Part> parts, IMixTarget target)
    {
        var song = new Sequencer(BeatsPerMinute, Beats, Loop, Seed);
        foreach (var part in parts)
        {
            song.Play(part.Notes, part.Instrument, part.Gain, part.Pan, part.Send, part.Looseness, echo: part.Echo);
        }
        song.Mix(target, new Reverb(RoomSize, RoomDamping), new HighPass(28f));
    }
}
