using Platform.Core;
using Platform.Ui;

namespace PenguinCove.Audio;

/// <summary>
/// A pair of separate sound and music switches. Each has an image, "SoundOnOff" and "MusicOnOff", shown while
/// its switch is off. The switches live in the sound manager's statics and in the store, which is saved at once.
/// </summary>
public sealed class SoundSettings : Behaviour
{
    public const string SoundIndicator = "SoundOnOff";
    public const string MusicIndicator = "MusicOnOff";

    protected override void Start() => InitialiseSoundSettings();

    public void InitialiseSoundSettings()
    {
        SoundManager.musicOn = Store.GetInt(SoundManager.KeyMusicOn, 1);
        SoundManager.soundOn = Store.GetInt(SoundManager.KeySoundOn, 1);
        ShowOff(SoundIndicator, SoundManager.soundOn == 0);
        ShowOff(MusicIndicator, SoundManager.musicOn == 0);
    }

    /// <summary>The sound button: clicks only when it switches sound on, after unmuting.</summary>
    public void SoundOnOff()
    {
        var manager = SoundManager.Instance;
        if (SoundManager.soundOn == 1)
        {
            SoundManager.soundOn = 0;
            manager?.MuteAllSounds();
            ShowOff(SoundIndicator, true);
        }
        else
        {
            SoundManager.soundOn = 1;
            manager?.UnmuteAllSounds();
            manager?.Play_ButtonClick();
            ShowOff(SoundIndicator, false);
        }
        SaveSwitches();
    }

    /// <summary>The music button. Stop_Music tests the switch, so it runs before music goes off; Play_Music after it is on.</summary>
    public void MusicOnOff()
    {
        var manager = SoundManager.Instance;
        manager?.Play_ButtonClick();
        if (SoundManager.musicOn == 1)
        {
            manager?.Stop_Music();
            SoundManager.musicOn = 0;
            ShowOff(MusicIndicator, true);
        }
        else
        {
            SoundManager.musicOn = 1;
            manager?.Play_Music();
            ShowOff(MusicIndicator, false);
        }
        SaveSwitches();
    }

    private void SaveSwitches()
    {
        Store.SetInt(SoundManager.KeySoundOn, SoundManager.soundOn);
        Store.SetInt(SoundManager.KeyMusicOn, SoundManager.musicOn);
        Store.Flush();
    }

    private void ShowOff(string indicator, bool off)
    {
        if (World.Find(indicator)?.GetComponent<Image>() is Image image)
        {
            image.Enabled = off;
        }
    }
}
