using System.Globalization;
using PenguinCove.Audio;
using PenguinCove.GameState;
using PenguinCove.Menus;
using Platform.Animation;
using Platform.Art;
using Platform.Core;
using Platform.Scheduling;
using Platform.Ui;

namespace PenguinCove.Rewards;

/// <summary>
/// "PopUps/DailyReward": coins for coming back on consecutive days. The check works out from the stored visit
/// whether a reward is due and for which day of the streak (1 to 6, then 1 again; a missed day starts again at
/// 1); the popup shows the six days, and collecting pays the day's coins while its counter counts up, then
/// closes. The visit is written in one fixed form and never moves back, so a clock set back pays no day twice.
/// </summary>
public sealed class DailyRewards : Behaviour
{
    public const string KeyVisit = "VremeIzlaska";
    public const string KeyLevelReward = "LevelReward";

    /// <summary>How the visit is written: sortable, and the same whatever the machine's language.</summary>
    public const string VisitFormat = "yyyy-MM-dd HH:mm:ss";

    // The plain text of a date and time in this program (it runs with the invariant culture), read too.
    private const string PlainFormat = "MM/dd/yyyy HH:mm:ss";

    /// <summary>Where the day tiles are, below the popup: day N is "Day{N}".</summary>
    public const string DaysPath = "AnimationHolder/Body/ContentHolder/Days";

    public const int DayCount = 6;

    /// <summary>Coins for day 1 to 6 of the streak; each a multiple of ten, so the counter's ten steps land on it.</summary>
    public static readonly int[] DailyRewardAmount = [10, 20, 30, 40, 50, 60];

    /// <summary>The day of the streak whose reward is due (1 to 6); 0 when none is.</summary>
    public static int LevelReward;

    /// <summary>The coin counter on the popup.</summary>
    public Text moneyText = null!;

    /// <summary>The tile of the day due.</summary>
    public Sprite? todayTile;

    /// <summary>Greyed once pressed: a popup pays once.</summary>
    public Button? ButtonCollect;

    private bool rewardCompleted;
    private bool bCollected;
    private DateTime quitTime;
    private string lastPlayDate = "";
    private string timeQuitString = "";

    // What the counter shows; it counts from here, never from its own text.
    private int shownCoins;

    /// <summary>
    /// Whether a reward is due, and for which day (<see cref="LevelReward"/>): the day after the last visit goes on
    /// with the streak, a later one starts it again, the same day or an earlier one (the clock set back) pays
    /// nothing. The advanced day is stored only by <see cref="Collect"/>.
    /// </summary>
    public bool TestDailyRewards()
    {
        ShowCoins(GameData.TotalCoins);
        var today = World.Clock.Now.Date;
        if (Store.HasKey(KeyLevelReward))
        {
            LevelReward = ReadStoredDay();
        }
        else
        {
            LevelReward = 0;
            Store.SetInt(KeyLevelReward, 0);
        }
        quitTime = DateTime.MinValue;
        if (ReadVisit() is { } visit)
        {
            quitTime = visit.Date;
        }
        else
        {
            StampVisit();
        }
        double daysSince = (today - quitTime).TotalDays;
        if (daysSince == 1)
        {
            LevelReward = LevelReward == DayCount ? 1 : LevelReward + 1;
            return true;
        }
        if (daysSince > 1)
        {
            LevelReward = 1;
            return true;
        }
        if (daysSince < 0)
        {
            LevelReward = 0;
            Store.SetInt(KeyLevelReward, 0);
        }
        return false;
    }

    /// <summary>Opens the popup for day <see cref="LevelReward"/>: the days before it ticked, its own lit and golden, the later ones waiting.</summary>
    public void ShowDailyReward()
    {
        int today = LevelReward;
        GameObject.SetActive(true);
        GetComponent<Menu>()?.OpenMenu();
        MenuManager.bPopUpVisible = true;
        MenuManager.activeMenu = GameObject.Name;
        SoundManager.Instance?.Play_PopUpShow(0.05f);
        EscapeButtonManager.AddEscapeButonFunction(EscapeButtonManager.CloseDailyReward, "");
        for (int day = 1; day <= DayCount; day++)
        {
            var tile = Transform.Find($"{DaysPath}/Day{day}")!;
            if (day <= today)
            {
                tile.GameObject.GetComponent<Animator>()!.SetTrigger("EnableImage");
            }
            tile.Find("NumberText")!.GameObject.GetComponent<Text>()!.Value = DailyRewardAmount[day - 1].ToString(CultureInfo.InvariantCulture);
            if (day == today && todayTile is not null)
            {
                tile.GameObject.GetComponent<Image>()!.Sprite = todayTile;
            }
            Tick(day)?.SetActive(day < today);
        }
    }

