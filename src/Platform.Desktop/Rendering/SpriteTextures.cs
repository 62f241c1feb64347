using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.ExceptionServices;
using Platform.Art;
using Platform.Diagnostics;
using Raylib_cs;

namespace Platform.Desktop.Rendering;

/// <summary>
/// Sprite textures by name, made only for pictures the render list draws, at the size they are drawn on this
/// screen. Skia parses and rasterises on worker threads; the main thread uploads a few finished images per frame
/// and frees their pixels at once. Until its texture arrives a sprite is simply not drawn, and
/// <see cref="IPictureStatus"/> tells the scenes how far the wanted pictures have got. The pictures the loaded
/// scene keeps are never released, and are made as soon as they are kept. Every registered picture
/// is still checked, on a worker while frames show; the first broken one (by name) is thrown from
/// <see cref="ThrowIfBroken"/>.
/// </summary>
internal sealed class SpriteTextures : IPictureStatus, IDisposable
{
    /// <summary>A texture is redone when the drawn scale moves this far from the one it was rasterised at.</summary>
    public const float RescaleRatio = 1.25f;

    /// <summary>Drawn below this fraction of its raster size, a texture needs mip levels to stay smooth.</summary>
    public const float MipRatio = 0.5f;

    /// <summary>
    /// Frames a smaller size must last before a texture shrinks or gains mips, so that a sprite scaling in or
    /// out for a moment does not have it redone every frame. Growing is at once: a blurry sprite shows.
    /// </summary>
    public const int SettleFrames = 60;

    private const int MaxUploadsPerFrame = 6;

    /// <summary>
    /// A texture no frame has drawn for this many drawn frames (15 s at full speed) is released; drawn again, it
    /// is made again. A level's pictures go while the home screen shows, and the other way round.
    /// </summary>
    public const int ReleaseAfterFrames = 900;

    /// <summary>How often (drawn frames) the textures are looked over for ones to release.</summary>
    private const int ReleaseCheckFrames = 60;

    /// <summary>
    /// Rasterisations at once. Every thread that draws with Skia keeps its own native heap afterwards, so a burst
    /// spread over all cores cost more memory than time: two keep the first screen's pictures as quick.
    /// </summary>
    public const int MaxRasterisers = 2;
    private static readonly long UploadBudgetTicks = Stopwatch.Frequency * 4 / 1000;

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly List<Entry> _drawn = new(128);
    private readonly ConcurrentQueue<Finished> _finished = new();
    private readonly ConcurrentQueue<Job> _waiting = new();
    private int _rasterisers;
    private readonly ConcurrentDictionary<string, bool> _parsedFine = new(StringComparer.Ordinal);
    private readonly List<Entry> _kept = new(128);
    private readonly List<PictureToKeep> _keptSizes = new(128);
    private bool _keptToMake;
    private readonly Log _log;
    private readonly RasterCache? _cache;
    private readonly ITextureSink _sink;
    private float _dpiScale = 1f;
    private Task? _check;
    private volatile PictureException? _broken;
    private int _readyCount;
    private int _failedCount;
    private int _inFlight;
    private int _frame = 1;
    private volatile bool _disposed;

    private sealed class Entry(Sprite sprite)
    {
        public Sprite Sprite { get; } = sprite;
        public Texture2D Texture;
        public bool HasTexture;
        public bool Opaque;
        public TexelRect Core;
        public TexelRect Drawn;
        public bool PointSampled;
        public float TextureScale;
        public bool TextureMips;
        public PictureRegion TextureRegion = PictureRegion.Full;
        public float PendingScale;
        public bool PendingMips;
        public PictureRegion PendingRegion = PictureRegion.Full;
        public int Generation;
        public bool Broken;
        public int SeenFrame;
        public float FrameMax;
        public float FrameMin;
        public PictureRegion FrameRegion;
        public int SmallFrames;
        public int MinifiedFrames;
        public bool Kept;
        public float KeptScale;
    }

    private readonly record struct Job(Entry Entry, int Generation, float Scale, bool Mips, PictureRegion Region);

    private readonly record struct Finished(Entry Entry, int Generation, float Scale, bool Mips, RasterImage? Image, Exception? Error);

