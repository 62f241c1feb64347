using PenguinCove;
using Platform.Art;
using Platform.Desktop;

namespace Game.Tests.Art;

public sealed class ArtTests
{
    public static TheoryData<string> Pictures()
    {
        var library = new SpriteLibrary();
        library.AddEmbedded(typeof(PenguinCoveGame).Assembly);
        var names = new TheoryData<string>();
        foreach (var sprite in library.All.OrderBy(s => s.Name, StringComparer.Ordinal))
        {
            names.Add(sprite.Name);
        }
        return names;
    }

    // The renderer reads only the part of SVG it needs; a drawing that strays outside it would stop the game
    // at start with a broken picture, so every one of the game's pictures must draw, and not come out blank.
    [Theory]
    [MemberData(nameof(Pictures))]
    public void Every_picture_of_the_game_draws_with_the_window_renderer(string name)
    {
        var library = new SpriteLibrary();
        library.AddEmbedded(typeof(PenguinCoveGame).Assembly);
        using var parsed = SvgRaster.Parse(library.Get(name));
        using var image = SvgRaster.Rasterise(parsed, 0.25f, mipmaps: false);
        bool anyInk = false;
        var pixels = image.Pixels;
        for (int i = 3; i < pixels.Length && !anyInk; i += 4)
        {
            anyInk = pixels[i] != 0;
        }
        Assert.True(anyInk, $"{name} draws nothing");
        // The artist's check reads the definitions no shape uses as well.
        using var source = library.Get(name).Open!();
        Assert.Empty(SvgRaster.Check(source));
    }
}
