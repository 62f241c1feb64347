using Platform.Audio.Synthesis;

namespace PenguinCove.Audio;

/// <summary>
/// The fourteen effects, each a short piece of its own in stereo, brought to a peak level for the mix. Their
/// lengths are fixed here, since a clip's length is known before its samples are made.
/// </summary>
internal static class SoundEffects
{
    private const int Rate = Take.Rate;

    /// <summary>The level every effect peaks at before its source volume; the mixer's limiter sits above.</summary>
    public const float Peak = 0.9f;

    public const float ButtonClickSeconds = 0.12f;
    public const float PopUpShowSeconds = 0.4f;
    public const float PopUpHideSeconds = 0.5f;
    public const float ChestPopupCoinsSeconds = 1.6f;
    public const float ChestPopupTimeSeconds = 2.2f;
    public const float ChestPopupEmptySeconds = 2.3f;
    public const float OctopusInkSeconds = 1.0f;
    public const float FaultNoCoinsSeconds = 0.5f;
    public const float LevelFinishedSeconds = 4.0f;
    public const float FishCaughtSeconds = 1.0f;
    public const float FishMissedSeconds = 1.0f;
    public const float ChestCaughtSeconds = 1.0f;
    public const float CoinsSeconds = 0.6f;

    /// <summary>One tick and one tock: the level clock counts once a second.</summary>
    public const float TimeCountdownSeconds = 1.0f;

    private static readonly Partial[] CoinPartials =
    [
        new(1f, 1f, 0.5f), new(2.76f, 0.55f, 0.32f), new(5.4f, 0.25f, 0.16f),
    ];

    private static readonly Partial[] ChimePartials =
    [
        new(1f, 1f, 1.4f), new(2.0f, 0.3f, 0.8f, 1.3f), new(3.01f, 0.16f, 0.45f), new(5.43f, 0.07f, 0.2f),
    ];

    /// <summary>A soft wooden tap with a little body, over in a tenth of a second.</summary>
    public static float[] ButtonClick()
    {
        var take = new Take(ButtonClickSeconds);
        uint seed = take.NextSeed();
        take.Add(0, output =>
        {
            int frames = Take.FramesOf(0.11f);
            var noise = new Noise(seed);
            var band = new StateVariableFilter(3200f, 1.5f, Rate);
            var soft = new OnePole(6000f, Rate);
            double phase = 0, body = 0;
            for (int i = 0; i < frames; i++)
            {
                float t = (float)i / Rate;
                phase += (900f + (700f * MathF.Exp(-t / 0.006f))) / Rate;
                body += (380f + (160f * MathF.Exp(-t / 0.01f))) / Rate;
                float tone = (Oscillator.Sine(phase) * Envelope.Fall(t, 0.07f)) + (0.7f * Oscillator.Sine(body) * Envelope.Fall(t, 0.09f));
                float tap = band.Bandpass(noise.Next()) * Envelope.Fall(t, 0.008f);
                output[i] = soft.Lowpass((0.8f * tone) + (0.6f * tap)) * MathF.Min(1f, t / 0.0006f);
            }
            return frames;
        }, 1f);
        return take.Finish(Peak);
    }

    /// <summary>A bubble that pops open, a second one higher, and a glint.</summary>
    public static float[] PopUpShow()
    {
        var take = new Take(PopUpShowSeconds);
        take.Add(0, Sweep(330f, 1050f, 0.05f, 0.12f), 0.9f, -0.05f, 0.15f);
        take.Add(0.055f, Sweep(520f, 1500f, 0.04f, 0.1f), 0.6f, 0.1f, 0.2f);
        take.Add(0.07f, Chime(2637f, 0.5f), 0.12f, 0.2f, 0.4f);
        return take.Finish(Peak);
    }

