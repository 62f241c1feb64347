namespace Platform.Desktop.Rendering;

/// <summary>A rectangle of texels: left, top, width and height.</summary>
internal readonly record struct TexelRect(int X, int Y, int Width, int Height)
{
    public int Area => Width * Height;

    public bool IsEmpty => Width <= 0 || Height <= 0;
}

/// <summary>
/// The largest rectangle of fully opaque texels in a picture. Whatever a picture draws there hides what lies
/// under it completely, so the renderer need not fill those pixels twice.
/// </summary>
internal static class OpaqueCore
{
    /// <summary>Pictures smaller than this a side are not worth searching.</summary>
    public const int MinSide = 24;

    /// <summary>Scans premultiplied RGBA rows with the histogram method, once over the picture.</summary>
    public static TexelRect Find(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width < MinSide || height < MinSide)
        {
            return default;
        }
        int[] runs = new int[width];
        int[] stack = new int[width + 1];
        var best = default(TexelRect);
        for (int y = 0; y < height; y++)
        {
            int row = y * width * 4;
            for (int x = 0; x < width; x++)
            {
                runs[x] = rgba[row + (x * 4) + 3] == 255 ? runs[x] + 1 : 0;
            }
            // Largest rectangle under the histogram of opaque runs ending at this row.
            int top = 0;
            for (int x = 0; x <= width; x++)
            {
                int h = x < width ? runs[x] : 0;
                while (top > 0 && runs[stack[top - 1]] >= h)
                {
                    int tall = runs[stack[--top]];
                    int left = top > 0 ? stack[top - 1] + 1 : 0;
                    int wide = x - left;
                    if (tall * wide > best.Area)
                    {
                        best = new TexelRect(left, y - tall + 1, wide, tall);
                    }
                }
                stack[top++] = x;
            }
        }
        return best;
    }
}
