using Platform.Core;
using Platform.Display;

namespace PenguinCove.Fishing;

/// <summary>
/// Keeps the cove whole in every window shape: the sky and seabed fills show only where the view reaches past the
/// backdrop (a tall window), and new fish enter from beyond the view's sides (a wide one), never inside it.
/// </summary>
public sealed class SeaFraming : Behaviour, IUpdate
{
    /// <summary>How far past the view's side a school starts, enough for the whole school to be out of sight.</summary>
    public const float EntryMargin = 2.1f;

    public Camera View = null!;

    /// <summary>The backdrop's top and bottom edges, in world units.</summary>
    public float BackdropTop;
    public float BackdropBottom;

    public GameObject? SkyFill;
    public GameObject? SeabedFill;

    /// <summary>The fish's entry lines, each kept at least as far out as it was built.</summary>
    public Transform? EntryLeft;
    public Transform? EntryRight;
    private float entryLineX;

    protected override void Awake() => entryLineX = EntryRight is null ? 0 : EntryRight.LocalPosition.X;

    protected override void Start() => Update();

    public void Update()
    {
        float centreY = View.Transform.Position.Y;
        float halfHeight = View.VisibleHalfHeight;
        SkyFill?.SetActive(centreY + halfHeight > BackdropTop);
        SeabedFill?.SetActive(centreY - halfHeight < BackdropBottom);
        if (EntryLeft is not null && EntryRight is not null)
        {
            float x = MathF.Max(entryLineX, View.HalfWidth + EntryMargin);
            var centre = View.Transform.Position.X;
            EntryLeft.Position = EntryLeft.Position with { X = centre - x };
            EntryRight.Position = EntryRight.Position with { X = centre + x };
        }
    }
}
