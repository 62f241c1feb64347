using System.Numerics;
using PenguinCove.Audio;
using PenguinCove.Creatures;
using PenguinCove.GameState;
using Platform.Animation;
using Platform.Core;
using Platform.Physics;
using Platform.Scheduling;
using Platform.Ui;

namespace PenguinCove.Fishing;

/// <summary>
/// The fishing scene's controller: starts the level and runs the cast. A tap on the water sends the line out to
/// the tapped point, the catch test decides what was hit, the line comes back and the catch goes into the bucket.
/// The line is a rectangle whose pivot sits at the rod tip: its rotation aims it and its height is its length.
/// </summary>
public sealed class Gameplay : Behaviour, IUpdate, IFixedUpdate
{
    public static Gameplay? Instance;

    // Scene references.
    public RectTransform FishingString = null!;
    public Image FishingStringEnd = null!;
    public Image? NetOpen;
    public Image? NetClosed;
    public bool bScaleEnd;
    public float stringSpeed = 1f;
    public Animator PenguinAnim = null!;
    public Transform Bucket = null!;
    public Text FishCount = null!;
    public Text[] GameCoins = [];
    public Text[] TxtCoins = [];

    // Cast state.
    public bool bFishing;
    private bool bMoveForward;
    private bool bMoveBack;
    private float moveBackTime = 2f;
    public bool bFishCaught;
    private Vector2 TargetPos;
    private float TargetDist;
    private Vector3 FishingStringStartRot;
    private Vector3 FishingStringEndRot;
    private Vector2 FishingStringStartSize;
    private float FishingStringStartLength;
    private float FishingStringStartDist;
    private Vector2 FishingStringEndSize;
    private Vector3 FishingStringEndStartScale;
    private bool bFisnigWithNet;
    private float catchTestSize;
    private FishController? fc;
    private FishController?[] fcNet = [];
    public int fishCount;
    internal int newfishCount;
    public bool bPause;

    private readonly Collider2D[] _hits = new Collider2D[32];

    /// <summary>The world point the line aims at (for tests and dumps).</summary>
    internal Vector2 Target => TargetPos;

    internal float LineLength => FishingString.SizeDelta.Y;

    protected override void Awake()
    {
        GameData.bOutOfTime = false;
        GameData.TimeLeft = 60;
        bPause = true;
        Instance = this;
        Input.MultiTouchEnabled = false;
    }

    protected override void Start() => StartRoutine(nameof(LevelStart), LevelStart());

    private IEnumerator<Wait> LevelStart()
    {
        fishCount = Store.GetInt(GameData.KeyTotalFish, 0);
        FishCount.Value = fishCount.ToString();
        bFishing = false;
        ShowAll(TxtCoins, GameData.TotalCoins);
        GameData.CollectedCoins = 0;
        ShowAll(GameCoins, GameData.CollectedCoins);

        FishingStringStartRot = FishingString.LocalEulerAngles;
        FishingStringStartSize = FishingString.SizeDelta;
        FishingStringStartLength = FishingString.SizeDelta.Y;
        FishingStringStartDist = Distance2D(FishingString.Position, FishingStringEnd.Transform.Position);

        yield return Wait.ForSeconds(1.1f);

        FishingStringEndStartScale = FishingStringEnd.Transform.LocalScale;
        switch (GameData.GameType)
        {
            case GameData.GearRod:
                StartWithGear(isNet: false);
                if (GameData.FishingRodsLeft > 0)
                {
                    GameData.FishingRodsLeft--;
                }
                bPause = GameData.FishingRodsLeft == 0;
                catchTestSize = 0.2f;
                break;
            case GameData.GearNet:
                StartWithGear(isNet: true);
                if (GameData.NetsLeft > 0)
                {
                    GameData.NetsLeft--;
                }
                bPause = GameData.NetsLeft == 0;
                catchTestSize = 1f;
                break;
        }
        GameData.SetBrokenItems();
        bFisnigWithNet = bScaleEnd;
    }

    private void StartWithGear(bool isNet)
    {
        PenguinAnim.SetBool("bFishing", false);
        PenguinAnim.SetTrigger("tFishingIdle");
        PenguinAnim.SetBool("bNet", isNet);
    }

    // ------------------------------------------------------------------ the tap

