namespace Platform.Art;

/// <summary>
/// Reads a picture's file the way the window's renderer will and lists every problem in it, rather than
/// stopping at the first as loading a picture does. An artist's check; the game itself never calls it.
/// </summary>
public interface IArtChecker
{
    /// <summary>Every problem in the SVG, in the order of the file; empty when it draws as written.</summary>
    IReadOnlyList<ArtProblem> Check(Stream svg);
}
