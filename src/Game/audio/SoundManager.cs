using Platform.Audio;
using Platform.Core;

namespace PenguinCove.Audio;

/// <summary>
/// The one owner of the game's sounds, on an object that lives for the whole run. Callers reach it through
/// <see cref="Instance"/> and skip their sound when it is null (a scene without the manager).
/// </summary>
public sealed class SoundManager : Behaviour
{
    /// <summary>Sound effects switch: 1 on, 0 off.</summary>
    public static int soundOn = 1;

    private static SoundManager? instance;

    public AudioSource? FishCaught;
    public AudioSource? FishMissed;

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

    /// <summary>Plays the source unless it is already playing or sound is off.</summary>
    public void Play_Sound(AudioSource? sound)
    {
        if (sound is not null && !sound.IsPlaying && soundOn == 1)
        {
            sound.Play();
        }
    }
}
