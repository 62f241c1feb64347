using PenguinCove.GameState;
using Platform.Animation;
using Platform.Core;

namespace PenguinCove.Fishing;

/// <summary>
/// The pointing hand of a player's first level with a gear. It sits on one fish and follows it, points for five
/// seconds of every nine the level runs, and ends for good, recorded for that gear, as soon as a cast catches any
/// fish or its fish is gone. While the level is paused it holds still, its pointing time and its tapping included,
/// so a pause never eats a pointing and a quiet, paused screen stays quiet.
/// </summary>
public sealed class Tutorial : Behaviour, IUpdate
{
    /// <summary>Seconds of play before the first pointing, between pointings, and how long each lasts.</summary>
    public const float FirstPointSeconds = 1f;
    public const float PointEverySeconds = 9f;
    public const float PointForSeconds = 5f;

    /// <summary>Seconds the hand takes to fade away once the hint has ended.</summary>
    public const float FadeOutSeconds = 0.3f;

    /// <summary>The hand's animator triggers: start pointing, and hide again.</summary>
    public const string TriggerPoint = "moveStart";
    public const string TriggerHide = "Hide";

    /// <summary>True while the hint runs.</summary>
    public static bool bTutorial;

    /// <summary>The hint of the current scene.</summary>
    public static Tutorial? Instance;

    /// <summary>The fish the hand follows: the first fish of the second school made when the sea fills.</summary>
    public static Transform? copyPositionTransform;

    private Animator? animTutorial;

    // Seconds the level has run since the hint started, and when the next pointing starts and the current one ends.
    private float playedSeconds;
    private float nextPointAtSeconds;
    private float hideAtSeconds = float.PositiveInfinity;

    /// <summary>Whether the hand is pointing now (between a pointing tick and its hiding).</summary>
    public bool IsPointing => !float.IsPositiveInfinity(hideAtSeconds);

    protected override void Awake()
    {
        Instance = this;
        animTutorial = GetComponent<Animator>();
    }

    /// <summary>Starts the hint; the level's start calls it when the current gear's hint is not yet done.</summary>
    public void StartTutorial()
    {
        bTutorial = true;
        playedSeconds = 0;
        nextPointAtSeconds = FirstPointSeconds;
        hideAtSeconds = float.PositiveInfinity;
    }

    public void Update()
    {
        var level = Gameplay.Instance;
        bool paused = level is null || level.bPause;
        animTutorial?.Speed = paused ? 0f : 1f;
        if (!bTutorial || paused)
        {
            return;
        }
        // Any fish counts, not only the one pointed at: the player has found out how to fish.
        if (level!.bFishCaught || !Live.Is(copyPositionTransform))
        {
            StopTutorial();
            return;
        }
        Transform.Position = copyPositionTransform!.Position;

        playedSeconds += Time.DeltaTime;
        if (playedSeconds >= hideAtSeconds)
        {
            hideAtSeconds = float.PositiveInfinity;
            animTutorial?.ResetTrigger(TriggerPoint);
            animTutorial?.SetTrigger(TriggerHide);
        }
        if (playedSeconds >= nextPointAtSeconds)
        {
            nextPointAtSeconds += PointEverySeconds;
            TestTutorial();
        }
    }

    /// <summary>The pointing tick, every nine seconds of play: the hand points for five of them.</summary>
    public void TestTutorial()
    {
        if (!bTutorial)
        {
            return;
        }
        hideAtSeconds = playedSeconds + PointForSeconds;
        animTutorial?.ResetTrigger(TriggerHide);
        animTutorial?.SetTrigger(TriggerPoint);
    }

    /// <summary>Ends the hint for good: the current gear's hint is recorded as done and the hand fades away.</summary>
    public void StopTutorial()
    {
        bTutorial = false;
        GameData.SetTutorialShown();
        if (IsPointing)
        {
            hideAtSeconds = float.PositiveInfinity;
            animTutorial?.ResetTrigger(TriggerPoint);
            animTutorial?.SetTrigger(TriggerHide);
        }
        Destroy(GameObject, FadeOutSeconds);
    }

    // A level left while the hint runs records nothing; the next level with this gear starts it again.
    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
            bTutorial = false;
        }
    }

    internal static void ResetToProgramStart()
    {
        bTutorial = false;
        Instance = null;
        copyPositionTransform = null;
    }
}
