using PenguinCove.Audio;
using PenguinCove.GameState;
using PenguinCove.Menus;
using PenguinCove.Rewards;
using PenguinCove.Scenes;
using Platform.Animation;
using Platform.Core;
using Platform.Scheduling;
using Platform.Ui;

namespace PenguinCove.Fishing;

/// <summary>
/// The level's controls and its broken gear: pause and resume, restart, next level and home through the curtain,
/// new gear bought with coins, a video for one more level, the shop popup, and the pause a lost focus forces.
/// </summary>
public sealed partial class Gameplay : IFocusHandler
{
    public const string LabelWatchVideo = "Watch video";
    public const string LabelNoVideo = "no video yet";
    public const string LabelOneFree = "one free";

    // Scene references of the controls.
    public GameObject PopUpPause = null!;
    public Animator PopUpPauseAnim = null!;
    public GameObject PopUpShop = null!;

    /// <summary>Asks before the pause popup's home or restart drops a catch.</summary>
    public GameObject? PopUpLeaveLevel;

    /// <summary>Where the pause popup was about to leave for, while the question is open.</summary>
    private string leavingFor = "";

    /// <summary>The broken-gear popup's video button; its second child is its label.</summary>
    public Button ButtonWatchVideo = null!;

    /// <summary>The shop popup's video button, which says what <see cref="ButtonWatchVideo"/> says.</summary>
    public Button? ButtonWatchVideoShop;

    /// <summary>The application had focus at the last focus change.</summary>
    private bool appFoucs = true;

    /// <summary>The level waits on its broken gear: a video's one more level can be granted now.</summary>
    internal bool WaitsForGear => PopUpBrokenItem.ActiveSelf || PopUpShop.ActiveSelf;

    private static bool VideoTestMode => GameData.sTestiranje.Contains("WatchVideo", StringComparison.Ordinal);

    /// <summary>The video buttons start out saying whether a video is ready; the controller updates them after.</summary>
    protected override void OnEnable() => SetWatchVideoButtons();

    public void ButtonPauseClicked()
    {
        menuManager.ShowPopUpMenu(PopUpPause);
        bPause = true;
        BlockClicks.Instance?.BlockFor(1f);
        SoundManager.Instance?.Play_ButtonClick();
    }

    /// <summary>
    /// Resumes from the pause popup. The back key pauses again afterwards however the popup was closed (by the key
    /// or by this button): a level's back entry is its pause.
    /// </summary>
    public void ButtonPlayClicked()
    {
        menuManager.ClosePopUpMenu(PopUpPause);
        if (EscapeButtonManager.Top != EscapeButtonManager.PauseLevel)
        {
            EscapeButtonManager.AddEscapeButonFunction(EscapeButtonManager.PauseLevel, "");
        }
        PlayAfterASecond();
        BlockClicks.Instance?.BlockFor(1f);
        SoundManager.Instance?.Play_ButtonClick();
    }

    /// <summary>Unpauses a second later, unless a popup is open or about to close itself by then.</summary>
    public void PlayAfterASecond() => StartRoutine(nameof(DelayPlay), Wait.ForSeconds(1f), _delayPlay);

    private void DelayPlay()
    {
        if (MenuManager.activeMenu.Length == 0 && !bPopUpAutoHide)
        {
            bPause = false;
        }
    }

    /// <summary>The same scene again; its start uses up one more unit of the gear.</summary>
    public void ButtonRestartClicked() => LeaveFor(Scenes.ActiveSceneName);

    /// <summary>The same scene again: the level number was raised when the level ended.</summary>
    public void ButtonNextLevelClicked() => LeaveFor(Scenes.ActiveSceneName);

    public void ButtonHomeClicked() => LeaveFor(SceneNames.Home);

    /// <summary>
    /// The pause popup's home and restart: a level that has caught something asks first, once, since leaving drops
    /// its catch (the level's rules are as ever; only the end of a level keeps its results).
    /// </summary>
    public void LeaveFromPause(string sceneName)
    {
        if (PopUpLeaveLevel is null || (newfishCount == 0 && GameData.CollectedCoins == 0))
        {
            LeaveFor(sceneName);
            return;
        }
        leavingFor = sceneName;
        menuManager.ShowPopUpMenu(PopUpLeaveLevel);
        BlockClicks.Instance?.BlockFor(0.5f);
        SoundManager.Instance?.Play_ButtonClick();
    }

    /// <summary>Stays: back to the pause popup.</summary>
    public void ButtonStayClicked()
    {
        CloseIfOpen(PopUpLeaveLevel!);
        BlockClicks.Instance?.BlockFor(0.5f);
        SoundManager.Instance?.Play_ButtonClick();
    }

    public void ButtonLeaveClicked() => LeaveFor(leavingFor);

    private void LeaveFor(string sceneName)
    {
        StopAllRoutines();
        BlockClicks.Instance?.BlockFor(1f);
        var sounds = SoundManager.Instance;
        sounds?.Stop_Sound(sounds.TimeCountdown);
        LevelTransition.Instance?.HideSceneAndLoadNext(sceneName);
        sounds?.Play_ButtonClick();
    }

