/*
 * Drives the game's sound manager through a SoundFixture and reads back whether its sources play,
 * whether they are muted and how loud they are. Stored switches are handed to the fixture's
 * constructor, so they are in place before the manager starts. After that a test moves time on,
 * with Step counting frames and RunFor counting seconds, because fades and delayed sounds happen
 * over several frames. The switches and the manager's Instance are static, so they outlive a
 * single manager.
 */
using PenguinCove.Audio;
using PenguinCove.Scenes;
using Platform.Audio;
using Platform.Core;

namespace Game.Tests.Audio;

public class SoundManagerTests
{
    [Fact]
    public void The_first_start_with_an_empty_store_switches_sound_on_and_plays_the_menu_music()
    {
        using var sound = new SoundFixture();

        // The fallback of -1 makes this prove that the key was written: a missing key would read
        // as -1, not 1.
        Assert.Equal(1, sound.Store.GetInt(SoundManager.KeySoundOn, -1));
        Assert.False(sound.Store.HasKey(SoundManager.KeyMusicOn), "MusicOn waits until a switch is used");
        Assert.Equal(1, SoundManager.soundOn);
        Assert.All(sound.Sources, s => Assert.False(s.Mute, s.Name));
        Assert.True(sound.Manager.MenuMusic!.IsPlaying);
        Assert.Same(sound.Manager, SoundManager.Instance);
    }

    /// <summary>
    /// Muting follows the first switch and playing follows the second. In the first row the menu
    /// music therefore plays on while muted.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true, true)]
    [InlineData(1, 0, false, false)]
    [InlineData(0, 0, true, false)]
    public void The_stored_switches_mute_every_source_and_start_or_stop_the_menu_music(int soundOn, int musicOn, bool muted, bool musicPlays)
    {
        using var sound = new SoundFixture((SoundManager.KeySoundOn, soundOn), (SoundManager.KeyMusicOn, musicOn));

        Assert.All(sound.Sources, s => Assert.Equal(muted, s.Mute));
        Assert.Equal(musicPlays, sound.Manager.MenuMusic!.IsPlaying);
        Assert.Equal(soundOn, SoundManager.soundOn);
        Assert.Equal(musicOn, SoundManager.musicOn);
    }

    [Fact]
    public void Play_sound_leaves_a_playing_source_alone_so_it_ends_when_it_first_would()
    {
        using var sound = new SoundFixture();
        var caught = sound.Manager.FishCaught!;
        sound.Manager.Play_Sound(caught);
        double length = caught.Clip!.LengthSeconds;
        // The second call comes at half the clip's length and the check at the full length plus
        // 0.02 s. For a clip of 1 s that is 0.5 and 1.02, while a restart would run until 1.5. The
        // clip must be longer than 0.04 s for the two cases to differ.
        sound.RunFor(length / 2);

        sound.Manager.Play_Sound(caught);
        Assert.True(caught.IsPlaying);
        sound.RunFor((length / 2) + 0.02);

        Assert.False(caught.IsPlaying, "a restart would still be playing");
    }

    /// <summary>
    /// Source and call are given as functions because the manager they work on exists only once the
    /// test has built its fixture. The name serves as the failure message.
    /// </summary>
    public static TheoryData<string, Func<SoundManager, AudioSource>, Action<SoundManager>> Starters => new()
    {
        { "Play_Sound", m => m.Coins!, m => m.Play_Sound(m.Coins) },
        { "Play_ButtonClick", m => m.ButtonClick!, m => m.Play_ButtonClick() },
        { "Play_PopUpShow", m => m.PopUpShow!, m => m.Play_PopUpShow(0.05f) },
    };

    [Theory]
    [MemberData(nameof(Starters))]
    public void With_sound_off_nothing_starts(string operation, Func<SoundManager, AudioSource> source, Action<SoundManager> start)
    {
        using var sound = new SoundFixture((SoundManager.KeySoundOn, 0));

        start(sound.Manager);
        // The popup sound starts after a wait, so a look straight after the call would prove
        // nothing for that row.
        sound.Step(5);

        Assert.False(source(sound.Manager).IsPlaying, operation);
    }

    [Fact]
    public void Sound_switched_off_while_the_hide_sound_waits_still_starts_it_muted()
    {
        using var sound = new SoundFixture();
        sound.Manager.Play_PopUpHide(0.4f);
        // The sound is due at 0.4 s. The switch goes off at 0.2 s and the check comes at 0.45 s,
        // so the change falls inside the wait.
        sound.RunFor(0.2);

        sound.Manager.SetSound(false);
        sound.RunFor(0.25);

        Assert.True(sound.Manager.PopUpHide!.IsPlaying);
        Assert.True(sound.Manager.PopUpHide.Mute);
    }

