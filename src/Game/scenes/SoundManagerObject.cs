using PenguinCove.Audio;
using Platform.Audio;
using Platform.Core;

namespace PenguinCove.Scenes;

/// <summary>
/// The sound manager's object, made once a run: every source on a direct child of its own, named as the
/// manager's field, the music looping.
/// </summary>
internal static class SoundManagerObject
{
    public static SoundManager Build(World world)
    {
        var root = new GameObject(world, "SoundManager");
        AudioSource Source(string name, bool loop = false, float volume = 1f) =>
            new GameObject(world, name, parent: root.Transform).AddComponent<AudioSource>(s =>
            {
                s.Loop = loop;
                s.Volume = volume;
            });

        return root.AddComponent<SoundManager>(m =>
        {
            m.MenuMusic = Source(nameof(SoundManager.MenuMusic), loop: true);
            m.GameplayMusic = Source(nameof(SoundManager.GameplayMusic), loop: true);
            m.ButtonClick = Source(nameof(SoundManager.ButtonClick));
            m.PopUpShow = Source(nameof(SoundManager.PopUpShow));
            m.PopUpHide = Source(nameof(SoundManager.PopUpHide));
            m.ChestPopupCoins = Source(nameof(SoundManager.ChestPopupCoins));
            m.ChestPopupTime = Source(nameof(SoundManager.ChestPopupTime));
            m.ChestPopupEmpty = Source(nameof(SoundManager.ChestPopupEmpty));
            m.OctopusInk = Source(nameof(SoundManager.OctopusInk));
            m.FaultNoCoins = Source(nameof(SoundManager.FaultNoCoins));
            m.LevelFinished = Source(nameof(SoundManager.LevelFinished));
            m.FishCaught = Source(nameof(SoundManager.FishCaught));
            m.FishMissed = Source(nameof(SoundManager.FishMissed));
            m.ChestCaught = Source(nameof(SoundManager.ChestCaught));
            m.Coins = Source(nameof(SoundManager.Coins));
            m.TimeCountdown = Source(nameof(SoundManager.TimeCountdown), loop: true);
        });
    }
}
