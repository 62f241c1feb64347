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
    private Wander wander = new();
    private readonly List<FishController> fishControllerArray = new(4);
    private readonly Action _firstLeg;

    public FishHolder() => _firstLeg = SetPostitionOffset;

    protected override void RestoreAsBuilt()
    {
        wander = new();
        fishControllerArray.Clear();
    }

    /// <summary>A new school holds still for 0.1 s, then sets off on its first leg.</summary>
    protected override void Start()
    {
        wander.Hold(Transform.Position);
        StartRoutine(nameof(SetPostitionOffset), Wait.ForSeconds(0.1f), _firstLeg);
    }

    /// <summary>Starts a new leg towards a random point of the fishing area.</summary>
    public void SetPostitionOffset()
    {
        wander.NextLeg(Transform.Position, AllFishesController.Instance!, Random);

        fishControllerArray.Clear();
        GameObject.GetComponentsInChildren(fishControllerArray);
        var facing = wander.Target.X > wander.Start.X ? new Vector3(-1, 1, 1) : Vector3.One;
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
        if (wander.Advance(Time.DeltaTime, out var position))
        {
            Transform.Position = position;
        }
        else
        {
            SetPostitionOffset();
        }
    }
}
