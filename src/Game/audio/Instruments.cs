using Platform.Audio.Synthesis;

namespace PenguinCove.Audio;

/// <summary>
/// The pitched instruments of the cove's band: a steel pan and a vibraphone for tunes, a marimba for bubbling
/// figures, a ukulele and an electric piano for chords, two basses and a pad. Each is an
/// <see cref="Instrument"/> for the <see cref="Sequencer"/>.
/// </summary>
internal static class Instruments
{
    // The pan's second partial is tuned a shade sharp: its slow beat against the fundamental is the shimmer.
    private static readonly Partial[] SteelPanPartials =
    [
        new(1f, 1f, 1.6f), new(2f, 0.42f, 1.0f, 0.9f), new(3f, 0.2f, 0.5f), new(4.02f, 0.07f, 0.22f), new(5.1f, 0.04f, 0.08f),
    ];

    private static readonly Partial[] VibraphonePartials =
    [
        new(1f, 1f, 3.2f), new(4f, 0.22f, 0.55f), new(10f, 0.05f, 0.09f),
    ];

    private static readonly Partial[] MarimbaPartials =
    [
        new(1f, 1f, 0.9f), new(3.93f, 0.32f, 0.14f), new(9.24f, 0.06f, 0.04f),
    ];

    private const int PluckAttackFrames = 66;

    public static int SteelPan(Span<float> output, in NoteToPlay note)
    {
        int frames = Modal.Strike(output, note.Hz, SteelPanPartials, note.Velocity, note.SampleRate, 0.0015f, note.Seconds + 0.15f, 0.45f);
        // The stick's soft knock, heard more on harder notes.
        var noise = new Noise(note.Seed);
        var knock = new StateVariableFilter(note.Hz * 3f, 1.2f, note.SampleRate);
        int knockFrames = Math.Min(frames, note.SampleRate / 40);
        for (int i = 0; i < knockFrames; i++)
        {
            float t = (float)i / note.SampleRate;
            output[i] += knock.Bandpass(noise.Next()) * 0.5f * note.Velocity * Envelope.Fall(t, 0.02f) * MathF.Min(1f, t / 0.001f);
        }
        return frames;
    }

    /// <summary>Soft mallets and a slow motor tremolo: round and mellow under water.</summary>
    public static int Vibraphone(Span<float> output, in NoteToPlay note)
    {
        int frames = Modal.Strike(output, note.Hz, VibraphonePartials, note.Velocity, note.SampleRate, 0.004f, note.Seconds + 0.3f, 0.6f);
        for (int i = 0; i < frames; i++)
        {
            float t = (float)i / note.SampleRate;
            output[i] *= 1f - (0.22f * (0.5f + (0.5f * MathF.Sin(2f * MathF.PI * 4.8f * t))));
        }
        return frames;
    }

    public static int Marimba(Span<float> output, in NoteToPlay note) =>
        Modal.Strike(output, note.Hz, MarimbaPartials, note.Velocity, note.SampleRate, 0.001f, note.Seconds + 0.2f, 0.25f);

    /// <summary>A nylon string plucked near the sound hole, its small body humming along, choked at the note's end.</summary>
    public static int Ukulele(Span<float> output, in NoteToPlay note)
    {
        float seconds = MathF.Min(note.Seconds + 0.12f, 2.2f);
        int frames = Math.Min(output.Length, (int)(seconds * note.SampleRate));
        var voice = output[..frames];
        PluckedString.Pluck(voice, note.Hz, 2.0f, 0.25f + (0.25f * note.Velocity), note.Seed, note.SampleRate);
        var body = new StateVariableFilter(420f, 1.4f, note.SampleRate);
        var air = new OnePole(5200f, note.SampleRate);
        int chokeFrom = (int)(note.Seconds * note.SampleRate);
        for (int i = 0; i < frames; i++)
        {
            float s = voice[i];
            s = air.Lowpass(s + (0.35f * body.Bandpass(s)));
            if (i < PluckAttackFrames)
            {
                // A fingertip, not a blade: the burst comes in over a moment instead of as a step.
                s *= (float)i / PluckAttackFrames;
            }
            if (i > chokeFrom)
            {
                s *= Envelope.Fall((float)(i - chokeFrom) / note.SampleRate, 0.12f);
            }
            voice[i] = s * note.Velocity;
        }
        return frames;
    }

