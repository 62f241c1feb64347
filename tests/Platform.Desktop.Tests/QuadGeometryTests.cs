/*
 * Checks the pure geometry of QuadGeometry without opening a window: which part of a unit square a
 * fill shows, and how fractions of a quad become screen points and texture coordinates. Regions
 * and Pies feed the two fill theories, while the remaining theories build a DrawCommand with just
 * the properties under test. All fractions run from (0,0) at the top left to (1,1) at the bottom
 * right, with y growing downwards.
 */
using System.Numerics;
using Platform.Desktop.Rendering;
using Platform.Rendering;

namespace Platform.Desktop.Tests;

public sealed class QuadGeometryTests
{
    /// <summary>
    /// Columns are fill, amount, origin, then the expected min and max corners. Horizontal origin 0
    /// is the left edge, but vertical origin 0 is the bottom: with y down, 0.25 from the bottom
    /// spans y 0.75 to 1. Amounts are clamped, so 1.5 shows everything and -1 leaves a region of
    /// zero width.
    /// </summary>
    public static TheoryData<FillMethod, float, int, Vector2, Vector2> Regions => new()
    {
        { FillMethod.None, 0.3f, 0, Vector2.Zero, Vector2.One },
        { FillMethod.Horizontal, 0.25f, 0, Vector2.Zero, new(0.25f, 1) },
        { FillMethod.Horizontal, 0.25f, 1, new(0.75f, 0), Vector2.One },
        { FillMethod.Vertical, 0.25f, 0, new(0, 0.75f), Vector2.One },
        { FillMethod.Vertical, 0.25f, 1, Vector2.Zero, new(1, 0.25f) },
        { FillMethod.Horizontal, 1.5f, 0, Vector2.Zero, Vector2.One },
        { FillMethod.Horizontal, -1f, 0, Vector2.Zero, new(0, 1) },
    };

    [Theory]
    [MemberData(nameof(Regions))]
    public void Linear_fills_show_the_part_next_to_their_origin(FillMethod fill, float amount, int origin, Vector2 min, Vector2 max)
    {
        var region = QuadGeometry.FillRegion(fill, amount, origin);
        Assert.Equal(min, region.Min);
        Assert.Equal(max, region.Max);
    }

    /// <summary>
    /// Each fan starts with the centre, then the top middle. An eighth of a turn ends exactly on
    /// the corner (1,0), since points follow the square's edge and not a circle.
    /// </summary>
    public static TheoryData<float, Vector2[]> Pies => new()
    {
        { 0f, [] },
        { 0.125f, [new(0.5f, 0.5f), new(0.5f, 0), new(1, 0)] },
        { 0.25f, [new(0.5f, 0.5f), new(0.5f, 0), new(1, 0), new(1, 0.5f)] },
        { 0.5f, [new(0.5f, 0.5f), new(0.5f, 0), new(1, 0), new(1, 1), new(0.5f, 1)] },
        { 1f, [new(0.5f, 0.5f), new(0.5f, 0), new(1, 0), new(1, 1), new(0, 1), new(0, 0), new(0.5f, 0)] },
    };

    [Theory]
    [MemberData(nameof(Pies))]
    public void A_radial_fill_runs_clockwise_from_the_top_along_the_edges(float amount, Vector2[] expected)
    {
        // Seven points is the largest fan expected here: centre, start, four corners and the start
        // again to close a full turn.
        Span<Vector2> points = stackalloc Vector2[7];
        int n = QuadGeometry.RadialFan(amount, points);
        Assert.Equal(expected.Length, n);
        for (int i = 0; i < n; i++)
        {
            Assert.True(Vector2.Distance(expected[i], points[i]) < 1e-4f, $"point {i}: expected {expected[i]}, got {points[i]}");
        }
    }

    [Theory]
    [InlineData(0f, 1f, 0.5f, 300f, 200f)]
    [InlineData(90f, 1f, 0.5f, 200f, 300f)]
    [InlineData(180f, 1f, 0.5f, 100f, 200f)]
    [InlineData(0f, 0f, 0f, 200f, 195f)]
    public void Fractions_land_around_the_pivot_turned_clockwise(float degrees, float fx, float fy, float x, float y)
    {
        // The pivot is the middle of the left edge and sits at (200,200). Fraction (1,0.5) is 100
        // to its right, so 90 degrees moves it 100 down, to (200,300).
        var cmd = new DrawCommand { Position = new(200, 200), Size = new(100, 10), Pivot = new(0, 0.5f), RotationDegrees = degrees };
        float r = degrees * MathF.PI / 180f;
        var p = QuadGeometry.ToScreen(in cmd, new(fx, fy), MathF.Cos(r), MathF.Sin(r));
        Assert.True(Vector2.Distance(new(x, y), p) < 1e-3f, $"expected ({x},{y}), got {p}");
    }

    [Theory]
    [InlineData(false, false, 0.2f, 0.3f)]
    [InlineData(true, false, 0.8f, 0.3f)]
    [InlineData(false, true, 0.2f, 0.7f)]
    [InlineData(true, true, 0.8f, 0.7f)]
    public void Flips_mirror_texture_coordinates(bool flipX, bool flipY, float u, float v)
    {
        // A flip turns a coordinate into one minus itself, so u 0.2 becomes 0.8 and v 0.3 becomes
        // 0.7.
        var cmd = new DrawCommand { FlipX = flipX, FlipY = flipY };
        Assert.Equal(new Vector2(u, v), QuadGeometry.ToTexture(in cmd, new(0.2f, 0.3f)), new ApproxVector());
    }

    private sealed class ApproxVector : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-5f;

        /// <summary>
        /// Nearly equal vectors must not get different hashes, so one constant serves them all.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
