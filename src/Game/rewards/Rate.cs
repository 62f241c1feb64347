using PenguinCove.Menus;
using PenguinCove.Scenes;
using Platform.Core;
using Platform.Scheduling;
using Platform.Ui;

namespace PenguinCove.Rewards;

/// <summary>
/// The rate prompt "PopUps/PopUpRate": five stars and a "no thanks". Any answer ends the prompting for good; four
/// or five stars also open the game's page, a link the settings hold. Closing it any other way (the back key, the
/// window closing) is no answer, so the prompt comes back six starts later.
/// </summary>
public sealed class Rate : Behaviour
{
    public const string KeyAlreadyRated = "alreadyRated";

    /// <summary>Where the game's page is; a settings entry, so a publisher can point it at the store it sells on.</summary>
    public const string SettingRateUrl = "rate.url";

    /// <summary>A reserved address that never resolves, until the settings name the real page.</summary>
    public const string DefaultRateUrl = "https://penguin-cove.example/rate";

    /// <summary>Where the popup's stars are, below the popup: star N is "StarBG{N}/Star{N}".</summary>
    public const string StarsPath = "AnimationHolder/Body/ContentHolder/StarsHolder/StarBG";

    /// <summary>Starts since the prompt last opened by itself.</summary>
    public static int appStartedNumber;

    /// <summary>1 once the player has answered the prompt.</summary>
    public static int alreadyRated;

    /// <summary>The store link, from the settings.</summary>
    public string rateUrlAndroid = DefaultRateUrl;

    private string rateURL = "";
    private bool rateClicked;

    protected override void Start() => rateURL = rateUrlAndroid;

    /// <summary>A star: the first press answers, lights the stars up to it, and for four or five opens the game's page.</summary>
    public void RateClicked(int number)
    {
        if (rateClicked)
        {
            return;
        }
        RecordAnswer();
        rateClicked = true;
        StartRoutine(nameof(ActivateStars), ActivateStars(number));
    }

    public IEnumerator<Wait> ActivateStars(int number)
    {
        if (number is >= 1 and <= 5)
        {
            for (int star = 1; star <= number; star++)
            {
                Transform.Find($"{StarsPath}{star}/Star{star}")?.GameObject.GetComponent<Image>()?.Enabled = true;
            }
            if (number >= 4)
            {
                World.App.OpenUrl(rateURL);
            }
            yield return Wait.ForSeconds(0.5f);
            HideRateMenu(GameObject);
            if (number >= 4)
            {
                yield return Wait.ForSeconds(0.5f);
            }
        }
        yield return Wait.NextFrame;
        RecordAnswer();
    }

    /// <summary>"No thanks": an answer too; the prompt closes.</summary>
    public void NoThanks()
    {
        RecordAnswer();
        HideRateMenu(GameObject);
    }

    public void HideRateMenu(GameObject menu) => World.Find("Canvas")?.GetComponent<MenuManager>()?.ClosePopUpMenu(menu);

    /// <summary>Opens the popup by its animation alone, for a screen that shows it without the popup framework.</summary>
    public void ShowRateMenu() => GetComponent<Platform.Animation.Animator>()?.Play(UiAnimations.PopupOpenState);

    private void RecordAnswer()
    {
        alreadyRated = 1;
        Store.SetInt(KeyAlreadyRated, 1);
        Store.Flush();
    }

    /// <summary>Back to the values at program start (tests run many "programs" in one process).</summary>
    internal static void ResetToProgramStart()
    {
        appStartedNumber = 0;
        alreadyRated = 0;
    }
}
