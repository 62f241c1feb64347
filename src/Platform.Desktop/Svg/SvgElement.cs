/*
 * Builds an in-memory tree in one forward pass over the XML, so that later code can look
 * attributes up by plain name and walk children in document order. Read drives an XmlReader and
 * keeps a stack of the elements still open; the top of the stack is the parent of the next element
 * found. SpreadStyle rewrites an element's attributes from its style text before the element joins
 * the tree.
 */
using System.Xml;

namespace Platform.Desktop.Svg;

/// <summary>One element of an SVG file: its name, its attributes (a style attribute already spread out into
/// them) and its child elements. Text, comments and namespaces other than the name's prefix are dropped.</summary>
internal sealed class SvgElement(string name)
{
    public string Name { get; } = name;

    public Dictionary<string, string> Attributes { get; } = new(StringComparer.Ordinal);

    public List<SvgElement> Children { get; } = new();

    /// <summary>
    /// A missing attribute gives null rather than an exception, so callers can test and convert in
    /// one expression.
    /// </summary>
    public string? this[string attribute] => Attributes.TryGetValue(attribute, out var v) ? v : null;

    /// <summary>Reads a whole file; malformed XML is an <see cref="XmlException"/>.</summary>
    public static SvgElement Read(Stream stream)
    {
        using var reader = XmlReader.Create(stream, new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Ignore,
            XmlResolver = null,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
            IgnoreWhitespace = true,
        });
        var stack = new Stack<SvgElement>();
        SvgElement? root = null;
        while (reader.Read())
        {
            if (reader.NodeType == XmlNodeType.Element)
            {
                var element = new SvgElement(reader.LocalName);
                // IsEmptyElement has to be read here: once the reader moves onto an attribute it
                // no longer describes the element.
                bool empty = reader.IsEmptyElement;
                if (reader.MoveToFirstAttribute())
                {
                    do
                    {
                        // The key leaves the prefix out, so xlink:href is stored as href; the
                        // LocalName test keeps the default xmlns declaration out.
                        if (reader.Prefix is "" or "xlink" && reader.LocalName != "xmlns")
                        {
                            element.Attributes[reader.LocalName] = reader.Value;
                        }
                    }
                    while (reader.MoveToNextAttribute());
                    reader.MoveToElement();
                }
                if (element["style"] is string style)
                {
                    SpreadStyle(style, element.Attributes);
                }
                if (stack.Count > 0)
                {
                    stack.Peek().Children.Add(element);
                }
                else
                {
                    root ??= element;
                }
                // A self-closing element raises no EndElement, so pushing it would leave it open
                // and make its next siblings its children.
                if (!empty)
                {
                    stack.Push(element);
                }
            }
            else if (reader.NodeType == XmlNodeType.EndElement)
            {
                stack.Pop();
            }
        }
        return root ?? throw new XmlException("the file holds no element");
    }

    /// <summary>"fill:#fff; stroke-width: 2" into attributes, where they win over the plain ones.</summary>
    private static void SpreadStyle(string style, Dictionary<string, string> into)
    {
        foreach (string declaration in style.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // Only the first colon splits name from value; a declaration with no colon, or nothing
            // before it, is ignored.
            int colon = declaration.IndexOf(':');
            if (colon > 0)
            {
                into[declaration[..colon].Trim()] = declaration[(colon + 1)..].Trim();
            }
        }
    }
}
