using System.Numerics;
using Platform.Rendering;

namespace Platform.Desktop.Rendering;

/// <summary>
/// The part of a quad a fill shows, in fractions of the quad (0,0 top-left, y down), and the mapping of such
/// fractions to screen pixels for a placed, rotated quad.
/// </summary>
internal static class QuadGeometry
{
    /// <summary>The visible rectangle for no fill, horizontal (origin 0 left, 1 right) or vertical (0 bottom, 1 top).</summary>
    public static (Vector2 Min, Vector2 Max) FillRegion(FillMethod fill, float amount, int origin)
    {
        float a = Math.Clamp(amount, 0f, 1f);
        return fill switch
        {
            FillMethod.Horizontal => origin == 1 ? (new Vector2(1 - a, 0), Vector2.One) : (Vector2.Zero, new Vector2(a, 1)),
            FillMethod.Vertical => origin == 1 ? (Vector2.Zero, new Vector2(1, a)) : (new Vector2(0, 1 - a), Vector2.One),
            _ => (Vector2.Zero, Vector2.One),
        };
    }

    /// <summary>
    /// The outline of a pie that starts at the top and runs clockwise for <paramref name="amount"/> of a turn,
    /// cut by the quad's edges: the centre first, then the points along the edge. Returns how many points it wrote
    /// (0 when nothing shows); the span needs room for 7.
    /// </summary>
    public static int RadialFan(float amount, Span<Vector2> points)
    {
        float a = Math.Clamp(amount, 0f, 1f);
        if (a <= 0)
        {
            return 0;
        }
        int n = 0;
        points[n++] = new Vector2(0.5f, 0.5f);
        points[n++] = new Vector2(0.5f, 0f);
        // The corners come at 1/8, 3/8, 5/8 and 7/8 of a turn.
        for (int corner = 0; corner < 4; corner++)
        {
            float at = (1 + (2 * corner)) / 8f;
            if (at >= a)
            {
                break;
            }
            points[n++] = corner switch
            {
                0 => new Vector2(1, 0),
                1 => new Vector2(1, 1),
                2 => new Vector2(0, 1),
                _ => new Vector2(0, 0),
            };
        }
        points[n++] = EdgePoint(a * MathF.Tau);
        return n;
    }

    /// <summary>Where a ray from the centre at this angle (0 up, clockwise on screen) leaves the unit square.</summary>
    public static Vector2 EdgePoint(float radians)
    {
        float dx = MathF.Sin(radians), dy = -MathF.Cos(radians);
        float reach = 0.5f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        return new Vector2(Math.Clamp(0.5f + (dx * reach), 0, 1), Math.Clamp(0.5f + (dy * reach), 0, 1));
    }

    /// <summary>A fraction of the quad to screen pixels: about the pivot, scaled by size, turned clockwise.</summary>
    public static Vector2 ToScreen(in DrawCommand cmd, Vector2 fraction, float cos, float sin)
    {
        float lx = (fraction.X - cmd.Pivot.X) * cmd.Size.X;
        float ly = (fraction.Y - cmd.Pivot.Y) * cmd.Size.Y;
        // y points down, so this standard rotation turns clockwise on screen.
        return new Vector2(cmd.Position.X + (lx * cos) - (ly * sin), cmd.Position.Y + (lx * sin) + (ly * cos));
    }

    /// <summary>A fraction of the quad to a texture coordinate, honouring the flips.</summary>
    public static Vector2 ToTexture(in DrawCommand cmd, Vector2 fraction) =>
        new(cmd.FlipX ? 1 - fraction.X : fraction.X, cmd.FlipY ? 1 - fraction.Y : fraction.Y);
}
