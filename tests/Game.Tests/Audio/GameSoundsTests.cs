/*
 * Measures the samples of the game's clips: their length, peak, loudness, loop seams and balance
 * against each other. Made fetches a clip by name and waits until it is ready, and Loudest, Rms
 * and Db turn its samples into levels. The last two tests also build a SoundFixture, whose sources
 * carry the same names as the clips, so one name finds both the clip and the source that plays it.
 */
using PenguinCove.Audio;
using PenguinCove.Scenes;
using Platform.Audio;

namespace Game.Tests.Audio;

/// <summary>The game's own clips, as made on the sound worker.</summary>
public class GameSoundsTests
{
    private static readonly string[] Music = [nameof(SoundManager.MenuMusic), nameof(SoundManager.GameplayMusic)];

    private static readonly string[] Effects =
    [
        nameof(SoundManager.ButtonClick), nameof(SoundManager.PopUpShow), nameof(SoundManager.PopUpHide),
        nameof(SoundManager.ChestPopupCoins), nameof(SoundManager.ChestPopupTime), nameof(SoundManager.ChestPopupEmpty),
        nameof(SoundManager.OctopusInk), nameof(SoundManager.FaultNoCoins), nameof(SoundManager.LevelFinished),
        nameof(SoundManager.FishCaught), nameof(SoundManager.FishMissed), nameof(SoundManager.ChestCaught),
        nameof(SoundManager.Coins), nameof(SoundManager.TimeCountdown),
    ];

    /// <summary>
    /// Waits up to two minutes for the clip, and fails with the clip's own failure text if it is
    /// not ready by then. The tests measure only clips that came through here.
    /// </summary>
    private static AudioClip Made(string name)
    {
        var clip = GameSounds.Get(name);
        Assert.True(clip.WaitUntilReady(TimeSpan.FromMinutes(2)), $"{name}: {clip.Failure}");
        return clip;
    }

    /// <summary>
    /// Full scale is 0 dB and a level of 0.1 is -20 dB. The floor of 1e-9 keeps the logarithm
    /// finite, so silence reads as -180 dB.
    /// </summary>
    private static double Db(double level) => 20 * Math.Log10(Math.Max(level, 1e-9));

    /// <summary>The RMS of the loudest tenth of a second, both channels.</summary>
    private static double Loudest(AudioClip clip)
    {
        var samples = clip.ToFloats();
        // Dividing before multiplying keeps the window at whole frames: 44100 Hz stereo gives 4410
        // frames, or 8820 values. Windows overlap by half, so a short burst split by one window
        // falls more fully into the next. A remainder shorter than a window is not measured, and a
        // clip shorter than one window returns 0.
        int window = clip.SampleRate / 10 * clip.Channels;
        double loudest = 0;
        for (int start = 0; start + window <= samples.Length; start += window / 2)
        {
            double sum = 0;
            for (int i = start; i < start + window; i++)
            {
                sum += samples[i] * samples[i];
            }
            loudest = Math.Max(loudest, Math.Sqrt(sum / window));
        }
        return loudest;
    }

    /// <summary>
    /// Averages over the whole clip, so quiet passages pull the result down, unlike in Loudest.
    /// </summary>
    private static double Rms(AudioClip clip) => Math.Sqrt(clip.ToFloats().Average(s => (double)s * s));

    /// <summary>
    /// The bounds are in seconds and inclusive, so the countdown row with 1 and 1 demands exactly
    /// one second.
    /// </summary>
    [Theory]
    [InlineData(nameof(SoundManager.MenuMusic), 30, 45)]
    [InlineData(nameof(SoundManager.GameplayMusic), 30, 45)]
    // Its length sets how long the music is ducked at the end of a level.
    [InlineData(nameof(SoundManager.LevelFinished), 3, 4)]
    // One tick-tock a second, as the level clock counts.
    [InlineData(nameof(SoundManager.TimeCountdown), 1, 1)]
    [InlineData(nameof(SoundManager.ButtonClick), 0.05, 0.15)]
    [InlineData(nameof(SoundManager.Coins), 0.2, 0.8)]
    [InlineData(nameof(SoundManager.ChestPopupEmpty), 1, 3)]
    public void A_clip_has_the_length_it_should(string name, double shortest, double longest)
    {
        var clip = Made(name);

        Assert.InRange(clip.LengthSeconds, shortest, longest);
        // Samples holds one value per channel for each frame.
        Assert.Equal(clip.Frames * clip.Channels, clip.Samples.Length);
    }

    public static TheoryData<string, float> MusicPeaks => new()
    {
        { nameof(SoundManager.MenuMusic), MenuTheme.Arrangement.Peak },
        { nameof(SoundManager.GameplayMusic), GameplayTheme.Arrangement.Peak },
    };

