namespace Platform.Desktop.Svg;

/// <summary>
/// The CSS an editor writes into an SVG: style attributes, and &lt;style&gt; sheets of rules with element, class
/// and id selectors (".st0", "rect", "path.wave", "#sun", "*"). Anything else in a sheet (combinators,
/// pseudo-classes, at-rules, !important) is a problem, not a rule quietly dropped. Declarations cascade as CSS
/// has it: a style attribute over the sheets, a more specific rule over a less, a later over an earlier, and any
/// of them over a presentation attribute.
/// </summary>
internal static class SvgStyleSheet
{
    private sealed record Rule(string? Type, string? Id, string[] Classes, int Specificity, List<(string Name, string Value)> Declarations)
    {
        public bool Matches(SvgElement e)
        {
            if ((Type is not null && Type != e.Name) || (Id is not null && Id != e["id"]))
            {
                return false;
            }
            if (Classes.Length == 0)
            {
                return true;
            }
            var own = (e["class"] ?? "").Split([' ', '\t', '\r', '\n'], StringSplitOptions.RemoveEmptyEntries);
            return Classes.All(c => Array.IndexOf(own, c) >= 0);
        }
    }

    /// <summary>A style attribute's declarations into the element's attributes, where they win over the plain ones.</summary>
    public static void SpreadInline(string style, SvgElement into, SvgProblems? problems)
    {
        foreach (string text in style.Split(';'))
        {
            var (name, value, problem) = Declaration(text);
            if (problem is not null)
            {
                problems?.Report(into, "style", problem);
            }
            else if (name is not null)
            {
                into.Attributes[name] = value;
            }
        }
    }

    /// <summary>One "name: value"; a null name with no problem is one to drop (empty, or an editor's own "-vendor-" property).</summary>
    private static (string? Name, string Value, string? Problem) Declaration(string text)
    {
        string t = text.Trim();
        if (t.Length == 0)
        {
            return (null, "", null);
        }
        int colon = t.IndexOf(':');
        if (colon <= 0)
        {
            return (null, "", $"\"{t}\" is not a property and its value");
        }
        string name = t[..colon].Trim().ToLowerInvariant();
        string value = t[(colon + 1)..].Trim();
        if (name.StartsWith('-'))
        {
            return (null, "", null);
        }
        if (!SvgContract.IsStyleProperty(name))
        {
            return (name, value, $"{name} is not a style property the game's SVG reader reads");
        }
        if (value.Contains("!important", StringComparison.OrdinalIgnoreCase))
        {
            return (name, value, $"{name}: \"!important\" is not read");
        }
        return value.Length == 0 ? (name, value, $"{name} has no value") : (name, value, null);
    }

    /// <summary>Reads every sheet and applies its rules to the whole document.</summary>
    public static void Apply(List<SvgElement> sheets, SvgElement root, SvgProblems problems)
    {
        var rules = new List<Rule>();
        foreach (var sheet in sheets)
        {
            if (sheet["type"] is string type && type.Trim() is not ("" or "text/css"))
            {
                problems.Report(sheet, "type", $"\"{type}\" is not a style sheet it reads (only text/css)");
            }
            else if (sheet["media"] is string media && media.Trim() is not ("" or "all" or "screen"))
            {
                problems.Report(sheet, "media", $"\"{media}\": a style sheet for some media only is not read");
            }
            else
            {
                Parse(sheet, rules, problems);
            }
        }
        if (rules.Count == 0)
        {
            return;
        }
        // A stable sort keeps the sheets' order among rules of the same weight, so the later one wins.
        var ordered = rules.OrderBy(r => r.Specificity).ToArray();
        foreach (var element in root.DescendantsAndSelf())
        {
            bool styled = false;
            foreach (var rule in ordered)
            {
                if (!rule.Matches(element))
                {
                    continue;
                }
                styled = true;
                foreach (var (name, value) in rule.Declarations)
                {
                    // A rule for every element ("*", or a class on many kinds) sets only what each one reads.
                    if (SvgContract.Reads(element.Name, name))
                    {
                        element.Attributes[name] = value;
                    }
                }
            }
            if (styled && element["style"] is string inline)
            {
                SpreadInline(inline, element, problems: null);
            }
        }
    }

