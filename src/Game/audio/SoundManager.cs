using Platform.Audio;
using Platform.Core;
using Platform.Scheduling;

namespace PenguinCove.Audio;

/// <summary>
/// The one owner of the game's sounds, on an object that lives for the whole run: two music tracks and fourteen
/// effects, each on a direct child object of its own. Callers reach it through <see cref="Instance"/> and skip
/// their sound when it is null (a scene without the manager).
/// </summary>
public sealed class SoundManager : Behaviour
{
    public const string KeySoundOn = "SoundOn";
    public const string KeyMusicOn = "MusicOn";

    /// <summary>Music switch: 1 on, 0 off.</summary>
    public static int musicOn = 1;

    /// <summary>Sound effects switch: 1 on, 0 off.</summary>
    public static int soundOn = 1;

    private static SoundManager? instance;

    public AudioSource? MenuMusic;
    public AudioSource? GameplayMusic;
    public AudioSource? ButtonClick;
    public AudioSource? PopUpShow;
    public AudioSource? PopUpHide;
    public AudioSource? ChestPopupCoins;
    public AudioSource? ChestPopupTime;
    public AudioSource? ChestPopupEmpty;
    public AudioSource? OctopusInk;
    public AudioSource? FaultNoCoins;
    public AudioSource? LevelFinished;
    public AudioSource? FishCaught;
    public AudioSource? FishMissed;
    public AudioSource? ChestCaught;
    public AudioSource? Coins;
    public AudioSource? TimeCountdown;

    private float OriginalMusicVolume;

    /// <summary>The manager, found in the scene the first time it is asked for; null when there is none.</summary>
    public static SoundManager? Instance
    {
        get
        {
            if (!Live.Is(instance))
            {
                instance = World.Current?.FindFirst<SoundManager>();
            }
            return instance;
        }
    }

    protected override void Start()
    {
        OriginalMusicVolume = MenuMusic?.Volume ?? 1f;
        Scenes.KeepOnLoad(GameObject);
        if (Store.HasKey(KeySoundOn))
        {
            soundOn = Store.GetInt(KeySoundOn, 1);
            if (soundOn != 0)
            {
                UnmuteAllSounds();
            }
            else
            {
                MuteAllSounds();
            }
        }
        else
        {
            SetSound(true);
        }
        musicOn = Store.GetInt(KeyMusicOn, 1);
        if (musicOn == 1)
        {
            MenuMusic?.Play();
        }
        else
        {
            MenuMusic?.Stop();
        }
        World.App.SleepTimeout = Platform.Application.SleepTimeout.NeverSleep;
    }

    public void Play_ButtonClick()
    {
        if (ButtonClick?.Clip is not null && soundOn == 1)
        {
            ButtonClick.Play();
        }
    }

    /// <summary>Plays the source unless it is already playing or sound is off.</summary>
    public void Play_Sound(AudioSource? sound)
    {
        if (sound is not null && !sound.IsPlaying && soundOn == 1)
        {
            sound.Play();
        }
    }

    public void Stop_Sound(AudioSource? sound)
    {
        if (sound is not null && sound.IsPlaying)
        {
            sound.Stop();
        }
    }

    public void Play_Music()
    {
        if (MenuMusic?.Clip is null || musicOn != 1)
        {
            return;
        }
        if (IsRunningRoutine(nameof(FadeOut)))
        {
            // Switched back on while the fade of switching off still runs: without this the music would still be
            // playing now, so nothing would start it, and the fade would then stop it for good.
            StopRoutine(nameof(FadeOut));
            MenuMusic.Volume = OriginalMusicVolume;
        }
        if (!MenuMusic.IsPlaying)
        {
            MenuMusic.Volume = OriginalMusicVolume;
            MenuMusic.Play();
        }
    }

    /// <summary>Fades the menu music out; tests the switch, so call it before switching music off.</summary>
    public void Stop_Music()
    {
        if (MenuMusic?.Clip is not null && musicOn == 1)
        {
            StartRoutine(nameof(FadeOut), FadeOut(MenuMusic, 0.1f));
        }
    }

    // A popup's sound plays after a delay, and the switch is not tested again when it starts.
    private readonly Action _playPopUpShow;
    private readonly Action _playPopUpHide;

