using Raylib_cs;

namespace Platform.Desktop;

/// <summary>Premultiplied pixels with their mip chain to a GL texture; main thread only.</summary>
internal static unsafe class TextureUpload
{
    public static Texture2D Upload(RasterImage image)
    {
        Texture2D texture;
        fixed (byte* p = image.Pixels)
        {
            // raylib copies the pixels to the GPU; the image borrows managed memory, so it is never unloaded.
            var borrowed = new Image
            {
                Data = p,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = image.Mipmaps,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(borrowed);
        }
        Raylib.SetTextureFilter(texture, image.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        // The default wrap is repeat, which bleeds the opposite edge into a stretched sprite's border.
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }
}
