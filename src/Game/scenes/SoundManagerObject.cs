using PenguinCove.Audio;
using Platform.Audio;
using Platform.Core;

namespace PenguinCove.Scenes;

/// <summary>
/// The sound manager's object, made once a run: every source on a direct child of its own, named as the
/// manager's field, with its clip and volume. The music sits under the effects; the music and the clock's
/// ticking loop.
/// </summary>
internal static class SoundManagerObject
{
    /// <summary>The menu music's volume, which the manager keeps as the normal music volume.</summary>
    public const float MusicVolume = 0.5f;

    public static SoundManager Build(World world)
    {
        var root = new GameObject(world, "SoundManager");
        AudioSource Source(string name, float volume, bool loop = false, AudioBus bus = AudioBus.Effects) =>
            new GameObject(world, name, parent: root.Transform).AddComponent<AudioSource>(s =>
            {
                s.Clip = GameSounds.Get(name);
                s.Loop = loop;
                s.Volume = volume;
                s.Bus = bus;
            });

        return root.AddComponent<SoundManager>(m =>
        {
            m.MenuMusic = Source(nameof(SoundManager.MenuMusic), MusicVolume, loop: true, AudioBus.Music);
            m.GameplayMusic = Source(nameof(SoundManager.GameplayMusic), MusicVolume, loop: true, AudioBus.Music);
            m.ButtonClick = Source(nameof(SoundManager.ButtonClick), 0.8f);
            m.PopUpShow = Source(nameof(SoundManager.PopUpShow), 0.55f);
            m.PopUpHide = Source(nameof(SoundManager.PopUpHide), 0.5f);
            m.ChestPopupCoins = Source(nameof(SoundManager.ChestPopupCoins), 0.75f);
            m.ChestPopupTime = Source(nameof(SoundManager.ChestPopupTime), 0.85f);
            m.ChestPopupEmpty = Source(nameof(SoundManager.ChestPopupEmpty), 0.7f);
            m.OctopusInk = Source(nameof(SoundManager.OctopusInk), 0.8f);
            m.FaultNoCoins = Source(nameof(SoundManager.FaultNoCoins), 0.6f);
            m.LevelFinished = Source(nameof(SoundManager.LevelFinished), 0.85f);
            m.FishCaught = Source(nameof(SoundManager.FishCaught), 0.75f);
            m.FishMissed = Source(nameof(SoundManager.FishMissed), 0.6f);
            m.ChestCaught = Source(nameof(SoundManager.ChestCaught), 0.85f);
            m.Coins = Source(nameof(SoundManager.Coins), 0.6f);
            m.TimeCountdown = Source(nameof(SoundManager.TimeCountdown), 0.9f, loop: true);
        });
    }
}
