using Platform.Audio.Synthesis;

namespace PenguinCove.Audio;

/// <summary>
/// The home screen's tune: a bright island song in F major at 120 beats a minute, sixteen bars (32 s) that loop.
/// A steel pan sings the tune over a strummed ukulele, a plucked bass, a soft pad and light hand percussion; the
/// second half lifts to B flat and turns back home through C7.
/// </summary>
internal static class MenuTheme
{
    public const double BeatsPerMinute = 120;
    public const int Bars = 16;

    public static int Frames => Sequencer.FramesFor(BeatsPerMinute, Bars * 4);

    // One chord a bar: the ukulele's voicing, low to high, and the bass's root.
    private static readonly (int[] Voicing, int Root)[] Chords =
    [
        (F, 41), (Dm, 38), (Bb, 46), (C, 36), (F, 41), (Dm, 38), (Bb, 46), (C, 36),
        (Bb, 46), (C, 36), (Am, 45), (Dm, 38), (Gm, 43), (C, 36), (F, 41), (C7, 36),
    ];

    private static int[] F => [60, 65, 69, 72];
    private static int[] Dm => [62, 65, 69, 74];
    private static int[] Bb => [62, 65, 70, 74];
    private static int[] C => [60, 64, 67, 72];
    private static int[] Am => [60, 64, 69, 72];
    private static int[] Gm => [62, 67, 70, 74];
    private static int[] C7 => [60, 64, 67, 70];

    private const string Tune =
        "A4:1 C5:.5 F5:1 E5:.5 D5:.5 C5:.5 | D5:1.5 A4:.5 F4:1 A4:1 | Bb4:.5 D5:.5 F5:1 G5:.5 F5:.5 D5:1 | C5:1.5 Bb4:.5 A4:.5 G4:.5 C5:1 |" +
        "A4:1 C5:.5 F5:1 A5:.5 G5:.5 F5:.5 | E5:.5 F5:.5 D5:1.5 A4:.5 D5:1 | D5:.5 C5:.5 Bb4:.5 D5:.5 G5:1 F5:.5 E5:.5 | E5:1.5 D5:.5 C5:1 r:1 |" +
        "r:.5 F5:.5 F5:.5 G5:.5 F5:.5 D5:.5 Bb4:1 | r:.5 E5:.5 E5:.5 F5:.5 E5:.5 C5:.5 G4:1 | r:.5 A4:.5 C5:.5 E5:.5 A5:1 G5:.5 E5:.5 | F5:1.5 E5:.5 D5:1 A4:1 |" +
        "Bb4:.5 D5:.5 G5:1 F5:.5 D5:.5 Bb4:1 | C5:.5 E5:.5 G5:1 Bb5:1 A5:.5 G5:.5 | A5:1.5 F5:.5 C5:1 F5:1 | E5:.5 G5:.5 Bb5:.5 G5:.5 E5:1 C5:1";

    // A third under the tune where the song lifts, for the last four bars.
    private const string Harmony =
        "G4:.5 Bb4:.5 D5:1 D5:.5 Bb4:.5 G4:1 | A4:.5 C5:.5 E5:1 G5:1 F5:.5 E5:.5 | F5:1.5 C5:.5 A4:1 C5:1 | C5:.5 E5:.5 G5:.5 E5:.5 C5:1 G4:1";

    public static void RenderInto(short[] samples) => Arrangement.RenderInto(samples);

    public static Arrangement Arrangement => new(BeatsPerMinute, Bars * 4, Loop: true, Seed: 11, Parts(), RoomSize: 0.55f, RoomDamping: 0.45f, Peak: 0.8f);

