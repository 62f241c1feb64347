using System.Numerics;
using PenguinCove.Fishing;
using Platform.Core;
using Platform.Scheduling;

namespace PenguinCove.Creatures;

/// <summary>
/// The root of a school: it swims in straight legs between random points of the fishing area and turns its
/// fish to face the way it goes.
/// </summary>
public sealed class FishHolder : Behaviour, IUpdate
{
    private Vector3 TargetPosition;
    private Vector3 TargetPositionOld;
    private readonly float speedMax = 0.8f;
    private readonly float speedMin = 0.3f;
    private float speed = 0.4f;
    private float timeMove;
    private readonly List<FishController> fishControllerArray = new();

    protected override void Start() => StartRoutine(nameof(FirstLeg), FirstLeg());

    private IEnumerator<Wait> FirstLeg()
    {
        TargetPosition = Transform.Position;
        TargetPositionOld = TargetPosition;
        yield return Wait.ForSeconds(0.1f);
        SetPostitionOffset();
    }

    /// <summary>Starts a new leg towards a random point of the fishing area.</summary>
    public void SetPostitionOffset()
    {
        var area = AllFishesController.Instance!;
        TargetPosition = area.RandomPointInArea();
        var here = Transform.Position;
        TargetPositionOld = new Vector3(here.X, here.Y, 0);
        float distance = Vector2.Distance(new Vector2(TargetPosition.X, TargetPosition.Y), new Vector2(TargetPositionOld.X, TargetPositionOld.Y));
        // A zero-length leg gets an infinite speed and so ends at once.
        speed = Random.Range(speedMin, speedMax) / distance;
        timeMove = 0;

        fishControllerArray.Clear();
        GameObject.GetComponentsInChildren(fishControllerArray);
        var facing = TargetPosition.X > TargetPositionOld.X ? new Vector3(-1, 1, 1) : Vector3.One;
        foreach (var fish in fishControllerArray)
        {
            fish.Transform.LocalScale = facing;
        }
    }

    public void Update()
    {
        if (Gameplay.Instance is { bPause: true })
        {
            return;
        }
        if (timeMove >= 1f)
        {
            SetPostitionOffset();
            return;
        }
        timeMove += Time.DeltaTime * speed;
        Transform.Position = Interpolate.Lerp(TargetPositionOld, TargetPosition, timeMove);
    }
}
