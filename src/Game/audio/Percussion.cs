/*
 * Synthesises the band's drum sounds sample by sample from sines, square waves and filtered noise.
 * Each voice asks Frames how many samples it may write, fills the output from index 0, scales by
 * the note's velocity and returns that count, leaving later samples untouched. Only Conga and
 * Bubble read the note's pitch, and none reads its length, so a longer note does not ring longer.
 * Phases, noise and filters are locals, so nothing carries over from one note to the next.
 */
using Platform.Audio.Synthesis;

namespace PenguinCove.Audio;

/// <summary>
/// The band's light percussion, each an <see cref="Instrument"/>: a soft kick, a clap, a side-stick, shaker and
/// hats, congas (tuned by the note's pitch), bubbles and a small splash cymbal.
/// </summary>
internal static class Percussion
{
    public static int Kick(Span<float> output, in NoteToPlay note)
    {
        int frames = Frames(output, note, 0.45f);
        double phase = 0;
        var noise = new Noise(note.Seed);
        var click = new OnePole(3000f, note.SampleRate);
        for (int i = 0; i < frames; i++)
        {
            float t = (float)i / note.SampleRate;
            // The pitch drops from 143 Hz towards 48 Hz: after 30 ms it is 48 + 95 × 0.37, about
            // 83 Hz.
            float hz = 48f + (95f * MathF.Exp(-t / 0.03f));
            // Phase is summed step by step because the frequency moves; computing it as hz times t
            // would bend the sweep wrongly.
            phase += hz / note.SampleRate;
            float body = Oscillator.Sine(phase) * Envelope.Fall(t, 0.42f) * MathF.Min(1f, t / 0.0015f);
            float knock = click.Lowpass(noise.Next()) * Envelope.Fall(t, 0.012f) * 0.35f;
            // Tanh rounds off the peaks and keeps the result within plus or minus the velocity.
            // Velocity is applied outside it, so a soft note is quieter but has the same tone.
            output[i] = MathF.Tanh(1.4f * (body + knock)) * note.Velocity;
        }
        return frames;
    }

    /// <summary>Three hands a few milliseconds apart, then the room.</summary>
    public static int Clap(Span<float> output, in NoteToPlay note)
    {
        int frames = Frames(output, note, 0.3f);
        var noise = new Noise(note.Seed);
        var band = new StateVariableFilter(1250f, 1.1f, note.SampleRate);
        for (int i = 0; i < frames; i++)
        {
            float t = (float)i / note.SampleRate;
            // The second and third hands are the first one's envelope delayed by 9 and 19 ms; the
            // last falls a little more slowly.
            float hits = Envelope.Fall(t, 0.02f) + Envelope.Fall(t - 0.009f, 0.02f) + Envelope.Fall(t - 0.019f, 0.025f);
            float tail = t > 0.02f ? 0.6f * Envelope.Fall(t - 0.02f, 0.22f) : 0f;
            output[i] = band.Bandpass(noise.Next()) * (hits + tail) * note.Velocity * 1.4f;
        }
        return frames;
    }

    /// <summary>A stick laid across the drum and tapped on its rim: a short wooden tick.</summary>
    public static int SideStick(Span<float> output, in NoteToPlay note)
    {
        int frames = Frames(output, note, 0.12f);
        var noise = new Noise(note.Seed);
        var band = new StateVariableFilter(2600f, 2f, note.SampleRate);
        for (int i = 0; i < frames; i++)
        {
            float t = (float)i / note.SampleRate;
            // Both frequencies are fixed, so the sines can be taken straight from the time, with
            // no running phase.
            float tone = (MathF.Sin(2f * MathF.PI * 1650f * t) * Envelope.Fall(t, 0.04f)) + (0.6f * MathF.Sin(2f * MathF.PI * 470f * t) * Envelope.Fall(t, 0.07f));
            float crack = band.Bandpass(noise.Next()) * Envelope.Fall(t, 0.015f);
            output[i] = ((0.5f * tone) + crack) * MathF.Min(1f, t / 0.0005f) * note.Velocity;
        }
        return frames;
    }

    /// <summary>
    /// The 12 ms swell and 90 ms fall end at about 102 ms, inside the 140 ms rendered.
    /// </summary>
    public static int Shaker(Span<float> output, in NoteToPlay note)
    {
        int frames = Frames(output, note, 0.14f);
        var noise = new Noise(note.Seed);
        var high = new StateVariableFilter(5500f, 0.8f, note.SampleRate);
        for (int i = 0; i < frames; i++)
        {
            float t = (float)i / note.SampleRate;
            // Beads take a moment to hit the shell: a short swell, then a quick fall.
            float shape = MathF.Min(1f, t / 0.012f) * Envelope.Fall(t - 0.012f, 0.09f);
            output[i] = high.Highpass(noise.Next()) * shape * note.Velocity * 0.8f;
        }
        return frames;
    }

    public static int ClosedHat(Span<float> output, in NoteToPlay note) => Hat(output, note, 0.07f);