    private static List<Part> Parts()
    {
        var strums = new List<Note>();
        var pad = new List<Note>();
        var bass = new List<Note>();
        for (int bar = 0; bar < Bars; bar++)
        {
            var (voicing, root) = Chords[bar];
            double at = bar * 4;
            Strums(strums, voicing, at);
            foreach (int pitch in voicing[..3])
            {
                pad.Add(new Note(at, 4, pitch - 12, bar >= 8 ? 0.55f : 0.35f));
            }
            BassBar(bass, root, at, walkHome: bar == Bars - 1);
        }
        Note[] splashes = [new(0, 1, 60, 0.7f), new(8 * 4, 1, 60, 0.5f)];
        return
        [
            new("tune", NotePattern.Parse(Tune), Instruments.SteelPan, 0.36f, 0.08f, 0.3f),
            new("harmony", NotePattern.Parse(Harmony, startBeat: 12 * 4), Instruments.SteelPan, 0.2f, -0.35f, 0.35f),
            new("ukulele", strums, Instruments.Ukulele, 0.55f, -0.25f, 0.2f, Looseness: 0.002f),
            new("pad", pad, Instruments.WarmPad, 0.14f, 0.2f, 0.5f),
            new("bass", bass, Instruments.PluckBass, 0.5f, 0f, 0.03f),
            new("kick", Steps("X.......X.....x."), Percussion.Kick, 0.5f, 0f, 0.02f, Looseness: 0.001f),
            new("clap", Steps("....x.......x..."), Percussion.Clap, 0.5f, 0.1f, 0.3f, Looseness: 0.002f),
            new("shaker", Steps("o.x.o.x.o.x.o.xo"), Percussion.Shaker, 0.25f, 0.45f, 0.1f),
            new("conga high", Congas(high: true), Percussion.Conga, 0.22f, -0.4f, 0.15f),
            new("conga low", Congas(high: false), Percussion.Conga, 0.26f, -0.2f, 0.15f),
            new("splash", splashes, Percussion.Splash, 0.18f, 0.3f, 0.3f),
        ];
    }

    /// <summary>The island strum: down, down-up, up, down-up; downs from the low string, ups from the top, softer.</summary>
    private static void Strums(List<Note> into, int[] voicing, double barStart)
    {
        ReadOnlySpan<(double Beat, double Length, bool Down, float Velocity)> pattern =
        [
            (0, 0.9, true, 0.9f), (1, 0.45, true, 0.7f), (1.5, 0.9, false, 0.5f), (2.5, 0.45, false, 0.55f), (3, 0.45, true, 0.75f), (3.5, 0.45, false, 0.5f),
        ];
        const double StringGap = 0.022;
        foreach (var (beat, length, down, velocity) in pattern)
        {
            for (int s = 0; s < voicing.Length; s++)
            {
                int pitch = down ? voicing[s] : voicing[voicing.Length - 1 - s];
                if (!down && s == voicing.Length - 1)
                {
                    // An up strum rarely reaches the lowest string.
                    break;
                }
                into.Add(new Note(barStart + beat + (s * StringGap), length, pitch, velocity * (1f - (s * 0.06f))));
            }
        }
    }

    private static void BassBar(List<Note> into, int root, double at, bool walkHome)
    {
        if (walkHome)
        {
            // C, E, G, B flat: up the dominant chord and back to F at the top.
            into.Add(new Note(at, 0.9, root, 0.9f));
            into.Add(new Note(at + 1, 0.9, root + 4, 0.8f));
            into.Add(new Note(at + 2, 0.9, root + 7, 0.85f));
            into.Add(new Note(at + 3, 0.9, root + 10, 0.8f));
            return;
        }
        into.Add(new Note(at, 1.1, root, 0.95f));
        into.Add(new Note(at + 1.5, 0.4, root, 0.65f));
        into.Add(new Note(at + 2, 0.8, root + 7, 0.8f));
        into.Add(new Note(at + 3, 0.4, root + 12, 0.7f));
        into.Add(new Note(at + 3.5, 0.4, root + 7, 0.65f));
    }

    /// <summary>Off-beat taps on the high drum, open tones on the low one, and a roll into every eighth bar.</summary>
    private static List<Note> Congas(bool high)
    {
        var notes = new List<Note>();
        int pitch = high ? 64 : 57;
        for (int bar = 0; bar < Bars; bar++)
        {
            bool fill = bar % 8 == 7;
            string steps = (high, fill) switch
            {
                (true, false) => "..o...x...o...x.",
                (false, false) => "...........X.x..",
                (true, true) => "..o...x.x.x.xXxX",
                (false, true) => "...........x.x.x",
            };
            notes.AddRange(NotePattern.Steps(steps, 0.25, pitch, bar * 4));
        }
        return notes;
    }

    /// <summary>A bar of sixteenth steps, played in every bar.</summary>
    private static List<Note> Steps(string bar) => NotePattern.Steps(string.Concat(Enumerable.Repeat(bar, Bars)), 0.25);
}