    [Fact]
    public void Stop_music_with_music_off_and_play_music_while_it_plays_change_nothing()
    {
        using var sound = new SoundFixture();
        var music = sound.Manager.MenuMusic!;
        // A volume set by hand works as a marker: a fade begun by either call would have moved it.
        music.Volume = 0.3f;

        sound.Manager.Play_Music();
        sound.Step(20);
        Assert.True(music.IsPlaying);
        Assert.Equal(0.3f, music.Volume);

        // Writing the field directly leaves the music playing with its switch off, the state in
        // which Stop_Music must do nothing.
        SoundManager.musicOn = 0;
        sound.Manager.Stop_Music();
        sound.Step(20);
        Assert.True(music.IsPlaying);
        Assert.Equal(0.3f, music.Volume);
    }

    [Fact]
    public void Stop_music_fades_the_menu_music_out_in_a_few_frames_and_puts_its_volume_back()
    {
        using var sound = new SoundFixture();
        var music = sound.Manager.MenuMusic!;

        sound.Manager.Stop_Music();
        sound.Step(2);
        Assert.True(music.IsPlaying);
        Assert.True(music.Volume < SoundManagerObject.MusicVolume);
        sound.Step(10);

        Assert.False(music.IsPlaying);
        // The volume has to come back after the stop, or the next start of this source would be
        // silent.
        Assert.Equal(SoundManagerObject.MusicVolume, music.Volume);
    }

    [Fact]
    public void Music_switched_back_on_while_it_fades_out_keeps_playing()
    {
        using var sound = new SoundFixture();
        var music = sound.Manager.MenuMusic!;
        sound.Manager.Stop_Music();
        SoundManager.musicOn = 0;
        sound.Step(2);

        SoundManager.musicOn = 1;
        sound.Manager.Play_Music();
        // The fade in the test above is over within 12 frames, so after 30 a fade that had not
        // been cancelled would have stopped the music.
        sound.Step(30);

        Assert.True(music.IsPlaying);
        Assert.Equal(SoundManagerObject.MusicVolume, music.Volume);
    }

    [Theory]
    [InlineData(nameof(SoundManager.FishCaught), 0.05f, 0.05f)]
    [InlineData(nameof(SoundManager.Coins), 0.02f, 0.02f)]
    [InlineData(nameof(SoundManager.MenuMusic), 0.04f, SoundManagerObject.MusicVolume)]
    public void Fading_out_a_quiet_source_stops_it_at_once_and_restores_its_volume(string source, float volume, float restored)
    {
        using var sound = new SoundFixture();
        var target = sound.Sources.Single(s => s.Name == source);
        target.Play();
        target.Volume = volume;

        // No frame is stepped after this, so the stop must happen while the routine is being
        // started. The effects return to the volume they had, but the menu music returns to
        // MusicVolume even from 0.04.
        sound.Manager.StartRoutine(nameof(SoundManager.FadeOut), sound.Manager.FadeOut(target, 0.1f));

        Assert.False(target.IsPlaying);
        Assert.Equal(restored, target.Volume);
    }

    [Theory]
    [InlineData(2.0f, 1.0)]
    [InlineData(SoundEffects.LevelFinishedSeconds, SoundEffects.LevelFinishedSeconds - 2)]
    public void Ducking_the_music_silences_it_within_half_a_second_and_brings_it_back_at_its_volume(float time, double backAfter)
    {
        using var sound = new SoundFixture();
        var music = sound.Manager.GameplayMusic!;
        music.Play();

        sound.Manager.FadeOutAndIn(music, time);
        // The volume is read three times: at 0.52 s, 0.1 s before the music is due back and 0.1 s
        // after. In the first row that means silence at 0.52 and 0.9 s and full volume at 1.1 s.
        sound.RunFor(0.52);
        Assert.Equal(0f, music.Volume, 3);
        sound.RunFor(backAfter - 0.52 - 0.1);
        Assert.Equal(0f, music.Volume, 3);
        sound.RunFor(0.2);

        Assert.Equal(SoundManagerObject.MusicVolume, music.Volume);
        Assert.True(music.IsPlaying, "the track plays on through the duck");
    }

    [Fact]
    public void Without_a_manager_in_the_scene_there_is_none_to_ask()
    {
        // No fixture is built here, so the static state that an earlier test may have left has to
        // be cleared first.
        SoundManager.ResetToProgramStart();
        using var world = new World();

        Assert.Null(SoundManager.Instance);
    }
}
