namespace Platform.Desktop.Svg;

/// <summary>
/// What the game's SVG reader reads: the elements it knows and, for each, the attributes it reads. Anything
/// else in a file is a problem that names the element and the attribute, never a picture drawn as if it were
/// not there. Editor metadata that never draws (other namespaces, data- and aria- attributes, vendor-prefixed
/// style properties, title, desc and metadata) is dropped before this, when the file is read.
/// </summary>
internal static class SvgContract
{
    /// <summary>The properties the painter draws with, on the root, nested viewports, groups and shapes.</summary>
    private static readonly string[] Painting =
    [
        "fill", "fill-opacity", "fill-rule", "stroke", "stroke-width", "stroke-opacity", "stroke-linecap", "stroke-linejoin",
        "stroke-miterlimit", "stroke-dasharray", "stroke-dashoffset", "paint-order", "color", "opacity", "display", "visibility",
        "clip-path", "clip-rule",
    ];

    /// <summary>
    /// Properties editors write on every element that change nothing in what this reader draws: they style text,
    /// filters or images (which it refuses anyway), or are hints. Names starting "font-" or "text-" count too.
    /// </summary>
    private static readonly HashSet<string> Inert = new(StringComparer.Ordinal)
    {
        "font", "line-height", "letter-spacing", "word-spacing", "writing-mode", "direction", "unicode-bidi", "white-space",
        "dominant-baseline", "alignment-baseline", "baseline-shift", "kerning", "glyph-orientation-horizontal",
        "glyph-orientation-vertical", "inline-size", "shape-inside", "shape-subtract", "shape-padding", "shape-margin",
        "stop-color", "stop-opacity", "flood-color", "flood-opacity", "lighting-color", "solid-color", "solid-opacity",
        "color-interpolation", "color-interpolation-filters", "color-rendering", "color-profile", "shape-rendering",
        "image-rendering", "enable-background", "isolation", "overflow", "cursor", "pointer-events",
    };

    /// <summary>Properties read only to be sure they are off: any other value would draw what this reader cannot.</summary>
    private static readonly Dictionary<string, string> OffOnly = new(StringComparer.Ordinal)
    {
        ["filter"] = "none",
        ["mask"] = "none",
        ["marker"] = "none",
        ["marker-start"] = "none",
        ["marker-mid"] = "none",
        ["marker-end"] = "none",
        ["vector-effect"] = "none",
        ["mix-blend-mode"] = "normal",
    };

    private static readonly string[] Core = ["id", "class", "style"];

    private static readonly Dictionary<string, HashSet<string>> Elements = new(StringComparer.Ordinal)
    {
        ["svg"] = Drawn("width", "height", "viewBox", "preserveAspectRatio", "x", "y", "overflow", "version", "baseProfile"),
        ["g"] = Drawn("transform"),
        ["path"] = Drawn("transform", "d"),
        ["rect"] = Drawn("transform", "x", "y", "width", "height", "rx", "ry"),
        ["circle"] = Drawn("transform", "cx", "cy", "r"),
        ["ellipse"] = Drawn("transform", "cx", "cy", "rx", "ry"),
        ["line"] = Drawn("transform", "x1", "y1", "x2", "y2"),
        ["polyline"] = Drawn("transform", "points"),
        ["polygon"] = Drawn("transform", "points"),
        ["defs"] = Set(),
        ["linearGradient"] = Set("href", "gradientUnits", "gradientTransform", "spreadMethod", "x1", "y1", "x2", "y2"),
        ["radialGradient"] = Set("href", "gradientUnits", "gradientTransform", "spreadMethod", "cx", "cy", "r", "fx", "fy", "fr"),
        ["stop"] = Set("offset", "stop-color", "stop-opacity"),
        ["clipPath"] = Set("transform", "clipPathUnits", "clip-rule"),
        ["style"] = new(StringComparer.Ordinal) { "id", "type", "media", "title" },
    };

    private static HashSet<string> Set(params string[] own) => new([.. Core, .. own], StringComparer.Ordinal);

    private static HashSet<string> Drawn(params string[] own) => new([.. Core, .. Painting, .. OffOnly.Keys, .. own], StringComparer.Ordinal);

    public static bool IsShape(string name) => name is "path" or "rect" or "circle" or "ellipse" or "line" or "polyline" or "polygon";

    /// <summary>Whether the reader knows the element at all; the painter skips one it does not (already reported).</summary>
    public static bool Knows(string element) => Elements.ContainsKey(element);

    /// <summary>Whether the element reads the attribute, or carries it harmlessly.</summary>
    public static bool Reads(string element, string attribute) =>
        Elements.TryGetValue(element, out var own) && (own.Contains(attribute) || IsInert(attribute));

    private static bool IsInert(string property) =>
        Inert.Contains(property) || property.StartsWith("font-", StringComparison.Ordinal) || property.StartsWith("text-", StringComparison.Ordinal);

    /// <summary>Whether a style declaration (in a style attribute or a style sheet) may name the property.</summary>
    public static bool IsStyleProperty(string property) =>
        Array.IndexOf(Painting, property) >= 0 || OffOnly.ContainsKey(property) || IsInert(property);

    /// <summary>
    /// Reports every element the reader does not know and every attribute an element does not read; false when
    /// the root is no &lt;svg&gt;, so that there is nothing to draw.
    /// </summary>
    public static bool Check(SvgElement root, SvgProblems problems)
    {
        if (root.Name != "svg")
        {
            problems.Report(root, null, $"the root element is <{root.Name}>, not <svg>");
            return false;
        }
        Check(root, "", problems);
        return true;
    }

    private static void Check(SvgElement element, string parent, SvgProblems problems)
    {
        if (!Elements.TryGetValue(element.Name, out var own))
        {
            problems.Report(element, null, $"the game's SVG reader does not draw <{element.Name}>");
            return;
        }
        bool inGradient = parent is "linearGradient" or "radialGradient";
        string? misplaced = (parent, element.Name) switch
        {
            ("clipPath", _) when !IsShape(element.Name) => $"a clip path is made of shapes only, and <{element.Name}> is none",
            (_, "stop") when !inGradient => "a <stop> belongs in a gradient",
            (_, not "stop") when inGradient => $"a gradient holds stops only, not <{element.Name}>",
            _ => null,
        };
        if (misplaced is not null)
        {
            problems.Report(element, null, misplaced);
            return;
        }
        foreach (var (attribute, value) in element.Attributes)
        {
            if (!own.Contains(attribute) && !IsInert(attribute))
            {
                problems.Report(element, attribute, $"<{element.Name}> does not read {attribute}");
            }
            else if (OffOnly.TryGetValue(attribute, out string? off) && !value.Trim().Equals(off, StringComparison.OrdinalIgnoreCase))
            {
                problems.Report(element, attribute, $"\"{value}\" is not drawn: the game's SVG reader takes {attribute} only as \"{off}\"");
            }
            else if (parent == "clipPath" && attribute == "clip-path" && value.Trim() != "none")
            {
                problems.Report(element, attribute, "the game's SVG reader does not clip the shapes of a clip path");
            }
        }
        foreach (var child in element.Children)
        {
            Check(child, element.Name, problems);
        }
    }
}
