using PenguinCove.Audio;
using PenguinCove.Fishing;
using PenguinCove.Rewards;
using PenguinCove.Scenes;
using Platform.Core;
using Platform.Scheduling;
using Platform.Ui;

namespace PenguinCove.Menus;

/// <summary>
/// The scene's popup framework, on "Canvas": opens and closes the popups under "Canvas/PopUps", remembers the one
/// shown last, keeps the back key's entries in step with them (one entry for every open popup but the five that
/// close themselves or end a level), plays the popup sounds and fills the general message popup. On the home screen
/// it opens the rate prompt (first visit of a run) and the daily reward by themselves when they are due.
/// </summary>
public sealed class MenuManager : Behaviour
{
    public const string MessagePopUp = "PopUps/PopUpMessage";
    public const string RatePopUp = "PopUps/PopUpRate";
    public const string DailyRewardPopUp = "PopUps/DailyReward";
    public const string MessageTitlePath = "PopUps/PopUpMessage/AnimationHolder/Body/HeaderHolder/TextHeader";
    public const string MessageTextPath = "PopUps/PopUpMessage/AnimationHolder/Body/ContentHolder/TextBG/TextMessage";

    /// <summary>The popup shown last; "" once that popup is closed or when none was shown in this scene.</summary>
    public static string activeMenu = "";

    public static bool bPopUpVisible;

    /// <summary>Popups the back key leaves alone: they close themselves or end a level.</summary>
    private static readonly string[] BackExempt = ["PopUpLevelCompleted", "PopUpChestGold", "PopUpChestTime", "PopUpChestEmpty", "PopUpOctopusInk"];

    public static bool IsBackExempt(string popupName) => Array.IndexOf(BackExempt, popupName) >= 0;

    /// <summary>Objects switched off when the manager starts.</summary>
    public GameObject[] disabledObjects = [];

    /// <summary>The first home screen of the run is still to come: the rate prompt may open by itself on it.</summary>
    public static bool bFirstLoadMainScene = true;

    /// <summary>Half a second into a home screen, the daily reward opens when one is due.</summary>
    public const float DailyRewardDelaySeconds = 0.5f;

    private GameObject? ratePopUp;
    private DailyRewards? dailyaReward;

    protected override void Start()
    {
        activeMenu = "";
        bool home = Scenes.ActiveSceneName == SceneNames.Home;
        if (home)
        {
            ratePopUp = Transform.Find(RatePopUp)?.GameObject;
            dailyaReward = Transform.Find(DailyRewardPopUp)?.GameObject.GetComponent<DailyRewards>();
        }
        foreach (var target in disabledObjects)
        {
            target.SetActive(false);
        }
        if (home && bFirstLoadMainScene)
        {
            StartRoutine(nameof(DelayStartMainScene), DelayStartMainScene());
        }
        else if (home)
        {
            // Back from a level: a day may have turned over meanwhile.
            StartRoutine(nameof(OfferDailyReward), OfferDailyReward(DailyRewardDelaySeconds));
        }
    }

    /// <summary>
    /// The first home screen of a run: half a second in, the rate prompt opens by itself once the game has started
    /// six times since it last did, unless the player has answered it; then the daily reward, when due. Input waits
    /// meanwhile.
    /// </summary>
    public IEnumerator<Wait> DelayStartMainScene()
    {
        var block = BlockClicks.Instance;
        block?.SetBlockAll(true);
        yield return Wait.ForSeconds(0.5f);
        Rate.alreadyRated = Store.HasKey(Rate.KeyAlreadyRated) ? Store.GetInt(Rate.KeyAlreadyRated) : 0;
        Rate.appStartedNumber = Store.GetInt(SplashScene.KeyAppStarted, 0);
        Log.Write("appStartedNumber " + Rate.appStartedNumber);
        if (bFirstLoadMainScene && Rate.alreadyRated == 0 && Rate.appStartedNumber > 5 && ratePopUp is not null)
        {
            Rate.appStartedNumber = 0;
            Store.SetInt(SplashScene.KeyAppStarted, 0);
            Store.Flush();
            ShowPopUpMenu(ratePopUp);
        }
        bFirstLoadMainScene = false;
        StartRoutine(nameof(OfferDailyReward), OfferDailyReward(0));
        yield return Wait.ForSeconds(1.1f);
        block?.SetBlockAll(false);
    }

    /// <summary>After the delay, and once no popup is up (a rate prompt goes first), opens the daily reward when one is due.</summary>
    public IEnumerator<Wait> OfferDailyReward(float delaySeconds)
    {
        yield return Wait.ForSeconds(delaySeconds);
        yield return Wait.Until(() => activeMenu.Length == 0);
        if (dailyaReward is not null && dailyaReward.TestDailyRewards())
        {
            dailyaReward.ShowDailyReward();
        }
    }

    public void ShowPopUpMenu(GameObject menu)
    {
        menu.SetActive(true);
        menu.GetComponent<Menu>()?.OpenMenu();
        activeMenu = menu.Name;
        bPopUpVisible = true;
        SoundManager.Instance?.Play_PopUpShow(0.05f);
        if (!IsBackExempt(activeMenu))
        {
            EscapeButtonManager.AddEscapeButonFunction(EscapeButtonManager.ClosePopup, menu.Name);
        }
    }

