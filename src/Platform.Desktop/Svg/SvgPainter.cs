using Platform.Art;
using SkiaSharp;

namespace Platform.Desktop.Svg;

/// <summary>
/// Draws an SVG document with Skia into a recorded picture: the static subset the game's art is drawn in
/// (paths and the basic shapes, groups, nested viewports, transforms, fills and strokes with their opacities,
/// dashes and paint order, visibility, linear and radial gradients through their href chains, clip paths, group
/// opacity). <see cref="SvgContract"/> has already refused what it does not read; a value here that does not
/// read is a problem of its element and attribute, and the artist's check goes on as if it were absent.
/// </summary>
internal sealed class SvgPainter : IDisposable
{
    /// <summary>What a fill or stroke paints with.</summary>
    private enum PaintKind
    {
        None,
        Color,
        CurrentColor,
        Gradient,
    }

    private readonly record struct PaintValue(PaintKind Kind, SKColor Color = default, SvgGradient? Gradient = null)
    {
        public static readonly PaintValue None = new(PaintKind.None);
    }

    /// <summary>What a shape inherits from its groups.</summary>
    private sealed record Style
    {
        public PaintValue Fill { get; init; } = new(PaintKind.Color, SKColors.Black);
        public float FillOpacity { get; init; } = 1;
        public SKPathFillType FillRule { get; init; } = SKPathFillType.Winding;
        public PaintValue Stroke { get; init; } = PaintValue.None;
        public float StrokeWidth { get; init; } = 1;
        public float StrokeOpacity { get; init; } = 1;
        public SKStrokeCap Cap { get; init; } = SKStrokeCap.Butt;
        public SKStrokeJoin Join { get; init; } = SKStrokeJoin.Miter;
        public float MiterLimit { get; init; } = 4;
        public float[]? Dashes { get; init; }
        public float DashOffset { get; init; }
        public bool StrokeFirst { get; init; }
        public SKColor Color { get; init; } = SKColors.Black;
        public bool Visible { get; init; } = true;
    }

    private static readonly (string, SKPathFillType)[] FillRules = [("nonzero", SKPathFillType.Winding), ("evenodd", SKPathFillType.EvenOdd)];
    private static readonly (string, SKStrokeCap)[] Caps = [("butt", SKStrokeCap.Butt), ("round", SKStrokeCap.Round), ("square", SKStrokeCap.Square)];
    private static readonly (string, SKStrokeJoin)[] Joins = [("miter", SKStrokeJoin.Miter), ("round", SKStrokeJoin.Round), ("bevel", SKStrokeJoin.Bevel)];
    private static readonly (string, bool)[] Visibilities = [("visible", true), ("hidden", false), ("collapse", false)];

    private readonly SKCanvas _canvas;
    private readonly SvgProblems _problems;
    private readonly Dictionary<string, SvgElement> _ids = new(StringComparer.Ordinal);
    private readonly SvgGradients _gradients;
    private readonly Dictionary<string, SKPath?> _clips = new(StringComparer.Ordinal);

    private SvgPainter(SKCanvas canvas, SvgElement root, SvgProblems problems)
    {
        _canvas = canvas;
        _problems = problems;
        Index(root);
        _gradients = new SvgGradients(_ids, problems);
    }

    public void Dispose()
    {
        foreach (var clip in _clips.Values)
        {
            clip?.Dispose();
        }
    }

    /// <summary>The document (its root an &lt;svg&gt;) as a picture of its width and height, its viewBox fitted in.</summary>
    public static SKPicture Paint(SvgElement root, SvgProblems problems, out SKRect bounds)
    {
        var size = SvgSize.Read(root["width"], root["height"], root["viewBox"]);
        if (!size.IsRead)
        {
            problems.Report(root, size.ProblemAttribute, size.Problem!);
        }
        // Only the artist's check gets past a size that does not read, and it draws on one of a pixel to find the rest.
        bounds = size.IsRead ? new SKRect(0, 0, size.Pixels.X, size.Pixels.Y) : new SKRect(0, 0, 1, 1);
        using var recorder = new SKPictureRecorder();
        using var painter = new SvgPainter(recorder.BeginRecording(bounds), root, problems);
        painter.Viewport(root, new Style(), bounds.Size, outermost: true);
        if (problems.Collects)
        {
            painter.ReadUnusedDefinitions();
        }
        return recorder.EndRecording();
    }

