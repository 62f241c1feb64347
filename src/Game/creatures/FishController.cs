using System.Numerics;
using PenguinCove.Fishing;
using Platform.Animation;
using Platform.Core;
using Platform.Rendering;
using Platform.Scheduling;

namespace PenguinCove.Creatures;

/// <summary>
/// One fish: it trails its slot in the school with a slow wobble, starts its caught animation when a cast takes
/// it, and at the end of the cast flies in an arc into the bucket and is removed.
/// </summary>
public sealed class FishController : Behaviour, IUpdate
{
    public Transform? TargetPostition;
    public Vector3 PositionOffset;
    public float offsetPositionSpeed = 0.1f;
    private float t;
    private float tmp2;
    private float tPom;
    private float tPom2;
    public bool enablePositionOffset = true;
    private bool bMoveToBucket;
    public bool bScaleWhenCaught;
    private Vector3 caughtPosition;
    private Vector3 BucketPos;
    private readonly PositionOffsetRoutine _positionOffsetRoutine;

    public FishController() => _positionOffsetRoutine = new PositionOffsetRoutine(this);

    // The tilt the line left the fish at; the flight straightens it by its top.
    private float caughtTilt;

    /// <summary>Drawing order once caught: in front of the penguin, so the catch shows all the way home.</summary>
    public int caughtSortingOrder = 10;

    /// <summary>Drawing order for the drop at the end of the flight: behind the bucket's rim, so it lands in it.</summary>
    public int bucketSortingOrder = 10;

    // The flight's share after its top, where the fish starts to drop into the bucket.
    private const float DropShare = 0.6f;

    private readonly List<SpriteRenderer> _renderers = new(2);

    // What the school's build set, for a school given out again after its last use.
    private (Transform? Target, bool OffsetOn, float OffsetSpeed) _built;

    protected override void RememberAsBuilt() => _built = (TargetPostition, enablePositionOffset, offsetPositionSpeed);

    protected override void RestoreAsBuilt()
    {
        (TargetPostition, enablePositionOffset, offsetPositionSpeed) = _built;
        PositionOffset = Vector3.Zero;
        t = tmp2 = tPom = tPom2 = 0;
        bMoveToBucket = false;
        caughtPosition = BucketPos = Vector3.Zero;
        caughtTilt = 0;
    }

    private static bool LevelPaused => Gameplay.Instance is { bPause: true };

    private Animator? FirstChildAnimator =>
        Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject.GetComponent<Animator>() : null;

    protected override void Start()
    {
        if (enablePositionOffset)
        {
            StartRoutine(nameof(SetPostitionOffset), SetPostitionOffset(Random.Range(1f, 2f)));
        }
        // Fish of one school should not swim in step.
        if (FirstChildAnimator is { } animator)
        {
            animator.Speed = Random.Range(0.9f, 1.1f);
        }
    }

    /// <summary>Waits, then picks the next wobble: an offset between 2 and 3 units away.</summary>
    public IEnumerator<Wait> SetPostitionOffset(float timeWait) =>
        (_positionOffsetRoutine.InUse ? new PositionOffsetRoutine(this) : _positionOffsetRoutine).Begin(timeWait);

    private void PickPositionOffset()
    {
        do
        {
            PositionOffset = new Vector3(Random.InsideUnitCircle() * 3f, 0);
        }
        while (PositionOffset.Length() < 2f);
        enablePositionOffset = true;
        t = 0;
    }

    /// <summary>
    /// The body of <see cref="SetPostitionOffset"/>, written out so one can be reused: every fish starts the routine
    /// anew each cycle, and an iterator method would allocate each time. A copy asked for while one runs gets its own.
    /// </summary>
    private sealed class PositionOffsetRoutine(FishController fish) : IEnumerator<Wait>
    {
        private float _timeWait;
        private int _step;

        public bool InUse { get; private set; }

        public Wait Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public PositionOffsetRoutine Begin(float timeWait)
        {
            _timeWait = timeWait;
            _step = 0;
            InUse = true;
            return this;
        }

        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                    Current = Wait.ForSeconds(_timeWait);
                    return true;
                case 1:
                    fish.PickPositionOffset();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException();

        // The scheduler disposes a body when its routine ends or is stopped.
        public void Dispose()
        {
            _step = 2;
            InUse = false;
        }
    }

    public void Update()
    {
        float dt = Time.DeltaTime;
        if (bMoveToBucket)
        {
            // The flight to the bucket finishes even while the level is paused.
            tmp2 += dt * 3f;
            if (tmp2 >= 1f)
            {
                Destroy(GameObject);
                bMoveToBucket = false;
                return;
            }
            if (tmp2 >= DropShare)
            {
                SetSortingOrder(bucketSortingOrder);
            }
            tPom2 = tmp2 * (1f - tmp2) * 3f;
            Transform.Position = Interpolate.Lerp(caughtPosition, BucketPos, tmp2) + new Vector3(0, tPom2, 0);
            Transform.LocalEulerAngles = new Vector3(0, 0, caughtTilt * MathF.Max(0f, 1f - (tmp2 * 2f)));
            return;
        }
        if (LevelPaused || !Live.Is(TargetPostition))
        {
            return;
        }
        var transform = Transform;
        if (!enablePositionOffset)
        {
            transform.Position = Interpolate.Lerp(transform.Position, TargetPostition!.Position, dt * 3f);
            return;
        }
        t += dt * offsetPositionSpeed;
        if (t >= 1f)
        {
            enablePositionOffset = false;
            StopRoutine(nameof(SetPostitionOffset));
            StartRoutine(nameof(SetPostitionOffset), SetPostitionOffset(Random.Range(2f, 4f)));
            t = 1f;
        }
        tPom = t * (1f - t);
        transform.Position = Interpolate.Lerp(transform.Position, TargetPostition!.Position + (PositionOffset * tPom), dt);
    }

    /// <summary>A cast took this fish: play the caught animation and bring one new school into the sea.</summary>
    public void FishCaught()
    {
        FirstChildAnimator?.SetBool("bCaught", true);
        SetSortingOrder(caughtSortingOrder);
        AllFishesController.Instance?.InstantiateFishSchool_Outside();
    }

    private void SetSortingOrder(int order)
    {
        if (_renderers.Count == 0)
        {
            GameObject.GetComponentsInChildren(_renderers, includeInactive: true);
        }
        foreach (var renderer in _renderers)
        {
            renderer.SortingOrder = order;
        }
    }

    /// <summary>Sends the fish into the bucket; it removes itself when it lands.</summary>
    public void MoveToBucket(Transform Bucket)
    {
        caughtPosition = Transform.Position;
        Transform.SetParent(Bucket);
        // A turn of more than half a circle is the same tilt the other way round.
        caughtTilt = ((Transform.LocalEulerAngles.Z % 360f) + 540f) % 360f - 180f;
        BucketPos = Bucket.Position + new Vector3(0, 0.8f, 0);
        t = 0;
        tmp2 = 0;
        tPom2 = 0;
        bMoveToBucket = true;
        Enabled = true;
    }

    /// <summary>Whether the fish is on its way into the bucket (for state dumps).</summary>
    internal bool IsFlyingToBucket => bMoveToBucket;
}
