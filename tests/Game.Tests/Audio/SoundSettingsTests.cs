/*
 * Checks the sound and music buttons of SoundSettings against a running sound manager. A test
 * builds a SoundFixture first and then a Screen in its world, presses a button by calling the
 * settings directly, and compares the static switches, the off images, the sources and the saved
 * file.
 */
using PenguinCove.Audio;
using PenguinCove.Scenes;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Storage;
using Platform.Ui;

namespace Game.Tests.Audio;

public class SoundSettingsTests
{
    private sealed class Screen
    {
        /// <summary>
        /// Both images exist, under the names SoundSettings defines for them, before the component
        /// is added and the first frame runs, so they are there when it starts.
        /// </summary>
        public Screen(SoundFixture sound)
        {
            var canvas = new GameObject(sound.World, "Canvas", rectTransform: true);
            canvas.AddComponent<Canvas>();
            SoundOff = Indicator(sound.World, canvas, SoundSettings.SoundIndicator);
            MusicOff = Indicator(sound.World, canvas, SoundSettings.MusicIndicator);
            Settings = canvas.AddComponent<SoundSettings>();
            sound.Step();
        }

        public Image SoundOff { get; }

        public Image MusicOff { get; }

        public SoundSettings Settings { get; }

        private static Image Indicator(World world, GameObject canvas, string name) =>
            new GameObject(world, name, rectTransform: true, parent: canvas.Transform).AddComponent<Image>();
    }

    /// <summary>The switches as a later run would read them from the file.</summary>
    private static (int SoundOn, int MusicOn) Saved(SoundFixture sound)
    {
        // Opens a second store on the same file instead of asking the fixture's store, so a value
        // that was changed in memory but not written is caught. A missing key reads as -1.
        var saved = new KeyValueStore(sound.StorePath, Log.InMemory());
        return (saved.GetInt(SoundManager.KeySoundOn, -1), saved.GetInt(SoundManager.KeyMusicOn, -1));
    }

    /// <summary>
    /// An enabled image means its switch is off, so the expected values are the inverse of the
    /// stored ones.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false, false)]
    [InlineData(0, 1, true, false)]
    [InlineData(1, 0, false, true)]
    public void At_start_each_off_image_shows_exactly_when_its_switch_is_off(int soundOn, int musicOn, bool soundOff, bool musicOff)
    {
        using var sound = new SoundFixture((SoundManager.KeySoundOn, soundOn), (SoundManager.KeyMusicOn, musicOn));

        var screen = new Screen(sound);

        Assert.Equal(soundOff, screen.SoundOff.Enabled);
        Assert.Equal(musicOff, screen.MusicOff.Enabled);
    }

    [Fact]
    public void The_sound_button_mutes_everything_then_unmutes_and_clicks_saving_both_switches_each_time()
    {
        using var sound = new SoundFixture();
        var screen = new Screen(sound);

        screen.Settings.SoundOnOff();
        Assert.Equal(0, SoundManager.soundOn);
        Assert.All(sound.Sources, s => Assert.True(s.Mute));
        Assert.True(screen.SoundOff.Enabled);
        Assert.False(sound.Manager.ButtonClick!.IsPlaying, "no click when switching sound off");
        // The music switch was not touched and has no key after a first start, so the 1 shows that
        // the button writes both.
        Assert.Equal((0, 1), Saved(sound));

        screen.Settings.SoundOnOff();
        Assert.Equal(1, SoundManager.soundOn);
        Assert.All(sound.Sources, s => Assert.False(s.Mute));
        Assert.False(screen.SoundOff.Enabled);
        Assert.True(sound.Manager.ButtonClick.IsPlaying);
        Assert.Equal((1, 1), Saved(sound));
    }

    [Fact]
    public void The_music_button_fades_the_music_out_before_switching_off_and_starts_it_after_switching_on()
    {
        using var sound = new SoundFixture();
        var screen = new Screen(sound);
        var music = sound.Manager.MenuMusic!;

        screen.Settings.MusicOnOff();
        Assert.Equal(0, SoundManager.musicOn);
        Assert.True(screen.MusicOff.Enabled);
        Assert.True(sound.Manager.ButtonClick!.IsPlaying);
        Assert.Equal((1, 0), Saved(sound));
        // Long enough for the fade to end. Had the switch gone off before Stop_Music was called,
        // that call would have done nothing and the music would still be playing.
        sound.Step(12);
        Assert.False(music.IsPlaying, "Stop_Music ran while music was still on");

        screen.Settings.MusicOnOff();
        Assert.Equal(1, SoundManager.musicOn);
        Assert.False(screen.MusicOff.Enabled);
        Assert.True(music.IsPlaying, "Play_Music ran once music was on");
        // The earlier fade must have put the volume back, or the music would return too quiet.
        Assert.Equal(SoundManagerObject.MusicVolume, music.Volume);
        Assert.Equal((1, 1), Saved(sound));
    }
}