    private void Index(SvgElement element)
    {
        if (element["id"] is string id)
        {
            _ids.TryAdd(id, element);
        }
        foreach (var child in element.Children)
        {
            Index(child);
        }
    }

    /// <summary>The artist's check reads the gradients and clip paths no shape uses as well, so their problems show.</summary>
    private void ReadUnusedDefinitions()
    {
        foreach (var (id, element) in _ids)
        {
            if (element.Name is "linearGradient" or "radialGradient")
            {
                _gradients.Get(id, element);
            }
            else if (element.Name == "clipPath")
            {
                ClipPath(id, element);
            }
        }
    }

    private void Draw(SvgElement element, Style inherited, SKSize viewport)
    {
        switch (element.Name)
        {
            case "g":
                Group(element, inherited, viewport);
                break;
            case "svg":
                Viewport(element, inherited, viewport, outermost: false);
                break;
            case var name when SvgContract.IsShape(name):
                Shape(element, inherited);
                break;
        }
        // Definitions draw only where something refers to them; anything else was reported by the contract.
    }

    /// <summary>
    /// What every drawn element shares: display, its style, opacity, a transform and a clip, the canvas saved
    /// first (to <paramref name="saved"/>). False, with nothing saved, when it draws nothing.
    /// </summary>
    private bool Begin(SvgElement element, Style inherited, out Style style, out float opacity, out int saved, bool transformed = true)
    {
        style = inherited;
        opacity = 1;
        saved = 0;
        if (element["display"]?.Trim() == "none")
        {
            return false;
        }
        style = Inherit(inherited, element);
        if (_problems.TryRead(element, "opacity", SvgValues.Fraction, out float? o))
        {
            opacity = Math.Clamp(o ?? 1, 0, 1);
        }
        if (opacity <= 0)
        {
            return false;
        }
        saved = _canvas.Save();
        if (transformed && _problems.TryRead(element, "transform", SvgValues.Transform, out var m))
        {
            _canvas.Concat(in m);
        }
        if (element["clip-path"] is string clip && clip.Trim() != "none" && ClipReference(element, clip) is SKPath path)
        {
            _canvas.ClipPath(path, SKClipOperation.Intersect, antialias: true);
        }
        return true;
    }

    private void Group(SvgElement element, Style inherited, SKSize viewport)
    {
        if (!Begin(element, inherited, out var style, out float opacity, out int saved))
        {
            return;
        }
        GroupLayer(opacity);
        DrawChildren(element, style, viewport);
        _canvas.RestoreToCount(saved);
    }

    // A group's opacity applies to the group drawn as one, not to each shape in it.
    private void GroupLayer(float opacity)
    {
        if (opacity < 1)
        {
            using var layer = new SKPaint { Color = new SKColor(0, 0, 0, (byte)MathF.Round(opacity * 255)) };
            _canvas.SaveLayer(layer);
        }
    }

    private void DrawChildren(SvgElement parent, Style style, SKSize viewport)
    {
        foreach (var child in parent.Children)
        {
            Draw(child, style, viewport);
        }
    }

