using System.Globalization;

namespace Platform.Audio.Synthesis;

/// <summary>A note of a score: when (in beats), how long it is held, its pitch (MIDI number) and how hard it is played.</summary>
public readonly record struct Note(double Beat, double Beats, int Pitch, float Velocity = 1f);

/// <summary>Pitches as MIDI numbers (60 is middle C, C4) and their frequencies.</summary>
public static class Pitch
{
    public static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>Reads a name such as "C4", "F#3" or "Bb5".</summary>
    public static int Parse(ReadOnlySpan<char> name)
    {
        if (name.Length < 2)
        {
            throw new FormatException($"\"{name}\" is not a pitch");
        }
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"\"{name}\" is not a pitch"),
        };
        int at = 1;
        if (name[at] == '#')
        {
            semitone++;
            at++;
        }
        else if (name[at] == 'b')
        {
            semitone--;
            at++;
        }
        if (!int.TryParse(name[at..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave))
        {
            throw new FormatException($"\"{name}\" is not a pitch");
        }
        return ((octave + 1) * 12) + semitone;
    }
}

/// <summary>
/// Scores written as text. A line is a row of notes one after another, each "PITCH:BEATS" ("A4:1", "F#5:.5"),
/// several pitches at once joined by "+" ("F4+A4+C5:2"), a rest "r:BEATS", and an optional "@VELOCITY" after the
/// length ("C5:1@.7"). A step row marks one hit per character: 'X' loud, 'x' normal, 'o' soft, '.' nothing.
/// </summary>
public static class NotePattern
{
    public static List<Note> Parse(string row, double startBeat = 0)
    {
        var notes = new List<Note>();
        double beat = startBeat;
        foreach (string token in row.Split((char[])[' ', '\n', '\t', '|'], StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = token.IndexOf(':');
            if (colon <= 0)
            {
                throw new FormatException($"\"{token}\" has no length (PITCH:BEATS)");
            }
            string lengthPart = token[(colon + 1)..];
            float velocity = 1f;
            int at = lengthPart.IndexOf('@');
            if (at >= 0)
            {
                velocity = float.Parse(lengthPart[(at + 1)..], CultureInfo.InvariantCulture);
                lengthPart = lengthPart[..at];
            }
            double beats = double.Parse(lengthPart, CultureInfo.InvariantCulture);
            string pitches = token[..colon];
            if (pitches != "r")
            {
                foreach (string pitch in pitches.Split('+'))
                {
                    notes.Add(new Note(beat, beats, Pitch.Parse(pitch), velocity));
                }
            }
            beat += beats;
        }
        return notes;
    }

    /// <summary>One note of the pitch for every marked step, each a step long.</summary>
    public static List<Note> Steps(string steps, double stepBeats, int pitch = 60, double startBeat = 0)
    {
        var notes = new List<Note>();
        int step = 0;
        foreach (char c in steps)
        {
            float velocity = c switch
            {
                'X' => 1f,
                'x' => 0.75f,
                'o' => 0.45f,
                '.' => 0f,
                ' ' or '|' => -1f,
                _ => throw new FormatException($"'{c}' is not a step (X x o .)"),
            };
            if (velocity < 0)
            {
                continue;
            }
            if (velocity > 0)
            {
                notes.Add(new Note(startBeat + (step * stepBeats), stepBeats, pitch, velocity));
            }
            step++;
        }
        return notes;
    }
}
