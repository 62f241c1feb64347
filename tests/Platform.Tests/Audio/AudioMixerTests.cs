/*
 * Plays clips through AudioSource components in a test world and checks the interleaved stereo
 * floats that the world's mixer renders. Tests build a clip, attach it with Source, call Play,
 * then pull output with Render; the signal appears Latency frames late, so most indexes are 2 *
 * (Latency + frame). Rendering moves the mix forward, while World.Run moves the game time by which
 * a source ends, so a test can advance either one alone. Later tests cover clips made on a
 * background worker, and whole headless runs through EngineHost that may record a WAV file.
 */
using Platform.Audio;
using Platform.Core;
using Platform.Hosting;
using Platform.Ui;

namespace Platform.Tests.Audio;

public class AudioMixerTests
{
    private const float Master = AudioMixer.MasterGain;
    /// <summary>
    /// Frames by which the limiter's look-ahead delays the output; a sound started before a render
    /// begins at this frame of the buffer.
    /// </summary>
    private static readonly int Latency = AudioMixer.LatencyFrames;

    private static AudioClip Constant(float value, int samples) => new("constant", Enumerable.Repeat(value, samples).ToArray());

    /// <summary>From 0 up towards 0.5, well under the limiter.</summary>
    private static AudioClip Ramp(int samples) => new("ramp", Enumerable.Range(0, samples).Select(i => 0.5f * i / samples).ToArray());

    /// <summary>
    /// Sets the fields inside the AddComponent callback and leaves the source stopped; the test
    /// calls Play itself, which lets it change things or render first.
    /// </summary>
    private static AudioSource Source(World world, AudioClip clip, float volume = 1f, bool mute = false, bool loop = false) =>
        new GameObject(world, clip.Name).AddComponent<AudioSource>(s =>
        {
            s.Clip = clip;
            s.Volume = volume;
            s.Mute = mute;
            s.Loop = loop;
        });

    /// <summary>
    /// Two floats per frame, left then right, so frame n sits at 2n and 2n + 1. Successive calls
    /// carry on from where the mix stopped, which tests rely on when they render before and after a
    /// change.
    /// </summary>
    private static float[] Render(World world, int frames)
    {
        var buffer = new float[frames * 2];
        world.Audio!.Render(buffer);
        return buffer;
    }

    /// <summary>
    /// First case: 0.2 * 1 + 0.3 * 0.5 = 0.35, then the master gain. The second sums to -0.15 and
    /// the third to 0.9, so a signal below the limit must pass with its level unaltered.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 1f, 0.3f, 0.5f)]
    [InlineData(0.5f, 0.5f, -0.4f, 1f)]
    [InlineData(0.4f, 1f, 0.5f, 1f)]
    public void Sources_under_the_limit_mix_to_the_sum_of_their_samples_times_their_volumes(float a, float volumeA, float b, float volumeB)
    {
        using var world = TestWorld.CreateWithUi();
        Source(world, Constant(a, 1000), volumeA).Play();
        Source(world, Constant(b, 1000), volumeB).Play();

        var buffer = Render(world, 400);

        float expected = ((a * volumeA) + (b * volumeB)) * Master;
        // Skips the delayed start. Both clips last 1000 frames, so neither ends within the 400
        // rendered.
        Assert.All(buffer[(2 * Latency)..], s => Assert.Equal(expected, s, 4));
    }

    /// <summary>
    /// Identical sines in phase add up to the worst case, 0.95 times MaxVoices before the master
    /// gain, so the limiter has to work through all of the half second rendered.
    /// </summary>
    [Fact]
    public void Every_source_at_full_volume_at_once_stays_under_full_scale_without_being_clamped_flat()
    {
        using var world = TestWorld.CreateWithUi();
        var sine = new AudioClip("sine", Enumerable.Range(0, 44100).Select(i => 0.95f * MathF.Sin(i * 2 * MathF.PI * 220 / 44100)).ToArray());
        for (int i = 0; i < AudioMixer.MaxVoices; i++)
        {
            Source(world, sine).Play();
        }

        var buffer = Render(world, 22050);

        Assert.All(buffer, s => Assert.InRange(s, -SoftLimiter.Threshold - 1e-6f, SoftLimiter.Threshold + 1e-6f));
        // Clamping would hold the top of every cycle flat at the limit, sample after sample; limiting keeps the
        // sine round, never three samples in a row at the limit.
        static bool AtLimit(float s) => MathF.Abs(s) > SoftLimiter.Threshold * 0.9999f;
        // Steps of two stay within one channel, so this compares a sample with the two frames
        // before it; starting at 4 keeps i - 4 inside the buffer.
        int flat = Enumerable.Range(4, buffer.Length - 4).Count(i => AtLimit(buffer[i]) && AtLimit(buffer[i - 2]) && AtLimit(buffer[i - 4]));
        Assert.Equal(0, flat);
    }

