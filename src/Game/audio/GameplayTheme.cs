using Platform.Audio.Synthesis;

namespace PenguinCove.Audio;

/// <summary>
/// The fishing tune: an easy-going piece in C major at 96 beats a minute, sixteen bars (40 s) that loop. A
/// vibraphone carries the tune over an electric piano's seventh chords and a round bass; a marimba bubbles
/// through an echo, a light groove of side-stick, shaker and soft kick keeps it moving, and now and then a
/// bubble rises. The second half fills out with a pad.
/// </summary>
internal static class GameplayTheme
{
    public const double BeatsPerMinute = 96;
    public const int Bars = 16;

    public static int Frames => Sequencer.FramesFor(BeatsPerMinute, Bars * 4);

    private static readonly (int[] Voicing, int Root)[] Chords =
    [
        (Fmaj7, 41), (Em7, 40), (Dm7, 38), (Cmaj7, 36), (Fmaj7, 41), (Em7, 40), (Dm7, 38), (E7, 40),
        (Am7, 45), (Fmaj7, 41), (Dm7, 38), (G, 43), (Cmaj7, 36), (Fmaj7, 41), (Dm7, 38), (E7, 40),
    ];

    private static int[] Fmaj7 => [53, 57, 60, 64];
    private static int[] Em7 => [52, 55, 59, 62];
    private static int[] Dm7 => [50, 53, 57, 60];
    private static int[] Cmaj7 => [48, 55, 59, 64];
    private static int[] E7 => [52, 56, 59, 62];
    private static int[] Am7 => [57, 60, 64, 67];
    private static int[] G => [55, 59, 62, 67];

    private const string Tune =
        "E5:1.5 C5:.5 A4:1 C5:1 | B4:1.5 G4:.5 D5:2 | C5:1 A4:.5 F4:.5 A4:1 C5:1 | E5:1 D5:.5 C5:.5 B4:2 |" +
        "A4:.5 C5:.5 E5:1 G5:1 E5:1 | D5:1.5 B4:.5 G4:1 B4:1 | A4:1 C5:.5 D5:.5 F5:1 E5:.5 D5:.5 | E5:2 B4:1 G#4:1 |" +
        "A4:.5 C5:.5 E5:.5 G5:.5 A5:2 | G5:1 E5:1 C5:1 A4:1 | F5:1.5 E5:.5 D5:1 A4:1 | B4:1 D5:1 G5:2 |" +
        "E5:1.5 G5:.5 B5:1 G5:1 | A5:1.5 G5:.5 E5:1 C5:1 | D5:1 F5:1 E5:.5 D5:.5 C5:1 | B4:2 G#4:1 B4:1";

    public static void RenderInto(short[] samples) => Arrangement.RenderInto(samples);

    public static Arrangement Arrangement => new(BeatsPerMinute, Bars * 4, Loop: true, Seed: 23, Parts(), RoomSize: 0.7f, RoomDamping: 0.55f, Peak: 0.8f);

    private static List<Part> Parts()
    {
        var chords = new List<Note>();
        var arpeggio = new List<Note>();
        var pad = new List<Note>();
        var bass = new List<Note>();
        for (int bar = 0; bar < Bars; bar++)
        {
            var (voicing, root) = Chords[bar];
            double at = bar * 4;
            foreach (int pitch in voicing)
            {
                chords.Add(new Note(at, 1.4, pitch, 0.7f));
                chords.Add(new Note(at + 2.5, 1.4, pitch, 0.55f));
                if (bar >= 8)
                {
                    pad.Add(new Note(at, 4, pitch + 12, 0.5f));
                }
            }
            Arpeggio(arpeggio, voicing, at, bar < 4 ? 0.3f : 0.42f);
            bass.Add(new Note(at, 1.3, root, 0.9f));
            bass.Add(new Note(at + 1.5, 0.4, root + 12, 0.55f));
            bass.Add(new Note(at + 2.5, 0.45, root, 0.7f));
            bass.Add(new Note(at + 3, 0.9, root + 7, 0.75f));
        }
        double echoSeconds = 0.75 * 60 / BeatsPerMinute;
        return
        [
            new("tune", NotePattern.Parse(Tune), Instruments.Vibraphone, 0.34f, 0.1f, 0.35f),
            new("piano", chords, Instruments.ElectricPiano, 0.22f, -0.2f, 0.3f),
            new("pad", pad, Instruments.WarmPad, 0.1f, 0.25f, 0.6f),
            new("bass", bass, Instruments.SoftBass, 0.3f, 0f, 0.02f),
            // The marimba bubbles through its own echo, a dotted eighth that bounces left and right.
            new("marimba", arpeggio, Instruments.Marimba, 0.28f, 0.35f, 0.25f, Echo: new Echo((float)echoSeconds, 0.38f, 0.55f, 2800f)),
            new("kick", Steps("X.........x....."), Percussion.Kick, 0.4f, 0f, 0.02f, Looseness: 0.001f),
            new("side-stick", Steps("....x.......x..o"), Percussion.SideStick, 0.6f, -0.1f, 0.25f),
            new("shaker", Steps("o.x.o.x.o.x.o.x."), Percussion.Shaker, 0.2f, 0.4f, 0.15f),
            new("congas", HandDrums(), Percussion.Conga, 0.18f, -0.35f, 0.2f),
            new("bubbles", Bubbles(), Percussion.Bubble, 0.1f, 0.5f, 0.6f),
        ];
    }

    /// <summary>Eighths up the chord and back, an octave above the piano.</summary>
    private static void Arpeggio(List<Note> into, int[] voicing, double barStart, float velocity)
    {
        ReadOnlySpan<int> order = [0, 1, 2, 3, 4, 3, 2, 1];
        for (int i = 0; i < order.Length; i++)
        {
            int pitch = order[i] < voicing.Length ? voicing[order[i]] + 12 : voicing[0] + 24;
            float accent = i % 2 == 0 ? 1f : 0.75f;
            into.Add(new Note(barStart + (i * 0.5), 0.4, pitch, velocity * accent));
        }
    }

    /// <summary>Soft congas answering at the end of every fourth bar.</summary>
    private static List<Note> HandDrums()
    {
        var notes = new List<Note>();
        for (int bar = 3; bar < Bars; bar += 4)
        {
            notes.AddRange(NotePattern.Steps("........o.x.o.xo", 0.25, 62, bar * 4));
            notes.AddRange(NotePattern.Steps(".............x..", 0.25, 55, bar * 4));
        }
        return notes;
    }

    /// <summary>Bubbles rising here and there, on off-beats, never two bars alike.</summary>
    private static List<Note> Bubbles()
    {
        ReadOnlySpan<(double Beat, int Pitch)> at =
        [
            (1.75, 74), (2.25, 79), (9.5, 76), (14.75, 81), (15.25, 77), (22.5, 74), (30.25, 79), (30.75, 83),
            (37.5, 76), (45.75, 81), (46.25, 78), (53.5, 74), (61.25, 79), (61.75, 82),
        ];
        var notes = new List<Note>();
        foreach (var (beat, pitch) in at)
        {
            notes.Add(new Note(beat, 0.25, pitch, 0.8f));
        }
        return notes;
    }

    /// <summary>A bar of sixteenth steps, played in every bar.</summary>
    private static List<Note> Steps(string bar) => NotePattern.Steps(string.Concat(Enumerable.Repeat(bar, Bars)), 0.25);
}