    /// <summary>Three new rods (or nets) for their price; without the coins, a message and the fault sound.</summary>
    public void ButtonBuyClicked()
    {
        int price = LevelGear.Price;
        var sounds = SoundManager.Instance;
        if (GameData.TotalCoins < price)
        {
            menuManager.ShowPopUpMessage("Not enough coins!", "watch video for one free game, or visit shop for more coins!");
            sounds?.Play_Sound(sounds.FaultNoCoins);
            BlockClicks.Instance?.BlockFor(1f);
        }
        else
        {
            // The balance goes first: should it fail, no gear is given for nothing.
            Shop.Instance!.AnimiranjeDodavanjaZvezdica(-price, null, "");
            StartRoutine(nameof(DelayCloseMenu), DelayCloseMenu(PopUpBrokenItem, 1f));
            LevelGear.Stock = Gear.BoughtTogether;
            GameData.SetBrokenItems();
            ShowGearLeft();
            BlockClicks.Instance?.BlockFor(3f);
        }
        sounds?.Play_ButtonClick();
    }

    /// <summary>Closes the popup after a while, and runs the level 0.8 s later if no other popup is open.</summary>
    public IEnumerator<Wait> DelayCloseMenu(GameObject menu, float timeW)
    {
        yield return Wait.ForSeconds(timeW);
        menuManager.ClosePopUpMenu(menu);
        yield return Wait.ForSeconds(0.8f);
        if (MenuManager.activeMenu.Length == 0)
        {
            bPause = false;
        }
    }

    /// <summary>The net scene's video button. With the test flag it grants the free game at once.</summary>
    public void WatchVideoForNewNet() => WatchVideoFor(GoogleAdsController.RewardNewNet);

    /// <summary>The rod scene's video button. With the test flag it grants the free game at once.</summary>
    public void WatchVideoForNewRod() => WatchVideoFor(GoogleAdsController.RewardNewRod);

    private void WatchVideoFor(string rewardName)
    {
        if (VideoTestMode)
        {
            ButtonWatchVideoClicked();
            return;
        }
        if (World.FindFirst<GoogleAdsController>() is { } ads)
        {
            ads.reward = rewardName;
            ads.ShowRewardedAds();
        }
        bPause = true;
        BlockClicks.Instance?.BlockFor(1f);
        SoundManager.Instance?.Play_ButtonClick();
    }

    /// <summary>
    /// A video earned one more level with the broken gear: the popup it was asked from closes and the level runs a
    /// second later. The stock is not changed.
    /// </summary>
    public void FinishWatchingVideo()
    {
        ShowGearLeft();
        CloseIfOpen(PopUpBrokenItem);
        CloseIfOpen(PopUpShop);
        PlayAfterASecond();
        BlockClicks.Instance?.BlockFor(1f);
    }

    /// <summary>A video did not play to its end or could not show.</summary>
    public void FinishWatchingVideoError()
    {
        menuManager.ShowPopUpMessage("Error", "Video not available");
        BlockClicks.Instance?.BlockFor(1f);
    }

    /// <summary>One free level without a video (the test flag's video button).</summary>
    public void ButtonWatchVideoClicked()
    {
        FinishWatchingVideo();
        bPause = true;
        BlockClicks.Instance?.BlockFor(1f);
        SoundManager.Instance?.Play_ButtonClick();
    }

    /// <summary>
    /// The video buttons say whether a video is ready and can be pressed only then; with the test flag they offer
    /// "one free" at once.
    /// </summary>
    public void SetWatchVideoButtons()
    {
        bool test = VideoTestMode;
        bool ready = test || World.FindFirst<GoogleAdsController>()?.IsVideoAdsAvailable() == true;
        string label = test ? LabelOneFree : ready ? LabelWatchVideo : LabelNoVideo;
        SetVideoButton(ButtonWatchVideo, label, ready);
        if (ButtonWatchVideoShop is { } shop)
        {
            SetVideoButton(shop, label, ready);
        }
    }

    private static void SetVideoButton(Button button, string label, bool ready)
    {
        button.Transform.GetChild(1).GameObject.GetComponent<Text>()!.Value = label;
        button.Interactable = ready;
    }

    public void ButtonShopClicked()
    {
        menuManager.ClosePopUpMenu(PopUpBrokenItem);
        BlockClicks.Instance?.BlockFor(1f);
        StartRoutine(nameof(DelayShowMenu), DelayShowMenu(PopUpShop));
        SoundManager.Instance?.Play_ButtonClick();
    }

    public void ButtonCloseShopClicked()
    {
        menuManager.ClosePopUpMenu(PopUpShop);
        bPause = true;
        BlockClicks.Instance?.BlockFor(1f);
        StartRoutine(nameof(DelayShowMenu), DelayShowMenu(PopUpBrokenItem));
        SoundManager.Instance?.Play_ButtonClick();
    }

    public IEnumerator<Wait> DelayShowMenu(GameObject menu)
    {
        yield return Wait.ForSeconds(0.5f);
        menuManager.ShowPopUpMenu(menu);
    }

    /// <summary>
    /// Losing focus while the level runs, or behind a chest or ink popup that will close itself, opens the pause
    /// popup; a level already paused behind another popup gets none.
    /// </summary>
    public void OnApplicationFocus(bool hasFocus)
    {
        string shown = MenuManager.activeMenu;
        if (appFoucs && !hasFocus && (!bPause || shown.StartsWith("PopUpChest", StringComparison.Ordinal) || shown == "PopUpOctopusInk"))
        {
            PopUpPause.SetActive(true);
            PopUpPauseAnim.Play(UiAnimations.EmptyState);
            menuManager.ShowPopUpMenu(PopUpPause);
            bPause = true;
            BlockClicks.Instance?.BlockFor(1f);
        }
        appFoucs = hasFocus;
    }

    /// <summary>Closes a popup only when it shows, so a popup already closed is not closed twice.</summary>
    private void CloseIfOpen(GameObject menu)
    {
        if (menu.ActiveSelf)
        {
            menuManager.ClosePopUpMenu(menu);
        }
    }
}
