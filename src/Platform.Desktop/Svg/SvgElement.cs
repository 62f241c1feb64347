using System.Xml;

namespace Platform.Desktop.Svg;

/// <summary>
/// One element of an SVG file: its name, the line it starts on, its attributes (its style attribute and the
/// file's style sheets already applied to them) and its child elements. What never draws is left out as the
/// file is read: comments, other namespaces' elements and attributes (an editor's own), data- and aria-
/// attributes, title, desc and metadata.
/// </summary>
internal sealed class SvgElement(string name, int line)
{
    private const string SvgNamespace = "http://www.w3.org/2000/svg";
    private const string XlinkNamespace = "http://www.w3.org/1999/xlink";

    public string Name { get; } = name;

    public int Line { get; } = line;

    public Dictionary<string, string> Attributes { get; } = new(StringComparer.Ordinal);

    public List<SvgElement> Children { get; } = new();

    /// <summary>The text of a &lt;style&gt; element; null for any other.</summary>
    public string? Text { get; private set; }

    public string? this[string attribute] => Attributes.TryGetValue(attribute, out var v) ? v : null;

    /// <summary>
    /// Reads a whole file; malformed XML is an <see cref="XmlException"/>, a style that cannot be read a
    /// problem of the element it is on.
    /// </summary>
    public static SvgElement Read(Stream stream, SvgProblems problems)
    {
        using var reader = XmlReader.Create(stream, new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Ignore,
            XmlResolver = null,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
            IgnoreWhitespace = true,
        });
        var lines = (IXmlLineInfo)reader;
        var stack = new Stack<SvgElement>();
        List<SvgElement>? sheets = null;
        SvgElement? root = null;
        int skipToDepth = -1;
        while (reader.Read())
        {
            if (skipToDepth >= 0)
            {
                if (reader.NodeType == XmlNodeType.EndElement && reader.Depth == skipToDepth)
                {
                    skipToDepth = -1;
                }
                continue;
            }
            switch (reader.NodeType)
            {
                case XmlNodeType.Element:
                    bool svg = reader.NamespaceURI is "" or SvgNamespace;
                    if (stack.Count > 0 && (!svg || reader.LocalName is "title" or "desc" or "metadata"))
                    {
                        if (!reader.IsEmptyElement)
                        {
                            skipToDepth = reader.Depth;
                        }
                        continue;
                    }
                    var element = new SvgElement(svg ? reader.LocalName : reader.Name, lines.LineNumber);
                    bool empty = reader.IsEmptyElement;
                    ReadAttributes(reader, element);
                    if (element["style"] is string style)
                    {
                        SvgStyleSheet.SpreadInline(style, element, problems);
                    }
                    if (element.Name == "style")
                    {
                        element.Text = "";
                        (sheets ??= []).Add(element);
                    }
                    if (stack.Count > 0)
                    {
                        stack.Peek().Children.Add(element);
                    }
                    else
                    {
                        root ??= element;
                    }
                    if (!empty)
                    {
                        stack.Push(element);
                    }
                    break;
                case XmlNodeType.Text or XmlNodeType.CDATA when stack.Count > 0 && stack.Peek().Text is string text:
                    stack.Peek().Text = text + reader.Value;
                    break;
                case XmlNodeType.EndElement:
                    stack.Pop();
                    break;
            }
        }
        if (root is null)
        {
            throw new XmlException("the file holds no element");
        }
        if (sheets is not null)
        {
            SvgStyleSheet.Apply(sheets, root, problems);
        }
        return root;
    }

    private static void ReadAttributes(XmlReader reader, SvgElement element)
    {
        if (!reader.MoveToFirstAttribute())
        {
            return;
        }
        do
        {
            string name = reader.LocalName;
            if (reader.NamespaceURI == "")
            {
                if (!name.StartsWith("data-", StringComparison.Ordinal) && !name.StartsWith("aria-", StringComparison.Ordinal))
                {
                    element.Attributes[name] = reader.Value;
                }
            }
            else if (reader.NamespaceURI == XlinkNamespace && name == "href")
            {
                // The plain href is the newer spelling and wins when a file has both.
                element.Attributes.TryAdd(name, reader.Value);
            }
        }
        while (reader.MoveToNextAttribute());
        reader.MoveToElement();
    }

    /// <summary>Every element of the tree, this one first.</summary>
    public IEnumerable<SvgElement> DescendantsAndSelf()
    {
        yield return this;
        foreach (var child in Children)
        {
            foreach (var e in child.DescendantsAndSelf())
            {
                yield return e;
            }
        }
    }
}
