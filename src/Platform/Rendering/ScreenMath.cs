using System.Numerics;
using Platform.Core;

namespace Platform.Rendering;

/// <summary>Turns a rectangle placed by a 2D matrix into a draw command's screen placement.</summary>
internal static class ScreenMath
{
    /// <summary>
    /// <paramref name="toPixelsYUp"/> maps the rectangle's local space to screen pixels with y up (origin at the
    /// bottom-left); the list wants y down, so the flip happens here, once.
    /// </summary>
    /// <returns>Screen pixels per local unit, vertically (for font sizes).</returns>
    public static float Place(ref DrawCommand item, Matrix3x2 toPixelsYUp, Ui.Rect local, float screenHeight)
    {
        Transform.Decompose(toPixelsYUp, out _, out float degrees, out var scale);
        // The placement point is the local origin, so the pivot is where the origin sits in the rectangle.
        var origin = Vector2.Transform(Vector2.Zero, toPixelsYUp);
        float px = local.Width == 0 ? 0.5f : -local.Min.X / local.Width;
        float py = local.Height == 0 ? 0.5f : -local.Min.Y / local.Height;
        item.FlipX ^= scale.X < 0;
        item.FlipY ^= scale.Y < 0;
        item.Position = new Vector2(origin.X, screenHeight - origin.Y);
        item.Size = new Vector2(MathF.Abs(scale.X) * local.Width, MathF.Abs(scale.Y) * local.Height);
        // Top-left fractions; a flipped picture turns about its pivot, so the pivot moves to the mirrored side.
        item.Pivot = new Vector2(item.FlipX ? 1 - px : px, item.FlipY ? py : 1 - py);
        item.RotationDegrees = -degrees;
        return MathF.Abs(scale.Y);
    }

    /// <summary>The screen (y down) bounding box of a local rectangle.</summary>
    public static Ui.Rect Bounds(Matrix3x2 toPixelsYUp, Ui.Rect local, float screenHeight)
    {
        var a = Vector2.Transform(local.Min, toPixelsYUp);
        var b = Vector2.Transform(new Vector2(local.Min.X, local.Max.Y), toPixelsYUp);
        var c = Vector2.Transform(local.Max, toPixelsYUp);
        var d = Vector2.Transform(new Vector2(local.Max.X, local.Min.Y), toPixelsYUp);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Ui.Rect(new Vector2(min.X, screenHeight - max.Y), max - min);
    }

    /// <summary>Whether a screen point (y down) falls inside a local rectangle placed by the matrix.</summary>
    public static bool Contains(Matrix3x2 toPixelsYUp, Ui.Rect local, Vector2 screenPoint, float screenHeight)
    {
        if (!Matrix3x2.Invert(toPixelsYUp, out var inverse))
        {
            return false;
        }
        var p = Vector2.Transform(new Vector2(screenPoint.X, screenHeight - screenPoint.Y), inverse);
        return local.Contains(p);
    }

    /// <summary>World (y up) to screen pixels with y up: the camera's matrix, flipped back.</summary>
    public static Matrix3x2 WorldToPixelsYUp(Display.Camera camera, float screenHeight) =>
        camera.WorldToScreenMatrix * FlipY(screenHeight);

    /// <summary>Screen y down to y up and back (the same flip both ways).</summary>
    public static Matrix3x2 FlipY(float screenHeight) => new(1, 0, 0, -1, 0, screenHeight);
}
