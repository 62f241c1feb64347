using SkiaSharp;

namespace Platform.Desktop.Svg;

/// <summary>A gradient as it is drawn: its stops and geometry, read once through its href chain.</summary>
internal sealed class SvgGradient
{
    public required SKColor[] Colors { get; init; }
    public required float[] Offsets { get; init; }
    public required bool Linear { get; init; }
    public required bool UserSpace { get; init; }
    public required SKMatrix? Transform { get; init; }
    public required SKShaderTileMode Mode { get; init; }

    /// <summary>x1, y1, x2, y2 of a linear gradient; cx, cy, r, fx, fy, fr of a radial one.</summary>
    public required float[] Geometry { get; init; }

    /// <summary>
    /// The shader for one shape; null for one in bounding-box units on a shape with no width or height, which the
    /// format says is not drawn (a straight line stroked with one).
    /// </summary>
    public SKShader? Shader(SKPath path)
    {
        // Bounding-box units map the unit square onto the shape's box, stretching a radial gradient with it.
        var matrix = SKMatrix.Identity;
        if (!UserSpace)
        {
            var box = path.TightBounds;
            if (box.Width <= 0 || box.Height <= 0)
            {
                return null;
            }
            matrix = SKMatrix.CreateScaleTranslation(box.Width, box.Height, box.Left, box.Top);
        }
        if (Transform is SKMatrix transform)
        {
            matrix = matrix.PreConcat(transform);
        }
        var g = Geometry;
        if (Linear)
        {
            return SKShader.CreateLinearGradient(new SKPoint(g[0], g[1]), new SKPoint(g[2], g[3]), Colors, Offsets, Mode, matrix);
        }
        float cx = g[0], cy = g[1], r = g[2], fx = g[3], fy = g[4], fr = g[5];
        if (r <= 0)
        {
            return SKShader.CreateColor(Colors[^1]);
        }
        return fx == cx && fy == cy && fr == 0
            ? SKShader.CreateRadialGradient(new SKPoint(cx, cy), r, Colors, Offsets, Mode, matrix)
            : SKShader.CreateTwoPointConicalGradient(new SKPoint(fx, fy), fr, new SKPoint(cx, cy), r, Colors, Offsets, Mode, matrix);
    }
}

/// <summary>
/// The file's gradients, each read the first time a shape paints with it. A gradient that names another by href
/// (an editor's usual pair: one holding the stops, one placing them) takes each attribute it lacks from the
/// nearest gradient of the chain that has it, and its stops from the nearest that has any.
/// </summary>
internal sealed class SvgGradients(Dictionary<string, SvgElement> ids, SvgProblems problems)
{
    private static readonly string[] LinearGeometry = ["x1", "y1", "x2", "y2"];
    private static readonly float[] LinearDefaults = [0, 0, 1, 0];

    private readonly Dictionary<string, SvgGradient?> _read = new(StringComparer.Ordinal);

