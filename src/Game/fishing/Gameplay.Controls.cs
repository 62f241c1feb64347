using PenguinCove.Audio;
using PenguinCove.Menus;
using PenguinCove.Scenes;
using Platform.Scheduling;

namespace PenguinCove.Fishing;

/// <summary>The level's buttons: restart, next level and home leave the scene through the curtain.</summary>
public sealed partial class Gameplay
{
    public void ButtonRestartClicked() => LeaveFor(Scenes.ActiveSceneName);

    /// <summary>The same scene again: the level number was raised when the level ended.</summary>
    public void ButtonNextLevelClicked() => LeaveFor(Scenes.ActiveSceneName);

    public void ButtonHomeClicked() => LeaveFor(SceneNames.Home);

    private void LeaveFor(string sceneName)
    {
        StopAllRoutines();
        BlockClicks.Instance?.BlockFor(1f);
        var sounds = SoundManager.Instance;
        sounds?.Stop_Sound(sounds.TimeCountdown);
        LevelTransition.Instance?.HideSceneAndLoadNext(sceneName);
        sounds?.Play_ButtonClick();
    }

    /// <summary>A video earned one more level with the broken gear: the popup closes and the level runs a second later.</summary>
    public void FinishWatchingVideo()
    {
        menuManager.ClosePopUpMenu(PopUpBrokenItem);
        StartRoutine(nameof(DelayPlay), DelayPlay());
        BlockClicks.Instance?.BlockFor(1f);
    }

    /// <summary>Unpauses a second later, unless a popup is open or about to close itself by then.</summary>
    public IEnumerator<Wait> DelayPlay()
    {
        yield return Wait.ForSeconds(1f);
        if (MenuManager.activeMenu.Length == 0 && !bPopUpAutoHide)
        {
            bPause = false;
        }
    }
}
