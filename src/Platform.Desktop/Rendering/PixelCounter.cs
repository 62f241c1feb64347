using System.Numerics;
using Platform.Rendering;

namespace Platform.Desktop.Rendering;

/// <summary>
/// Counts the pixels a frame fills: every shape is clipped to the screen and the scissor in force, as the
/// rasteriser clips it, and its area goes to the frame's <see cref="RenderStats"/> in physical pixels.
/// </summary>
internal sealed class PixelCounter
{
    private RenderStats? _stats;
    private Vector2 _screen;
    private Vector2 _clipMin;
    private Vector2 _clipMax;
    private float _physicalPerLogical = 1f;

    /// <summary>Starts a frame of a logical screen size drawn at a DPI scale.</summary>
    public void Begin(RenderStats stats, Vector2 logicalScreen, float dpiScale)
    {
        _stats = stats;
        _screen = logicalScreen;
        _physicalPerLogical = dpiScale * dpiScale;
        SetClip(null);
        stats.BeginFrame((long)MathF.Round(logicalScreen.X * dpiScale) * (long)MathF.Round(logicalScreen.Y * dpiScale));
    }

    public void SetClip(Ui.Rect? clip)
    {
        _clipMin = Vector2.Zero;
        _clipMax = _screen;
        if (clip is Ui.Rect r)
        {
            _clipMin = Vector2.Max(_clipMin, r.Min);
            _clipMax = Vector2.Min(_clipMax, r.Max);
        }
    }

    public void AddClear() => _stats?.AddClear();

    /// <summary>Whether a box (logical pixels) misses the screen and the scissor in force altogether.</summary>
    public bool Outside(Vector2 min, Vector2 max) =>
        max.X <= _clipMin.X || max.Y <= _clipMin.Y || min.X >= _clipMax.X || min.Y >= _clipMax.Y;

    public void AddRect(Vector2 min, Vector2 max, bool blended)
    {
        var lo = Vector2.Max(min, _clipMin);
        var hi = Vector2.Min(max, _clipMax);
        if (hi.X > lo.X && hi.Y > lo.Y)
        {
            _stats?.Add((hi.X - lo.X) * (hi.Y - lo.Y) * _physicalPerLogical, blended);
        }
    }

    /// <summary>A convex polygon in logical pixels, corners in order either way round.</summary>
    public void AddPolygon(ReadOnlySpan<Vector2> convex, bool blended)
    {
        float area = ClippedArea(convex, _clipMin, _clipMax);
        if (area > 0)
        {
            _stats?.Add(area * _physicalPerLogical, blended);
        }
    }

    public void AddQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, bool blended)
    {
        Span<Vector2> corners = [a, b, c, d];
        AddPolygon(corners, blended);
    }

    /// <summary>The area of a convex polygon (at most 12 corners) inside an axis-aligned rectangle.</summary>
    public static float ClippedArea(ReadOnlySpan<Vector2> convex, Vector2 min, Vector2 max)
    {
        if (convex.Length < 3 || max.X <= min.X || max.Y <= min.Y)
        {
            return 0;
        }
        // Sutherland-Hodgman against the four edges; each edge adds at most one corner.
        Span<Vector2> a = stackalloc Vector2[16];
        Span<Vector2> b = stackalloc Vector2[16];
        convex.CopyTo(a);
        int n = convex.Length;
        n = ClipEdge(a[..n], b, 0, min.X, keepAbove: true);
        n = ClipEdge(b[..n], a, 0, max.X, keepAbove: false);
        n = ClipEdge(a[..n], b, 1, min.Y, keepAbove: true);
        n = ClipEdge(b[..n], a, 1, max.Y, keepAbove: false);
        float twice = 0;
        for (int i = 0; i < n; i++)
        {
            var p = a[i];
            var q = a[(i + 1) % n];
            twice += (p.X * q.Y) - (q.X * p.Y);
        }
        return MathF.Abs(twice) / 2;
    }

    private static int ClipEdge(ReadOnlySpan<Vector2> input, Span<Vector2> output, int axis, float limit, bool keepAbove)
    {
        int n = 0;
        for (int i = 0; i < input.Length; i++)
        {
            var p = input[i];
            var q = input[(i + 1) % input.Length];
            float pv = axis == 0 ? p.X : p.Y;
            float qv = axis == 0 ? q.X : q.Y;
            bool pIn = keepAbove ? pv >= limit : pv <= limit;
            bool qIn = keepAbove ? qv >= limit : qv <= limit;
            if (pIn)
            {
                output[n++] = p;
            }
            if (pIn != qIn)
            {
                float t = (limit - pv) / (qv - pv);
                output[n++] = p + ((q - p) * t);
            }
        }
        return n;
    }
}
