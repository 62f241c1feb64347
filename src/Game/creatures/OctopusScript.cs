using System.Numerics;
using PenguinCove.Fishing;
using Platform.Animation;
using Platform.Core;
using Platform.Scheduling;

namespace PenguinCove.Creatures;

/// <summary>
/// The octopus: it wanders the fishing area in straight legs, like a school, until a cast hits it; then it stands
/// still, follows the hook home, is parked far to the left and swims back five seconds later. It moves in the
/// fixed step.
/// </summary>
public sealed class OctopusScript : Behaviour, IFixedUpdate
{
    /// <summary>Where the octopus is parked after a catch, left of the screen.</summary>
    public const float ParkingX = -16f;

    public Animator AnimOctopus = null!;
    public Transform? CopyPos;
    public bool bCopyPos;
    private bool bMoving = true;
    private Wander wander = new();
    private readonly Action _activateOctopus;

    public OctopusScript() => _activateOctopus = ActivateOctopus;

    private static bool LevelPaused => Gameplay.Instance is { bPause: true };

    protected override void Start() => StartRoutine(nameof(FirstLeg), FirstLeg());

    private IEnumerator<Wait> FirstLeg()
    {
        AnimOctopus = GetComponent<Animator>()!;
        wander.Hold(Transform.Position);
        yield return Wait.ForSeconds(0.1f);
        SetPostitionOffset();
    }

    /// <summary>Starts a new leg towards a random point of the fishing area.</summary>
    public void SetPostitionOffset()
    {
        wander.NextLeg(Transform.Position, AllFishesController.Instance!, Random);
    }

    public void FixedUpdate()
    {
        if (LevelPaused)
        {
            return;
        }
        float dt = Time.FixedDeltaTime;
        if (bMoving)
        {
            if (wander.Advance(dt, out var position))
            {
                Transform.Position = position;
            }
            else
            {
                SetPostitionOffset();
            }
        }
        else if (bCopyPos && CopyPos is not null)
        {
            Transform.Position = Interpolate.Lerp(Transform.Position, CopyPos.Position, dt * 10f);
        }
    }

    /// <summary>A cast hit the octopus: it plays its caught animation and stands still.</summary>
    public void OctopusCaught()
    {
        AnimOctopus.SetTrigger("tCaught");
        bMoving = false;
    }

    /// <summary>The line is back: the octopus is parked far to the left and swims back in later.</summary>
    public void OctopusCaughtEnd()
    {
        CopyPos = null;
        bCopyPos = false;
        bMoving = false;
        var area = AllFishesController.Instance!;
        float y = Random.Range(area.LimitTopLeft.Position.Y, area.LimitBottomRight.Position.Y);
        Transform.Position = new Vector3(ParkingX, y, 0);
        AnimOctopus.SetTrigger("tSwim");
        StartRoutine(nameof(ActivateOctopus), Wait.ForSeconds(5f), _activateOctopus);
    }

    /// <summary>
    /// Five seconds of scene time after the parking, a leg back into the area; the octopus moves only once the
    /// level runs again.
    /// </summary>
    public void ActivateOctopus()
    {
        SetPostitionOffset();
        CopyPos = null;
        bCopyPos = false;
        bMoving = true;
    }

    /// <summary>Whether the octopus wanders (for state dumps and tests).</summary>
    internal bool IsMoving => bMoving;
}
