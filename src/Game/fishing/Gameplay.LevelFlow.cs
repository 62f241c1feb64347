using PenguinCove.Audio;
using PenguinCove.GameState;
using PenguinCove.Menus;
using PenguinCove.Rewards;
using Platform.Animation;
using Platform.Core;
using Platform.Scheduling;
using Platform.Ui;

namespace PenguinCove.Fishing;

/// <summary>
/// The level's start and end: it starts paused behind the curtain, takes one unit of the gear's stock and runs
/// (or opens the broken-gear popup), with the pointing hand until the gear's first catch; when the clock runs out
/// the results are stored and the end popup opens.
/// </summary>
public sealed partial class Gameplay
{
    /// <summary>Where a chest popup keeps its chest's animator and its penguin's, below the popup's object.</summary>
    public const string ChestAnimatorPath = "AnimationHolder/Body/CHEST/AnimatorChest";

    public const string ChestPenguinAnimatorPath = "AnimationHolder/Body/PenguinCharacter 1/AnimationHolder";

    protected override void Start() => StartRoutine(nameof(LevelStart), LevelStart());

    /// <summary>The end popup's title for a level with a catch, made at the start: the end builds no string.</summary>
    private string levelCompleteTitle = "";
    private int levelCompleteTitleFor;

    private string LevelCompleteTitle(int level)
    {
        if (levelCompleteTitleFor != level)
        {
            levelCompleteTitle = $"Level {level} complete!";
            levelCompleteTitleFor = level;
        }
        return levelCompleteTitle;
    }

    private IEnumerator<Wait> LevelStart()
    {
        LevelCompleteTitle(GameData.Level);
        fishCount = Store.GetInt(GameData.KeyTotalFish, 0);
        FishCount.Value = NumberText.Of(fishCount);
        Shop.Instance?.txtDispalyStars = TxtCoins;
        ShowAll(TxtCoins, GameData.TotalCoins);
        GameData.CollectedCoins = 0;
        ShowAll(GameCoins, GameData.CollectedCoins);

        FishingStringStartRot = FishingString.LocalEulerAngles;
        FishingStringStartSize = FishingString.SizeDelta;
        FishingStringStartLength = FishingString.SizeDelta.Y;
        FishingStringStartDist = Distance2D(FishingString.Position, FishingStringEnd.Transform.Position);

        BlockClicks.Instance?.BlockFor(1.5f);
        yield return Wait.ForSeconds(1.1f);

        FishingStringEndStartScale = FishingStringEnd.Transform.LocalScale;
        LevelTransition.Instance?.ShowScene();
        PenguinAnim.SetBool("bFishing", false);
        PenguinAnim.SetTrigger("tFishingIdle");
        PenguinAnim.SetBool("bNet", LevelGear.IsNet);
        if (LevelGear.Stock > 0)
        {
            LevelGear.Stock--;
        }
        if (LevelGear.Stock != 0)
        {
            bPause = false;
        }
        else
        {
            menuManager.ShowPopUpMenu(PopUpBrokenItem);
        }
        GameData.SetBrokenItems();
        if (Tutorial.Instance is { } hint)
        {
            if (GameData.IsTutorialOver())
            {
                Destroy(hint.GameObject);
            }
            else
            {
                hint.StartTutorial();
            }
        }
        ShowGearLeft();
    }

    private void ShowGearLeft()
    {
        string left = LevelGear.LeftText();
        foreach (var text in GearLeft)
        {
            text.Value = left;
        }
    }

    /// <summary>The popup that closes itself now (a chest's or the ink's), and the chest's animator in it.</summary>
    private GameObject? closingPopUp;
    private Animator? closingChest;

