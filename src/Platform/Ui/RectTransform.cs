using System.Numerics;
using Platform.Core;

namespace Platform.Ui;

/// <summary>
/// A rectangle laid out in its parent rectangle: anchors (fractions of the parent), a pivot (fraction of its own
/// size), a size delta and an anchored position (of the pivot from the anchor reference point). Units are those of
/// the canvas it belongs to; y points up, as in the world.
/// </summary>
public sealed class RectTransform : Transform
{
    private float _z;
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _anchoredPosition;

    public RectTransform() => CountsForInterface = true;

    // Each of these moves this rectangle or the ones laid out in it, so each marks the subtree to be placed anew.
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (!SameBits(field, value))
        {
            field = value;
            LocalChanged();
        }
    }

    /// <summary>Both anchors at once.</summary>
    public Vector2 Anchor
    {
        set
        {
            AnchorMin = value;
            AnchorMax = value;
        }
    }

    private Rect ParentRect => Parent is RectTransform parent ? parent.Rect : default;

    /// <summary>The size after anchors stretch it over the parent.</summary>
    public Vector2 Size
    {
        get
        {
            var parent = ParentRect;
            return ((AnchorMax - AnchorMin) * parent.Size) + SizeDelta;
        }
        set
        {
            var parent = ParentRect;
            SizeDelta = value - ((AnchorMax - AnchorMin) * parent.Size);
        }
    }

    /// <summary>The rectangle in its own local space, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-Pivot * size, size);
        }
    }

    private Vector2 AnchorReference
    {
        get
        {
            var parent = ParentRect;
            var min = parent.Min + (AnchorMin * parent.Size);
            var max = parent.Min + (AnchorMax * parent.Size);
            return min + ((max - min) * Pivot);
        }
    }

    public override Vector3 LocalPosition
    {
        get => new(AnchorReference + AnchoredPosition, _z);
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y) - AnchorReference;
            if (BitConverter.SingleToInt32Bits(_z) != BitConverter.SingleToInt32Bits(value.Z))
            {
                _z = value.Z;
                LocalChanged();
            }
        }
    }

    /// <summary>Fills the parent entirely.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = WorldMatrix;
        corners[0] = Vector2.Transform(new Vector2(r.Min.X, r.Min.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.Min.X, r.Max.Y), m);
        corners[2] = Vector2.Transform(new Vector2(r.Max.X, r.Max.Y), m);
        corners[3] = Vector2.Transform(new Vector2(r.Max.X, r.Min.Y), m);
    }
}

/// <summary>An axis-aligned rectangle by its minimum corner and size.</summary>
public readonly record struct Rect(Vector2 Min, Vector2 Size)
{
    public Vector2 Max => Min + Size;
    public Vector2 Center => Min + (Size / 2);
    public float Width => Size.X;
    public float Height => Size.Y;

    public bool Contains(Vector2 point) => point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y;

    public Rect Intersect(Rect other)
    {
        var min = Vector2.Max(Min, other.Min);
        var max = Vector2.Min(Max, other.Max);
        return new Rect(min, Vector2.Max(Vector2.Zero, max - min));
    }
}