    /// <summary>
    /// An &lt;svg&gt;: the document itself (its size already read), or one nested in it, placed at x and y with its
    /// own width and height (percentages of the viewport around it) and clipped to them unless its overflow is
    /// visible. Either fits its viewBox in as preserveAspectRatio says.
    /// </summary>
    private void Viewport(SvgElement element, Style inherited, SKSize outer, bool outermost)
    {
        float x = 0, y = 0, width = outer.Width, height = outer.Height;
        if (!outermost)
        {
            x = ViewportLength(element, "x", outer.Width, 0);
            y = ViewportLength(element, "y", outer.Height, 0);
            width = ViewportLength(element, "width", outer.Width, outer.Width);
            height = ViewportLength(element, "height", outer.Height, outer.Height);
            if (width <= 0 || height <= 0)
            {
                return;
            }
        }
        float[]? box = null;
        if (element["viewBox"] is string viewBox)
        {
            box = SvgSize.ViewBox(viewBox);
            if (box is null || box[2] <= 0 || box[3] <= 0)
            {
                // The document's own was reported with its size.
                if (!outermost)
                {
                    _problems.Report(element, "viewBox", $"\"{viewBox}\" is not four numbers with an area");
                }
                box = null;
            }
        }
        var aspect = SvgValues.AspectRatio.Centred;
        if (_problems.TryRead(element, "preserveAspectRatio", SvgValues.Aspect, out var read))
        {
            aspect = read;
        }
        bool clips = !outermost && element["overflow"]?.Trim() is not ("visible" or "auto");
        if (!Begin(element, inherited, out var style, out float opacity, out int saved, transformed: false))
        {
            return;
        }
        GroupLayer(opacity);
        _canvas.Translate(x, y);
        if (clips)
        {
            _canvas.ClipRect(SKRect.Create(width, height), SKClipOperation.Intersect, antialias: true);
        }
        var inner = new SKSize(width, height);
        if (box is not null)
        {
            float sx = width / box[2], sy = height / box[3];
            if (!aspect.Stretch)
            {
                float s = aspect.Slice ? MathF.Max(sx, sy) : MathF.Min(sx, sy);
                _canvas.Translate((width - (box[2] * s)) * aspect.AlignX, (height - (box[3] * s)) * aspect.AlignY);
                sx = sy = s;
            }
            _canvas.Scale(sx, sy);
            _canvas.Translate(-box[0], -box[1]);
            inner = new SKSize(box[2], box[3]);
        }
        DrawChildren(element, style, inner);
        _canvas.RestoreToCount(saved);
    }

    private float ViewportLength(SvgElement element, string attribute, float reference, float fallback)
    {
        static float Read(string text, float reference) => text.TrimEnd().EndsWith('%')
            ? SvgValues.Fraction(text)!.Value * reference
            : SvgValues.Length(text)!.Value;
        return element[attribute] is string text && !string.IsNullOrWhiteSpace(text)
            && _problems.TryRead(element, attribute, t => Read(t, reference), out float v) ? v : fallback;
    }

    private void Shape(SvgElement element, Style inherited)
    {
        if (!Begin(element, inherited, out var style, out float opacity, out int saved))
        {
            return;
        }
        using var path = Outline(element);
        if (path is not null && style.Visible)
        {
            DrawShape(path, style, opacity);
        }
        _canvas.RestoreToCount(saved);
    }

    private Style Inherit(Style parent, SvgElement e)
    {
        var s = parent;
        // "inherit" keeps what the parent has, which is what an absent inherited property does too.
        bool Has(string attribute) => e[attribute] is string v && v.Trim() != "inherit";
        if (Has("fill") && _problems.TryRead(e, "fill", PaintOf, out var fill))
        {
            s = s with { Fill = fill };
        }
        if (Has("fill-opacity") && _problems.TryRead(e, "fill-opacity", SvgValues.Fraction, out float? fo))
        {
            s = s with { FillOpacity = Math.Clamp(fo ?? 1, 0, 1) };
        }
        if (Has("fill-rule") && _problems.TryRead(e, "fill-rule", t => Keyword(t, FillRules), out var rule))
        {
            s = s with { FillRule = rule };
        }
        if (Has("stroke") && _problems.TryRead(e, "stroke", PaintOf, out var stroke))
        {
            s = s with { Stroke = stroke };
        }
        if (Has("stroke-width") && _problems.TryRead(e, "stroke-width", NotNegative, out float? sw))
        {
            s = s with { StrokeWidth = sw ?? 1 };
        }
        if (Has("stroke-opacity") && _problems.TryRead(e, "stroke-opacity", SvgValues.Fraction, out float? so))
        {
            s = s with { StrokeOpacity = Math.Clamp(so ?? 1, 0, 1) };
        }
        if (Has("stroke-linecap") && _problems.TryRead(e, "stroke-linecap", t => Keyword(t, Caps), out var cap))
        {
            s = s with { Cap = cap };
        }
        if (Has("stroke-linejoin") && _problems.TryRead(e, "stroke-linejoin", t => Keyword(t, Joins), out var join))
        {
            s = s with { Join = join };
        }
        if (Has("stroke-miterlimit") && _problems.TryRead(e, "stroke-miterlimit", MiterLimit, out float miter))
        {
            s = s with { MiterLimit = miter };
        }
        if (Has("stroke-dasharray") && _problems.TryRead(e, "stroke-dasharray", Dashes, out var dashes))
        {
            s = s with { Dashes = dashes };
        }
        if (Has("stroke-dashoffset") && _problems.TryRead(e, "stroke-dashoffset", SvgValues.Length, out float? offset))
        {
            s = s with { DashOffset = offset ?? 0 };
        }
        if (Has("paint-order") && _problems.TryRead(e, "paint-order", StrokeFirst, out bool strokeFirst))
        {
            s = s with { StrokeFirst = strokeFirst };
        }
        if (Has("color") && _problems.TryRead(e, "color", SvgValues.Color, out var color))
        {
            s = s with { Color = color };
        }
        if (Has("visibility") && _problems.TryRead(e, "visibility", t => Keyword(t, Visibilities), out bool visible))
        {
            s = s with { Visible = visible };
        }
        return s;
    }

