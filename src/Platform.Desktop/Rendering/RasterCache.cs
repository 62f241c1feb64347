using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using Platform.Art;
using Platform.Diagnostics;

namespace Platform.Desktop.Rendering;

/// <summary>
/// Rasterised pictures kept between runs in a folder of the data folder, one file each, named by a key of the
/// picture's SVG text, the size and part it was drawn at, and the renderer that drew it: a changed picture, size
/// or renderer simply has another key. A file is read back only whole and unchanged (its header, size and a
/// checksum of its pixels agree); anything else is deleted and the picture drawn again. The folder is kept under
/// a bound (<see cref="DefaultMaxBytes"/>), the files least recently used going first; deleting it is harmless. Any thread.
/// </summary>
internal sealed class RasterCache
{
    public const string FolderName = "picture-cache";

    public const long DefaultMaxBytes = 128L << 20;

    private const ulong Magic = 0x5245545341524350; // "PCRASTER", little-endian
    private const int FormatVersion = 1;
    private const int HeaderBytes = 96;
    private const string Extension = ".raster";

    private readonly string _folder;
    private readonly Log? _log;
    private readonly ulong _renderer;
    private readonly long _maxBytes;
    private readonly ConcurrentDictionary<string, ulong> _contents = new(StringComparer.Ordinal);
    private long _bytes = -1;
    private int _warned;

    /// <param name="renderer">Tells the drawing code apart: pictures drawn by another build are not reused.</param>
    /// <param name="maxBytes">The most the folder holds after a trim.</param>
    public RasterCache(string folder, ulong renderer, Log? log, long maxBytes = DefaultMaxBytes)
    {
        _folder = folder;
        _renderer = renderer;
        _log = log;
        _maxBytes = maxBytes;
    }

    /// <summary>The cache in a data folder, for pictures drawn by this build of the renderer.</summary>
    public static RasterCache InDataFolder(string dataDir, Log? log) => new(Path.Combine(dataDir, FolderName), RendererIdentity(), log);

    /// <summary>
    /// The build of the code that draws pictures (its module's identity, which a deterministic build derives
    /// from its source) and of Skia: a picture drawn by either of another build may differ.
    /// </summary>
    private static ulong RendererIdentity()
    {
        ulong id = Checksum.OfText(typeof(RasterCache).Module.ModuleVersionId.ToString());
        return Checksum.Combine(id, Checksum.OfText(typeof(SkiaSharp.SKCanvas).Assembly.GetName().Version?.ToString() ?? ""));
    }

    /// <summary>The key of a picture drawn at a scale, with or without mips, over a part of it.</summary>
    public ulong KeyFor(Sprite sprite, float scale, bool mips, PictureRegion region)
    {
        ulong content = _contents.GetOrAdd(sprite.Name, static (_, s) => ContentOf(s), sprite);
        ulong key = Checksum.Combine(_renderer, content);
        key = Checksum.Combine(key, (ulong)BitConverter.SingleToUInt32Bits(scale) | (mips ? 1UL << 32 : 0));
        key = Checksum.Combine(key, ((ulong)BitConverter.SingleToUInt32Bits(region.Min.X) << 32) | BitConverter.SingleToUInt32Bits(region.Min.Y));
        return Checksum.Combine(key, ((ulong)BitConverter.SingleToUInt32Bits(region.Max.X) << 32) | BitConverter.SingleToUInt32Bits(region.Max.Y));
    }

    private static ulong ContentOf(Sprite sprite)
    {
        if (sprite.Open is null)
        {
            return 0;
        }
        using var stream = sprite.Open();
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return Checksum.Of(memory.GetBuffer().AsSpan(0, (int)memory.Length));
    }

    private string FileOf(ulong key) => Path.Combine(_folder, key.ToString("x16") + Extension);