    /// <summary>The gradient; null when it has no stops, which paints nothing.</summary>
    public SvgGradient? Get(string id, SvgElement element)
    {
        if (_read.TryGetValue(id, out var known))
        {
            return known;
        }
        var chain = Chain(element);
        bool linear = element.Name == "linearGradient";
        bool userSpace = false;
        if (Find(chain, "gradientUnits") is SvgElement unitsAt)
        {
            userSpace = ReadOr(unitsAt, "gradientUnits", t => t.Trim() switch
            {
                "userSpaceOnUse" => true,
                "objectBoundingBox" => false,
                _ => throw new SvgFormatException($"\"{t}\" is not userSpaceOnUse or objectBoundingBox"),
            }, false);
        }
        var mode = Find(chain, "spreadMethod") is SvgElement spreadAt
            ? ReadOr(spreadAt, "spreadMethod", t => t.Trim() switch
            {
                "pad" => SKShaderTileMode.Clamp,
                "reflect" => SKShaderTileMode.Mirror,
                "repeat" => SKShaderTileMode.Repeat,
                _ => throw new SvgFormatException($"\"{t}\" is not pad, reflect or repeat"),
            }, SKShaderTileMode.Clamp)
            : SKShaderTileMode.Clamp;
        var transform = Find(chain, "gradientTransform") is SvgElement transformAt
            && problems.TryRead(transformAt, "gradientTransform", SvgValues.Transform, out var m) ? m : (SKMatrix?)null;
        // In bounding-box units a coordinate is a fraction of the box; in user space a length.
        Func<string, float?> coordinate = userSpace ? SvgValues.Length : SvgValues.Fraction;
        float Coordinate(string attribute, float fallback) =>
            Find(chain, attribute) is SvgElement at ? ReadOr(at, attribute, coordinate, null) ?? fallback : fallback;
        float[] geometry;
        if (linear)
        {
            geometry = new float[4];
            for (int i = 0; i < 4; i++)
            {
                geometry[i] = Coordinate(LinearGeometry[i], LinearDefaults[i]);
            }
        }
        else
        {
            float cx = Coordinate("cx", 0.5f), cy = Coordinate("cy", 0.5f), r = Coordinate("r", 0.5f);
            if (r < 0)
            {
                problems.Report(Find(chain, "r")!, "r", "the radius is negative");
                r = 0;
            }
            geometry = [cx, cy, r, Coordinate("fx", cx), Coordinate("fy", cy), Math.Max(0, Coordinate("fr", 0))];
        }
        var (colors, offsets) = Stops(chain.Find(g => g.Children.Count > 0));
        var gradient = colors.Length == 0 ? null : new SvgGradient
        {
            Colors = colors,
            Offsets = offsets,
            Linear = linear,
            UserSpace = userSpace,
            Transform = transform,
            Mode = mode,
            Geometry = geometry,
        };
        _read[id] = gradient;
        return gradient;
    }

    private T ReadOr<T>(SvgElement element, string attribute, Func<string, T> read, T fallback) =>
        problems.TryRead(element, attribute, read, out var value) ? value : fallback;

    private static SvgElement? Find(List<SvgElement> chain, string attribute) => chain.Find(g => g[attribute] is not null);

    /// <summary>The gradient and those it names by href, nearest first; a loop or a bad link is reported and ends it.</summary>
    private List<SvgElement> Chain(SvgElement first)
    {
        var chain = new List<SvgElement> { first };
        for (var at = first; at["href"] is string href;)
        {
            string id = href.Trim();
            var next = id.StartsWith('#') ? ids.GetValueOrDefault(id[1..]) : null;
            if (next?.Name is not ("linearGradient" or "radialGradient"))
            {
                problems.Report(at, "href", id.StartsWith('#')
                    ? $"it names {id}, which the file does not define as a gradient"
                    : $"\"{href}\" is not a gradient of this file (#id)");
                break;
            }
            if (chain.Contains(next))
            {
                problems.Report(at, "href", $"it names {id}, which leads back to it");
                break;
            }
            chain.Add(next);
            at = next;
        }
        return chain;
    }

    private (SKColor[] Colors, float[] Offsets) Stops(SvgElement? gradient)
    {
        if (gradient is null)
        {
            return ([], []);
        }
        var colors = new List<SKColor>();
        var offsets = new List<float>();
        float last = 0;
        foreach (var stop in gradient.Children)
        {
            if (stop.Name != "stop")
            {
                continue;
            }
            // Offsets only ever rise; one lower than the last is pulled up to it.
            last = Math.Max(last, Math.Clamp(ReadOr(stop, "offset", SvgValues.Fraction, null) ?? 0, 0, 1));
            var color = ReadOr(stop, "stop-color", SvgValues.Color, SKColors.Black);
            float alpha = Math.Clamp(ReadOr(stop, "stop-opacity", SvgValues.Fraction, null) ?? 1, 0, 1);
            colors.Add(color.WithAlpha((byte)MathF.Round(color.Alpha * alpha)));
            offsets.Add(last);
        }
        return (colors.ToArray(), offsets.ToArray());
    }
}
