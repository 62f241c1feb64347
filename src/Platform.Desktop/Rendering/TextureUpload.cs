using Raylib_cs;

namespace Platform.Desktop;

/// <summary>Premultiplied pixels (and any mip levels) to a GL texture; main thread only.</summary>
internal static unsafe class TextureUpload
{
    /// <summary>Bytes of the textures uploaded and not yet unloaded (on a software renderer, ordinary memory).</summary>
    public static long LiveBytes { get; private set; }

    public static int LiveTextures { get; private set; }

    public static Texture2D Upload(RasterImage image)
    {
        // raylib copies the pixels to the GPU; the image borrows our buffer, so it is never unloaded.
        var borrowed = new Image
        {
            Data = image.Address,
            Width = image.Width,
            Height = image.Height,
            Mipmaps = image.Mipmaps,
            Format = image.Channels == 2 ? PixelFormat.UncompressedGrayAlpha : PixelFormat.UncompressedR8G8B8A8,
        };
        var texture = Raylib.LoadTextureFromImage(borrowed);
        // Drawn at about its own size, bilinear is exact and cheaper for the software rasteriser than trilinear.
        Raylib.SetTextureFilter(texture, image.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        // The default wrap is repeat, which bleeds the opposite edge into a stretched sprite's border.
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        if (texture.Id != 0)
        {
            LiveBytes += image.Length;
            LiveTextures++;
        }
        return texture;
    }

    /// <summary>Unloads a texture made by <see cref="Upload"/>.</summary>
    public static void Unload(Texture2D texture)
    {
        if (texture.Id == 0)
        {
            return;
        }
        int channels = texture.Format == PixelFormat.UncompressedGrayAlpha ? 2 : 4;
        LiveBytes -= SvgRaster.ChainBytes(texture.Width, texture.Height, texture.Mipmaps, channels);
        LiveTextures--;
        Raylib.UnloadTexture(texture);
    }
}
