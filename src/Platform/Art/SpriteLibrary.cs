using System.Numerics;
using System.Reflection;
using System.Xml;

namespace Platform.Art;

/// <summary>
/// Pictures by name, read from SVG files embedded in an assembly. Only the root element is read here (for the
/// size); the backend rasterises the whole file. A missing or unreadable picture is an error that names the file.
/// </summary>
public sealed class SpriteLibrary
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public IReadOnlyCollection<Sprite> All => _sprites.Values;

    /// <summary>Registers every embedded resource ending in ".svg"; its name is the file name without extension.</summary>
    public void AddEmbedded(Assembly assembly, float pixelsPerUnit = 100f)
    {
        foreach (var resource in assembly.GetManifestResourceNames())
        {
            if (!resource.EndsWith(".svg", StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }
            string name = ResourceToName(resource);
            Func<Stream> open = () => assembly.GetManifestResourceStream(resource)
                ?? throw new PictureException(name, "the embedded resource is missing");
            Add(name, open, pixelsPerUnit);
        }
    }

    private static string ResourceToName(string resource)
    {
        // "Game.art.fish-00-a.svg" -> "fish-00-a"
        string withoutExtension = resource[..^4];
        int dot = withoutExtension.LastIndexOf('.');
        return dot >= 0 ? withoutExtension[(dot + 1)..] : withoutExtension;
    }

    public Sprite Add(string name, Func<Stream> open, float pixelsPerUnit = 100f)
    {
        Vector2 size;
        using (var stream = open())
        {
            size = ReadSvgSize(name, stream);
        }
        var sprite = new Sprite(name, size, null, pixelsPerUnit, open);
        _sprites[name] = sprite;
        return sprite;
    }

    public void Add(Sprite sprite) => _sprites[sprite.Name] = sprite;

    public Sprite Get(string name) =>
        _sprites.TryGetValue(name, out var sprite) ? sprite : throw new PictureException(name, "no such picture is embedded");

    public bool TryGet(string name, out Sprite sprite) => _sprites.TryGetValue(name, out sprite!);

    /// <summary>Width and height of an SVG's root element: width/height attributes, else the viewBox.</summary>
    public static Vector2 ReadSvgSize(string name, Stream stream)
    {
        try
        {
            using var reader = XmlReader.Create(stream, new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null });
            while (reader.Read())
            {
                if (reader.NodeType != XmlNodeType.Element)
                {
                    continue;
                }
                if (reader.LocalName != "svg")
                {
                    throw new PictureException(name, $"the root element is <{reader.LocalName}>, not <svg>");
                }
                var size = SvgSize.Read(reader.GetAttribute("width"), reader.GetAttribute("height"), reader.GetAttribute("viewBox"));
                return size.IsRead
                    ? size.Pixels
                    : throw new PictureException(name, size.ProblemAttribute is string attribute ? $"the <svg> element's {attribute} {size.Problem}" : size.Problem!);
            }
            throw new PictureException(name, "the file is empty");
        }
        catch (XmlException e)
        {
            throw new PictureException(name, $"it is not well-formed XML ({e.Message})");
        }
    }
}

/// <summary>A picture that cannot be used; the message names it.</summary>
public sealed class PictureException(string pictureName, string reason)
    : Exception($"Picture \"{pictureName}\" cannot be loaded: {reason}.")
{
    public string PictureName { get; } = pictureName;
}

/// <summary>A picture the loaded scene may show at any moment, and its size on the screen in screen units.</summary>
public readonly record struct PictureToKeep(Sprite Sprite, Vector2 Size);

/// <summary>What the backend tells about its pictures: how far it has got turning them into textures.</summary>
public interface IPictureStatus
{
    /// <summary>0 to 1.</summary>
    float Progress { get; }

    bool IsReady(Sprite sprite);

    /// <summary>
    /// The pictures the loaded scene may show at any moment (in place of the last scene's): kept ready while it
    /// is loaded, however long none of them is drawn, and made now where they are missing.
    /// </summary>
    void Keep(IReadOnlyList<PictureToKeep> pictures);

    /// <summary>Whether every picture kept has its texture (or cannot be drawn at all).</summary>
    bool KeptReady { get; }
}

/// <summary>Headless: every picture is ready at once.</summary>
public sealed class AlwaysReadyPictures : IPictureStatus
{
    public float Progress => 1f;

    public bool IsReady(Sprite sprite) => true;

    public void Keep(IReadOnlyList<PictureToKeep> pictures)
    {
    }

    public bool KeptReady => true;
}