    /// <summary>The picture kept under the key, or null when there is none whole.</summary>
    public unsafe RasterImage? TryLoad(ulong key)
    {
        string path = FileOf(key);
        RasterImage? image = null;
        try
        {
            using var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            long length = RandomAccess.GetLength(file);
            Span<byte> header = stackalloc byte[HeaderBytes];
            if (length < HeaderBytes || RandomAccess.Read(file, header, 0) != HeaderBytes || !ReadHeader(header, key, out var h) || length != HeaderBytes + h.Length)
            {
                return Damaged(path, null);
            }
            image = new RasterImage(h.Width, h.Height, h.Mipmaps, h.Channels)
            {
                Region = h.Region,
                Opaque = h.Opaque,
                OpaqueCore = h.Core,
                Drawn = h.Drawn,
            };
            if (image.Length != h.Length || !ReadAll(file, image.Pixels, HeaderBytes) || (uint)Checksum.Of(image.Pixels) != h.Checksum)
            {
                return Damaged(path, image);
            }
            // Kept as recently used: the folder is trimmed by age of last use.
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow);
            return image;
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or OutOfMemoryException)
        {
            return Damaged(path, image);
        }
    }

    private RasterImage? Damaged(string path, RasterImage? image)
    {
        image?.Dispose();
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // It is not read again: a bad file never matches its header or checksum.
        }
        if (Interlocked.Exchange(ref _warned, 1) == 0)
        {
            _log?.Write($"Picture cache: {Path.GetFileName(path)} was damaged or unreadable; the picture is drawn again");
        }
        return null;
    }

    /// <summary>Keeps a picture under the key (written aside and renamed, so that no reader sees half a file).</summary>
    public void Save(ulong key, RasterImage image)
    {
        string path = FileOf(key);
        string temporary = $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
        try
        {
            Directory.CreateDirectory(_folder);
            Span<byte> header = stackalloc byte[HeaderBytes];
            WriteHeader(header, key, image);
            using (var file = File.OpenHandle(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(file, header, 0);
                RandomAccess.Write(file, image.Pixels, HeaderBytes);
            }
            File.Move(temporary, path, overwrite: true);
            if (Interlocked.Add(ref _bytes, HeaderBytes + image.Length) > _maxBytes)
            {
                Trim();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            TryDelete(temporary);
            if (Interlocked.Exchange(ref _warned, 1) == 0)
            {
                _log?.Write($"Picture cache: {_folder} cannot be written ({e.Message}); pictures are drawn at every start");
            }
        }
    }

    /// <summary>Deletes the files least recently used until the folder is within its bound (and leftovers of writes).</summary>
    public void Trim()
    {
        try
        {
            var files = new DirectoryInfo(_folder).GetFiles();
            long total = 0;
            foreach (var f in files)
            {
                if (f.Name.EndsWith(".tmp", StringComparison.Ordinal) && f.LastWriteTimeUtc < DateTime.UtcNow.AddMinutes(-1))
                {
                    TryDelete(f.FullName);
                    continue;
                }
                total += f.Length;
            }
            // Kept a quarter under the bound, so that a run's new pictures do not trim again at once.
            long target = total > _maxBytes ? _maxBytes * 3 / 4 : total;
            foreach (var f in files.Where(f => f.Name.EndsWith(Extension, StringComparison.Ordinal)).OrderBy(f => f.LastWriteTimeUtc))
            {
                if (total <= target)
                {
                    break;
                }
                TryDelete(f.FullName);
                total -= f.Length;
            }
            Interlocked.Exchange(ref _bytes, total);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing to trim yet, or not now; the next start tries again.
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for a later trim.
        }
    }

    private static bool ReadAll(SafeFileHandle file, Span<byte> into, long offset)
    {
        while (into.Length > 0)
        {
            int read = RandomAccess.Read(file, into, offset);
            if (read <= 0)
            {
                return false;
            }
            into = into[read..];
            offset += read;
        }
        return true;
    }

    private readonly record struct Header(int Width, int Height, int Mipmaps, int Channels, bool Opaque, PictureRegion Region, TexelRect Core,
        TexelRect Drawn, int Length, uint Checksum);

    private static void WriteHeader(Span<byte> h, ulong key, RasterImage image)
    {
        h.Clear();
        BinaryPrimitives.WriteUInt64LittleEndian(h, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(h[8..], FormatVersion);
        BinaryPrimitives.WriteUInt64LittleEndian(h[12..], key);
        BinaryPrimitives.WriteInt32LittleEndian(h[20..], image.Width);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], image.Height);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], image.Mipmaps);
        BinaryPrimitives.WriteInt32LittleEndian(h[32..], image.Channels);
        h[36] = image.Opaque ? (byte)1 : (byte)0;
        BinaryPrimitives.WriteSingleLittleEndian(h[40..], image.Region.Min.X);
        BinaryPrimitives.WriteSingleLittleEndian(h[44..], image.Region.Min.Y);
        BinaryPrimitives.WriteSingleLittleEndian(h[48..], image.Region.Max.X);
        BinaryPrimitives.WriteSingleLittleEndian(h[52..], image.Region.Max.Y);
        WriteRect(h[56..], image.OpaqueCore);
        WriteRect(h[72..], image.Drawn);
        BinaryPrimitives.WriteInt32LittleEndian(h[88..], image.Length);
        // The checksum goes last, over the pixels.
        BinaryPrimitives.WriteUInt32LittleEndian(h[92..], (uint)Checksum.Of(image.Pixels));
    }

    private static bool ReadHeader(ReadOnlySpan<byte> h, ulong key, out Header header)
    {
        header = default;
        if (BinaryPrimitives.ReadUInt64LittleEndian(h) != Magic || BinaryPrimitives.ReadInt32LittleEndian(h[8..]) != FormatVersion
            || BinaryPrimitives.ReadUInt64LittleEndian(h[12..]) != key)
        {
            return false;
        }
        int w = BinaryPrimitives.ReadInt32LittleEndian(h[20..]), ht = BinaryPrimitives.ReadInt32LittleEndian(h[24..]);
        int mips = BinaryPrimitives.ReadInt32LittleEndian(h[28..]), channels = BinaryPrimitives.ReadInt32LittleEndian(h[32..]);
        if (w is < 1 or > SvgRaster.MaxSide || ht is < 1 or > SvgRaster.MaxSide || mips < 1 || mips > SvgRaster.MipLevels(w, ht) || channels is not (2 or 4))
        {
            return false;
        }
        var region = new PictureRegion(
            new(BinaryPrimitives.ReadSingleLittleEndian(h[40..]), BinaryPrimitives.ReadSingleLittleEndian(h[44..])),
            new(BinaryPrimitives.ReadSingleLittleEndian(h[48..]), BinaryPrimitives.ReadSingleLittleEndian(h[52..])));
        int length = BinaryPrimitives.ReadInt32LittleEndian(h[88..]);
        if (length != SvgRaster.ChainBytes(w, ht, mips, channels))
        {
            return false;
        }
        header = new Header(w, ht, mips, channels, h[36] == 1, region, ReadRect(h[56..]), ReadRect(h[72..]), length,
            BinaryPrimitives.ReadUInt32LittleEndian(h[92..]));
        return true;
    }

    private static void WriteRect(Span<byte> at, TexelRect r)
    {
        BinaryPrimitives.WriteInt32LittleEndian(at, r.X);
        BinaryPrimitives.WriteInt32LittleEndian(at[4..], r.Y);
        BinaryPrimitives.WriteInt32LittleEndian(at[8..], r.Width);
        BinaryPrimitives.WriteInt32LittleEndian(at[12..], r.Height);
    }

    private static TexelRect ReadRect(ReadOnlySpan<byte> at) => new(
        BinaryPrimitives.ReadInt32LittleEndian(at), BinaryPrimitives.ReadInt32LittleEndian(at[4..]),
        BinaryPrimitives.ReadInt32LittleEndian(at[8..]), BinaryPrimitives.ReadInt32LittleEndian(at[12..]));
}

