using System.Numerics;
using PenguinCove.Audio;
using PenguinCove.Fishing;
using Platform.Animation;
using Platform.Core;

namespace PenguinCove.Creatures;

/// <summary>
/// The jellyfish, on its body "medusa": it drifts across the sea from left to right, crossing after crossing,
/// carrying a chest whose reward is drawn anew for every crossing. A cast that hits it takes the chest home while
/// the jellyfish hurries on; after the chest popup it waits at the start of its path and sets off again. It moves
/// in the fixed step.
/// </summary>
public sealed class MedusaScript : Behaviour, IFixedUpdate
{
    public Animator AnimOctopus = null!;
    public Transform octopus = null!;
    public Transform chest = null!;
    private Transform chestStartParent = null!;
    private Vector3 chestStartLocalPosition;
    public bool bChest;

    /// <summary>Reward of the current crossing: "gold", "time" or "empty"; "" before the first crossing.</summary>
    public string chestReward = "";
    private float nextActivationTime;
    private bool bMoving;
    private float movingTime = 1f;
    private float movingSpeed = 0.1f;
    public Transform? CopyPos;
    public bool bCopyPos;
    private Vector3 startPos;
    private Vector3 endPos;
    private readonly float StartPosX = -15f;
    private readonly float EndPosX = 17f;
    private readonly float Ymin = -3f;
    private readonly float Ymax = -1f;

    private static bool LevelPaused => Gameplay.Instance is { bPause: true };

    protected override void Start()
    {
        bChest = false;
        nextActivationTime = 5;
        chestReward = "";
        InvokeRepeating(nameof(DecreaseActivationTime), 1f, 1f);
        octopus = AnimOctopus.Transform;
        chestStartParent = chest.Parent!;
        chestStartLocalPosition = chest.LocalPosition;
    }

    /// <summary>The one-second tick: counts down to the next crossing while none is under way.</summary>
    public void DecreaseActivationTime()
    {
        if (!LevelPaused && !bMoving && !bCopyPos && !bChest)
        {
            nextActivationTime -= 1;
        }
        if (nextActivationTime < 1 && !bChest)
        {
            ActivateOctopus();
            nextActivationTime = Random.Range(3, 7);
        }
    }

    /// <summary>Starts a crossing at a random height with a newly drawn reward, the chest back in place.</summary>
    public void ActivateOctopus()
    {
        CopyPos = null;
        bCopyPos = false;
        movingTime = 0;
        bMoving = true;
        float y = Random.Range(Ymin, Ymax);
        startPos = new Vector3(StartPosX, y, 100);
        endPos = new Vector3(EndPosX, y, 100);
        int c = Random.Range(0, 6);
        chestReward = c < 2 ? "time" : c < 4 ? "gold" : "empty";
        AnimOctopus.SetBool("bChest", true);
        chest.SetParent(chestStartParent);
        chest.LocalPosition = chestStartLocalPosition;
    }

    public void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        bool paused = LevelPaused;
        if (!paused && bMoving)
        {
            movingTime += dt * movingSpeed;
            if (movingTime <= 1f)
            {
                octopus.Position = Interpolate.Lerp(startPos, endPos, movingTime);
                if (bCopyPos)
                {
                    Follow(chest, dt);
                }
            }
            else if (bCopyPos)
            {
                Follow(chest, dt);
            }
            else if (!bChest)
            {
                ActivateOctopus();
                nextActivationTime = Random.Range(3, 7);
            }
        }
        else if (!paused && bCopyPos && chestReward.Length == 0)
        {
            Follow(octopus, dt);
        }
    }

    private void Follow(Transform follower, float dt)
    {
        if (CopyPos is not null)
        {
            follower.Position = Interpolate.Lerp(follower.Position, CopyPos.Position, dt * 10f);
        }
    }

    /// <summary>A cast hit the jellyfish: it hurries on, and a chest with a reward comes loose and stays behind.</summary>
    public void MedusaCaught()
    {
        movingSpeed = 0.3f;
        if (chestReward.Length > 0)
        {
            chest.SetParent(octopus.Parent);
            AnimOctopus.SetBool("bChest", false);
            bChest = true;
        }
        if (SoundManager.Instance is { } sounds)
        {
            sounds.Play_Sound(sounds.ChestCaught);
        }
    }

    /// <summary>The line is back: the jellyfish waits at the start of its path, its chest hanging from it again.</summary>
    public void MedusaCaughtEnd()
    {
        movingSpeed = 0.1f;
        octopus.Position = new Vector3(StartPosX, Ymin, 100);
        chest.SetParent(chestStartParent);
        chest.LocalPosition = chestStartLocalPosition;
        CopyPos = null;
        bCopyPos = false;
    }

    /// <summary>The chest popup is over: the countdown to the next crossing runs.</summary>
    public void ChestCaptured()
    {
        bMoving = false;
        movingTime = 0;
        bChest = false;
    }

    /// <summary>Whether a crossing is under way (for state dumps and tests).</summary>
    internal bool IsMoving => bMoving;

    internal float MovingTime => movingTime;

    internal float NextActivationTime => nextActivationTime;
}
