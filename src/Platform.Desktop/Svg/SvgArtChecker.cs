using Platform.Art;

namespace Platform.Desktop.Svg;

/// <summary>The artist's check of a picture, by the very reader the window draws the game's pictures with.</summary>
public sealed class SvgArtChecker : IArtChecker
{
    public IReadOnlyList<ArtProblem> Check(Stream svg) => SvgRaster.Check(svg);
}
