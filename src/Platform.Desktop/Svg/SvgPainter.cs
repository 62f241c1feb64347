/*
 * Turns an SvgElement tree into an SKPicture by walking it recursively, with the canvas carrying
 * transforms and clips and an immutable Style carrying inherited paint settings. Paint(root) first
 * indexes elements by id, since a shape may refer to a gradient or clip path defined later, then
 * fits the viewBox and draws the children. Draw handles one element: it checks it, derives its
 * Style, sets up transform and clip, then either recurses or builds an outline with Shape and
 * hands it to DrawShape. There the second Paint overload makes the fill and stroke paints, using
 * Stops and Gradient for references.
 */
using SkiaSharp;

namespace Platform.Desktop.Svg;

/// <summary>
/// Draws an SVG document with Skia into a recorded picture: the static subset the game's art is drawn in
/// (paths and the basic shapes, groups, transforms, fills and strokes with their opacities, linear and radial
/// gradients, clip paths, group opacity). Anything else in a file is an error that names it, rather than a
/// picture drawn wrong.
/// </summary>
internal static class SvgPainter
{
    /// <summary>
    /// Draw passes over these without an error. Definitions among them still get into the id index,
    /// so gradients and clip paths are reached by reference rather than by position.
    /// </summary>
    private static readonly HashSet<string> Skipped = new(StringComparer.Ordinal)
    {
        "defs", "title", "desc", "metadata", "clipPath", "linearGradient", "radialGradient", "stop",
    };

    /// <summary>
    /// Attribute names, not element names: Draw rejects an element that carries one of them with a
    /// value other than "none".
    /// </summary>
    private static readonly HashSet<string> Unsupported = new(StringComparer.Ordinal) { "filter", "mask", "marker-start", "marker-mid", "marker-end" };

    /// <summary>What a shape inherits from its groups.</summary>
    private sealed record Style
    {
        /// <summary>
        /// These starting values hold until an element on the way down sets its own. Fill and
        /// Stroke stay as text because resolving them may need the id index and the shape's
        /// outline.
        /// </summary>
        public string Fill { get; init; } = "black";
        public float FillOpacity { get; init; } = 1;
        public SKPathFillType FillRule { get; init; } = SKPathFillType.Winding;
        public string Stroke { get; init; } = "none";
        public float StrokeWidth { get; init; } = 1;
        public float StrokeOpacity { get; init; } = 1;
        public SKStrokeCap Cap { get; init; } = SKStrokeCap.Butt;
        public SKStrokeJoin Join { get; init; } = SKStrokeJoin.Miter;
        public float MiterLimit { get; init; } = 4;
        /// <summary>
        /// Null draws a solid stroke; otherwise Inherit guarantees an even count with at least one
        /// positive length, as a dash effect takes on-off pairs.
        /// </summary>
        public float[]? Dashes { get; init; }
        public string Color { get; init; } = "black";
    }

    /// <summary>The document as a picture of its width and height, its viewBox fitted in (centred, uniform).</summary>
    public static SKPicture Paint(SvgElement root, out SKRect bounds)
    {
        if (root.Name != "svg")
        {
            throw new SvgFormatException($"the root element is <{root.Name}>, not <svg>");
        }
        var box = root["viewBox"] is string vb ? SvgValues.Numbers(vb) : null;
        if (box is not null && box.Count != 4)
        {
            throw new SvgFormatException($"the viewBox \"{root["viewBox"]}\" is not four numbers");
        }
        // An explicit size wins, then the viewBox's own width and height; with neither, the zero
        // is rejected below.
        float width = SvgValues.Number(root["width"]) ?? box?[2] ?? 0;
        float height = SvgValues.Number(root["height"]) ?? box?[3] ?? 0;
        if (width <= 0 || height <= 0)
        {
            throw new SvgFormatException("the SVG has an empty size");
        }
        bounds = new SKRect(0, 0, width, height);
        var ids = new Dictionary<string, SvgElement>(StringComparer.Ordinal);
        Index(root, ids);
        using var recorder = new SKPictureRecorder();
        var canvas = recorder.BeginRecording(bounds);
        // A viewBox of zero width or height skips the fitting, which would otherwise divide by
        // zero.
        if (box is not null && box[2] > 0 && box[3] > 0)
        {
            float sx = width / box[2], sy = height / box[3];
            if (root["preserveAspectRatio"]?.Trim() != "none")
            {
                // The smaller scale fits both ways and the spare room is halved. A viewBox of 0 0
                // 100 50 in a 200 by 200 picture gives scales 2 and 4, so s is 2 and the shift is
                // (0, 50).
                float s = MathF.Min(sx, sy);
                canvas.Translate((width - (box[2] * s)) / 2, (height - (box[3] * s)) / 2);
                sx = sy = s;
            }
            canvas.Scale(sx, sy);
            // Canvas calls compose so that the last one acts on points first: the viewBox origin
            // moves to zero, then comes the scaling, then the centring.
            canvas.Translate(-box[0], -box[1]);
        }
        DrawChildren(canvas, root, Inherit(new Style(), root), ids);
        return recorder.EndRecording();
    }