    /// <summary>
    /// The collect button, and the back key while the popup is up: stores the visit and the day and pays the day's
    /// coins, all in one write, once per popup.
    /// </summary>
    public void Collect()
    {
        if (bCollected || LevelReward is < 1 or > DayCount)
        {
            return;
        }
        bCollected = true;
        ButtonCollect?.Interactable = false;
        SoundManager.Instance?.Play_ButtonClick();
        BlockClicks.Instance?.BlockFor(1f);
        StampVisit();
        Store.SetInt(KeyLevelReward, LevelReward);
        TakeReward();
        Store.Flush();
    }

    /// <summary>
    /// Pays the day's coins once per popup: the balance changes and is stored at once; the popup's counter counts up
    /// to it, and the screen's own counters after the popup has closed.
    /// </summary>
    public void TakeReward()
    {
        if (rewardCompleted || LevelReward is < 1 or > DayCount)
        {
            return;
        }
        rewardCompleted = true;
        int amount = DailyRewardAmount[LevelReward - 1];
        ShowCoins(GameData.TotalCoins);
        Shop.Instance!.ApplyCoinChange(amount);
        Tick(LevelReward)?.SetActive(true);
        StartRoutine(nameof(moneyCounter), moneyCounter(amount));
        if (SoundManager.Instance is { } sounds)
        {
            sounds.Play_Sound(sounds.Coins);
        }
    }

    /// <summary>Counts the popup's counter up by the amount in ten steps, 0.07 s apart, then closes the popup 0.2 s later.</summary>
    public IEnumerator<Wait> moneyCounter(int kolicina)
    {
        int target = shownCoins + kolicina;
        // An amount that is not a multiple of ten still ends on the target: the last step is cut short.
        int step = Math.Max(1, kolicina / 10);
        while (shownCoins < target)
        {
            ShowCoins(Math.Min(shownCoins + step, target));
            yield return Wait.ForSeconds(0.07f);
        }
        yield return Wait.ForSeconds(0.2f);
        GetComponent<Menu>()?.CloseMenu();
        if (EscapeButtonManager.Top == EscapeButtonManager.CloseDailyReward)
        {
            EscapeButtonManager.EscapeButonFunctionStack.Pop();
        }
        MenuManager.bPopUpVisible = false;
        MenuManager.activeMenu = "";
        SoundManager.Instance?.Play_PopUpHide(0.4f);
        Shop.Instance?.ShowCoinChange(null, "");
    }

    /// <summary>The home screen was paused or closed: that is the last visit, written at once.</summary>
    public void SaveVisit()
    {
        StampVisit();
        Store.Flush();
    }

    /// <summary>Reads a visit written in <see cref="VisitFormat"/>, or in the plain form the design's builds would have written.</summary>
    internal static bool TryReadVisit(string text, out DateTime visit) =>
        DateTime.TryParseExact(text, VisitFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out visit)
        || DateTime.TryParseExact(text, PlainFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out visit);

    /// <summary>The stored visit, or null when there is none or it cannot be read (then it counts as none, and is logged).</summary>
    private DateTime? ReadVisit()
    {
        if (!Store.HasKey(KeyVisit))
        {
            return null;
        }
        if (Store.TryGetString(KeyVisit, out lastPlayDate) && TryReadVisit(lastPlayDate, out var visit))
        {
            return visit;
        }
        // Logged once: the check that follows writes a visit that reads.
        Log.Write($"Daily reward: the stored visit {Platform.Diagnostics.Log.Shorten(Store.Describe(KeyVisit))} cannot be read; counted as no visit.");
        return null;
    }

    /// <summary>The stored day of the streak; one outside 0 to 6 is logged and read as 0.</summary>
    private int ReadStoredDay()
    {
        if (Store.TryGetInt(KeyLevelReward, out int day) && day is >= 0 and <= DayCount)
        {
            return day;
        }
        Log.Write($"Daily reward: the stored day {Platform.Diagnostics.Log.Shorten(Store.Describe(KeyLevelReward))} is not 0 to {DayCount}; read as 0.");
        return 0;
    }

    /// <summary>Writes now as the last visit, unless a later one is stored (the clock was set back): the visit never moves back.</summary>
    private void StampVisit()
    {
        var now = World.Clock.Now;
        if (Store.TryGetString(KeyVisit, out string stored) && TryReadVisit(stored, out var visit) && visit > now)
        {
            return;
        }
        timeQuitString = now.ToString(VisitFormat, CultureInfo.InvariantCulture);
        Store.SetString(KeyVisit, timeQuitString);
    }

    private void ShowCoins(int coins)
    {
        shownCoins = coins;
        moneyText.Value = coins.ToString(CultureInfo.InvariantCulture);
    }

    private GameObject? Tick(int day) => Transform.Find($"{DaysPath}/Day{day}/Image/Collected")?.GameObject;

    /// <summary>Back to the values at program start (tests run many "programs" in one process).</summary>
    internal static void ResetToProgramStart() => LevelReward = 0;
}