    /// <summary>Air rushing down and away, from right to left.</summary>
    public static float[] PopUpHide()
    {
        var take = new Take(PopUpHideSeconds);
        uint seed = take.NextSeed();
        for (int side = 0; side < 2; side++)
        {
            float pan = side == 0 ? 0.35f : -0.35f;
            float from = side == 0 ? 0f : 0.09f;
            int part = side;
            take.Add(from, output =>
            {
                int frames = Take.FramesOf(0.36f);
                var noise = new Noise(seed + (uint)part);
                // A low pass and a band pass falling together: steep enough that the air audibly drops.
                var low = new StateVariableFilter(4000f, 0.8f, Rate);
                var band = new StateVariableFilter(3000f, 1.3f, Rate);
                for (int i = 0; i < frames; i++)
                {
                    float t = (float)i / Rate;
                    if ((i & 15) == 0)
                    {
                        float cutoff = (4200f * MathF.Exp(-t / 0.1f)) + 250f;
                        low.Tune(cutoff * 1.5f, 0.8f, Rate);
                        band.Tune(cutoff, 1.3f, Rate);
                    }
                    float shape = MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.36f)) * MathF.Min(1f, t / 0.03f);
                    output[i] = band.Bandpass(low.Lowpass(noise.Next())) * shape * 2f;
                }
                return frames;
            }, side == 0 ? 1f : 0.7f, pan, 0.2f);
        }
        take.Add(0.02f, Sweep(520f, 170f, 0.3f, 0.25f), 0.25f, 0f, 0.1f);
        return take.Finish(Peak);
    }

    /// <summary>A handful of coins spilling out bright, spread across the stereo field, and a final sparkle.</summary>
    public static float[] ChestPopupCoins()
    {
        var take = new Take(ChestPopupCoinsSeconds);
        ReadOnlySpan<(float At, int Pitch, float Pan)> coins =
        [
            (0f, 91, -0.3f), (0.055f, 95, 0.25f), (0.1f, 93, -0.1f), (0.16f, 98, 0.35f), (0.22f, 94, -0.4f),
            (0.3f, 96, 0.15f), (0.37f, 99, -0.2f), (0.46f, 95, 0.4f), (0.56f, 98, -0.35f), (0.68f, 100, 0.1f),
        ];
        foreach (var (at, pitch, pan) in coins)
        {
            take.Add(at, Coin(Pitch.Hz(pitch), 0.8f + (0.2f * ((pitch % 3) / 2f))), 0.45f, pan, 0.35f);
        }
        ReadOnlySpan<int> sparkle = [84, 88, 91, 96];
        for (int i = 0; i < sparkle.Length; i++)
        {
            take.Add(0.4f + (i * 0.06f), Chime(Pitch.Hz(sparkle[i]), 0.9f), 0.28f, -0.3f + (i * 0.2f), 0.5f);
        }
        return take.Finish(Peak, roomSize: 0.5f);
    }

    /// <summary>A clock's tick-tock, then bells climbing a major pentatonic scale into a shimmer.</summary>
    public static float[] ChestPopupTime()
    {
        var take = new Take(ChestPopupTimeSeconds);
        take.Add(0, Tick(2600f, 1f), 0.3f, -0.2f, 0.2f);
        take.Add(0.16f, Tick(1900f, 0.9f), 0.28f, 0.2f, 0.2f);
        ReadOnlySpan<int> climb = [72, 74, 76, 79, 81, 84, 86, 88, 91, 93, 96];
        for (int i = 0; i < climb.Length; i++)
        {
            float pan = -0.5f + (i / (float)(climb.Length - 1));
            take.Add(0.34f + (i * 0.065f), Chime(Pitch.Hz(climb[i]), 0.6f + (i * 0.03f)), 0.34f, pan, 0.55f);
        }
        take.Add(0.34f + (climb.Length * 0.065f), Chime(Pitch.Hz(100), 1f), 0.22f, 0.3f, 0.7f);
        take.Add(0.3f, Shimmer(0.9f, take.NextSeed()), 0.07f, 0f, 0.5f);
        return take.Finish(Peak, roomSize: 0.6f);
    }

    /// <summary>The sad trombone: three muted notes stepping down and a long fourth that wobbles and sags.</summary>
    public static float[] ChestPopupEmpty()
    {
        var take = new Take(ChestPopupEmptySeconds);
        ReadOnlySpan<(float At, int Pitch, float Seconds)> notes = [(0f, 67, 0.36f), (0.42f, 66, 0.36f), (0.84f, 65, 0.36f), (1.26f, 64, 0.95f)];
        foreach (var (at, pitch, seconds) in notes)
        {
            bool last = seconds > 0.5f;
            take.Add(at, Wah(Pitch.Hz(pitch), seconds, last), 0.9f, 0f, 0.25f);
        }
        return take.Finish(0.8f, roomSize: 0.3f);
    }

    /// <summary>A squirt, a wet splat with a thump, and ink dripping in small squelches.</summary>
    public static float[] OctopusInk()
    {
        var take = new Take(OctopusInkSeconds);
        uint seed = take.NextSeed();
        take.Add(0, output =>
        {
            int frames = Take.FramesOf(0.16f);
            var noise = new Noise(seed);
            var band = new StateVariableFilter(600f, 2.5f, Rate);
            for (int i = 0; i < frames; i++)
            {
                float t = (float)i / Rate;
                if ((i & 15) == 0)
                {
                    band.Tune(600f + (2600f * t / 0.16f), 2.5f, Rate);
                }
                output[i] = band.Bandpass(noise.Next()) * MathF.Min(1f, t / 0.02f) * MathF.Min(1f, (0.16f - t) / 0.03f);
            }
            return frames;
        }, 0.7f, -0.2f, 0.1f);
        take.Add(0.14f, Splat(take.NextSeed()), 1f, 0.05f, 0.2f);
        take.Add(0.14f, Thump(130f, 55f, 0.12f), 0.7f);
        ReadOnlySpan<(float At, float Hz, float Pan)> drips = [(0.34f, 420f, 0.3f), (0.45f, 300f, -0.35f), (0.55f, 520f, 0.15f), (0.68f, 360f, -0.1f)];
        foreach (var (at, hz, pan) in drips)
        {
            take.Add(at, Squelch(hz, take.NextSeed()), 0.35f, pan, 0.2f);
        }
        return take.Finish(Peak);
    }

    /// <summary>Two low, rounded buzzes, the second lower: "uh-uh", firm but not harsh.</summary>
    public static float[] FaultNoCoins()
    {
        var take = new Take(FaultNoCoinsSeconds);
        take.Add(0, Buzz(196f, 0.14f), 1f);
        take.Add(0.19f, Buzz(165f, 0.22f), 1f);
        return take.Finish(0.75f, roomSize: 0.2f);
    }

    /// <summary>
    /// A bright fanfare run on the steel pan over congas, landing on a strummed C major chord with a splash, and
    /// ringing out to the end.
    /// </summary>
    public static float[] LevelFinished()
    {
        var mix = LevelFinishedArrangement.Mix(LevelFinishedArrangement.Parts);
        mix.NormalizePeak(Peak);
        mix.FadeOutEnd(0.6f);
        return mix.Samples;
    }

    public static Arrangement LevelFinishedArrangement
    {
        get
        {
            const double Tempo = 150;
            Note landing = new(3, 1, 60, 1f);
            var strum = new List<Note>();
            ReadOnlySpan<int> chord = [60, 64, 67, 72];
            for (int i = 0; i < chord.Length; i++)
            {
                strum.Add(new Note(3 + (i * 0.05), 3, chord[i], 0.9f));
            }
            return new(Tempo, LevelFinishedSeconds * Tempo / 60, Loop: false, Seed: 5,
            [
                new("run", NotePattern.Parse("G4:.333 C5:.333 E5:.334 G5:.5 E5:.5 G5:.333 A5:.333 B5:.334 C6:4@1"), Instruments.SteelPan, 0.45f, 0.05f, 0.35f),
                new("answer", NotePattern.Parse("r:1 C5:.5@.5 G4:.5@.5 E5:.333@.6 F5:.333@.6 G5:.334@.6 E5:4@.8"), Instruments.SteelPan, 0.28f, -0.35f, 0.4f),
                new("marimba", NotePattern.Parse("r:3 C5+E5+G5:3@.9"), Instruments.Marimba, 0.2f, 0.3f, 0.3f),
                new("ukulele", strum, Instruments.Ukulele, 0.6f, -0.2f, 0.3f),
                new("pad", NotePattern.Parse("r:3 C4+G4+E5:3@.8"), Instruments.WarmPad, 0.14f, 0.15f, 0.5f),
                new("bass", NotePattern.Parse("G2:1@.8 r:2 C3:3@1"), Instruments.PluckBass, 0.45f),
                new("congas", NotePattern.Steps("x.o.x.o.xoxoxXxX", 0.1875, 64), Percussion.Conga, 0.28f, -0.3f, 0.2f),
                new("kick", [landing], Percussion.Kick, 0.6f),
                new("splash", [landing], Percussion.Splash, 0.2f, 0.3f, 0.3f),
            ], RoomSize: 0.5f, RoomDamping: 0.45f, Peak: Peak);
        }
    }

    /// <summary>A splash as the fish leaves the water, drops falling back, and a happy rising blip.</summary>
    public static float[] FishCaught()
    {
        var take = new Take(FishCaughtSeconds);
        take.Add(0, Splash(1f, 0.3f, take.NextSeed()), 0.8f, -0.1f, 0.2f);
        AddDrops(take, 0.08f, 5);
        take.Add(0.16f, Instruments.Marimba, 84, 0.1f, 0.8f, 0.5f, 0.1f, 0.3f);
        take.Add(0.26f, Instruments.Marimba, 91, 0.2f, 0.9f, 0.55f, 0.15f, 0.3f);
        take.Add(0.26f, Instruments.SteelPan, 91, 0.2f, 0.6f, 0.25f, 0.1f, 0.4f);
        return take.Finish(Peak);
    }

    /// <summary>A small splash and a tone going flat like a slow leak.</summary>
    public static float[] FishMissed()
    {
        var take = new Take(FishMissedSeconds);
        take.Add(0, Splash(0.6f, 0.2f, take.NextSeed()), 0.6f, 0.1f, 0.2f);
        AddDrops(take, 0.06f, 2);
        take.Add(0.12f, output =>
        {
            int frames = Take.FramesOf(0.7f);
            double phase = 0;
            var soft = new OnePole(1800f, Rate);
            for (int i = 0; i < frames; i++)
            {
                float t = (float)i / Rate;
                float hz = (560f * MathF.Exp(-t / 0.45f)) + 150f;
                hz *= 1f + (0.025f * MathF.Sin(2f * MathF.PI * 7f * t));
                phase += hz / Rate;
                float shape = MathF.Min(1f, t / 0.02f) * MathF.Min(1f, (0.7f - t) / 0.25f);
                output[i] = soft.Lowpass(Oscillator.Sine(phase) + (0.35f * Oscillator.Triangle(phase))) * shape;
            }
            return frames;
        }, 0.6f, 0f, 0.15f);
        return take.Finish(0.8f);
    }

    /// <summary>An old lid creaking open on its hinge, then the latch snapping shut.</summary>
    public static float[] ChestCaught()
    {
        var take = new Take(ChestCaughtSeconds);
        uint seed = take.NextSeed();
        take.Add(0, output =>
        {
            int frames = Take.FramesOf(0.5f);
            var jitter = new Noise(seed);
            var woodA = new StateVariableFilter(680f, 7f, Rate);
            var woodB = new StateVariableFilter(1350f, 9f, Rate);
            var woodC = new StateVariableFilter(2300f, 6f, Rate);
            const int SlipFrames = 40;
            int sinceSlip = SlipFrames, nextSlip = 0;
            float push = 0;
            for (int i = 0; i < frames; i++)
            {
                float t = (float)i / Rate;
                if (i >= nextSlip)
                {
                    // Stick and slip: the hinge catches more often as the lid swings, never evenly, never as hard twice.
                    float rate = 38f + (95f * t / 0.5f);
                    nextSlip = i + (int)(Rate / rate * (1f + (0.35f * jitter.Next())));
                    push = 0.6f + (0.4f * jitter.NextUnit());
                    sinceSlip = 0;
                }
                // Each slip a soft millisecond-long push rather than a single-sample spike, so it creaks, not crackles.
                float impulse = sinceSlip < SlipFrames ? MathF.Sin(MathF.PI * sinceSlip / SlipFrames) * 0.25f * push : 0f;
                sinceSlip++;
                float wood = woodA.Bandpass(impulse) + (0.7f * woodB.Bandpass(impulse)) + (0.4f * woodC.Bandpass(impulse));
                output[i] = wood * MathF.Min(1f, t / 0.02f) * MathF.Min(1f, (0.5f - t) / 0.15f);
            }
            return frames;
        }, 1.3f, -0.25f, 0.25f);
        take.Add(0.56f, Latch(1f, take.NextSeed()), 0.9f, 0.15f, 0.25f);
        take.Add(0.63f, Latch(0.5f, take.NextSeed()), 0.6f, 0.2f, 0.25f);
        take.Add(0.56f, Thump(190f, 120f, 0.05f), 0.5f);
        return take.Finish(Peak);
    }

    /// <summary>Three quick coins climbing, for every count of the balance.</summary>
    public static float[] Coins()
    {
        var take = new Take(CoinsSeconds);
        take.Add(0, Coin(Pitch.Hz(91), 0.8f), 0.5f, -0.2f, 0.3f);
        take.Add(0.07f, Coin(Pitch.Hz(95), 0.9f), 0.5f, 0.1f, 0.3f);
        take.Add(0.14f, Coin(Pitch.Hz(98), 1f), 0.55f, 0.25f, 0.3f);
        return take.Finish(0.8f, roomSize: 0.4f);
    }

    /// <summary>A clock's tick on the second and a lower tock on the half, looping without a seam.</summary>
    public static float[] TimeCountdown()
    {
        // Both a little after their beat, so the loop's seam falls in the quiet before the tick.
        var take = new Take(TimeCountdownSeconds, loop: true);
        take.Add(0.01f, Tick(2500f, 1f), 0.8f, -0.1f, 0.2f);
        take.Add(0.51f, Tick(1850f, 0.85f), 0.75f, 0.1f, 0.2f);
        return take.Finish(Peak, roomSize: 0.2f);
    }

    // ------------------------------------------------------------------ the parts the effects share

    /// <summary>A sine gliding from one pitch to another, as a bubble or a drop: a quick rise then a fall.</summary>
    private static MonoSound Sweep(float fromHz, float toHz, float glideSeconds, float t60) => output =>
    {
        int frames = Math.Min(output.Length, Take.FramesOf(t60 * 1.2f));
        double phase = 0;
        for (int i = 0; i < frames; i++)
        {
            float t = (float)i / Rate;
            float hz = toHz + ((fromHz - toHz) * MathF.Exp(-t / (glideSeconds / 3f)));
            phase += hz / Rate;
            output[i] = Oscillator.Sine(phase) * MathF.Min(1f, t / 0.003f) * Envelope.Fall(t, t60);
        }
        return frames;
    };

    private static MonoSound Coin(float hz, float velocity) => output =>
        Modal.Strike(output, hz, CoinPartials, velocity, Rate, 0.0008f);

    private static MonoSound Chime(float hz, float velocity) => output =>
        Modal.Strike(output, hz, ChimePartials, velocity, Rate, 0.002f);

    /// <summary>A clock's escapement: a hard little click on a small wooden block that knocks for a moment.</summary>
    private static MonoSound Tick(float hz, float velocity) => output =>
    {
        ReadOnlySpan<Partial> block = [new(1f, 1f, 0.14f), new(1.58f, 0.45f, 0.09f), new(2.71f, 0.25f, 0.05f), new(0.42f, 0.35f, 0.1f)];
        int frames = Modal.Strike(output, hz, block, velocity, Rate, 0.0004f);
        var noise = new Noise((uint)hz);
        var band = new StateVariableFilter(hz * 1.8f, 2f, Rate);
        int clickFrames = Math.Min(frames, Take.FramesOf(0.006f));
        for (int i = 0; i < clickFrames; i++)
        {
            output[i] += band.Bandpass(noise.Next()) * Envelope.Fall((float)i / Rate, 0.004f) * velocity * MathF.Min(1f, i / 8f);
        }
        return frames;
    };

    /// <summary>A bright, airy swell of noise that rises and fades, under the bells.</summary>
    private static MonoSound Shimmer(float seconds, uint seed) => output =>
    {
        int frames = Math.Min(output.Length, Take.FramesOf(seconds));
        var noise = new Noise(seed);
        var air = new StateVariableFilter(8000f, 1.5f, Rate);
        var high = new StateVariableFilter(6000f, 0.7f, Rate);
        for (int i = 0; i < frames; i++)
        {
            float t = (float)i / Rate;
            output[i] = air.Bandpass(high.Highpass(noise.Next())) * MathF.Sin(MathF.PI * t / seconds);
        }
        return frames;
    };

    /// <summary>A muted brass note, its mute opening on each note ("wah"); the long one wobbles and sags.</summary>
    private static MonoSound Wah(float hz, float seconds, bool wobble) => output =>
    {
        int frames = Math.Min(output.Length, Take.FramesOf(seconds + 0.08f));
        var mute = new StateVariableFilter(500f, 3f, Rate);
        double phase = 0, phase2 = 0.37;
        for (int i = 0; i < frames; i++)
        {
            float t = (float)i / Rate;
            float pitch = hz;
            float open = MathF.Min(1f, t / 0.09f) * (1f - (0.55f * MathF.Min(1f, t / seconds)));
            if (wobble)
            {
                pitch *= 1f + (0.018f * MathF.Sin(2f * MathF.PI * 5.5f * t)) - (0.05f * MathF.Max(0f, (t - 0.45f) / 0.5f));
                open = 0.5f + (0.4f * MathF.Sin((2f * MathF.PI * 2.6f * t) - 1.2f));
            }
            if ((i & 15) == 0)
            {
                mute.Tune(350f + (1700f * open), 3f, Rate);
            }
            double increment = pitch / Rate;
            phase += increment;
            phase2 += increment * 1.004;
            float brass = Oscillator.Saw(phase, increment) + (0.6f * Oscillator.Pulse(phase2, increment, 0.4f));
            float shape = MathF.Min(1f, t / 0.025f) * MathF.Min(1f, MathF.Max(0f, seconds + 0.08f - t) / 0.08f);
            output[i] = mute.Lowpass(brass) * shape * 0.5f;
        }
        return frames;
    };

    /// <summary>Broad, wet noise bursting out and settling: water or ink thrown against something.</summary>
    private static MonoSound Splat(uint seed) => output =>
    {
        int frames = Math.Min(output.Length, Take.FramesOf(0.35f));
        var noise = new Noise(seed);
        var low = new StateVariableFilter(1800f, 1.2f, Rate);
        for (int i = 0; i < frames; i++)
        {
            float t = (float)i / Rate;
            if ((i & 15) == 0)
            {
                low.Tune(300f + (2200f * MathF.Exp(-t / 0.06f)), 1.8f, Rate);
            }
            output[i] = low.Lowpass(noise.Next()) * MathF.Min(1f, t / 0.004f) * Envelope.Fall(t, 0.3f);
        }
        return frames;
    };

    /// <summary>A low, quick drop in pitch: something soft landing.</summary>
    private static MonoSound Thump(float fromHz, float toHz, float seconds) => output =>
    {
        int frames = Math.Min(output.Length, Take.FramesOf(seconds * 2.5f));
        double phase = 0;
        for (int i = 0; i < frames; i++)
        {
            float t = (float)i / Rate;
            phase += (toHz + ((fromHz - toHz) * MathF.Exp(-t / (seconds / 3f)))) / Rate;
            output[i] = Oscillator.Sine(phase) * MathF.Min(1f, t / 0.002f) * Envelope.Fall(t, seconds * 2.5f);
        }
        return frames;
    };

    /// <summary>A little wet squelch: resonant noise whose filter wobbles down.</summary>
    private static MonoSound Squelch(float hz, uint seed) => output =>
    {
        int frames = Math.Min(output.Length, Take.FramesOf(0.12f));
        var noise = new Noise(seed);
        var wet = new StateVariableFilter(hz, 6f, Rate);
        for (int i = 0; i < frames; i++)
        {
            float t = (float)i / Rate;
            if ((i & 7) == 0)
            {
                wet.Tune(hz * (1.6f - (0.8f * t / 0.12f)) * (1f + (0.2f * MathF.Sin(2f * MathF.PI * 40f * t))), 6f, Rate);
            }
            output[i] = wet.Bandpass(noise.Next()) * MathF.Min(1f, t / 0.005f) * Envelope.Fall(t, 0.12f) * 2f;
        }
        return frames;
    };

    /// <summary>Water thrown up: a noise burst whose band falls as the spray settles.</summary>
    private static MonoSound Splash(float size, float seconds, uint seed) => output =>
    {
        int frames = Math.Min(output.Length, Take.FramesOf(seconds * 1.3f));
        var noise = new Noise(seed);
        var band = new StateVariableFilter(2500f, 0.9f, Rate);
        var body = new StateVariableFilter(500f, 1.5f, Rate);
        for (int i = 0; i < frames; i++)
        {
            float t = (float)i / Rate;
            if ((i & 15) == 0)
            {
                band.Tune(900f + (2600f * size * MathF.Exp(-t / 0.08f)), 0.9f, Rate);
            }
            float n = noise.Next();
            float shape = MathF.Min(1f, t / 0.006f) * Envelope.Fall(t, seconds);
            output[i] = (band.Bandpass(n) + (0.5f * size * body.Bandpass(n) * Envelope.Fall(t, 0.06f))) * shape;
        }
        return frames;
    };

    /// <summary>Drops falling back into the water: tiny high blips that slide down, at chosen moments.</summary>
    private static void AddDrops(Take take, float from, int count)
    {
        ReadOnlySpan<(float After, float Hz, float Pan)> drops =
        [
            (0f, 2100f, 0.3f), (0.07f, 1600f, -0.3f), (0.13f, 2500f, 0.1f), (0.2f, 1850f, -0.15f), (0.29f, 1400f, 0.25f),
        ];
        for (int i = 0; i < count && i < drops.Length; i++)
        {
            var (after, hz, pan) = drops[i];
            take.Add(from + after, Sweep(hz * 1.4f, hz * 0.7f, 0.03f, 0.06f), 0.18f, pan, 0.3f);
        }
    }

    /// <summary>A rounded buzz: two pulses a few hertz apart, low-passed, with a soft start and end.</summary>
    private static MonoSound Buzz(float hz, float seconds) => output =>
    {
        int frames = Math.Min(output.Length, Take.FramesOf(seconds));
        var round = new StateVariableFilter(1100f, 0.8f, Rate);
        double a = 0, b = 0.25;
        double increment = hz / Rate;
        for (int i = 0; i < frames; i++)
        {
            float t = (float)i / Rate;
            a += increment;
            b += increment * 1.02;
            float shape = MathF.Min(1f, t / 0.008f) * MathF.Min(1f, (seconds - t) / 0.04f);
            output[i] = round.Lowpass(Oscillator.Pulse(a, increment, 0.45f) + Oscillator.Pulse(b, increment * 1.02, 0.45f)) * shape * 0.5f;
        }
        return frames;
    };

    /// <summary>A metal latch: a sharp click and a short ring.</summary>
    private static MonoSound Latch(float velocity, uint seed) => output =>
    {
        ReadOnlySpan<Partial> ring = [new(1f, 0.5f, 0.12f), new(2.32f, 0.35f, 0.08f), new(4.1f, 0.2f, 0.05f)];
        int frames = Modal.Strike(output, 1750f, ring, velocity, Rate, 0.0005f);
        var noise = new Noise(seed);
        var band = new StateVariableFilter(3200f, 3f, Rate);
        int clickFrames = Math.Min(frames, Take.FramesOf(0.02f));
        for (int i = 0; i < clickFrames; i++)
        {
            output[i] += band.Bandpass(noise.Next()) * Envelope.Fall((float)i / Rate, 0.012f) * velocity * 1.5f;
        }
        return frames;
    };
}