    /// <summary>
    /// Each entry changes the level or position of a sounding source at once, which would click if
    /// the mixer applied it between two neighbouring samples.
    /// </summary>
    public static TheoryData<string, Action<AudioSource>> Changes => new()
    {
        { "stopped", s => s.Stop() },
        { "muted", s => s.Mute = true },
        { "turned down", s => s.Volume = 0.1f },
        { "restarted", s => s.Play() },
        { "destroyed", s => s.World.DestroyImmediate(s.GameObject) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_loud_source_that_changes_mid_sound_glides_instead_of_jumping(string change, Action<AudioSource> apply)
    {
        using var world = TestWorld.CreateWithUi();
        // A low hum: its own steps between samples are tiny, so any cut would stand out.
        var hum = new AudioClip("hum", [.. Enumerable.Range(0, 44100).Select(i => 0.9f * MathF.Sin(i * 2 * MathF.PI * 50 / 44100))]);
        var source = Source(world, hum, volume: 0.5f);
        source.Play();
        // A 50 Hz cycle is 882 frames, so after 1000 the hum is 118 frames into its second cycle,
        // at about 0.33 before the master gain. A change near a zero crossing would hide a cut.
        var before = Render(world, 1000);

        apply(source);
        var after = Render(world, 2000);

        // Joined so that the step across the border between the two renders is measured too.
        float[] all = [.. before, .. after];
        float largestStep = 0;
        // Starts one frame after the sound first comes out, so both frames compared lie past the
        // look-ahead. Left channel only, as a mono clip is the same in both. At half volume the
        // hum itself moves at most about 0.0032 per frame, which leaves room below 0.01 for the
        // glide.
        for (int i = 2 * (Latency + 1); i < all.Length; i += 2)
        {
            largestStep = MathF.Max(largestStep, MathF.Abs(all[i] - all[i - 2]));
        }
        Assert.True(largestStep < 0.01f, $"{change}: a step of {largestStep} between two samples");
    }

    [Fact]
    public void A_muted_source_adds_nothing_but_still_plays_and_ends_on_time()
    {
        using var world = TestWorld.CreateWithUi();
        // Half a second of sound.
        var muted = Source(world, Constant(0.5f, 22050), mute: true);
        muted.Play();

        var buffer = Render(world, 441);
        // Ending follows the world's frames, not the samples rendered: just 441 frames (10 ms)
        // were mixed, yet 27 world frames at 1/60 s make 0.45 s, and 3 more reach 0.5 s.
        world.Run(27);

        Assert.All(buffer, s => Assert.Equal(0f, s));
        Assert.True(muted.IsPlaying, "at 0.45 s a half-second clip is still playing");
        world.Run(3);
        Assert.False(muted.IsPlaying, "at 0.5 s a half-second clip has ended");
    }

    /// <summary>
    /// The clip lasts 0.1 s and 7 frames take about 0.117 s. With TimeScale at 0 the scaled clock
    /// stands still, so a source timed by it would still be playing. Nothing is rendered, so the
    /// end can't come from the mixer running out of samples.
    /// </summary>
    [Fact]
    public void A_source_ends_by_unscaled_time_even_when_the_game_is_paused()
    {
        using var world = TestWorld.CreateWithUi();
        world.Time.TimeScale = 0;
        var source = Source(world, Constant(0.5f, 4410));
        source.Play();

        world.Run(7);

        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_restarts_a_playing_source_from_its_start_while_the_old_sound_fades()
    {
        using var world = TestWorld.CreateWithUi();
        var source = Source(world, Ramp(1000));
        source.Play();
        Render(world, 500);

        source.Play();
        // The replaced sound keeps a voice of its own while it fades, beside the new one.
        Assert.Equal(2, ((AudioMixer)world.Audio!).VoiceCount);
        var buffer = Render(world, 600);

        // Ten frames past the fade, the old voice no longer adds anything, so the output must
        // equal sample k of the ramp counted from the second Play. Had playback gone on from frame
        // 500, the value would be 0.25 higher before the gain.
        int k = AudioMixer.FadeFrames + 10;
        Assert.Equal(0.5f * k / 1000f * Master, buffer[2 * (Latency + k)], 4);
    }

    /// <summary>
    /// Frames 50 and 150 are one 100-sample loop apart and must match, and frame 200 is the ramp's
    /// sample 0 again. A gap or a repeated sample at the seam would shift both.
    /// </summary>
    [Fact]
    public void A_looping_clip_wraps_sample_for_sample_and_a_slower_clip_is_interpolated()
    {
        using var world = TestWorld.CreateWithUi();
        Source(world, Ramp(100), loop: true).Play();
        var looped = Render(world, Latency + 250);
        Assert.Equal(looped[2 * (Latency + 50)], looped[2 * (Latency + 150)], 6);
        Assert.Equal(0f, looped[2 * (Latency + 200)], 6);

        using var slow = TestWorld.CreateWithUi();
        // At 22050 Hz each clip sample spans two output frames, so every second output value lies
        // midway between neighbours: 0, 0.25, 0.5 and so on. Four samples have three gaps, which
        // gives the seven values checked.
        var half = new AudioClip("half rate", [0f, 0.5f, 0f, 0.5f], sampleRate: 22050);
        Source(slow, half).Play();
        var resampled = Render(slow, Latency + 8);
        float[] halfway = [0f, 0.25f, 0.5f, 0.25f, 0f, 0.25f, 0.5f];
        for (int i = 0; i < halfway.Length; i++)
        {
            Assert.Equal(halfway[i] * Master, resampled[2 * (Latency + i)], 5);
        }
    }

    [Fact]
    public void A_stereo_clip_keeps_its_channels_and_a_mono_clip_sounds_in_both()
    {
        using var world = TestWorld.CreateWithUi();
        // 200 frames of 0.5 left and -0.25 right. With the mono 0.1 added to both sides, the sums
        // are 0.6 and -0.15; swapped or blended channels would show.
        Source(world, new AudioClip("stereo", [.. Enumerable.Repeat(new[] { 0.5f, -0.25f }, 200).SelectMany(f => f)], channels: 2)).Play();
        Source(world, Constant(0.1f, 200)).Play();

        var buffer = Render(world, 150);

        Assert.Equal((0.5f + 0.1f) * Master, buffer[2 * Latency], 4);
        Assert.Equal((-0.25f + 0.1f) * Master, buffer[(2 * Latency) + 1], 4);
    }

    /// <summary>
    /// Mixes a looping mono, a stereo and a stopped, fading source together, with a volume change
    /// pending, so several paths of the mixer run while allocations are counted.
    /// </summary>
    [Fact]
    public void Mixing_allocates_nothing()
    {
        using var world = TestWorld.CreateWithUi();
        var looping = Source(world, Ramp(3000), loop: true);
        looping.Play();
        Source(world, new AudioClip("stereo", new float[8000], channels: 2)).Play();
        var fading = Source(world, Constant(0.3f, 5000));
        fading.Play();
        var buffer = new float[2048];
        // Rendered once before counting, so that first-use allocations stay out of the
        // measurement.
        world.Audio!.Render(buffer);
        fading.Stop();
        looping.Volume = 0.3f;

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Twenty buffers of 1024 frames take the 3000-frame loop round several times and run past
        // the end of the 4000-frame stereo clip, so wrapping and ending are measured as well. The
        // counter covers this thread alone, so work on other threads does not disturb it.
        for (int i = 0; i < 20; i++)
        {
            world.Audio.Render(buffer);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_clip_still_being_made_holds_at_its_start_and_sounds_from_its_beginning_once_made()
    {
        using var world = TestWorld.CreateWithUi();
        // Holds the worker until the early render is done, so that render is certain to meet an
        // unfinished clip, whatever the thread timing.
        using var gate = new ManualResetEventSlim(false);
        var clip = AudioClip.InBackground("late", 1000, () =>
        {
            gate.Wait();
            // Steps of 1/1024, which 16-bit samples hold exactly.
            return [.. Enumerable.Range(0, 1000).Select(i => i / 1024f)];
        });
        var source = Source(world, clip, loop: true);
        source.Play();

        var early = Render(world, 500);
        gate.Set();
        Assert.True(clip.WaitUntilReady(TimeSpan.FromSeconds(10)));
        // Had the position moved on during the 500 silent frames, this would begin in the middle
        // of the clip. Frame 10 must be 10/1024, the clip's sample 10.
        var later = Render(world, 500);

        Assert.True(source.IsPlaying);
        Assert.Equal(1000, clip.Frames);
        Assert.All(early, s => Assert.Equal(0f, s));
        // The first samples out are the limiter's look-ahead; then the clip from its first sample.
        Assert.Equal(0f, later[2 * Latency], 6);
        Assert.Equal(10 / 1024f * Master, later[2 * (Latency + 10)], 5);
    }

    /// <summary>
    /// Assigning the clip and rendering must not ask for its samples; Play does. The maker fills a
    /// 16-bit array it is handed, so 8192 comes back exactly.
    /// </summary>
    [Fact]
    public void A_clip_made_when_needed_waits_for_its_first_play()
    {
        using var world = TestWorld.CreateWithUi();
        int made = 0;
        var clip = AudioClip.WhenNeeded("fishing", 1000, pcm =>
        {
            // Runs on the worker thread, hence the atomic increment.
            Interlocked.Increment(ref made);
            pcm.AsSpan().Fill(8192);
        });
        // The worker makes clips in order: one asked for after it and made shows whether it was queued.
        static void MadeSoFar() => Assert.True(AudioClip.InBackground("after", 10, () => new float[10]).WaitUntilReady(TimeSpan.FromSeconds(10)));
        var source = Source(world, clip, loop: true);
        Render(world, 100);
        MadeSoFar();
        Assert.Equal(0, made);
        Assert.False(clip.IsReady);

        source.Play();
        // Play queues the clip and returns; waiting for a later one proves that the worker has
        // finished this one.
        MadeSoFar();

        Assert.Equal(1, made);
        Assert.True(clip.IsReady);
        Assert.Equal(8192, clip.Samples[999]);
    }

    [Fact]
    public void Mixing_for_a_file_waits_for_a_clip_still_being_made()
    {
        using var world = TestWorld.CreateWithUi();
        ((AudioMixer)world.Audio!).Offline = true;
        var clip = AudioClip.InBackground("late", 1000, () =>
        {
            // Long enough that the render normally starts before the clip is ready. A mixer that
            // did not wait would give silence at the first audible frame.
            Thread.Sleep(50);
            return [.. Enumerable.Repeat(0.5f, 1000)];
        });
        Source(world, clip).Play();

        var buffer = Render(world, 200);

        Assert.Equal(0.5f * Master, buffer[2 * Latency], 5);
    }

    [Fact]
    public void A_clip_that_could_not_be_made_stays_silent_and_is_logged_once()
    {
        using var world = TestWorld.CreateWithUi();
        var clip = AudioClip.InBackground("broken", 100, () => throw new InvalidOperationException("no notes"));
        // Lets the failure settle before Play. The result is ignored, since a failed clip reports
        // false.
        clip.WaitUntilReady(TimeSpan.FromSeconds(10));
        var source = Source(world, clip);

        source.Play();
        // The second Play must not log again.
        source.Play();
        var buffer = Render(world, 200);

        Assert.All(buffer, s => Assert.Equal(0f, s));
        Assert.Equal(["Sound: broken could not be made (no notes); it stays silent"], world.Log.Lines.Where(l => l.StartsWith("Sound:", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The declared 100 frames are a promise that the maker must keep: 99 samples make the wait
    /// return false and leave the reason in Failure.
    /// </summary>
    [Fact]
    public void A_background_clip_of_the_wrong_length_is_a_failure_not_a_short_clip()
    {
        var clip = AudioClip.InBackground("short", 100, () => new float[99]);

        Assert.False(clip.WaitUntilReady(TimeSpan.FromSeconds(10)));
        Assert.Contains("99 samples", clip.Failure?.Message);
    }

    /// <summary>
    /// A minimal game with one scene, in which a quarter-second 440 Hz tone starts through
    /// PlayOnAwake, so a headless run makes sound without input.
    /// </summary>
    private sealed class ToneGame : IGame
    {
        public string Name => "tone-test";

        public string FirstScene => "Tone";

        public string DataFolderName => "tone-test";

        public void Setup(World world, HostOptions options)
        {
            UiModule.Install(world);
            world.Scenes.Register("Tone", w =>
            {
                var samples = new float[44100 / 4];
                for (int i = 0; i < samples.Length; i++)
                {
                    samples[i] = 0.5f * MathF.Sin(i * 2 * MathF.PI * 440 / 44100);
                }
                new GameObject(w, "Tone").AddComponent<AudioSource>(s =>
                {
                    s.Clip = new AudioClip("tone", samples);
                    s.PlayOnAwake = true;
                });
            });
        }
    }

    [Fact]
    public void A_headless_run_writes_a_valid_wav_that_holds_the_sound_played()
    {
        // A fresh folder per run keeps the data and WAV of parallel runs apart; the finally block
        // removes it.
        string folder = Path.Combine(Path.GetTempPath(), $"audio-out-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        try
        {
            string wav = Path.Combine(folder, "mix.wav");
            // 60 frames at 1/60 s give one second of audio. The callback throws if the headless
            // run ever calls it.
            int code = EngineHost.Run(["--headless", "--frames", "60", "--data-dir", folder, "--audio-out", wav],
                new ToneGame(), _ => throw new InvalidOperationException("headless only"), TextWriter.Null, TextWriter.Null);

            Assert.Equal(0, code);
            byte[] bytes = File.ReadAllBytes(wav);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
            // In the 44-byte header the data length is the 32-bit number at offset 40; it must
            // match what follows, or players would cut off or overrun the sound.
            int dataBytes = BitConverter.ToInt32(bytes, 40);
            Assert.Equal(bytes.Length - 44, dataBytes);
            // One second of 44.1 kHz stereo 16-bit, give or take rounding of frame times.
            Assert.InRange(dataBytes, (44100 * 4) - 8, (44100 * 4) + 8);
            int loudest = 0;
            for (int i = 44; i + 1 < bytes.Length; i += 2)
            {
                // Widened to int first, because Math.Abs throws on the smallest short.
                loudest = Math.Max(loudest, Math.Abs((int)BitConverter.ToInt16(bytes, i)));
            }
            // The tone's 0.5 through the master gain.
            Assert.InRange(loudest, (int)(0.5f * AudioMixer.MasterGain * 32767) - 300, (int)(0.5f * AudioMixer.MasterGain * 32767) + 300);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>One sound made on the worker, counting how often it is made.</summary>
    private sealed class BackgroundToneGame : IGame
    {
        /// <summary>
        /// A field rather than a property, because Interlocked and Volatile need a reference to it:
        /// the worker writes it while the test thread reads it.
        /// </summary>
        public int Made;

        /// <summary>
        /// Kept so that the test can still ask for the clip after the run has ended.
        /// </summary>
        public AudioClip? Clip { get; private set; }

        public string Name => "tone-test";

        public string FirstScene => "Tone";

        public string DataFolderName => "tone-test";

        public void Setup(World world, HostOptions options)
        {
            UiModule.Install(world);
            world.Scenes.Register("Tone", w =>
            {
                Clip = AudioClip.InBackground("tone", 4410, () =>
                {
                    Interlocked.Increment(ref Made);
                    return [.. Enumerable.Repeat(0.5f, 4410)];
                });
                new GameObject(w, "Tone").AddComponent<AudioSource>(s =>
                {
                    s.Clip = Clip;
                    s.PlayOnAwake = true;
                });
            });
        }
    }

    /// <summary>
    /// Without --audio-out nobody hears the sounds, so the run must leave the clip unmade; with it,
    /// the clip is made once.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_headless_run_makes_its_sounds_only_when_it_records_them(bool recording)
    {
        string folder = Path.Combine(Path.GetTempPath(), $"audio-held-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        var game = new BackgroundToneGame();
        try
        {
            string[] args = ["--headless", "--frames", "30", "--data-dir", folder];
            if (recording)
            {
                args = [.. args, "--audio-out", Path.Combine(folder, "mix.wav")];
            }
            Assert.Equal(0, EngineHost.Run(args, game, _ => throw new InvalidOperationException("headless only"), TextWriter.Null, TextWriter.Null));
            // Gives the worker time to make a clip that was wrongly queued, which would otherwise
            // be counted too early.
            Thread.Sleep(50);

            Assert.Equal(recording ? 1 : 0, Volatile.Read(ref game.Made));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        // A held clip is not lost: asked for, it is made.
        Assert.True(game.Clip!.WaitUntilReady(TimeSpan.FromSeconds(10)));
        // One in both cases: the unrecorded clip is made now, and the recorded one is not made
        // again.
        Assert.Equal(1, game.Made);
    }
}