    private static void Index(SvgElement element, Dictionary<string, SvgElement> ids)
    {
        if (element["id"] is string id)
        {
            // On a duplicate id the first element in document order keeps it.
            ids.TryAdd(id, element);
        }
        foreach (var child in element.Children)
        {
            Index(child, ids);
        }
    }

    private static void DrawChildren(SKCanvas canvas, SvgElement parent, Style style, Dictionary<string, SvgElement> ids)
    {
        foreach (var child in parent.Children)
        {
            Draw(canvas, child, style, ids);
        }
    }

    private static void Draw(SKCanvas canvas, SvgElement element, Style inherited, Dictionary<string, SvgElement> ids)
    {
        // The order of these tests matters: a skipped element leaves before any check, while an
        // unsupported element or attribute is an error even with display none. Children of a
        // hidden or skipped element are not visited, so nothing inside them is checked.
        if (Skipped.Contains(element.Name))
        {
            return;
        }
        bool group = element.Name is "g" or "svg" or "a";
        if (!group && !IsShape(element.Name))
        {
            throw new SvgFormatException($"it uses <{element.Name}>, which the game's SVG renderer does not draw");
        }
        foreach (string attribute in Unsupported)
        {
            if (element[attribute] is string value && value.Trim() != "none")
            {
                throw new SvgFormatException($"it uses {attribute}, which the game's SVG renderer does not draw");
            }
        }
        if (element["display"]?.Trim() == "none")
        {
            return;
        }
        var style = Inherit(inherited, element);
        // Opacity is not part of Style because children must not inherit it as a value: a group
        // applies it through a layer, a shape through its own paints.
        float opacity = Math.Clamp(SvgValues.Fraction(element["opacity"]) ?? 1, 0, 1);
        if (opacity <= 0)
        {
            return;
        }
        // Save returns the count from before the save, so RestoreToCount at the end drops the
        // transform, the clip and any group layer in one step.
        int saved = canvas.Save();
        if (element["transform"] is string transform)
        {
            var m = SvgValues.Transform(transform);
            canvas.Concat(in m);
        }
        // The clip comes after Concat, so its path is read in the element's transformed
        // coordinates and moves with it.
        if (element["clip-path"] is string clip && clip.Trim() != "none")
        {
            using var clipPath = ClipPath(clip, ids);
            canvas.ClipPath(clipPath, SKClipOperation.Intersect, antialias: true);
        }
        if (group)
        {
            // A group's opacity applies to the group drawn as one, not to each shape in it.
            if (opacity < 1)
            {
                // Only the alpha of this paint matters; it scales the finished layer on restore.
                // An opacity of 0.5 gives 127.5, rounded to 128.
                using var layer = new SKPaint { Color = new SKColor(0, 0, 0, (byte)MathF.Round(opacity * 255)) };
                canvas.SaveLayer(layer);
            }
            DrawChildren(canvas, element, style, ids);
        }
        else
        {
            using var path = Shape(element);
            if (path is not null)
            {
                DrawShape(canvas, path, style, opacity, ids);
            }
        }
        canvas.RestoreToCount(saved);
    }

    private static bool IsShape(string name) => name is "path" or "rect" or "circle" or "ellipse" or "line" or "polyline" or "polygon";

