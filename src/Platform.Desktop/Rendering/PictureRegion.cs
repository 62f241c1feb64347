using System.Numerics;

namespace Platform.Desktop.Rendering;

/// <summary>A part of a picture in fractions of its size, (0,0) its top-left corner and (1,1) its bottom-right.</summary>
internal readonly record struct PictureRegion(Vector2 Min, Vector2 Max)
{
    public static PictureRegion Full { get; } = new(Vector2.Zero, Vector2.One);

    public static PictureRegion Empty { get; } = new(Vector2.One, Vector2.Zero);

    public Vector2 Size => Vector2.Max(Vector2.Zero, Max - Min);

    public bool IsEmpty => Max.X <= Min.X || Max.Y <= Min.Y;

    public bool IsFull => Min.X <= 0 && Min.Y <= 0 && Max.X >= 1 && Max.Y >= 1;

    /// <summary>Whether this region holds the other one, give or take a thousandth of the picture.</summary>
    public bool Contains(PictureRegion other) =>
        other.IsEmpty || (other.Min.X >= Min.X - 1e-3f && other.Min.Y >= Min.Y - 1e-3f && other.Max.X <= Max.X + 1e-3f && other.Max.Y <= Max.Y + 1e-3f);

    public PictureRegion Union(PictureRegion other) =>
        IsEmpty ? other : other.IsEmpty ? this : new(Vector2.Min(Min, other.Min), Vector2.Max(Max, other.Max));

    public PictureRegion Intersect(PictureRegion other) => new(Vector2.Max(Min, other.Min), Vector2.Min(Max, other.Max));
}