    public void Update()
    {
        if (bFishing || bPause || !Input.PointerDown || IsPointerOverUIObject())
        {
            return;
        }
        bFishing = true;
        bFishCaught = false;
        moveBackTime = 2f;
        bMoveBack = false;

        var camera = World.MainCamera!;
        var world = camera.ScreenToWorld(Input.PointerPosition);
        TargetPos = new Vector2(world.X, world.Y);

        PenguinAnim.SetBool("bFishing", true);
        PenguinAnim.Play(bFisnigWithNet ? "PenguinFishingNetAnimation" : "PenguinFishingAnimation");
        bMoveForward = true;

        if (bFisnigWithNet)
        {
            IspitivanjePecanjaMrezom();
        }
        else
        {
            StartRoutine(nameof(IspitivanjePecanjaStapom), IspitivanjePecanjaStapom());
        }
    }

    /// <summary>Whether any user-interface element lies under the pointer.</summary>
    public bool IsPointerOverUIObject()
    {
        var events = World.FindFirst<EventSystem>();
        return events is not null && events.IsPointerOverUi(Input.PointerPosition);
    }

    /// <summary>The rod's catch test, one frame late: the single fish nearest the tap.</summary>
    public IEnumerator<Wait> IspitivanjePecanjaStapom()
    {
        yield return Wait.EndOfFrame;
        fc = null;
        int count = World.Physics.OverlapCircleAll(TargetPos, catchTestSize, "Fish", _hits);
        if (count == 0)
        {
            bFishCaught = false;
        }
        else
        {
            bFishCaught = true;
            var nearest = _hits[0];
            float best = Distance2D(nearest.Transform.Position, TargetPos);
            for (int i = 1; i < count; i++)
            {
                float d = Distance2D(_hits[i].Transform.Position, TargetPos);
                if (d < best)
                {
                    best = d;
                    nearest = _hits[i];
                }
            }
            var position = nearest.Transform.Position;
            TargetPos = new Vector2(position.X, position.Y);
            fc = nearest.GetComponent<FishController>();
            if (fc is not null)
            {
                fc.FishCaught();
                // The rod's fish stops its own movement; the line carries it from here.
                fc.Enabled = false;
                TakeFromSchool(fc, 0.1f);
            }
        }
        AimLine();
    }

    /// <summary>The net's catch test, at once: up to five fish around the tap.</summary>
    public void IspitivanjePecanjaMrezom()
    {
        int count = World.Physics.OverlapCircleAll(TargetPos, catchTestSize, "Fish", _hits);
        if (count == 0)
        {
            bFishCaught = false;
        }
        else
        {
            bFishCaught = true;
            fcNet = new FishController?[Math.Min(count, 5)];
            for (int i = 0; i < fcNet.Length; i++)
            {
                var fish = _hits[i].GetComponent<FishController>();
                if (fish is null)
                {
                    continue;
                }
                fishCount++;
                newfishCount++;
                FishCount.Value = fishCount.ToString();
                fcNet[i] = fish;
                fish.FishCaught();
                TakeFromSchool(fish, 3f);
            }
        }
        AimLine();
    }

    /// <summary>Moves a caught fish to the line's parent; a school down to its last two children goes after the delay.</summary>
    private void TakeFromSchool(FishController fish, float schoolRemovalDelaySeconds)
    {
        var school = fish.Transform.Parent;
        bool lastButOne = school is not null && school.ChildCount == 2;
        fish.Transform.SetParent(FishingString.Parent);
        if (lastButOne)
        {
            Destroy(school!.GameObject, schoolRemovalDelaySeconds);
        }
    }

    private void AimLine()
    {
        var origin = FishingString.Position;
        TargetDist = Distance2D(origin, TargetPos);
        float angle = (MathF.Atan2(TargetPos.Y - origin.Y, TargetPos.X - origin.X) * 57.29578f) + 90f;
        FishingStringEndRot = new Vector3(0, 0, angle);
        FishingString.LocalEulerAngles = FishingStringEndRot;
        FishingStringEndSize = new Vector2(FishingStringStartSize.X, FishingStringStartLength * TargetDist / FishingStringStartDist);
    }

    // ------------------------------------------------------------------ the line

    public void FixedUpdate()
    {
        if (!bFishing)
        {
            return;
        }
        float dt = Time.FixedDeltaTime;
        if (bMoveForward && !bPause)
        {
            Extend(dt);
        }
        if (bFishing && bMoveBack && !bPause)
        {
            Retract(dt);
        }
    }