    /// <summary>A picture's part and size in a frame's draws.</summary>
    private readonly record struct Need(float Scale, PictureRegion Region);

    /// <param name="cache">Where rasterised pictures are kept between runs; null to draw every one afresh.</param>
    /// <param name="sink">Where finished pictures go; GL textures unless a test says otherwise.</param>
    public SpriteTextures(Log log, RasterCache? cache = null, ITextureSink? sink = null)
    {
        _log = log;
        _cache = cache;
        _sink = sink ?? GlTextures.Instance;
    }

    public float Progress => _entries.Count == 0 ? 1f : (float)(_readyCount + _failedCount) / _entries.Count;

    /// <summary>Whether pictures are still being drawn or wait for their upload: the frames that show them are due.</summary>
    public bool Busy => Volatile.Read(ref _inFlight) > 0 || !_finished.IsEmpty;

    public bool IsReady(Sprite sprite) => _entries.TryGetValue(sprite.Name, out var entry) && entry.HasTexture;

    public bool KeptReady
    {
        get
        {
            foreach (var entry in _kept)
            {
                if (!entry.HasTexture && !entry.Broken)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>
    /// Keeps these pictures from release in place of the last list; main thread. Those with no texture, or one
    /// too small for their size, are made after the first frame whose own pictures are all there (so that a run
    /// started in a level shows its first frame as soon as ever), at the screen's density of then.
    /// </summary>
    public void Keep(IReadOnlyList<PictureToKeep> pictures)
    {
        foreach (var entry in _kept)
        {
            entry.Kept = false;
        }
        _kept.Clear();
        _keptSizes.Clear();
        foreach (var picture in pictures)
        {
            var entry = EntryOf(picture.Sprite);
            if (!entry.Kept)
            {
                entry.Kept = true;
                _kept.Add(entry);
            }
            _keptSizes.Add(picture);
        }
        _keptToMake = _kept.Count > 0;
    }

    private void MakeKept()
    {
        _keptToMake = false;
        foreach (var entry in _kept)
        {
            entry.KeptScale = 0;
        }
        foreach (var (sprite, size) in _keptSizes)
        {
            // A picture listed at two sizes is kept at the larger.
            var entry = _entries[sprite.Name];
            entry.KeptScale = MathF.Max(entry.KeptScale, TargetScale(sprite, size.X, size.Y, _dpiScale));
        }
        foreach (var entry in _kept)
        {
            if (!entry.Broken && entry.PendingScale == 0 && (!entry.HasTexture || entry.KeptScale > entry.TextureScale * RescaleRatio))
            {
                Request(entry, new Need(entry.KeptScale, PictureRegion.Full), entry.HasTexture && entry.TextureMips);
            }
        }
    }

    private Entry EntryOf(Sprite sprite)
    {
        if (!_entries.TryGetValue(sprite.Name, out var entry))
        {
            entry = new Entry(sprite);
            _entries[sprite.Name] = entry;
        }
        return entry;
    }

    /// <summary>
    /// Parses every picture once on one worker, in name order, so that the error a person sees does not depend on
    /// which picture the first frames happen to draw. Pictures already rasterised need no second parse.
    /// </summary>
    public void StartCheck(IReadOnlyCollection<Sprite> sprites)
    {
        var ordered = sprites.OrderBy(s => s.Name, StringComparer.Ordinal).ToArray();
        _check = Task.Factory.StartNew(() =>
        {
            foreach (var sprite in ordered)
            {
                if (_disposed)
                {
                    return;
                }
                if (_parsedFine.ContainsKey(sprite.Name))
                {
                    continue;
                }
                try
                {
                    SvgRaster.Parse(sprite).Dispose();
                    _parsedFine.TryAdd(sprite.Name, true);
                }
                catch (PictureException e)
                {
                    _broken = e;
                    return;
                }
            }
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>Stops the run with the first broken picture, once the check has found one.</summary>
    public void ThrowIfBroken()
    {
        if (_broken is PictureException broken)
        {
            ExceptionDispatchInfo.Throw(broken);
        }
    }

    /// <summary>
    /// The texture to draw a sprite with at this size; false when it is not ready yet. Notes the size, so that
    /// <see cref="EndFrame"/> can have the texture made or redone.
    /// </summary>
    public bool TryGet(Sprite sprite, float drawnWidth, float drawnHeight, float dpiScale, PictureRegion visible, out DrawnTexture texture)
    {
        var entry = EntryOf(sprite);
        _dpiScale = dpiScale;
        float scale = TargetScale(sprite, drawnWidth, drawnHeight, dpiScale, visible, out var region);
        if (entry.SeenFrame != _frame)
        {
            entry.SeenFrame = _frame;
            entry.FrameMax = scale;
            entry.FrameMin = scale;
            entry.FrameRegion = region;
            _drawn.Add(entry);
        }
        else
        {
            entry.FrameMax = MathF.Max(entry.FrameMax, scale);
            entry.FrameMin = MathF.Min(entry.FrameMin, scale);
            entry.FrameRegion = entry.FrameRegion.Union(region);
        }
        texture = Describe(entry);
        return entry.HasTexture;
    }

    /// <summary>The texture a sprite would be drawn with now, without noting a draw.</summary>
    public bool Peek(Sprite sprite, out DrawnTexture texture)
    {
        bool found = _entries.TryGetValue(sprite.Name, out var entry) && entry.HasTexture;
        texture = found ? Describe(entry!) : default;
        return found;
    }

    private static DrawnTexture Describe(Entry entry) =>
        new(entry.Texture, entry.Opaque, entry.TextureMips, entry.Core, entry.PointSampled, entry.TextureRegion, entry.Drawn);

    /// <summary>
    /// Point sampling for a texture drawn texel for pixel, bilinear otherwise. The caller flushes the quads
    /// drawn so far first: GL samples them with the state in force when the batch goes out.
    /// </summary>
    public void SetPointSampling(Sprite sprite, bool point)
    {
        if (_entries.TryGetValue(sprite.Name, out var entry) && entry.HasTexture && entry.PointSampled != point)
        {
            entry.PointSampled = point;
            Raylib.SetTextureFilter(entry.Texture, point ? TextureFilter.Point : entry.TextureMips ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        }
    }

    /// <summary>
    /// The scale a sprite is rasterised at: as drawn in physical pixels. A picture that would then pass 2048 px
    /// a side is rasterised only where it shows (the region), and at a lower scale if even that part is too big.
    /// </summary>
    public static float TargetScale(Sprite sprite, float drawnWidth, float drawnHeight, float dpiScale, PictureRegion visible, out PictureRegion region)
    {
        float w = MathF.Max(1f, sprite.PixelSize.X), h = MathF.Max(1f, sprite.PixelSize.Y);
        float drawn = MathF.Max(MathF.Abs(drawnWidth) / w, MathF.Abs(drawnHeight) / h) * dpiScale;
        // Below two pixels a side there is nothing to see; the floor keeps Skia's surface sensible.
        float floor = 2f / MathF.Min(w, h);
        float scale = MathF.Max(drawn, floor);
        if (MathF.Max(w, h) * scale <= SvgRaster.MaxSide || visible.IsFull)
        {
            region = PictureRegion.Full;
            return SvgRaster.ClampScale(scale, w, h);
        }
        region = visible;
        if (visible.IsEmpty)
        {
            return SvgRaster.ClampScale(scale, w, h);
        }
        var size = visible.Size;
        return SvgRaster.ClampScale(scale, w * size.X, h * size.Y);
    }

    public static float TargetScale(Sprite sprite, float drawnWidth, float drawnHeight, float dpiScale) =>
        TargetScale(sprite, drawnWidth, drawnHeight, dpiScale, PictureRegion.Full, out _);

    /// <summary>Whether a texture at one scale should be redone for another.</summary>
    public static bool NeedsRescale(float current, float target) =>
        current <= 0 || target > current * RescaleRatio || target * RescaleRatio < current;

    /// <summary>What a texture should become after a frame that drew it between two scales.</summary>
    internal enum Decision : byte { Keep, Make, Grow, Shrink, AddMips }

    /// <summary>
    /// The rule for one drawn picture: make it when missing, grow it at once, shrink it or give it mips only when
    /// the smaller size has lasted <see cref="SettleFrames"/> frames (the counters carry that across frames).
    /// </summary>
    internal static Decision Decide(float current, bool hasMips, float frameMax, float frameMin, ref int smallFrames, ref int minifiedFrames)
    {
        if (current <= 0)
        {
            return Decision.Make;
        }
        if (frameMax > current * RescaleRatio)
        {
            smallFrames = minifiedFrames = 0;
            return Decision.Grow;
        }
        smallFrames = frameMax * RescaleRatio < current ? smallFrames + 1 : 0;
        minifiedFrames = !hasMips && frameMin < current * MipRatio ? minifiedFrames + 1 : 0;
        if (smallFrames >= SettleFrames)
        {
            smallFrames = minifiedFrames = 0;
            return Decision.Shrink;
        }
        if (minifiedFrames >= SettleFrames)
        {
            smallFrames = minifiedFrames = 0;
            return Decision.AddMips;
        }
        return Decision.Keep;
    }

    /// <summary>After the frame's draws: starts the rasterisations the drawn sizes call for; main thread.</summary>
    public void EndFrame()
    {
        bool complete = true;
        foreach (var entry in _drawn)
        {
            if (entry.Broken)
            {
                continue;
            }
            complete &= entry.HasTexture;
            bool pending = entry.PendingScale > 0;
            float current = pending ? entry.PendingScale : entry.TextureScale;
            bool mips = pending ? entry.PendingMips : entry.TextureMips;
            var region = pending ? entry.PendingRegion : entry.TextureRegion;
            // A frame that drew the picture much smaller than its largest copy needs mips for the small ones.
            bool spread = entry.FrameMin < entry.FrameMax * MipRatio;
            var wanted = entry.FrameRegion.IsEmpty ? region : entry.FrameRegion;
            switch (Decide(current, mips, entry.FrameMax, entry.FrameMin, ref entry.SmallFrames, ref entry.MinifiedFrames))
            {
                case Decision.Make:
                    Request(entry, new Need(entry.FrameMax, wanted), spread);
                    break;
                case Decision.Grow:
                    Request(entry, new Need(entry.FrameMax, wanted), mips || spread);
                    break;
                case Decision.Shrink:
                    Request(entry, new Need(entry.FrameMax, wanted), spread);
                    break;
                case Decision.AddMips:
                    Request(entry, new Need(current, region), true);
                    break;
                default:
                    // A part of the picture now shows that the texture does not hold (or it all fits at last).
                    if (!region.Contains(entry.FrameRegion) || (wanted.IsFull && !region.IsFull))
                    {
                        Request(entry, new Need(current, wanted), mips);
                    }
                    break;
            }
        }
        _drawn.Clear();
        if (_keptToMake && complete)
        {
            MakeKept();
        }
        _frame++;
        if (_frame % ReleaseCheckFrames == 0)
        {
            ReleaseUndrawn();
        }
    }

    private void ReleaseUndrawn()
    {
        foreach (var entry in _entries.Values)
        {
            // One on its way to a new size is left to arrive; it is looked at again later.
            if (entry.HasTexture && !entry.Kept && entry.PendingScale == 0 && _frame - entry.SeenFrame >= ReleaseAfterFrames)
            {
                _sink.Unload(entry.Texture);
                entry.Texture = default;
                entry.HasTexture = false;
                entry.TextureScale = 0;
                entry.TextureMips = false;
                entry.TextureRegion = PictureRegion.Full;
                entry.PointSampled = false;
                entry.SmallFrames = entry.MinifiedFrames = 0;
                _readyCount--;
            }
        }
    }

    private void Request(Entry entry, Need need, bool mips)
    {
        float scale = need.Scale;
        var region = need.Region;
        entry.PendingScale = scale;
        entry.PendingMips = mips;
        entry.PendingRegion = region;
        int generation = ++entry.Generation;
        Interlocked.Increment(ref _inFlight);
        _waiting.Enqueue(new Job(entry, generation, scale, mips, region));
        if (Interlocked.Increment(ref _rasterisers) <= MaxRasterisers)
        {
            ThreadPool.UnsafeQueueUserWorkItem(static self => self.Rasterise(), this, preferLocal: false);
        }
        else
        {
            Interlocked.Decrement(ref _rasterisers);
        }
    }

    /// <summary>One of the few workers: takes jobs until none are left.</summary>
    private void Rasterise()
    {
        while (true)
        {
            while (_waiting.TryDequeue(out var job))
            {
                Rasterise(job);
            }
            Interlocked.Decrement(ref _rasterisers);
            // A job queued after the queue looked empty, while this worker still counted, would wait for no one.
            if (_waiting.IsEmpty)
            {
                return;
            }
            if (Interlocked.Increment(ref _rasterisers) > MaxRasterisers)
            {
                Interlocked.Decrement(ref _rasterisers);
                return;
            }
        }
    }

    private void Rasterise(Job job)
    {
        try
        {
            ulong key = _cache?.KeyFor(job.Entry.Sprite, job.Scale, job.Mips, job.Region) ?? 0;
            if (_cache?.TryLoad(key) is RasterImage kept)
            {
                _finished.Enqueue(new Finished(job.Entry, job.Generation, job.Scale, job.Mips, kept, null));
                return;
            }
            // The parse is dropped once drawn: a later size costs a new parse (a millisecond), not memory.
            using var parsed = SvgRaster.Parse(job.Entry.Sprite);
            _parsedFine.TryAdd(job.Entry.Sprite.Name, true);
            var image = SvgRaster.Rasterise(parsed, job.Scale, job.Mips, job.Region);
            // Kept before the upload frees it; the write is to the page cache, a millisecond or two.
            _cache?.Save(key, image);
            _finished.Enqueue(new Finished(job.Entry, job.Generation, job.Scale, job.Mips, image, null));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _finished.Enqueue(new Finished(job.Entry, job.Generation, job.Scale, job.Mips, null, e));
        }
        finally
        {
            Interlocked.Decrement(ref _inFlight);
        }
    }

    /// <summary>Set until the first complete picture is up: every finished image is uploaded at once, however long it takes.</summary>
    public bool UploadEverything { get; set; }

    /// <summary>Uploads finished images, a few per frame so that no frame stalls, and frees their pixels; main thread.</summary>
    public void Upload()
    {
        long start = Stopwatch.GetTimestamp();
        int uploads = 0;
        while ((UploadEverything || (uploads < MaxUploadsPerFrame && Stopwatch.GetTimestamp() - start < UploadBudgetTicks)) && _finished.TryDequeue(out var done))
        {
            var entry = done.Entry;
            using var image = done.Image;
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
            var texture = _sink.Upload(image!);
            if (entry.HasTexture)
            {
                _sink.Unload(entry.Texture);
            }
            else
            {
                _readyCount++;
            }
            entry.Texture = texture;
            entry.HasTexture = true;
            entry.Opaque = image!.Opaque;
            entry.Core = image.OpaqueCore;
            entry.Drawn = image.Drawn;
            entry.PointSampled = false;
            entry.TextureScale = done.Scale;
            entry.TextureMips = done.Mips;
            entry.TextureRegion = image.Region;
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
        // Workers may still be drawing; let them finish before their results are freed.
        SpinWait.SpinUntil(() => Volatile.Read(ref _inFlight) == 0 && (_check is null || _check.IsCompleted), TimeSpan.FromSeconds(5));
        while (_finished.TryDequeue(out var done))
        {
            done.Image?.Dispose();
        }
        foreach (var entry in _entries.Values)
        {
            if (entry.HasTexture)
            {
                _sink.Unload(entry.Texture);
                entry.HasTexture = false;
            }
        }
    }
}

/// <summary>Where finished pictures become textures.</summary>
internal interface ITextureSink
{
    Texture2D Upload(RasterImage image);

    void Unload(Texture2D texture);
}

/// <summary>The window's GL textures.</summary>
internal sealed class GlTextures : ITextureSink
{
    public static readonly GlTextures Instance = new();

    public Texture2D Upload(RasterImage image) => TextureUpload.Upload(image);

    public void Unload(Texture2D texture) => TextureUpload.Unload(texture);
}

/// <summary>A sprite's texture as the renderer needs to know it; <see cref="Drawn"/> bounds its texels that are not clear.</summary>
internal readonly record struct DrawnTexture(Texture2D Texture, bool Opaque, bool Mips, TexelRect Core, bool PointSampled, PictureRegion Region, TexelRect Drawn);
