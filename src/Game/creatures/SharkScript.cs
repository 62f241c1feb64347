using System.Numerics;
using PenguinCove.Fishing;
using Platform.Animation;
using Platform.Core;

namespace PenguinCove.Creatures;

/// <summary>
/// The shark: in some levels it crosses the sea once, and in the middle stretch of its crossing it answers every
/// tap by snapping its jaws instead of letting the penguin cast. Whether and when it comes is drawn when the level
/// starts. It moves in the per-frame step.
/// </summary>
public sealed class SharkScript : Behaviour, IUpdate
{
    /// <summary>Draws up to this one leave the level without a shark.</summary>
    public const int LastDrawWithoutShark = 24;

    private Vector3 startPos;
    private Vector3 endPos;
    private readonly float StartPosX = -14f;
    private readonly float EndPosX = 14f;
    private readonly float Ymin = -3f;
    private readonly float Ymax = -1f;

    /// <summary>The shark crosses.</summary>
    public static bool bShark;

    /// <summary>The shark is in the middle of its crossing: a tap snaps its jaws instead of casting.</summary>
    public static bool bSharkActive;
    private float movingTime = 1f;
    private float movingSpeed = 0.1f;
    private float timeTillActivation;
    public Animator animShark = null!;

    protected override void Start() => Arrive(Random.Range(0, 45));

    /// <summary>Sets the level's shark up from its draw: none for a small draw, else one after that many seconds.</summary>
    internal void Arrive(int draw)
    {
        // Both flags are process-wide and would keep the previous level's values.
        bShark = false;
        bSharkActive = false;
        timeTillActivation = draw;
        if (timeTillActivation <= LastDrawWithoutShark)
        {
            Destroy(GameObject);
            Enabled = false;
        }
    }

    public void Update()
    {
        if (Gameplay.Instance is { bPause: true })
        {
            return;
        }
        float dt = Time.DeltaTime;
        if (bShark)
        {
            movingTime += dt * movingSpeed;
            if (movingTime > 1f)
            {
                bShark = false;
                bSharkActive = false;
                Destroy(GameObject);
                Enabled = false;
                return;
            }
            Transform.Position = Interpolate.Lerp(startPos, endPos, movingTime);
            bSharkActive = movingTime >= 0.2f && movingTime < 0.7f;
            return;
        }
        timeTillActivation -= dt;
        if (timeTillActivation <= 0)
        {
            ActivateShark();
        }
    }

    /// <summary>Starts the crossing, from either side with even odds, at a random height.</summary>
    public void ActivateShark()
    {
        animShark.ResetTrigger("tOpenJaws");
        movingTime = 0;
        bShark = true;
        int s = Random.Range(-2, 2) < 0 ? -1 : 1;
        Transform.LocalScale = new Vector3(-s, 1, 1);
        float y = Random.Range(Ymin, Ymax);
        startPos = new Vector3(s * StartPosX, y, 100);
        endPos = new Vector3(s * EndPosX, y, 100);
        Transform.Position = startPos;
    }

    /// <summary>A tap while the shark is active: it snaps its jaws and slows to half speed for the rest of its crossing.</summary>
    public void OpenJaws()
    {
        animShark.SetTrigger("tOpenJaws");
        movingSpeed = 0.05f;
    }

    internal float MovingTime
    {
        get => movingTime;
        set => movingTime = value;
    }

    internal float TimeTillActivation => timeTillActivation;

    /// <summary>Back to the values at program start (tests run many "programs" in one process).</summary>
    internal static void ResetToProgramStart()
    {
        bShark = false;
        bSharkActive = false;
    }
}