    private void Extend(float dt)
    {
        var size = FishingString.SizeDelta;
        if (size.Y < FishingStringEndSize.Y)
        {
            FishingString.SizeDelta = size with { Y = size.Y + (stringSpeed * dt) };
            if (bScaleEnd)
            {
                var end = FishingStringEnd.Transform;
                end.LocalScale = Interpolate.Lerp(end.LocalScale, 4f * FishingStringEndStartScale, 2f * dt);
            }
            if (bFisnigWithNet)
            {
                foreach (var fish in fcNet)
                {
                    if (fish is not null && fish.bScaleWhenCaught)
                    {
                        Grow(fish, 1.5f, dt);
                    }
                }
            }
            else if (fc is not null && fc.bScaleWhenCaught)
            {
                Grow(fc, 3f, dt);
            }
            return;
        }
        bMoveForward = false;
        moveBackTime = 0;
        if (bFishCaught)
        {
            StartRoutine(nameof(PlayAnimCatchFish), PlayAnimCatchFish());
        }
        else
        {
            bMoveBack = true;
        }
    }

    private static void Grow(FishController fish, float size, float dt)
    {
        var scale = fish.Transform.LocalScale;
        // The sign of x is the fish's facing and stays as it is.
        var target = scale.X > 0 ? new Vector3(size, size, size) : new Vector3(-size, size, size);
        fish.Transform.LocalScale = Interpolate.Lerp(scale, target, 2f * dt);
    }

    private void Retract(float dt)
    {
        var size = FishingString.SizeDelta;
        if (size.Y > FishingStringStartSize.Y)
        {
            FishingString.SizeDelta = size with { Y = size.Y - (stringSpeed * dt) };
            if (bFisnigWithNet)
            {
                foreach (var fish in fcNet)
                {
                    if (fish is not null)
                    {
                        fish.TargetPostition = NetClosed?.Transform;
                        fish.enablePositionOffset = false;
                    }
                }
            }
            return;
        }
        if (moveBackTime == 0)
        {
            var sounds = SoundManager.Instance;
            if (bFishCaught)
            {
                PenguinAnim.Play(bFisnigWithNet ? "PenguinFishCaughtAnimationNet" : "PenguinFishCaughtAnimation");
                sounds?.Play_Sound(sounds.FishCaught);
            }
            else
            {
                PenguinAnim.Play("PenguinFishMissedAnimation");
                sounds?.Play_Sound(sounds.FishMissed);
            }
        }
        moveBackTime += dt;
        if (moveBackTime <= 0.1f)
        {
            FishingString.LocalEulerAngles = Interpolate.Lerp(FishingStringEndRot, FishingStringStartRot, moveBackTime * 10f);
            PenguinAnim.SetBool("bFishing", false);
            return;
        }
        FishingString.SizeDelta = FishingStringStartSize;
        FishingString.LocalEulerAngles = FishingStringStartRot;
        bFishing = false;
        bMoveBack = false;
        FishingStringEnd.Transform.LocalScale = FishingStringEndStartScale;
        EndOfCast();
    }

    private void EndOfCast()
    {
        if (!bFishCaught)
        {
            return;
        }
        if (bFisnigWithNet)
        {
            ShowOpenNet();
            for (int i = 0; i < fcNet.Length; i++)
            {
                if (fcNet[i] is { } fish)
                {
                    GameData.CollectedCoins++;
                    fish.MoveToBucket(Bucket);
                    fcNet[i] = null;
                }
            }
            FishCount.Value = fishCount.ToString();
            ShowAll(GameCoins, GameData.CollectedCoins);
            return;
        }
        GameData.CollectedCoins++;
        fishCount++;
        newfishCount++;
        FishCount.Value = fishCount.ToString();
        ShowAll(GameCoins, GameData.CollectedCoins);
        fc?.MoveToBucket(Bucket);
        fc = null;
    }

    /// <summary>Full length reached with fish: close the hook or net on them and bring them home.</summary>
    public IEnumerator<Wait> PlayAnimCatchFish()
    {
        yield return Wait.ForSeconds(0.3f);
        bMoveBack = true;
        FishingStringEnd.Transform.LocalScale = FishingStringEndStartScale;
        if (!bFisnigWithNet)
        {
            fc?.Transform.SetParent(FishingStringEnd.Transform);
        }
        else if (bScaleEnd)
        {
            NetOpen?.Enabled = false;
            NetClosed?.Enabled = true;
            foreach (var fish in fcNet)
            {
                fish?.Transform.SetParent(FishingStringEnd.Transform);
            }
        }
    }

    private void ShowOpenNet()
    {
        NetOpen?.Enabled = true;
        NetClosed?.Enabled = false;
    }

    /// <summary>Shows the level's coins and the fish counter (the chest's coin flight calls it).</summary>
    public void UpdateCoins()
    {
        ShowAll(GameCoins, GameData.CollectedCoins);
        FishCount.Value = fishCount.ToString();
    }

    private static void ShowAll(Text[] texts, int value)
    {
        string shown = value.ToString();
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
