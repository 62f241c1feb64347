namespace Platform.Rendering;

/// <summary>
/// What the backend drew of the last frame, in physical pixels: the fill work a software rasteriser pays for.
/// Pixels drawn with blending off (a clear, an opaque backdrop) cost less than blended ones, so they are counted
/// apart. Headless runs draw nothing and leave it at zero.
/// </summary>
public sealed class RenderStats
{
    /// <summary>Width times height of the frame drawn last.</summary>
    public long ScreenPixels { get; private set; }

    public long OpaquePixels { get; private set; }

    public long BlendedPixels { get; private set; }

    /// <summary>Whether the last frame began with a clear (one screen of opaque pixels).</summary>
    public bool Cleared { get; private set; }

    /// <summary>Frames drawn so far, and their screens of pixels summed, for the run's average.</summary>
    public long Frames { get; private set; }

    public double TotalScreens { get; private set; }

    public double TotalBlendedScreens { get; private set; }

    public long Pixels => OpaquePixels + BlendedPixels;

    /// <summary>Textures the backend holds now and their bytes, mip levels included.</summary>
    public int Textures { get; set; }

    public long TextureBytes { get; set; }

    /// <summary>The most bytes of rasterised pixels held at once so far, waiting for their upload.</summary>
    public long PeakRasterBytes { get; set; }

    /// <summary>Screens of pixels in the last frame: 1 is every pixel of the window filled once.</summary>
    public double Screens => ScreenPixels == 0 ? 0 : (double)Pixels / ScreenPixels;

    public double AverageScreens => Frames == 0 ? 0 : TotalScreens / Frames;

    public double AverageBlendedScreens => Frames == 0 ? 0 : TotalBlendedScreens / Frames;

    /// <summary>Starts counting a frame of this many physical pixels.</summary>
    public void BeginFrame(long screenPixels)
    {
        ScreenPixels = Math.Max(1, screenPixels);
        OpaquePixels = 0;
        BlendedPixels = 0;
        Cleared = false;
    }

    public void AddClear()
    {
        Cleared = true;
        OpaquePixels += ScreenPixels;
    }

    public void Add(double pixels, bool blended)
    {
        long whole = (long)Math.Round(pixels);
        if (blended)
        {
            BlendedPixels += whole;
        }
        else
        {
            OpaquePixels += whole;
        }
    }

    public void EndFrame()
    {
        Frames++;
        TotalScreens += Screens;
        TotalBlendedScreens += (double)BlendedPixels / ScreenPixels;
    }

    public void WriteJson(System.Text.Json.Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteNumber("frames", Frames);
        writer.WriteNumber("pixels", Pixels);
        writer.WriteNumber("opaquePixels", OpaquePixels);
        writer.WriteNumber("blendedPixels", BlendedPixels);
        writer.WriteBoolean("cleared", Cleared);
        writer.WriteNumber("screens", Math.Round(Screens, 3));
        writer.WriteNumber("averageScreens", Math.Round(AverageScreens, 3));
        writer.WriteNumber("averageBlendedScreens", Math.Round(AverageBlendedScreens, 3));
        writer.WriteNumber("textures", Textures);
        writer.WriteNumber("textureBytes", TextureBytes);
        writer.WriteNumber("peakRasterBytes", PeakRasterBytes);
        writer.WriteEndObject();
    }
}