    /// <summary>
    /// The chest popup's own time: a second after it opens the chest opens on its reward, whose animation pays it;
    /// five seconds later the popup closes, and play resumes unless another popup is open by then.
    /// </summary>
    private RoutineStep[] ClosePopupCatchedSteps() =>
    [
        new(Wait.ForSeconds(1f), () =>
        {
            closingChest = closingPopUp!.Transform.Find(ChestAnimatorPath)?.GameObject.GetComponent<Animator>();
            closingChest?.SetTrigger(chestReward == "time" ? "tTime" : chestReward == "gold" ? "tGold" : "tEmpty");
        }),
        new(Wait.ForSeconds(5f), () =>
        {
            closingChest?.SetTrigger("default");
            closingPopUp!.Transform.Find(ChestPenguinAnimatorPath)?.GameObject.GetComponent<Animator>()?.SetTrigger("tIdle");
        }),
        new(Wait.ForSeconds(0.2f), () => menuManager.ClosePopUpMenu(closingPopUp!)),
        new(Wait.ForSeconds(0.8f), () =>
        {
            ResumeUnlessAPopupIsOpen();
            medusa.ChestCaptured();
            bPopUpAutoHide = false;
        }),
    ];

    /// <summary>The ink popup shows for five seconds; play resumes unless another popup is open by then.</summary>
    private RoutineStep[] ClosePopupInkSteps() =>
    [
        new(Wait.ForSeconds(5f), () => menuManager.ClosePopUpMenu(closingPopUp!)),
        new(Wait.ForSeconds(0.8f), () =>
        {
            ResumeUnlessAPopupIsOpen();
            bPopUpAutoHide = false;
        }),
    ];

    private void ResumeUnlessAPopupIsOpen()
    {
        if (MenuManager.activeMenu.Length == 0)
        {
            bPause = false;
        }
    }

    /// <summary>
    /// The clock ran out: the level's results are stored, all of them in one flush before anything animates, so
    /// a crash from here on loses nothing; then the end popup opens and the balance counts up.
    /// </summary>
    public void OutOfTime()
    {
        StopAllRoutines();
        BlockClicks.Instance?.BlockFor(5f);
        foreach (var button in BlockOnOutOfTime)
        {
            button.Interactable = false;
        }
        Log.Write("OutOfTime");
        bPause = true;
        int levelPlayed = GameData.Level;

        // The coins join the balance here rather than when the count shows them a second later.
        int balanceBefore = GameData.TotalCoins;
        GameData.CommitLevelResults(GameData.CollectedCoins, newfishCount);
        Shop.Instance?.CountLater(balanceBefore, GameData.CollectedCoins);
        GameData.TimeLeft = -1;

        var sounds = SoundManager.Instance;
        if (sounds is not null)
        {
            sounds.Stop_Sound(sounds.TimeCountdown);
            sounds.Play_Sound(sounds.LevelFinished);
        }
        bool caughtAny = newfishCount > 0;
        EndGameTitle?.Value = caughtAny ? LevelCompleteTitle(levelPlayed) : "No catch this time";
        foreach (var piece in EndGameCelebration)
        {
            piece.SetActive(caughtAny);
        }
        EndGameNoCatch?.SetActive(!caughtAny);
        EndGameFish?.Value = NumberText.Of(newfishCount);
        ShowAll(GameCoins, GameData.CollectedCoins);
        menuManager.ShowPopUpMenu(PopUpEndGame);
        PenguinAnim.SetBool("bFishing", false);
        StartRoutine(nameof(setScore), setScore);
        if (sounds is { GameplayMusic: { } music, LevelFinished.Clip: { } jingle })
        {
            sounds.FadeOutAndIn(music, jingle.LengthSeconds);
        }
    }

    /// <summary>A second after the end popup opens, the balance texts count up to the stored balance; its buttons then work.</summary>
    private RoutineStep[] SetScoreSteps() =>
    [
        new(Wait.ForSeconds(1f), () => Shop.Instance?.ShowCoinChange(null, "")),
        new(Wait.ForSeconds(1.2f), () =>
        {
            foreach (var button in BlockOnOutOfTime)
            {
                button.Interactable = true;
            }
        }),
    ];


    /// <summary>Shows the level's coins and the fish counter (the chest's coin flight calls it).</summary>
    public void UpdateCoins()
    {
        ShowAll(GameCoins, GameData.CollectedCoins);
        FishCount.Value = NumberText.Of(fishCount);
    }
}