    /// <summary>
    /// The loudest sample must lie within two sample steps of the arrangement's peak on either
    /// side, so music that came out too quiet fails just as music that came out too loud.
    /// </summary>
    [Theory]
    [MemberData(nameof(MusicPeaks))]
    public void The_music_written_block_by_block_peaks_at_its_level(string name, float peak)
    {
        var clip = Made(name);
        int loudest = 0;
        foreach (short sample in clip.Samples)
        {
            // Widened to int first, because Math.Abs throws on the short value -32768, which has
            // no positive counterpart.
            loudest = Math.Max(loudest, Math.Abs((int)sample));
        }

        Assert.InRange(loudest * AudioClip.SampleStep, peak - (2 * AudioClip.SampleStep), peak + (2 * AudioClip.SampleStep));
    }

    [Fact]
    public void Every_effect_is_short_heard_at_once_and_loud_enough()
    {
        foreach (string name in Effects)
        {
            var clip = Made(name);
            var samples = clip.ToFloats();
            // The index counts interleaved values, so dividing by the channels gives frames: value
            // 401 of a stereo clip lies in frame 200. At 44100 Hz the limit below is 1323 frames,
            // or 30 ms.
            int firstSound = Array.FindIndex(samples, s => MathF.Abs(s) > 0.01f) / clip.Channels;

            Assert.True(clip.LengthSeconds <= 4.0, $"{name} lasts {clip.LengthSeconds} s");
            Assert.True(firstSound >= 0 && firstSound < clip.SampleRate * 0.03, $"{name} starts after {firstSound} frames");
            Assert.True(Db(Loudest(clip)) > -30, $"{name} is at most {Db(Loudest(clip)):0.0} dB");
        }
    }

    [Theory]
    [InlineData(nameof(SoundManager.MenuMusic))]
    [InlineData(nameof(SoundManager.GameplayMusic))]
    [InlineData(nameof(SoundManager.TimeCountdown))]
    public void A_loop_has_no_click_at_its_seam(string name)
    {
        var clip = Made(name);
        var samples = clip.ToFloats();
        int frames = clip.Frames;
        // Reads interleaved stereo, where a frame's left and right values sit at twice its index
        // and one after it; a mono clip would not fit this layout.
        float Jump(int channel, int from, int to) => MathF.Abs(samples[(2 * to) + channel] - samples[(2 * from) + channel]);

        // The jump from the last frame to the first, against the largest ones within 20 ms either side of it.
        int near = clip.SampleRate / 50;
        for (int channel = 0; channel < 2; channel++)
        {
            float seam = Jump(channel, frames - 1, 0);
            float around = 0;
            for (int i = 1; i < near; i++)
            {
                // For i = 1 this compares the step from frame 0 to 1 and the step between the last
                // two frames. The seam itself is left out of its own yardstick.
                around = MathF.Max(around, MathF.Max(Jump(channel, i - 1, i), Jump(channel, frames - 1 - i, frames - i)));
            }
            Assert.True(seam <= around, $"{name}: {seam:0.0000} across the seam, at most {around:0.0000} around it");
        }
    }

    [Fact]
    public void Every_sound_playing_at_once_at_full_volume_never_passes_full_scale()
    {
        using var sound = new SoundFixture();
        foreach (var source in sound.Sources)
        {
            // Waits for the clip first, so that the source plays a finished one.
            Made(source.Name);
            source.Volume = 1f;
            source.Play();
        }
        // Room for one second of stereo at 44100 Hz; the loop below renders it three times.
        var mix = new float[2 * 44100];

        for (int second = 0; second < 3; second++)
        {
            sound.World.Audio!.Render(mix);
            Assert.All(mix, s => Assert.InRange(s, -1f, 1f));
        }
    }

    [Fact]
    public void Each_source_has_its_clip_the_music_sits_under_the_effects_and_only_music_and_ticking_loop()
    {
        using var sound = new SoundFixture();
        // Effects are heard in their loudest moment; the music as it goes along.
        double musicLevel = Music.Max(name => Db(Rms(Made(name)) * sound.Sources.Single(s => s.Name == name).Volume));

        foreach (var source in sound.Sources)
        {
            Assert.Same(GameSounds.Get(source.Name), source.Clip);
            bool isMusic = Music.Contains(source.Name);
            Assert.Equal(isMusic || source.Name == nameof(SoundManager.TimeCountdown), source.Loop);
            if (!isMusic)
            {
                // Level and volume are multiplied before the conversion, giving the loudness as
                // heard. The 3 dB margin, about 1.41 times the amplitude, is taken over the louder
                // of the two music tracks.
                double level = Db(Loudest(Made(source.Name)) * source.Volume);
                Assert.True(level > musicLevel + 3, $"{source.Name} at {level:0.0} dB against the music's {musicLevel:0.0} dB");
            }
        }
    }
}
