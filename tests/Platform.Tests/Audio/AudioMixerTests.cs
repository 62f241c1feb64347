using Platform.Audio;
using Platform.Core;
using Platform.Hosting;
using Platform.Ui;

namespace Platform.Tests.Audio;

public class AudioMixerTests
{
    private static AudioClip Constant(float value, int samples) => new("constant", Enumerable.Repeat(value, samples).ToArray());

    private static AudioSource Source(World world, AudioClip clip, float volume = 1f, bool mute = false) =>
        new GameObject(world, clip.Name).AddComponent<AudioSource>(s =>
        {
            s.Clip = clip;
            s.Volume = volume;
            s.Mute = mute;
        });

    [Theory]
    [InlineData(0.2f, 1f, 0.3f, 0.5f, 0.35f)]
    [InlineData(0.8f, 1f, 0.8f, 1f, 1f)]
    [InlineData(-0.9f, 1f, -0.9f, 1f, -1f)]
    public void Two_sources_mix_to_the_sum_of_their_samples_times_their_volumes_clamped(float a, float volumeA, float b, float volumeB, float expected)
    {
        using var world = TestWorld.CreateWithUi();
        Source(world, Constant(a, 1000), volumeA).Play();
        Source(world, Constant(b, 1000), volumeB).Play();
        var buffer = new float[200];

        world.Audio!.Render(buffer);

        Assert.All(buffer, s => Assert.Equal(expected, s, 4));
    }

    [Fact]
    public void A_muted_source_adds_nothing_but_still_plays_and_ends_on_time()
    {
        using var world = TestWorld.CreateWithUi();
        // Half a second of sound.
        var muted = Source(world, Constant(0.5f, 22050), mute: true);
        muted.Play();
        var buffer = new float[2 * 441];

        world.Audio!.Render(buffer);
        world.Run(27);

        Assert.All(buffer, s => Assert.Equal(0f, s));
        Assert.True(muted.IsPlaying, "at 0.45 s a half-second clip is still playing");
        world.Run(3);
        Assert.False(muted.IsPlaying, "at 0.5 s a half-second clip has ended");
    }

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
    public void Play_restarts_a_playing_source_from_its_start()
    {
        using var world = TestWorld.CreateWithUi();
        var ramp = new AudioClip("ramp", Enumerable.Range(0, 1000).Select(i => i / 1000f).ToArray());
        var source = Source(world, ramp);
        source.Play();
        var buffer = new float[2 * 500];
        world.Audio!.Render(buffer);

        source.Play();
        world.Audio.Render(buffer);

        Assert.Equal(0f, buffer[0]);
        Assert.Equal(0.001f, buffer[2], 4);
    }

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
        string folder = Path.Combine(Path.GetTempPath(), $"audio-out-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        try
        {
            string wav = Path.Combine(folder, "mix.wav");
            int code = EngineHost.Run(["--headless", "--frames", "60", "--data-dir", folder, "--audio-out", wav],
                new ToneGame(), _ => throw new InvalidOperationException("headless only"), TextWriter.Null, TextWriter.Null);

            Assert.Equal(0, code);
            byte[] bytes = File.ReadAllBytes(wav);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
            int dataBytes = BitConverter.ToInt32(bytes, 40);
            Assert.Equal(bytes.Length - 44, dataBytes);
            // One second of 44.1 kHz stereo 16-bit, give or take rounding of frame times.
            Assert.InRange(dataBytes, (44100 * 4) - 8, (44100 * 4) + 8);
            int loudest = 0;
            for (int i = 44; i + 1 < bytes.Length; i += 2)
            {
                loudest = Math.Max(loudest, Math.Abs((int)BitConverter.ToInt16(bytes, i)));
            }
            Assert.InRange(loudest, 15000, 17000);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
