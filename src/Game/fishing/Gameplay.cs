using System.Numerics;
using PenguinCove.Creatures;
using PenguinCove.GameState;
using PenguinCove.Menus;
using Platform.Animation;
using Platform.Core;
using Platform.Physics;
using Platform.Scheduling;
using Platform.Ui;

namespace PenguinCove.Fishing;

/// <summary>
/// The fishing scene's controller, on the main camera's object with the level clock. Its aspects live in partial
/// files: the cast (<c>Gameplay.Cast.cs</c>), the level's start and end (<c>Gameplay.LevelFlow.cs</c>) and the
/// buttons (<c>Gameplay.Controls.cs</c>).
/// </summary>
public sealed partial class Gameplay : Behaviour, IUpdate, IFixedUpdate
{
    /// <summary>The live fishing scene's controller; the scene transition clears it.</summary>
    public static Gameplay? Instance;

    // Scene references of the cast.
    public RectTransform FishingString = null!;
    public Image FishingStringEnd = null!;
    public Image? NetOpen;
    public Image? NetClosed;
    public float stringSpeed = 1f;
    public Animator PenguinAnim = null!;
    public Transform Bucket = null!;
    public Text FishCount = null!;
    public Text[] GameCoins = [];

    /// <summary>The rods or nets left: on the heads-up display, in the shop and in the broken-gear popup.</summary>
    public Text[] GearLeft = [];

    // Scene references of the level.
    public Text[] TxtCoins = [];
    public MenuManager menuManager = null!;
    public GameObject PopUpEndGame = null!;
    public GameObject PopUpBrokenItem = null!;
    public GameObject? PopUpGoldChest;
    public GameObject? PopUpTimeChest;
    public GameObject? PopUpEmptyChest;
    public GameObject? PopUpOctopusInk;
    public Button[] BlockOnOutOfTime = [];

    /// <summary>The end popup's title and its count of this level's fish (its coins are one of <see cref="GameCoins"/>).</summary>
    public Text? EndGameTitle;
    public Text? EndGameFish;

    /// <summary>The end popup's trophy and confetti, for a level that caught something, and its plainer look for one that did not.</summary>
    public GameObject[] EndGameCelebration = [];
    public GameObject? EndGameNoCatch;

    /// <summary>The gear the level is played with, its row read once when the scene wakes.</summary>
    internal Gear LevelGear { get; private set; } = Gear.Rod;

    /// <summary>The net's end picture grows as it flies and its open and closed pictures switch.</summary>
    public bool bScaleEnd => LevelGear.IsNet;

    private bool bFisnigWithNet => LevelGear.IsNet;

    private float catchTestSize => LevelGear.CatchRadius;

    // The cast is its phase and what it hit; the flags are views of them.
    private CastPhase phase;
    private CastCatch caught;

    /// <summary>Seconds the line has been settling at rest.</summary>
    private float settleSeconds;

    /// <summary>A cast is under way; no new cast starts.</summary>
    public bool bFishing => phase != CastPhase.Idle;

    /// <summary>The catch test found fish.</summary>
    public bool bFishCaught => (caught & CastCatch.Fish) != 0;

    private bool bOctopusCaught => (caught & CastCatch.Octopus) != 0;

    private bool bMedusaCaught => (caught & CastCatch.Jellyfish) != 0;

    internal CastPhase Phase => phase;

    internal CastCatch Caught => caught;

    private Vector2 TargetPos;
    private float TargetDist;
    private Vector3 FishingStringStartRot;
    private Vector3 FishingStringEndRot;
    private Vector2 FishingStringStartSize;
    private float FishingStringStartLength;
    private float FishingStringStartDist;
    private Vector2 FishingStringEndSize;
    private Vector3 FishingStringEndStartScale;
    private FishController? fc;
    private FishController?[] fcNet = [];

    /// <summary>Reward of the chest a cast hit: "gold", "time", "empty"; "" for none.</summary>
    public string chestReward = "";

    // Level state.
    public int fishCount;
    internal int newfishCount;
    public bool bPause;

    /// <summary>A chest or ink popup is open and will close itself.</summary>
    internal bool bPopUpAutoHide;

    private readonly Collider2D[] _hits = new Collider2D[32];

    // The level's routines, made once with the level: starting one on a cast or a popup allocates nothing.
    private readonly Action _ispitivanjePecanjaStapom;
    private readonly Action _playAnimCatchFish;
    private readonly Action _medusaCaught;
    private readonly Action _octopodCaught;
    private readonly Action _delayPlay;
    private readonly RoutineStep[] closePopupCatched;
    private readonly RoutineStep[] closePopupInk;
    private readonly RoutineStep[] setScore;

    public Gameplay()
    {
        _ispitivanjePecanjaStapom = IspitivanjePecanjaStapom;
        _playAnimCatchFish = PlayAnimCatchFish;
        _medusaCaught = MedusaCaught;
        _octopodCaught = OctopodCaught;
        _delayPlay = DelayPlay;
        closePopupCatched = ClosePopupCatchedSteps();
        closePopupInk = ClosePopupInkSteps();
        setScore = SetScoreSteps();
    }

    /// <summary>The world point the line aims at (for tests and dumps).</summary>
    internal Vector2 Target => TargetPos;

    internal float LineLength => FishingString.SizeDelta.Y;

    protected override void Awake()
    {
        LevelGear = Gear.ForGameType(GameData.GameType) ?? Gear.Rod;
        GameData.bOutOfTime = false;
        GameData.TimeLeft = 60;
        bPause = true;
        Instance = this;
        Input.MultiTouchEnabled = false;
    }

    private static void ShowAll(Text[] texts, int value)
    {
        string shown = NumberText.Of(value);
        foreach (var text in texts)
        {
            text.Value = shown;
        }
    }

    private static float Distance2D(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));

    private static float Distance2D(Vector3 a, Vector2 b) => Vector2.Distance(new Vector2(a.X, a.Y), b);

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