    private static Style Inherit(Style parent, SvgElement e)
    {
        // Each "with" makes a copy, so the parent's Style stays intact for siblings; an element
        // that sets nothing shares the parent's instance.
        var s = parent;
        if (e["fill"] is string fill)
        {
            s = s with { Fill = fill.Trim() };
        }
        if (e["fill-opacity"] is string fo)
        {
            s = s with { FillOpacity = Math.Clamp(SvgValues.Fraction(fo) ?? 1, 0, 1) };
        }
        if (e["fill-rule"] is string rule)
        {
            s = s with { FillRule = rule.Trim() == "evenodd" ? SKPathFillType.EvenOdd : SKPathFillType.Winding };
        }
        if (e["stroke"] is string stroke)
        {
            s = s with { Stroke = stroke.Trim() };
        }
        if (e["stroke-width"] is string sw)
        {
            s = s with { StrokeWidth = SvgValues.Number(sw) ?? 1 };
        }
        if (e["stroke-opacity"] is string so)
        {
            s = s with { StrokeOpacity = Math.Clamp(SvgValues.Fraction(so) ?? 1, 0, 1) };
        }
        if (e["stroke-linecap"] is string cap)
        {
            s = s with { Cap = cap.Trim() switch { "round" => SKStrokeCap.Round, "square" => SKStrokeCap.Square, _ => SKStrokeCap.Butt } };
        }
        if (e["stroke-linejoin"] is string join)
        {
            s = s with { Join = join.Trim() switch { "round" => SKStrokeJoin.Round, "bevel" => SKStrokeJoin.Bevel, _ => SKStrokeJoin.Miter } };
        }
        if (e["stroke-miterlimit"] is string miter)
        {
            s = s with { MiterLimit = SvgValues.Number(miter) ?? 4 };
        }
        if (e["stroke-dasharray"] is string dashes)
        {
            // "none" gives an empty list, which clears dashes inherited from a group. "5 3 2"
            // becomes 5 3 2 5 3 2, and "0 0" becomes null.
            var d = dashes.Trim() == "none" ? [] : SvgValues.Numbers(dashes);
            // An odd list repeats to make pairs; a list of zeros draws the stroke solid.
            s = s with { Dashes = d.Count == 0 || d.All(v => v <= 0) ? null : (d.Count % 2 == 1 ? [.. d, .. d] : [.. d]) };
        }
        if (e["color"] is string color)
        {
            s = s with { Color = color.Trim() };
        }
        return s;
    }