/// <summary>A fast 64-bit checksum (four lanes of multiply and rotate) for telling damaged or changed bytes apart; not for secrets.</summary>
internal static class Checksum
{
    private const ulong Prime1 = 0x9E3779B185EBCA87UL;
    private const ulong Prime2 = 0xC2B2AE3D27D4EB4FUL;

    public static ulong Of(ReadOnlySpan<byte> bytes)
    {
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        ulong a = Prime1, b = Prime2, c = 0, d = ~Prime1;
        int i = 0;
        for (; i + 4 <= words.Length; i += 4)
        {
            a = Lane(a, words[i]);
            b = Lane(b, words[i + 1]);
            c = Lane(c, words[i + 2]);
            d = Lane(d, words[i + 3]);
        }
        for (; i < words.Length; i++)
        {
            a = Lane(a, words[i]);
        }
        ulong h = Combine(Combine(Combine(a, b), c), d) ^ (ulong)bytes.Length;
        for (int j = words.Length * 8; j < bytes.Length; j++)
        {
            h = Combine(h, bytes[j]);
        }
        return Finish(h);
    }

    public static ulong OfText(string text) => Of(MemoryMarshal.AsBytes(text.AsSpan()));

    public static ulong Combine(ulong h, ulong value) => Finish(ulong.RotateLeft(h ^ (value * Prime2), 31) * Prime1);

    private static ulong Lane(ulong lane, ulong word) => ulong.RotateLeft(lane + (word * Prime2), 31) * Prime1;

    private static ulong Finish(ulong h)
    {
        h ^= h >> 33;
        h *= Prime2;
        h ^= h >> 29;
        return h;
    }
}
