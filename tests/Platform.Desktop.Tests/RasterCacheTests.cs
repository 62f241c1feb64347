/*
 * Exercises RasterCache on real files: an image saved under a key must load again with equal
 * pixels and metadata, and a file that is damaged or belongs to another key must be refused. Keys
 * are computed from a picture, scale, mip setting and region by KeyFor, then handed to Save and
 * TryLoad. Other tests check that each of these inputs changes the key and that Trim deletes the
 * oldest files down to a size limit. Each test gets its own temporary folder, and the caches that
 * write files use the subfolder "c" in it.
 */
using System.Numerics;
using System.Text;
using Platform.Art;
using Platform.Desktop.Rendering;

namespace Platform.Desktop.Tests;

/// <summary>Pictures kept between runs: read back only whole and unchanged, keyed so that a change draws them again.</summary>
public sealed class RasterCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees another's files.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("penguin-raster-cache").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Opens a new stream on each call, so one picture can be read more than once. The size stays 8
    /// by 4 whatever the text says.
    /// </summary>
    private static Sprite Picture(string svg, string name = "pic") =>
        new(name, new Vector2(8, 4), open: () => new MemoryStream(Encoding.UTF8.GetBytes(svg)));

    /// <summary>
    /// Fills an image with values that differ from byte to byte and wrap at 256, so shifted or
    /// reordered pixels would show. The metadata is set to values other than the defaults, so that
    /// a field lost in the file would not pass unnoticed.
    /// </summary>
    private static RasterImage Image(int w = 8, int h = 4, byte seed = 7)
    {
        var image = new RasterImage(w, h, 1) { Opaque = false, OpaqueCore = new TexelRect(1, 1, 2, 2), Drawn = new TexelRect(0, 0, w, h - 1) };
        var pixels = image.Pixels;
        for (int i = 0; i < pixels.Length; i++)
        {
            pixels[i] = (byte)(seed + (i * 31));
        }
        return image;
    }

    /// <summary>
    /// Fails unless the cache folder holds exactly one file, which also proves that Save wrote one.
    /// </summary>
    private string OnlyFile() => Assert.Single(Directory.GetFiles(Path.Combine(_folder, "c")));

    [Fact]
    public void A_kept_picture_comes_back_with_its_pixels_and_what_the_renderer_knows_of_it()
    {
        var cache = new RasterCache(Path.Combine(_folder, "c"), 1, null);
        ulong key = cache.KeyFor(Picture("<svg/>"), 1.5f, false, PictureRegion.Full);
        using var saved = Image();
        cache.Save(key, saved);

        using var loaded = cache.TryLoad(key);
        Assert.NotNull(loaded);
        Assert.Equal((saved.Width, saved.Height, saved.Mipmaps, saved.Opaque, saved.OpaqueCore, saved.Drawn, saved.Region),
            (loaded.Width, loaded.Height, loaded.Mipmaps, loaded.Opaque, loaded.OpaqueCore, loaded.Drawn, loaded.Region));
        Assert.True(saved.Pixels.SequenceEqual(loaded.Pixels));
    }

    /// <summary>
    /// Each entry spoils the saved file in its own way. The file is 224 bytes: a 96-byte header and
    /// 8 x 4 x 4 = 128 bytes of pixels. Five bytes from the end therefore lies in the pixels,
    /// offset 20 in the header, and a length of 96 leaves no pixels at all.
    /// </summary>
    public static TheoryData<string, Action<string>> Damage => new()
    {
        { "a pixel flipped", path => Flip(path, (int)new FileInfo(path).Length - 5) },
        { "the size in its header changed", path => Flip(path, 20) },
        { "cut short", path => { using var f = File.Open(path, FileMode.Open); f.SetLength(f.Length - 10); } },
        { "its header only", path => { using var f = File.Open(path, FileMode.Open); f.SetLength(96); } },
        { "not a picture at all", path => File.WriteAllText(path, "hello") },
        { "empty", path => File.WriteAllBytes(path, []) },
    };

    /// <summary>
    /// Inverting one bit is sure to change the byte, whatever it held, and leaves the length as it
    /// was.
    /// </summary>
    private static void Flip(string path, int at)
    {
        var bytes = File.ReadAllBytes(path);
        bytes[at] ^= 0x10;
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// A refused file must also be deleted by the load itself, so that it is not read and refused
    /// again on the next run.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_never_trusted_and_goes(string what, Action<string> damage)
    {
        var cache = new RasterCache(Path.Combine(_folder, "c"), 1, null);
        ulong key = cache.KeyFor(Picture("<svg/>"), 1f, false, PictureRegion.Full);
        using (var image = Image())
        {
            cache.Save(key, image);
        }
        string path = OnlyFile();
        damage(path);

        Assert.True(cache.TryLoad(key) is null, what);
        Assert.False(File.Exists(path), what);
    }

    [Fact]
    public void A_file_under_another_key_is_not_taken_for_this_one()
    {
        var cache = new RasterCache(Path.Combine(_folder, "c"), 1, null);
        ulong key = cache.KeyFor(Picture("<svg/>"), 1f, false, PictureRegion.Full);
        ulong other = cache.KeyFor(Picture("<svg/>"), 2f, false, PictureRegion.Full);
        using (var image = Image())
        {
            cache.Save(key, image);
        }
        // Uses the cache's own naming, the key as 16 hexadecimal digits, so the lookup finds the
        // file. Its content is intact, so it can be refused just because what is inside does not
        // match the key asked for.
        File.Move(OnlyFile(), Path.Combine(_folder, "c", other.ToString("x16") + ".raster"));
        Assert.Null(cache.TryLoad(other));
    }

    [Theory]
    [InlineData("the picture's text")]
    [InlineData("the scale")]
    [InlineData("mips")]
    [InlineData("the part drawn")]
    [InlineData("the renderer")]
    public void A_change_of_picture_size_part_or_renderer_is_another_key(string what)
    {
        var cache = new RasterCache(Path.Combine(_folder, "c"), 1, null);
        ulong key = cache.KeyFor(Picture("<svg/>"), 1f, false, PictureRegion.Full);
        // The same inputs give the same key in another instance with another folder: the key
        // depends on neither, which is what lets a later run find the file.
        Assert.Equal(key, new RasterCache("elsewhere", 1, null).KeyFor(Picture("<svg/>"), 1f, false, PictureRegion.Full));
        // Each arm changes one input against the key above, except that the changed text also
        // comes under another name. The last arm stands for the renderer and passes 2 instead of 1
        // as the version.
        ulong changed = what switch
        {
            "the picture's text" => cache.KeyFor(Picture("<svg width='9'/>", "changed"), 1f, false, PictureRegion.Full),
            "the scale" => cache.KeyFor(Picture("<svg/>"), 1.01f, false, PictureRegion.Full),
            "mips" => cache.KeyFor(Picture("<svg/>"), 1f, true, PictureRegion.Full),
            "the part drawn" => cache.KeyFor(Picture("<svg/>"), 1f, false, new PictureRegion(Vector2.Zero, new Vector2(0.5f, 1))),
            _ => new RasterCache("unused", 2, null).KeyFor(Picture("<svg/>"), 1f, false, PictureRegion.Full),
        };
        Assert.True(changed != key, what);
    }

    [Fact]
    public void The_folder_is_trimmed_to_its_bound_the_least_recently_used_first()
    {
        string folder = Path.Combine(_folder, "c");
        // Room for four of these 8x4 pictures (224 bytes each with the header).
        var cache = new RasterCache(folder, 1, null, maxBytes: 4 * 224);
        var keys = new List<ulong>();
        for (int i = 0; i < 6; i++)
        {
            ulong key = cache.KeyFor(Picture("<svg/>"), 1f + i, false, PictureRegion.Full);
            keys.Add(key);
            using var image = Image();
            cache.Save(key, image);
            // Sets the ages by hand, from 10 minutes for the first file to 5 for the last, because
            // files saved in quick succession could have the same time and leave the order open.
            File.SetLastWriteTimeUtc(Path.Combine(folder, key.ToString("x16") + ".raster"), DateTime.UtcNow.AddMinutes(i - 10));
        }
        // Six files make 1344 bytes against a limit of 896, so at least two have to go.
        cache.Trim();

        long total = Directory.GetFiles(folder).Sum(f => new FileInfo(f).Length);
        Assert.True(total <= 4 * 224, $"{total} bytes kept");
        Assert.Null(cache.TryLoad(keys[0]));
        Assert.NotNull(cache.TryLoad(keys[^1]));
    }
}