    /// <summary>The element's outline in its own coordinates; null when it draws nothing (a zero size).</summary>
    private static SKPath? Shape(SvgElement e)
    {
        float N(string attribute) => SvgValues.Number(e[attribute]) ?? 0;
        if (e.Name == "path")
        {
            string d = e["d"] ?? "";
            return string.IsNullOrWhiteSpace(d) ? null
                : SKPath.ParseSvgPathData(d) ?? throw new SvgFormatException($"the path data \"{Shorten(d)}\" cannot be read");
        }
        using var builder = new SKPathBuilder();
        switch (e.Name)
        {
            case "rect":
                float w = N("width"), h = N("height");
                if (w <= 0 || h <= 0)
                {
                    return null;
                }
                float? rx = SvgValues.Number(e["rx"]), ry = SvgValues.Number(e["ry"]);
                // One radius given stands for both, and each is capped at half its side. A 20 by
                // 10 rect with only rx=8 gets radii 8 and 5.
                float cx = Math.Clamp(rx ?? ry ?? 0, 0, w / 2), cy = Math.Clamp(ry ?? rx ?? 0, 0, h / 2);
                var rect = SKRect.Create(N("x"), N("y"), w, h);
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
                if (N("r") <= 0)
                {
                    return null;
                }
                builder.AddCircle(N("cx"), N("cy"), N("r"), SKPathDirection.Clockwise);
                break;
            case "ellipse":
                if (N("rx") <= 0 || N("ry") <= 0)
                {
                    return null;
                }
                builder.AddOval(new SKRect(N("cx") - N("rx"), N("cy") - N("ry"), N("cx") + N("rx"), N("cy") + N("ry")), SKPathDirection.Clockwise);
                break;
            // No size test here: a horizontal or vertical line has zero extent one way but can
            // still be stroked.
            case "line":
                builder.MoveTo(N("x1"), N("y1"));
                builder.LineTo(N("x2"), N("y2"));
                break;
            default:
                var points = SvgValues.Numbers(e["points"] ?? "");
                if (points.Count < 4)
                {
                    return null;
                }
                builder.MoveTo(points[0], points[1]);
                // Numbers are taken in pairs and an odd one at the end is ignored, so five numbers
                // give two points.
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
        // Detach hands the finished path to the caller, who must dispose it.
        return builder.Detach();
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";

    private static void DrawShape(SKCanvas canvas, SKPath path, Style style, float opacity, Dictionary<string, SvgElement> ids)
    {
        // Skia keeps the fill rule on the path, not on the paint. The path was built for this one
        // element, so changing it affects no other drawing.
        path.FillType = style.FillRule;
        bool fills = style.Fill != "none";
        // A stroke width of zero has to be stopped here because Skia would draw it as a hairline.
        bool strokes = style.Stroke != "none" && style.StrokeWidth > 0;
        using var fill = fills ? Paint(style.Fill, style.FillOpacity, path, style, ids) : null;
        using var stroke = strokes ? Paint(style.Stroke, style.StrokeOpacity, path, style, ids) : null;
        // Paint can also give null, for a gradient without stops or one with no box to map onto,
        // so the results are tested again.
        if (fill is null && stroke is null)
        {
            return;
        }
        // Opacity on a shape with both a fill and a stroke applies to the two drawn together; alone it is a
        // plain alpha, which needs no layer.
        bool layer = opacity < 1 && fill is not null && stroke is not null;
        // Without the layer, a half-transparent stroke would show the fill beneath its inner half.
        if (layer)
        {
            using var alpha = new SKPaint { Color = new SKColor(0, 0, 0, (byte)MathF.Round(opacity * 255)) };
            canvas.SaveLayer(alpha);
        }
        // With a layer the opacity is applied once to the whole, so the paints keep their alpha;
        // without one it is folded into the paint, where an alpha of 128 at opacity 0.5 becomes
        // 64.
        float fold = layer ? 1 : opacity;
        if (fill is not null)
        {
            fill.Color = fill.Color.WithAlpha((byte)MathF.Round(fill.Color.Alpha * fold));
            canvas.DrawPath(path, fill);
        }
        if (stroke is not null)
        {
            stroke.Style = SKPaintStyle.Stroke;
            stroke.StrokeWidth = style.StrokeWidth;
            stroke.StrokeCap = style.Cap;
            stroke.StrokeJoin = style.Join;
            stroke.StrokeMiter = style.MiterLimit;
            if (style.Dashes is float[] dashes)
            {
                stroke.PathEffect = SKPathEffect.CreateDash(dashes, 0);
            }
            stroke.Color = stroke.Color.WithAlpha((byte)MathF.Round(stroke.Color.Alpha * fold));
            canvas.DrawPath(path, stroke);
        }
        if (layer)
        {
            canvas.Restore();
        }
    }

    /// <summary>A fill or stroke paint: a colour, or a gradient by reference; null for none.</summary>
    private static SKPaint? Paint(string value, float opacity, SKPath path, Style style, Dictionary<string, SvgElement> ids)
    {
        // Null tells DrawShape to leave this part out. The opacity passed in is the fill or stroke
        // one; DrawShape folds in the element's own afterwards.
        if (value == "none")
        {
            return null;
        }
        // On success the caller owns this paint, so there is no using, and the exits below that do
        // not return it dispose it by hand.
        var paint = new SKPaint { IsAntialias = true };
        if (SvgValues.Reference(value) is string id)
        {
            if (!ids.TryGetValue(id, out var gradient) || gradient.Name is not ("linearGradient" or "radialGradient"))
            {
                paint.Dispose();
                throw new SvgFormatException($"it paints with #{id}, which it does not define as a gradient");
            }
            var (colors, offsets) = Stops(gradient);
            if (colors.Length == 0)
            {
                paint.Dispose();
                return null;
            }
            if (colors.Length == 1)
            {
                paint.Color = colors[0].WithAlpha((byte)MathF.Round(colors[0].Alpha * opacity));
                return paint;
            }
            var shader = Gradient(gradient, colors, offsets, path);
            if (shader is null)
            {
                paint.Dispose();
                return null;
            }
            paint.Shader = shader;
            // With a shader the paint's alpha still scales what it draws.
            paint.Color = new SKColor(0, 0, 0, (byte)MathF.Round(opacity * 255));
            return paint;
        }
        var color = value == "currentColor" ? SvgValues.Color(style.Color) : SvgValues.Color(value);
        paint.Color = color.WithAlpha((byte)MathF.Round(color.Alpha * opacity));
        return paint;
    }

    /// <summary>
    /// Reads the stop children in order into two arrays of equal length, which the shader calls
    /// need. Offsets 0.5, 0.2, 1 come out as 0.5, 0.5, 1, and a missing offset counts as 0 before
    /// that rule.
    /// </summary>
    private static (SKColor[] Colors, float[] Offsets) Stops(SvgElement gradient)
    {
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
            last = Math.Max(last, Math.Clamp(SvgValues.Fraction(stop["offset"]) ?? 0, 0, 1));
            var color = SvgValues.Color(stop["stop-color"] ?? "black");
            float alpha = Math.Clamp(SvgValues.Fraction(stop["stop-opacity"]) ?? 1, 0, 1);
            colors.Add(color.WithAlpha((byte)MathF.Round(color.Alpha * alpha)));
            offsets.Add(last);
        }
        return (colors.ToArray(), offsets.ToArray());
    }

    /// <summary>The gradient as a shader; null for one in bounding-box units on a shape with no width or height,
    /// which the format says is not drawn (a straight line stroked with one).</summary>
    private static SKShader? Gradient(SvgElement g, SKColor[] colors, float[] offsets, SKPath path)
    {
        bool userSpace = g["gradientUnits"]?.Trim() == "userSpaceOnUse";
        float F(string attribute, float fallback) => SvgValues.Fraction(g[attribute]) ?? fallback;
        // Bounding-box units map the unit square onto the shape's box, stretching a radial gradient with it.
        var matrix = SKMatrix.Identity;
        if (!userSpace)
        {
            // TightBounds measures the geometry itself, without control points that stick out of
            // curves and without the stroke width.
            var box = path.TightBounds;
            if (box.Width <= 0 || box.Height <= 0)
            {
                return null;
            }
            // For a box 100 wide and 50 high at (10, 20), the gradient point (0.5, 0.5) lands on
            // (60, 45).
            matrix = SKMatrix.CreateScaleTranslation(box.Width, box.Height, box.Left, box.Top);
        }
        if (g["gradientTransform"] is string transform)
        {
            // PreConcat makes gradientTransform act first, in the gradient's own units, before the
            // box mapping.
            matrix = matrix.PreConcat(SvgValues.Transform(transform));
        }
        var mode = g["spreadMethod"]?.Trim() switch
        {
            "reflect" => SKShaderTileMode.Mirror,
            "repeat" => SKShaderTileMode.Repeat,
            _ => SKShaderTileMode.Clamp,
        };
        if (g.Name == "linearGradient")
        {
            var start = new SKPoint(F("x1", 0), F("y1", 0));
            var end = new SKPoint(F("x2", 1), F("y2", 0));
            return SKShader.CreateLinearGradient(start, end, colors, offsets, mode, matrix);
        }
        float cx = F("cx", 0.5f), cy = F("cy", 0.5f), r = F("r", 0.5f);
        // A missing focus takes the very same value as the centre, so the exact float comparison
        // below picks the plain radial form for it.
        float fx = F("fx", cx), fy = F("fy", cy);
        if (r <= 0)
        {
            return SKShader.CreateColor(colors[^1]);
        }
        // An off-centre focus needs the two-circle form, which starts from radius 0 at the focus
        // and ends on the full circle.
        return fx == cx && fy == cy
            ? SKShader.CreateRadialGradient(new SKPoint(cx, cy), r, colors, offsets, mode, matrix)
            : SKShader.CreateTwoPointConicalGradient(new SKPoint(fx, fy), 0, new SKPoint(cx, cy), r, colors, offsets, mode, matrix);
    }

    /// <summary>The union of a clip path's shapes, in the user space of the element it clips.</summary>
    private static SKPath ClipPath(string reference, Dictionary<string, SvgElement> ids)
    {
        string id = SvgValues.Reference(reference) ?? throw new SvgFormatException($"the clip path \"{reference}\" is no reference");
        if (!ids.TryGetValue(id, out var clip) || clip.Name != "clipPath")
        {
            throw new SvgFormatException($"it clips with #{id}, which it does not define as a clip path");
        }
        SKPath? union = null;
        foreach (var child in clip.Children)
        {
            var shape = IsShape(child.Name) ? Shape(child) : null;
            if (shape is null)
            {
                continue;
            }
            // The rule must be set before Op, which uses it to decide what counts as inside.
            if (child["clip-rule"]?.Trim() == "evenodd")
            {
                shape.FillType = SKPathFillType.EvenOdd;
            }
            if (child["transform"] is string t)
            {
                shape.Transform(SvgValues.Transform(t));
            }
            if (union is null)
            {
                union = shape;
                continue;
            }
            // Op returns a new path, so both inputs are released once it succeeds; if it gives
            // null, the union so far is kept and this shape is left out.
            var merged = union.Op(shape, SKPathOp.Union);
            shape.Dispose();
            if (merged is not null)
            {
                union.Dispose();
                union = merged;
            }
        }
        // With no usable shapes the path is empty, and clipping to it hides the element
        // completely.
        union ??= new SKPath();
        if (clip["transform"] is string own)
        {
            // The clip path's own transform applies last, over the children's, and so moves the
            // whole union.
            union.Transform(SvgValues.Transform(own));
        }
        return union;
    }
}