    private readonly Func<Wait?> _fadeStep;

    public SoundManager()
    {
        _playPopUpShow = () => PopUpShow?.Play();
        _playPopUpHide = () => PopUpHide?.Play();
        _fadeStep = FadeStep;
    }

    public void Play_PopUpShow(float time)
    {
        if (PopUpShow?.Clip is not null && soundOn == 1)
        {
            StartRoutine(nameof(Play_PopUpShow), Wait.ForSeconds(time), _playPopUpShow);
        }
    }

    public void Play_PopUpHide(float time)
    {
        if (PopUpHide?.Clip is not null && soundOn == 1)
        {
            StartRoutine(nameof(Play_PopUpHide), Wait.ForSeconds(time), _playPopUpHide);
        }
    }

    /// <summary>Mutes the source of every direct child, the music included.</summary>
    public void MuteAllSounds() => SetMuteOfChildren(true);

    public void UnmuteAllSounds() => SetMuteOfChildren(false);

    private void SetMuteOfChildren(bool mute)
    {
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].GameObject.GetComponent<AudioSource>()?.Mute = mute;
        }
    }

    /// <summary>Stores the effects switch and applies it; the store is not saved here.</summary>
    public void SetSound(bool bEnabled)
    {
        if (bEnabled)
        {
            Store.SetInt(KeySoundOn, 1);
            UnmuteAllSounds();
        }
        else
        {
            Store.SetInt(KeySoundOn, 0);
            MuteAllSounds();
        }
        soundOn = Store.GetInt(KeySoundOn, 0);
    }

    /// <summary>Lowers the volume by the step every frame, then stops the source and puts its volume back.</summary>
    public IEnumerator<Wait> FadeOut(AudioSource sound, float time)
    {
        float restore = MenuMusic is not null && sound.Name == MenuMusic.Name ? OriginalMusicVolume : sound.Volume;
        while (sound.Volume > 0.05f)
        {
            sound.Volume = MathF.Max(0f, sound.Volume - time);
            yield return Wait.NextFrame;
        }
        sound.Stop();
        sound.Volume = restore;
    }

    /// <summary>
    /// Ducks a track while a jingle plays: it falls to silence in about half a second, stays down for
    /// <paramref name="time"/> − 3 s, rises from (nearly) nothing for half a second and is put back at its volume.
    /// </summary>
    public void FadeOutAndIn(AudioSource sound, float time)
    {
        if (IsRunningRoutine(nameof(FadeOutAndIn)))
        {
            // One fade at a time: the one before ends with its source's volume put back.
            StopRoutine(nameof(FadeOutAndIn));
            fadeSound!.Volume = fadeRestore;
        }
        fadeSound = sound;
        fadeRestore = sound.Volume;
        fadeHoldSeconds = time - 3f;
        fadeSeconds = 0;
        fadePhase = 0;
        StartRoutine(nameof(FadeOutAndIn), _fadeStep);
    }

    private AudioSource? fadeSound;
    private float fadeRestore;
    private float fadeHoldSeconds;
    private float fadeSeconds;
    private int fadePhase;

    /// <summary>Half a second down, a frame at a time; the hold; half a second up; the volume back.</summary>
    private Wait? FadeStep()
    {
        var sound = fadeSound!;
        switch (fadePhase)
        {
            case 0:
                fadeSeconds += Time.DeltaTime;
                sound.Volume = MathF.Max(0f, sound.Volume * 2f * (0.5f - fadeSeconds));
                fadePhase = 1;
                return Wait.EndOfFrame;
            case 1 when fadeSeconds < 0.5f:
                goto case 0;
            case 1:
                fadeSeconds = 0;
                fadePhase = 2;
                return Wait.ForSeconds(fadeHoldSeconds);
            case 2 when fadeSeconds < 0.5f:
                fadeSeconds += Time.DeltaTime;
                sound.Volume *= 2f * fadeSeconds;
                return Wait.EndOfFrame;
            default:
                sound.Volume = fadeRestore;
                return null;
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Back to the switches at program start (tests run many "programs" in one process).</summary>
    internal static void ResetToProgramStart()
    {
        musicOn = 1;
        soundOn = 1;
        instance = null;
    }
}