    /// <summary>A button's opening of a popup: input waits a second for it, and the button clicks.</summary>
    public void ShowPopUpFromButton(GameObject menu)
    {
        BlockClicks.Instance?.BlockFor(1f);
        ShowPopUpMenu(menu);
        SoundManager.Instance?.Play_ButtonClick();
    }

    public void ClosePopUpMenu(GameObject menu)
    {
        menu.GetComponent<Menu>()?.CloseMenu();
        bool exempt = IsBackExempt(activeMenu);
        if (activeMenu == menu.Name)
        {
            activeMenu = "";
        }
        SoundManager.Instance?.Play_PopUpHide(0.4f);
        bPopUpVisible = false;
        // The top entry, whatever it holds: popups close in the order they opened, newest first.
        if (!exempt && EscapeButtonManager.EscapeButonFunctionStack.Count > 0)
        {
            EscapeButtonManager.EscapeButonFunctionStack.Pop();
        }
    }

    /// <summary>
    /// Closes the switched-on popup of that name, in answer to the back key. The pause and a level's shop close
    /// through the level's own buttons, so the level resumes (and the next press pauses it again) or the broken-gear
    /// popup returns as it would; the broken-gear popup waits for a choice.
    /// </summary>
    public void ClosePopUpMenuEsc(string menuName)
    {
        if (menuName == "PopUpBrokenItem" || World.Find(menuName) is not { } menu)
        {
            return;
        }
        if (menuName == "PopUpPause" && Gameplay.Instance is { } level)
        {
            level.ButtonPlayClicked();
            return;
        }
        if (menuName == "PopUpShop" && SceneNames.IsFishing(Scenes.ActiveSceneName))
        {
            World.MainCamera?.GameObject.SendMessage("ButtonCloseShopClicked", requireReceiver: true);
            return;
        }
        ClosePopUpMenu(menu);
    }

    public void ShowPopUpMessage(string messageTitleText, string messageText)
    {
        ShowPopUpMessageTitleText(messageTitleText);
        ShowPopUpMessageCustomMessageText(messageText);
    }

    public void ShowPopUpDialog(string dialogTitleText, string dialogMessageText) => ShowPopUpMessage(dialogTitleText, dialogMessageText);

    public void ShowPopUpMessageTitleText(string messageTitleText) => SetText(MessageTitlePath, messageTitleText);

    public void ShowPopUpDialogTitleText(string dialogTitleText) => SetText(MessageTitlePath, dialogTitleText);

    public void ShowPopUpMessageCustomMessageText(string messageText)
    {
        SetText(MessageTextPath, messageText);
        OpenMessage();
    }

    public void ShowPopUpDialogCustomMessageText(string dialogMessageText) => ShowPopUpMessageCustomMessageText(dialogMessageText);

    public void ShowMessage(string message) => Log.Write(message);

    /// <summary>Loads a scene at once, logging why when it cannot.</summary>
    public void LoadScene(string levelName) => Load(levelName, background: false);

    public void LoadSceneAsync(string levelName) => Load(levelName, background: true);

    private void Load(string levelName, bool background)
    {
        if (levelName.Length == 0)
        {
            Log.Write("Can't load scene: Level name to set");
            return;
        }
        try
        {
            if (background)
            {
                Scenes.LoadSceneAsync(levelName);
            }
            else
            {
                Scenes.LoadScene(levelName);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Write("Can't load scene: " + e.Message);
        }
    }

    public void EnableObject(GameObject? target)
    {
        if (target is not null && !target.ActiveSelf)
        {
            target.SetActive(true);
        }
    }

    public void DisableObject(GameObject? target)
    {
        if (target is not null && target.ActiveSelf)
        {
            target.SetActive(false);
        }
    }

    /// <summary>Waits one frame, then plays the popup's closing animation without any bookkeeping or sound.</summary>
    public IEnumerator<Wait> HidePopUp(GameObject menu)
    {
        yield return Wait.NextFrame;
        menu.GetComponent<Menu>()?.CloseMenu();
    }

    public void btnClicked_PlaySound()
    {
        if (SoundManager.Instance is { ButtonClick.Clip: not null } sounds && SoundManager.soundOn == 1)
        {
            sounds.ButtonClick.Play();
        }
    }

    private void SetText(string path, string value)
    {
        if (Transform.Find(path)?.GameObject.GetComponent<Text>() is { } text)
        {
            text.Value = value;
        }
    }

    private void OpenMessage()
    {
        if (Transform.Find(MessagePopUp) is { } popup)
        {
            ShowPopUpMenu(popup.GameObject);
        }
    }

    /// <summary>Back to the values at program start (tests run many "programs" in one process).</summary>
    internal static void ResetToProgramStart()
    {
        activeMenu = "";
        bPopUpVisible = false;
        bFirstLoadMainScene = true;
    }
}