    private static T Keyword<T>(string text, (string Word, T Value)[] words)
    {
        string t = text.Trim();
        foreach (var (word, value) in words)
        {
            if (t == word)
            {
                return value;
            }
        }
        throw new SvgFormatException($"\"{text}\" is not one of {string.Join(", ", words.Select(w => w.Word))}");
    }

    private static float? NotNegative(string text)
    {
        float? v = SvgValues.Length(text);
        return v < 0 ? throw new SvgFormatException($"\"{text}\" is negative") : v;
    }

    private static float MiterLimit(string text) =>
        SvgValues.Number(text) is float v && v >= 1 ? v : throw new SvgFormatException($"\"{text}\" is not a number of at least 1");

    /// <summary>The dash lengths, an odd list repeated to make pairs; null (solid) for none or all zeros.</summary>
    private static float[]? Dashes(string text)
    {
        if (text.Trim() == "none")
        {
            return null;
        }
        var d = SvgValues.Numbers(text);
        if (d.Any(v => v < 0))
        {
            throw new SvgFormatException($"\"{text}\" has a negative dash");
        }
        return d.Count == 0 || d.All(v => v <= 0) ? null : (d.Count % 2 == 1 ? [.. d, .. d] : [.. d]);
    }

    /// <summary>Whether the stroke is painted before the fill: "stroke", "stroke fill", "markers stroke"...; "normal" is fill first.</summary>
    private static bool StrokeFirst(string text)
    {
        var words = text.Split([' ', '\t', '\r', '\n'], StringSplitOptions.RemoveEmptyEntries);
        if (words is ["normal"])
        {
            return false;
        }
        if (words.Length is 0 or > 3 || words.Any(w => w is not ("fill" or "stroke" or "markers")) || words.Distinct().Count() != words.Length)
        {
            throw new SvgFormatException($"\"{text}\" is not a paint order (normal, or fill, stroke and markers in some order)");
        }
        // What is not named follows in the usual order, so "markers" alone still paints the fill first.
        int fill = Array.IndexOf(words, "fill"), stroke = Array.IndexOf(words, "stroke");
        return stroke >= 0 && (fill < 0 || stroke < fill);
    }

    private PaintValue PaintOf(string text)
    {
        string t = text.Trim();
        if (t == "none")
        {
            return PaintValue.None;
        }
        if (t == "currentColor")
        {
            return new(PaintKind.CurrentColor);
        }
        if (SvgValues.Reference(t) is string id)
        {
            var element = _ids.GetValueOrDefault(id);
            if (element?.Name is not ("linearGradient" or "radialGradient"))
            {
                throw new SvgFormatException($"it paints with #{id}, which the file does not define as a gradient");
            }
            // The gradient's own problems are its own; one that cannot be drawn paints nothing.
            return _gradients.Get(id, element) is SvgGradient gradient ? new(PaintKind.Gradient, Gradient: gradient) : PaintValue.None;
        }
        return new(PaintKind.Color, SvgValues.Color(t));
    }