    /// <summary>Two sines in frequency modulation: a tine's bark that mellows as the note rings.</summary>
    public static int ElectricPiano(Span<float> output, in NoteToPlay note)
    {
        var envelope = new Envelope(0.003f, 2.8f, 0f, 0.35f);
        int frames = Math.Min(output.Length, (int)(envelope.Length(note.Seconds) * note.SampleRate));
        double phase = 0, increment = note.Hz / note.SampleRate;
        for (int i = 0; i < frames; i++)
        {
            float t = (float)i / note.SampleRate;
            float index = (1.5f * note.Velocity * Envelope.Fall(t, 1.2f)) + 0.12f;
            float modulator = Oscillator.Sine(phase) * index;
            float tine = 0.06f * note.Velocity * Oscillator.Sine(phase * 7.0) * Envelope.Fall(t, 0.1f);
            output[i] = (MathF.Sin((float)(2 * Math.PI * (phase - Math.Floor(phase))) + modulator) + tine) * envelope.At(t, note.Seconds) * note.Velocity;
            phase += increment;
        }
        return frames;
    }

    /// <summary>A round plucked synth bass: a saw through a closing low pass over a sine for weight.</summary>
    public static int PluckBass(Span<float> output, in NoteToPlay note)
    {
        var envelope = new Envelope(0.004f, 0.35f, 0.55f, 0.07f);
        int frames = Math.Min(output.Length, (int)(envelope.Length(note.Seconds) * note.SampleRate));
        var filter = new StateVariableFilter(800f, 0.9f, note.SampleRate);
        double phase = 0, increment = note.Hz / note.SampleRate;
        for (int i = 0; i < frames; i++)
        {
            float t = (float)i / note.SampleRate;
            if ((i & 15) == 0)
            {
                filter.Tune(note.Hz * 1.5f + (1400f * note.Velocity * Envelope.Fall(t, 0.35f)), 0.9f, note.SampleRate);
            }
            float saw = filter.Lowpass(Oscillator.Saw(phase, increment));
            output[i] = ((0.55f * saw) + (0.65f * Oscillator.Sine(phase))) * envelope.At(t, note.Seconds) * note.Velocity;
            phase += increment;
        }
        return frames;
    }

    /// <summary>A soft, round bass, nearly a sine, with a little thumb at the start.</summary>
    public static int SoftBass(Span<float> output, in NoteToPlay note)
    {
        var envelope = new Envelope(0.008f, 0.6f, 0.6f, 0.12f);
        int frames = Math.Min(output.Length, (int)(envelope.Length(note.Seconds) * note.SampleRate));
        double phase = 0, increment = note.Hz / note.SampleRate;
        var thumb = new OnePole(700f, note.SampleRate);
        for (int i = 0; i < frames; i++)
        {
            float t = (float)i / note.SampleRate;
            float body = Oscillator.Sine(phase) + (0.18f * Oscillator.Sine(phase * 2)) + (0.06f * Oscillator.Sine(phase * 3));
            float pluck = thumb.Lowpass(Oscillator.Saw(phase, increment)) * 0.5f * Envelope.Fall(t, 0.12f);
            output[i] = (body + pluck) * envelope.At(t, note.Seconds) * note.Velocity * 0.8f;
            phase += increment;
        }
        return frames;
    }

    /// <summary>Three slightly detuned saws behind a slowly breathing low pass: the warm bed under the chords.</summary>
    public static int WarmPad(Span<float> output, in NoteToPlay note)
    {
        var envelope = new Envelope(0.5f, 1.2f, 0.75f, 1.1f);
        int frames = Math.Min(output.Length, (int)(envelope.Length(note.Seconds) * note.SampleRate));
        var filter = new StateVariableFilter(900f, 0.7f, note.SampleRate);
        double increment = note.Hz / note.SampleRate;
        double a = 0, b = 0.33, c = 0.71;
        double detune = Math.Pow(2, 7.0 / 1200);
        for (int i = 0; i < frames; i++)
        {
            float t = (float)i / note.SampleRate;
            if ((i & 31) == 0)
            {
                filter.Tune(1100f + (500f * MathF.Sin((2f * MathF.PI * 0.2f * t) + (note.Seed % 7))), 0.7f, note.SampleRate);
            }
            float saws = Oscillator.Saw(a, increment) + Oscillator.Saw(b, increment * detune) + Oscillator.Saw(c, increment / detune);
            output[i] = filter.Lowpass(saws * 0.33f) * envelope.At(t, note.Seconds) * note.Velocity;
            a += increment;
            b += increment * detune;
            c += increment / detune;
        }
        return frames;
    }
}