    private static void Parse(SvgElement sheet, List<Rule> rules, SvgProblems problems)
    {
        string css = WithoutComments(sheet.Text ?? "");
        int LineAt(int index) => sheet.Line + css.AsSpan(0, index).Count('\n');
        int i = 0;
        while (true)
        {
            while (i < css.Length && char.IsWhiteSpace(css[i]))
            {
                i++;
            }
            if (i >= css.Length)
            {
                return;
            }
            int open = css.IndexOf('{', i);
            if (css[i] == '@')
            {
                int end = css.IndexOfAny([' ', '{', ';', '\n', '\t'], i);
                problems.Report(LineAt(i), "style", null, $"the style sheet's {css[i..(end < 0 ? css.Length : end)]} rule is not read");
                int semicolon = css.IndexOf(';', i);
                if (semicolon >= 0 && (open < 0 || semicolon < open))
                {
                    i = semicolon + 1;
                    continue;
                }
                i = open < 0 ? css.Length : SkipBlock(css, open);
                continue;
            }
            int close = open < 0 ? -1 : css.IndexOf('}', open);
            if (close < 0)
            {
                problems.Report(LineAt(i), "style", null, "the style sheet ends inside a rule");
                return;
            }
            var declarations = new List<(string, string)>();
            int start = open + 1;
            foreach (string text in css[start..close].Split(';'))
            {
                var (name, value, problem) = Declaration(text);
                if (problem is not null)
                {
                    problems.Report(LineAt(start), "style", name, problem);
                }
                else if (name is not null)
                {
                    declarations.Add((name, value));
                }
                start += text.Length + 1;
            }
            var selectors = new List<Rule>();
            string[] list = css[i..open].Split(',');
            foreach (string text in list)
            {
                if (Selector(text.Trim(), declarations) is Rule rule)
                {
                    selectors.Add(rule);
                }
                else
                {
                    problems.Report(LineAt(i), "style", null, $"the selector \"{text.Trim()}\" is not read: only element, class and id selectors are");
                }
            }
            // As in CSS, one selector it cannot read drops the whole rule.
            if (selectors.Count == list.Length)
            {
                rules.AddRange(selectors);
            }
            i = close + 1;
        }
    }

    /// <summary>"rect", ".a.b", "path#sun", "*"; null for anything else.</summary>
    private static Rule? Selector(string text, List<(string, string)> declarations)
    {
        int i = 0;
        string? type = null, id = null;
        var classes = new List<string>();
        if (text.StartsWith('*'))
        {
            i = 1;
        }
        else if (Name(text, ref i) is string element)
        {
            type = element;
        }
        while (i < text.Length)
        {
            char kind = text[i++];
            string? name = Name(text, ref i);
            if (name is null || kind is not ('.' or '#') || (kind == '#' && id is not null))
            {
                return null;
            }
            if (kind == '#')
            {
                id = name;
            }
            else
            {
                classes.Add(name);
            }
        }
        if (i == 0)
        {
            return null;
        }
        int specificity = ((id is null ? 0 : 1) * 10000) + (classes.Count * 100) + (type is null ? 0 : 1);
        return new Rule(type, id, [.. classes], specificity, declarations);
    }

    private static string? Name(string text, ref int i)
    {
        int start = i;
        while (i < text.Length && (char.IsLetterOrDigit(text[i]) || text[i] is '-' or '_'))
        {
            i++;
        }
        return i > start ? text[start..i] : null;
    }

    private static int SkipBlock(string css, int open)
    {
        int depth = 0;
        for (int i = open; i < css.Length; i++)
        {
            depth += css[i] switch { '{' => 1, '}' => -1, _ => 0 };
            if (depth == 0)
            {
                return i + 1;
            }
        }
        return css.Length;
    }

    /// <summary>Comments and the old "&lt;!--" "--&gt;" wrappers as spaces, keeping the line breaks for line numbers.</summary>
    private static string WithoutComments(string css)
    {
        var chars = css.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            var rest = css.AsSpan(i);
            int length = rest.StartsWith("/*") ? (css.IndexOf("*/", i + 2, StringComparison.Ordinal) is int close and >= 0 ? close + 2 : css.Length) - i
                : rest.StartsWith("<!--") ? 4
                : rest.StartsWith("-->") ? 3
                : 0;
            for (int j = i; j < i + length; j++)
            {
                chars[j] = chars[j] == '\n' ? '\n' : ' ';
            }
            i += Math.Max(0, length - 1);
        }
        return new string(chars);
    }
}