    /// <summary>The element's outline in its own coordinates; null when it draws nothing (a zero size) or does not read.</summary>
    private SKPath? Outline(SvgElement e)
    {
        if (e.Name == "path")
        {
            string d = e["d"] ?? "";
            if (string.IsNullOrWhiteSpace(d))
            {
                return null;
            }
            var parsed = SKPath.ParseSvgPathData(d);
            if (parsed is null)
            {
                _problems.Report(e, "d", $"the path data \"{Shorten(d)}\" cannot be read");
            }
            return parsed;
        }
        bool ok = true;
        float N(string attribute)
        {
            if (_problems.TryRead(e, attribute, SvgValues.Length, out float? v))
            {
                return v ?? 0;
            }
            ok &= e[attribute] is null;
            return 0;
        }
        using var builder = new SKPathBuilder();
        switch (e.Name)
        {
            case "rect":
                float w = N("width"), h = N("height");
                float x = N("x"), y = N("y");
                float? rx = e["rx"] is null ? null : N("rx"), ry = e["ry"] is null ? null : N("ry");
                if (!ok || w <= 0 || h <= 0)
                {
                    return null;
                }
                float cx = Math.Clamp(rx ?? ry ?? 0, 0, w / 2), cy = Math.Clamp(ry ?? rx ?? 0, 0, h / 2);
                var rect = SKRect.Create(x, y, w, h);
                if (cx > 0 && cy > 0)
                {
                    builder.AddRoundRect(rect, cx, cy, SKPathDirection.Clockwise);
                }
                else
                {
                    builder.AddRect(rect, SKPathDirection.Clockwise);
                }
                break;
            case "circle":
                float r = N("r"), ccx = N("cx"), ccy = N("cy");
                if (!ok || r <= 0)
                {
                    return null;
                }
                builder.AddCircle(ccx, ccy, r, SKPathDirection.Clockwise);
                break;
            case "ellipse":
                float erx = N("rx"), ery = N("ry"), ecx = N("cx"), ecy = N("cy");
                if (!ok || erx <= 0 || ery <= 0)
                {
                    return null;
                }
                builder.AddOval(new SKRect(ecx - erx, ecy - ery, ecx + erx, ecy + ery), SKPathDirection.Clockwise);
                break;
            case "line":
                float x1 = N("x1"), y1 = N("y1"), x2 = N("x2"), y2 = N("y2");
                if (!ok)
                {
                    return null;
                }
                builder.MoveTo(x1, y1);
                builder.LineTo(x2, y2);
                break;
            default:
                if (!_problems.TryRead(e, "points", SvgValues.Numbers, out var points) || points.Count < 4)
                {
                    return null;
                }
                builder.MoveTo(points[0], points[1]);
                for (int i = 2; i + 1 < points.Count; i += 2)
                {
                    builder.LineTo(points[i], points[i + 1]);
                }
                if (e.Name == "polygon")
                {
                    builder.Close();
                }
                break;
        }
        return builder.Detach();
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";

    private void DrawShape(SKPath path, Style style, float opacity)
    {
        path.FillType = style.FillRule;
        bool strokes = style.StrokeWidth > 0;
        using var fill = PaintFor(style.Fill, style.FillOpacity, path, style);
        using var stroke = strokes ? PaintFor(style.Stroke, style.StrokeOpacity, path, style) : null;
        if (fill is null && stroke is null)
        {
            return;
        }
        // Opacity on a shape with both a fill and a stroke applies to the two drawn together; alone it is a
        // plain alpha, which needs no layer.
        bool layer = opacity < 1 && fill is not null && stroke is not null;
        if (layer)
        {
            using var alpha = new SKPaint { Color = new SKColor(0, 0, 0, (byte)MathF.Round(opacity * 255)) };
            _canvas.SaveLayer(alpha);
        }
        float fold = layer ? 1 : opacity;
        fill?.Color = fill.Color.WithAlpha((byte)MathF.Round(fill.Color.Alpha * fold));
        if (stroke is not null)
        {
            stroke.Style = SKPaintStyle.Stroke;
            stroke.StrokeWidth = style.StrokeWidth;
            stroke.StrokeCap = style.Cap;
            stroke.StrokeJoin = style.Join;
            stroke.StrokeMiter = style.MiterLimit;
            if (style.Dashes is float[] dashes)
            {
                // Skia's phase is the offset's distance into the pattern, a negative one counted back from its end.
                stroke.PathEffect = SKPathEffect.CreateDash(dashes, style.DashOffset);
            }
            stroke.Color = stroke.Color.WithAlpha((byte)MathF.Round(stroke.Color.Alpha * fold));
        }
        if (style.StrokeFirst && stroke is not null)
        {
            _canvas.DrawPath(path, stroke);
        }
        if (fill is not null)
        {
            _canvas.DrawPath(path, fill);
        }
        if (!style.StrokeFirst && stroke is not null)
        {
            _canvas.DrawPath(path, stroke);
        }
        if (layer)
        {
            _canvas.Restore();
        }
    }

    /// <summary>A fill or stroke paint: a colour, or a gradient across the shape; null for none.</summary>
    private static SKPaint? PaintFor(PaintValue value, float opacity, SKPath path, Style style)
    {
        switch (value.Kind)
        {
            case PaintKind.None:
                return null;
            case PaintKind.Gradient:
                var gradient = value.Gradient!;
                if (gradient.Colors.Length == 1)
                {
                    var only = gradient.Colors[0];
                    return new SKPaint { IsAntialias = true, Color = only.WithAlpha((byte)MathF.Round(only.Alpha * opacity)) };
                }
                if (gradient.Shader(path) is not SKShader shader)
                {
                    return null;
                }
                // With a shader the paint's alpha still scales what it draws.
                return new SKPaint { IsAntialias = true, Shader = shader, Color = new SKColor(0, 0, 0, (byte)MathF.Round(opacity * 255)) };
            default:
                var color = value.Kind == PaintKind.CurrentColor ? style.Color : value.Color;
                return new SKPaint { IsAntialias = true, Color = color.WithAlpha((byte)MathF.Round(color.Alpha * opacity)) };
        }
    }

    private SKPath? ClipReference(SvgElement element, string reference)
    {
        string? id = null;
        try
        {
            id = SvgValues.Reference(reference);
        }
        catch (SvgFormatException e)
        {
            _problems.Report(element, "clip-path", e.Message);
            return null;
        }
        if (id is null || _ids.GetValueOrDefault(id) is not { Name: "clipPath" } clip)
        {
            _problems.Report(element, "clip-path", id is null
                ? $"\"{reference}\" is no reference to a clip path"
                : $"it clips with #{id}, which the file does not define as a clip path");
            return null;
        }
        return ClipPath(id, clip);
    }

    /// <summary>The union of a clip path's shapes, in the user space of the element it clips; read once for all its uses.</summary>
    private SKPath? ClipPath(string id, SvgElement clip)
    {
        if (_clips.TryGetValue(id, out var known))
        {
            return known;
        }
        SKPath? union = null;
        if (clip["clipPathUnits"] is string units && units.Trim() != "userSpaceOnUse")
        {
            _problems.Report(clip, "clipPathUnits", $"\"{units}\" is not read: only userSpaceOnUse is");
            _clips[id] = null;
            return null;
        }
        // A clip path's own clip-rule is what its shapes inherit.
        var ruleOfAll = SKPathFillType.Winding;
        if (_problems.TryRead(clip, "clip-rule", t => Keyword(t, FillRules), out var all))
        {
            ruleOfAll = all;
        }
        foreach (var child in clip.Children)
        {
            // Only shapes are left in a clip path once the contract has had its say.
            if (!SvgContract.IsShape(child.Name) || child["display"]?.Trim() == "none"
                || child["visibility"]?.Trim() is "hidden" or "collapse")
            {
                continue;
            }
            var shape = Outline(child);
            if (shape is null)
            {
                continue;
            }
            if ((_problems.TryRead(child, "clip-rule", t => Keyword(t, FillRules), out var rule) ? rule : ruleOfAll) == SKPathFillType.EvenOdd)
            {
                shape.FillType = SKPathFillType.EvenOdd;
            }
            if (_problems.TryRead(child, "transform", SvgValues.Transform, out var t))
            {
                shape.Transform(t);
            }
            if (union is null)
            {
                union = shape;
                continue;
            }
            var merged = union.Op(shape, SKPathOp.Union);
            shape.Dispose();
            if (merged is not null)
            {
                union.Dispose();
                union = merged;
            }
        }
        union ??= new SKPath();
        if (_problems.TryRead(clip, "transform", SvgValues.Transform, out var own))
        {
            union.Transform(own);
        }
        _clips[id] = union;
        return union;
    }
}
