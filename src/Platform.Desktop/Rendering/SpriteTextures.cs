using System.Collections.Concurrent;
using System.Diagnostics;
using Platform.Art;
using Platform.Diagnostics;
using Raylib_cs;

namespace Platform.Desktop.Rendering;

/// <summary>
/// Sprite textures by name. Skia parses and rasterises on worker threads at the scale a sprite is drawn on this
/// screen; the main thread uploads a few finished images per frame. Until its texture arrives a sprite is
/// simply not drawn, and <see cref="IPictureStatus"/> tells the scenes how far it has got.
/// </summary>
internal sealed class SpriteTextures : IPictureStatus, IDisposable
{
    /// <summary>A texture is redone when the wanted scale moves this far from the one it was drawn at.</summary>
    public const float RescaleRatio = 1.25f;

    private const int MaxUploadsPerFrame = 6;
    private static readonly long UploadBudgetTicks = Stopwatch.Frequency * 4 / 1000;

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<Finished> _finished = new();
    private readonly Log _log;
    private int _readyCount;
    private int _failedCount;
    private int _inFlight;
    private bool _disposed;

    private sealed class Entry(Sprite sprite)
    {
        public Sprite Sprite { get; } = sprite;
        public ParsedPicture? Parsed;
        public Texture2D Texture;
        public bool HasTexture;
        public float TextureScale;
        public float PendingScale;
        public int Generation;
        public float WantedLogicalScale = 1f;
        public bool Broken;
    }

    private readonly record struct Finished(Entry Entry, int Generation, float Scale, RasterImage? Image, Exception? Error);

    public SpriteTextures(Log log) => _log = log;

    public float Progress => _entries.Count == 0 ? 1f : (float)(_readyCount + _failedCount) / _entries.Count;

    public bool IsReady(Sprite sprite) => _entries.TryGetValue(sprite.Name, out var entry) && entry.HasTexture;

    /// <summary>
    /// Parses every sprite on worker threads (the first parse also warms Svg.Skia up). The task fails with the
    /// first broken picture by name, so the error a person sees does not depend on thread timing.
    /// </summary>
    public Task ParseAll(IReadOnlyCollection<Sprite> sprites)
    {
        var work = new List<Entry>(sprites.Count);
        foreach (var sprite in sprites)
        {
            if (!_entries.ContainsKey(sprite.Name))
            {
                var entry = new Entry(sprite);
                _entries[sprite.Name] = entry;
                work.Add(entry);
            }
        }
        if (work.Count == 0)
        {
            return Task.CompletedTask;
        }
        return Task.Run(() =>
        {
            var errors = new ConcurrentBag<PictureException>();
            Parallel.ForEach(work, entry =>
            {
                try
                {
                    entry.Parsed = SvgRaster.Parse(entry.Sprite);
                }
                catch (PictureException e)
                {
                    entry.Broken = true;
                    errors.Add(e);
                }
            });
            if (!errors.IsEmpty)
            {
                throw errors.OrderBy(e => e.PictureName, StringComparer.Ordinal).First();
            }
        });
    }

    /// <summary>Sets the scale every sprite is expected at (the camera's zoom) and starts their rasterisation.</summary>
    public void StartAll(float cameraPixelsPerUnit, float dpiScale)
    {
        foreach (var entry in _entries.Values)
        {
            if (cameraPixelsPerUnit > 0)
            {
                entry.WantedLogicalScale = MathF.Max(entry.WantedLogicalScale, cameraPixelsPerUnit / entry.Sprite.PixelsPerUnit);
            }
            Want(entry, dpiScale);
        }
    }

    /// <summary>The texture to draw a sprite with at this size; false when it is not ready yet.</summary>
    public bool TryGet(Sprite sprite, float drawnWidth, float drawnHeight, float dpiScale, out Texture2D texture)
    {
        if (!_entries.TryGetValue(sprite.Name, out var entry))
        {
            // A picture added after start-up: parsed with its first rasterisation.
            entry = new Entry(sprite);
            _entries[sprite.Name] = entry;
        }
        float drawn = MathF.Max(MathF.Abs(drawnWidth) / MathF.Max(1f, sprite.PixelSize.X), MathF.Abs(drawnHeight) / MathF.Max(1f, sprite.PixelSize.Y));
        if (drawn > entry.WantedLogicalScale)
        {
            entry.WantedLogicalScale = drawn;
        }
        Want(entry, dpiScale);
        texture = entry.Texture;
        return entry.HasTexture;
    }

    /// <summary>The scale a sprite should be rasterised at: as drawn, at least native, at most 2048 px a side.</summary>
    public static float TargetScale(Sprite sprite, float wantedLogicalScale, float dpiScale) =>
        SvgRaster.ClampScale(MathF.Max(1f, wantedLogicalScale * dpiScale), sprite.PixelSize.X, sprite.PixelSize.Y);

    /// <summary>Whether a texture at one scale should be redone for another.</summary>
    public static bool NeedsRescale(float current, float target) =>
        current <= 0 || target > current * RescaleRatio || target * RescaleRatio < current;

    private void Want(Entry entry, float dpiScale)
    {
        if (entry.Broken)
        {
            return;
        }
        float target = TargetScale(entry.Sprite, entry.WantedLogicalScale, dpiScale);
        float reference = entry.PendingScale > 0 ? entry.PendingScale : entry.TextureScale;
        if (!NeedsRescale(reference, target))
        {
            return;
        }
        entry.PendingScale = target;
        int generation = ++entry.Generation;
        Interlocked.Increment(ref _inFlight);
        Task.Run(() =>
        {
            try
            {
                entry.Parsed ??= SvgRaster.Parse(entry.Sprite);
                _finished.Enqueue(new Finished(entry, generation, target, SvgRaster.Rasterise(entry.Parsed, target), null));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                _finished.Enqueue(new Finished(entry, generation, target, null, e));
            }
            finally
            {
                Interlocked.Decrement(ref _inFlight);
            }
        });
    }

    /// <summary>Uploads finished images, a few per frame so that no frame stalls; main thread.</summary>
    public void Upload()
    {
        long start = Stopwatch.GetTimestamp();
        int uploads = 0;
        while (uploads < MaxUploadsPerFrame && Stopwatch.GetTimestamp() - start < UploadBudgetTicks && _finished.TryDequeue(out var done))
        {
            var entry = done.Entry;
            if (done.Generation != entry.Generation)
            {
                continue;
            }
            entry.PendingScale = 0;
            if (done.Error is not null)
            {
                entry.Broken = true;
                if (!entry.HasTexture)
                {
                    _failedCount++;
                }
                _log.Write($"Picture \"{entry.Sprite.Name}\" cannot be drawn: {done.Error.Message}");
                continue;
            }
            var texture = TextureUpload.Upload(done.Image!);
            if (entry.HasTexture)
            {
                Raylib.UnloadTexture(entry.Texture);
            }
            else
            {
                _readyCount++;
            }
            entry.Texture = texture;
            entry.HasTexture = true;
            entry.TextureScale = done.Scale;
            uploads++;
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        // Workers may still be drawing the parsed pictures; let them finish before those go.
        SpinWait.SpinUntil(() => Volatile.Read(ref _inFlight) == 0, TimeSpan.FromSeconds(5));
        foreach (var entry in _entries.Values)
        {
            if (entry.HasTexture)
            {
                Raylib.UnloadTexture(entry.Texture);
                entry.HasTexture = false;
            }
            entry.Parsed?.Dispose();
        }
    }
}
