using Platform.Audio;

namespace PenguinCove.Audio;

/// <summary>
/// The game's two music tracks and fourteen effects, by the names of the sound manager's sources. They are made
/// once a process, on the sound worker, the moment they are first asked for: the sounds of the first screen
/// first; the fishing music only when it first plays (a player's start need not hold it, and it is made in the
/// curtain's time). Until a clip is made it plays as silence held at its start.
/// </summary>
public static class GameSounds
{
    private static readonly Lazy<IReadOnlyDictionary<string, AudioClip>> Clips = new(Make, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Every clip, made or being made, by source name.</summary>
    public static IReadOnlyDictionary<string, AudioClip> All => Clips.Value;

    public static AudioClip Get(string sourceName) => Clips.Value[sourceName];

    private static IReadOnlyDictionary<string, AudioClip> Make()
    {
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        void Effect(string name, float seconds, Func<float[]> render) =>
            clips.Add(name, AudioClip.InBackground(name, Take.FramesOf(seconds), render, Take.Rate, channels: 2));

        Effect(nameof(SoundManager.ButtonClick), SoundEffects.ButtonClickSeconds, SoundEffects.ButtonClick);
        Effect(nameof(SoundManager.PopUpShow), SoundEffects.PopUpShowSeconds, SoundEffects.PopUpShow);
        Effect(nameof(SoundManager.PopUpHide), SoundEffects.PopUpHideSeconds, SoundEffects.PopUpHide);
        clips.Add(nameof(SoundManager.MenuMusic), AudioClip.InBackground(nameof(SoundManager.MenuMusic), MenuTheme.Frames, MenuTheme.RenderInto, Take.Rate, channels: 2));
        Effect(nameof(SoundManager.Coins), SoundEffects.CoinsSeconds, SoundEffects.Coins);
        Effect(nameof(SoundManager.FishCaught), SoundEffects.FishCaughtSeconds, SoundEffects.FishCaught);
        Effect(nameof(SoundManager.FishMissed), SoundEffects.FishMissedSeconds, SoundEffects.FishMissed);
        Effect(nameof(SoundManager.ChestCaught), SoundEffects.ChestCaughtSeconds, SoundEffects.ChestCaught);
        Effect(nameof(SoundManager.ChestPopupCoins), SoundEffects.ChestPopupCoinsSeconds, SoundEffects.ChestPopupCoins);
        Effect(nameof(SoundManager.ChestPopupTime), SoundEffects.ChestPopupTimeSeconds, SoundEffects.ChestPopupTime);
        Effect(nameof(SoundManager.ChestPopupEmpty), SoundEffects.ChestPopupEmptySeconds, SoundEffects.ChestPopupEmpty);
        Effect(nameof(SoundManager.OctopusInk), SoundEffects.OctopusInkSeconds, SoundEffects.OctopusInk);
        Effect(nameof(SoundManager.FaultNoCoins), SoundEffects.FaultNoCoinsSeconds, SoundEffects.FaultNoCoins);
        Effect(nameof(SoundManager.LevelFinished), SoundEffects.LevelFinishedSeconds, SoundEffects.LevelFinished);
        Effect(nameof(SoundManager.TimeCountdown), SoundEffects.TimeCountdownSeconds, SoundEffects.TimeCountdown);
        clips.Add(nameof(SoundManager.GameplayMusic), AudioClip.WhenNeeded(nameof(SoundManager.GameplayMusic), GameplayTheme.Frames, GameplayTheme.RenderInto, Take.Rate, channels: 2));
        return clips;
    }
}
