namespace Platform.Art;

/// <summary>
/// One thing in a picture's file that the game would not draw as written: where it is (the line, the element
/// and the attribute, where there is one) and what is wrong, as a phrase.
/// </summary>
public sealed record ArtProblem(int Line, string? Element, string? Attribute, string What)
{
    /// <summary>"line 12, &lt;rect&gt; fill: ..." without the file, which the caller knows.</summary>
    public override string ToString()
    {
        string where = Line > 0 ? $"line {Line}" : "";
        if (Element is not null)
        {
            where = where.Length > 0 ? $"{where}, <{Element}>" : $"<{Element}>";
        }
        if (Attribute is not null)
        {
            where = where.Length > 0 ? $"{where} {Attribute}" : Attribute;
        }
        return where.Length > 0 ? $"{where}: {What}" : What;
    }
}
