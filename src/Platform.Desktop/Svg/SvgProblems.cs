using Platform.Art;

namespace Platform.Desktop.Svg;

/// <summary>A problem met while loading a picture, which stops at the first.</summary>
internal sealed class SvgProblemException(ArtProblem problem) : Exception(problem.ToString())
{
    public ArtProblem Problem { get; } = problem;
}

/// <summary>
/// Where the problems of a file go. Loading a picture stops at the first; the artist's check goes on past
/// each one (treating what is wrong as absent) and lists them all.
/// </summary>
internal sealed class SvgProblems
{
    private readonly List<ArtProblem>? _found;

    private SvgProblems(List<ArtProblem>? found) => _found = found;

    public static SvgProblems StopAtFirst() => new(null);

    public static SvgProblems Collect() => new([]);

    /// <summary>Whether reading goes on after a problem, so that work done only to find more is worth doing.</summary>
    public bool Collects => _found is not null;

    /// <summary>Every problem, in the order of the file.</summary>
    public IReadOnlyList<ArtProblem> Found => _found is null ? [] : [.. _found.OrderBy(p => p.Line)];

    public void Report(int line, string? element, string? attribute, string what)
    {
        var problem = new ArtProblem(line, element, attribute, what);
        if (_found is null)
        {
            throw new SvgProblemException(problem);
        }
        // A definition used by many shapes is reported once.
        if (!_found.Contains(problem))
        {
            _found.Add(problem);
        }
    }

    public void Report(SvgElement element, string? attribute, string what) => Report(element.Line, element.Name, attribute, what);

    /// <summary>Reads an attribute; one absent is false, and one that does not read is reported and false.</summary>
    public bool TryRead<T>(SvgElement element, string attribute, Func<string, T> read, out T value)
    {
        if (element[attribute] is string text)
        {
            try
            {
                value = read(text);
                return true;
            }
            catch (SvgFormatException e)
            {
                Report(element, attribute, e.Message);
            }
        }
        value = default!;
        return false;
    }
}