    public static int OpenHat(Span<float> output, in NoteToPlay note) => Hat(output, note, 0.45f);

    /// <summary>
    /// The one time sets both the rendered length and the envelope's fall, so closed and open hats
    /// differ only in how long they ring.
    /// </summary>
    private static int Hat(Span<float> output, in NoteToPlay note, float t60)
    {
        int frames = Frames(output, note, t60);
        var noise = new Noise(note.Seed);
        var high = new StateVariableFilter(8500f, 0.9f, note.SampleRate);
        for (int i = 0; i < frames; i++)
        {
            float t = (float)i / note.SampleRate;
            output[i] = high.Highpass(noise.Next()) * Envelope.Fall(t, t60) * MathF.Min(1f, t / 0.0008f) * note.Velocity * 0.7f;
        }
        return frames;
    }

    /// <summary>A hand drum tuned to the note: the skin's pitch drops a little as it settles; hard notes slap.</summary>
    public static int Conga(Span<float> output, in NoteToPlay note)
    {
        int frames = Frames(output, note, 0.4f);
        var noise = new Noise(note.Seed);
        var slap = new StateVariableFilter(2200f, 1f, note.SampleRate);
        double phase = 0, overtone = 0;
        // Up to velocity 0.6 this is zero. At velocity 1 it is 0.48, which lifts the hand noise
        // from 0.25 to 0.73, before velocity scales the whole sound again.
        float slapLevel = MathF.Max(0f, note.Velocity - 0.6f) * 1.2f;
        for (int i = 0; i < frames; i++)
        {
            float t = (float)i / note.SampleRate;
            // The skin starts 12% sharp: a 200 Hz note begins at 224 Hz and is near 209 Hz after
            // 12 ms.
            float hz = note.Hz * (1f + (0.12f * MathF.Exp(-t / 0.012f)));
            phase += hz / note.SampleRate;
            // The overtone keeps its own phase but follows the same glide, staying at 1.51 times
            // the skin's pitch.
            overtone += hz * 1.51f / note.SampleRate;
            float skin = (Oscillator.Sine(phase) * Envelope.Fall(t, 0.38f)) + (0.3f * Oscillator.Sine(overtone) * Envelope.Fall(t, 0.12f));
            float hand = slap.Bandpass(noise.Next()) * Envelope.Fall(t, 0.025f) * (0.25f + slapLevel);
            output[i] = (skin + hand) * MathF.Min(1f, t / 0.001f) * note.Velocity;
        }
        return frames;
    }

    /// <summary>An air bubble rising to the surface: a quick upward sweep that pops.</summary>
    public static int Bubble(Span<float> output, in NoteToPlay note)
    {
        int frames = Frames(output, note, 0.16f);
        double phase = 0;
        for (int i = 0; i < frames; i++)
        {
            float t = (float)i / note.SampleRate;
            // The sweep climbs from the note's pitch towards 2.6 times it: 300 Hz reaches about
            // 603 Hz after 35 ms and nears 780 Hz.
            float hz = note.Hz * (1f + (1.6f * (1f - MathF.Exp(-t / 0.035f))));
            phase += hz / note.SampleRate;
            output[i] = Oscillator.Sine(phase) * MathF.Min(1f, t / 0.004f) * Envelope.Fall(t, 0.15f) * note.Velocity;
        }
        return frames;
    }

    /// <summary>A small bright splash: clanging square partials and noise, high-passed.</summary>
    public static int Splash(Span<float> output, in NoteToPlay note)
    {
        int frames = Frames(output, note, 1.6f);
        var noise = new Noise(note.Seed);
        var high = new StateVariableFilter(6500f, 0.7f, note.SampleRate);
        ReadOnlySpan<float> metal = [205.3f, 369.6f, 304.4f, 522.7f, 540f, 800f];
        Span<double> phases = stackalloc double[metal.Length];
        for (int i = 0; i < frames; i++)
        {
            float t = (float)i / note.SampleRate;
            float clang = 0;
            for (int p = 0; p < metal.Length; p++)
            {
                phases[p] += metal[p] * 2.3f / note.SampleRate;
                // The fractional part of the phase picks the square wave's half. Six waves sum to
                // between -6 and 6, which the 0.08 below brings to at most 0.48 either way.
                clang += phases[p] % 1.0 < 0.5 ? 1f : -1f;
            }
            float s = (clang * 0.08f) + (noise.Next() * 0.6f);
            output[i] = high.Highpass(s) * Envelope.Fall(t, 1.5f) * MathF.Min(1f, t / 0.001f) * note.Velocity * 0.6f;
        }
        return frames;
    }

    /// <summary>
    /// The voice's length in samples, cut to the room in the output: 0.45 s at 48,000 Hz is 21,600,
    /// but a span of 10,000 gives 10,000 and the sound stops there without a fade. An empty span
    /// gives zero, so the loops do not run.
    /// </summary>
    private static int Frames(Span<float> output, in NoteToPlay note, float seconds) =>
        Math.Min(output.Length, (int)(seconds * note.SampleRate));
}
