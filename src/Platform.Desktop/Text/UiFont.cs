using System.Diagnostics;
using Raylib_cs;

namespace Platform.Desktop.Text;

/// <summary>
/// A TrueType font rasterised once at a large size into a premultiplied, mipmapped atlas, or raylib's built-in
/// bitmap font. The glyph table is managed so that measuring and drawing need no native string calls.
/// </summary>
internal sealed unsafe class UiFont : IDisposable
{
    public const int LoadSize = 96;
    public const int Padding = 4;

    private readonly Dictionary<int, int> _index;
    private readonly float[] _advance;
    private readonly int _fallback;
    private readonly bool _owned;
    private bool _ownsTexture;
    private Font _font;

    private UiFont(Font font, bool owned, float spacing)
    {
        _font = font;
        _owned = owned;
        _index = new Dictionary<int, int>(font.GlyphCount);
        _advance = new float[font.GlyphCount];
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            _index[glyph.Value] = i;
            // A bitmap font leaves the advance at 0 and means "the glyph's width".
            _advance[i] = (glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width + glyph.OffsetX) + spacing;
        }
        _fallback = _index.TryGetValue('?', out int q) ? q : 0;
        AscentRatio = EstimateAscent();
    }

    public Font Font => _font;

    public float BaseSize => _font.BaseSize;

    public float AscentRatio { get; }

    public bool IsBuiltIn => !_owned;

    public int GlyphIndex(int codepoint) => _index.TryGetValue(codepoint, out int i) ? i : _fallback;

    public float Advance(int codepoint) => _advance[GlyphIndex(codepoint)];

    // 'H' stands on the baseline: its top offset plus its height is the ascent at the base size.
    private float EstimateAscent()
    {
        if (!_index.TryGetValue('H', out int h))
        {
            return 0.8f;
        }
        float ascent = _font.Glyphs[h].OffsetY + _font.Recs[h].Height;
        return ascent > 0 ? ascent / _font.BaseSize : 0.8f;
    }

    /// <summary>Printable ASCII, Latin-1 and the typographic symbols the game's texts use.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }
        for (int c = 160; c < 256; c++)
        {
            list.Add(c);
        }
        foreach (char c in "–—‘’“”…•←→★♥✓")
        {
            list.Add(c);
        }
        return list.ToArray();
    }

    /// <summary>The font files of this system that exist, best first (see <see cref="FontFiles"/>).</summary>
    public static IEnumerable<string> Candidates(bool bold)
    {
        string fonts = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return FontFiles.Candidates(bold, FontFiles.Current, fonts, home, FcMatch).Where(File.Exists);
    }

    private static string? FcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(psi);
            if (process is null)
            {
                return null;
            }
            string file = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit(2000);
            bool trueType = file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
            // A bold request that falls back to the regular face is no bold face.
            bool wrongFace = pattern.Contains("Bold", StringComparison.Ordinal) && !Path.GetFileName(file).Contains("Bold", StringComparison.OrdinalIgnoreCase);
            return trueType && !wrongFace && File.Exists(file) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>CPU half of loading, safe on a worker: glyphs, atlas packing, premultiplied mip chain.</summary>
    public static FontPixels? Rasterise(bool bold)
    {
        int[] codepoints = Codepoints();
        foreach (string path in Candidates(bold))
        {
            byte[] data;
            try
            {
                data = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            GlyphInfo* glyphs;
            fixed (byte* d = data)
            fixed (int* cps = codepoints)
            {
                glyphs = Raylib.LoadFontData(d, data.Length, LoadSize, cps, codepoints.Length, FontType.Default);
            }
            if (glyphs is null)
            {
                continue;
            }
            Rectangle* recs = null;
            Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, LoadSize, Padding, 0);
            if (atlas.Data is null || recs is null)
            {
                Raylib.UnloadFontData(glyphs, codepoints.Length);
                continue;
            }
            // Gray and alpha, both the coverage: premultiplied white at half the bytes of RGBA.
            Raylib.ImageFormat(&atlas, PixelFormat.UncompressedGrayAlpha);
            int w = atlas.Width, h = UsedHeight(new ReadOnlySpan<Rectangle>(recs, codepoints.Length), atlas.Height);
            var chain = new RasterImage(w, h, SvgRaster.MipLevels(w, h), channels: 2);
            var source = new ReadOnlySpan<byte>(atlas.Data, w * h * 2);
            var target = chain.Pixels;
            for (int i = 0; i < source.Length; i += 2)
            {
                byte a = source[i + 1];
                target[i] = a;
                target[i + 1] = a;
            }
            Raylib.UnloadImage(atlas);
            // Glyphs are drawn from the atlas only; their own bitmaps would sit in memory unused.
            for (int i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }
            SvgRaster.BuildMips(target, w, h, chain.Mipmaps, channels: 2);
            return new FontPixels(path, glyphs, recs, codepoints.Length, chain);
        }
        return null;
    }

    /// <summary>
    /// The rows of the atlas the glyphs use, padding included, rounded up to 64: raylib packs them from the top
    /// into a power-of-two square or half square, which left about half of it empty. The first six mip levels of
    /// the rows kept are the same as those of the whole atlas; smaller ones are below a pixel a glyph.
    /// </summary>
    internal static int UsedHeight(ReadOnlySpan<Rectangle> recs, int atlasHeight)
    {
        float bottom = 0;
        foreach (var rec in recs)
        {
            bottom = MathF.Max(bottom, rec.Y + rec.Height);
        }
        int used = ((int)MathF.Ceiling(bottom) + Padding + 63) / 64 * 64;
        return Math.Clamp(used, 1, atlasHeight);
    }

    /// <summary>GL half of loading, on the main thread.</summary>
    public static UiFont Upload(FontPixels pixels)
    {
        var font = new Font
        {
            BaseSize = LoadSize,
            GlyphCount = pixels.GlyphCount,
            GlyphPadding = Padding,
            Glyphs = pixels.Glyphs,
            Recs = pixels.Recs,
            Texture = TextureUpload.Upload(pixels.Atlas),
        };
        pixels.Atlas.Dispose();
        return new UiFont(font, owned: true, spacing: 0);
    }

    /// <summary>
    /// raylib's 10 px bitmap font, its letters one pixel apart at the base size, on a premultiplied copy of its
    /// atlas: raylib's own is white with the coverage in alpha, and drawn premultiplied as all text is, every
    /// glyph came out a white box (seen on Windows without any of the fonts looked for).
    /// </summary>
    public static UiFont BuiltIn()
    {
        var font = Raylib.GetFontDefault();
        Image atlas = Raylib.LoadImageFromTexture(font.Texture);
        if (atlas.Data is not null)
        {
            Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageAlphaPremultiply(ref atlas);
            var premultiplied = Raylib.LoadTextureFromImage(atlas);
            Raylib.UnloadImage(atlas);
            if (premultiplied.Id != 0)
            {
                font.Texture = premultiplied;
                return new UiFont(font, owned: false, spacing: 1) { _ownsTexture = true };
            }
        }
        return new UiFont(font, owned: false, spacing: 1);
    }

    public void Dispose()
    {
        if (_owned && _font.Texture.Id != 0)
        {
            Raylib.UnloadFont(_font);
            _font = default;
        }
        else if (_ownsTexture)
        {
            // The glyphs are raylib's own; only the copy of the atlas is ours.
            Raylib.UnloadTexture(_font.Texture);
            _ownsTexture = false;
        }
    }
}

/// <summary>A font rasterised off the main thread, waiting for its texture.</summary>
internal sealed unsafe class FontPixels(string path, GlyphInfo* glyphs, Rectangle* recs, int glyphCount, RasterImage atlas)
{
    public string Path { get; } = path;
    public GlyphInfo* Glyphs { get; } = glyphs;
    public Rectangle* Recs { get; } = recs;
    public int GlyphCount { get; } = glyphCount;
    public RasterImage Atlas { get; } = atlas;
}
