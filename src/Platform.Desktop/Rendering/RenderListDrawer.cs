using System.Numerics;
using Platform.Desktop.Text;
using Platform.Rendering;
using Raylib_cs;
using Color = Platform.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Platform.Desktop.Rendering;

/// <summary>
/// Draws a render list with raylib, all of it premultiplied: sprite textures and the font atlas hold
/// premultiplied pixels, tints are premultiplied here, and the blend mode is set once for the frame. On a software
/// rasteriser the cost of a frame is the pixels it fills, so a backdrop (a large opaque picture first in the list)
/// is drawn with blending off, replaces the clear when it covers the screen, and leaves out the rectangles that
/// opaque pictures above it hide anyway; a picture drawn texel for pixel is sampled with the cheaper point filter.
/// </summary>
internal sealed class RenderListDrawer : IDisposable
{
    /// <summary>
    /// Smaller opaque quads stay blended: switching blending flushes raylib's batch, which only pays for itself
    /// when the software rasteriser is spared many pixels of reading back the screen.
    /// </summary>
    public const float UnblendedMinArea = 256 * 256;

    /// <summary>Hidden rectangles smaller than this (physical pixels) are not worth splitting the backdrop for.</summary>
    public const float MinHiddenArea = 48 * 48;

    /// <summary>The most pieces the backdrop is cut into.</summary>
    public const int MaxBackdropPieces = 24;

    private readonly List<Ui.Rect> _clips = new();
    private readonly Vector2[] _fan = new Vector2[7];
    private readonly List<Ui.Rect> _hidden = new();
    private readonly List<Ui.Rect> _pieces = new();
    private readonly List<Ui.Rect> _scratch = new();
    private readonly PixelCounter _counter = new();
    private readonly SpriteTextures _textures;
    private readonly TextRenderer _text;
    private readonly StillLayers _still = new();
    private readonly StillLayers.TextureKey _keyOf;
    private RenderTexture2D _picture;
    private bool _pictureFailed;
    private bool _usingStill;
    private int _start;
    private bool _blendOff;
    private bool _premultiplied;
    private Vector2 _screen;

    public RenderListDrawer(SpriteTextures textures, TextRenderer text)
    {
        _textures = textures;
        _text = text;
        _keyOf = KeyOf;
    }

    /// <summary>Draws everything the list asks for, the plain way: a clear, the whole backdrop, bilinear sampling.</summary>
    public bool DrawAll { get; init; }

    /// <summary>Pictures and texts of the last list that would have shown on screen but were not ready to draw.</summary>
    public int Missing { get; private set; }

    /// <summary>
    /// Clears (unless a backdrop covers the screen) and draws the list; counts what it fills. A list drawn over
    /// the frame (the screenshot notice) neither clears nor has a backdrop.
    /// </summary>
    public void Draw(RenderList list, Vector2 logicalScreen, float dpiScale, bool over = false)
    {
        _counter.Begin(list.Stats, logicalScreen, dpiScale);
        _screen = logicalScreen;
        Missing = 0;
        var items = list.Items;
        var screen = new Ui.Rect(Vector2.Zero, logicalScreen);
        // Whatever lies under an opaque picture over the whole screen (an advert's frame) is not drawn at all.
        _start = DrawAll || over ? 0 : Math.Max(0, FindVeil(items, logicalScreen, dpiScale));
        var drawn = items[_start..];
        var use = StillLayers.Use.None;
        // The picture is made in physical pixels one for one, so only where they are the logical ones.
        if (!DrawAll && !over && dpiScale == 1f && !_pictureFailed)
        {
            use = _still.Plan(drawn, list.ClearColor, logicalScreen, _keyOf);
            if (use == StillLayers.Use.Remake && !MakePicture(drawn, list.ClearColor, logicalScreen, dpiScale))
            {
                use = StillLayers.Use.None;
            }
        }
        _usingStill = use != StillLayers.Use.None;
        var backdropRect = default(Ui.Rect);
        int backdrop = DrawAll || over || _usingStill ? -1 : FindBackdrop(items, _start, out backdropRect);
        if (_usingStill)
        {
            // The picture is the backdrop, whole screen: cut around the opaque pictures drawn over it.
            CutBackdrop(items, _start - 1, screen, dpiScale);
            DrawPicture();
            Redraw(drawn, list.ClearColor, dpiScale);
        }
        else if (!over && (backdrop < 0 || !Covers(backdropRect, logicalScreen, dpiScale)))
        {
            var clear = list.ClearColor;
            Raylib.ClearBackground(new RlColor(ToByte(clear.R), ToByte(clear.G), ToByte(clear.B), (byte)255));
            _counter.AddClear();
        }
        if (backdrop >= 0)
        {
            CutBackdrop(items, backdrop, backdropRect.Intersect(screen), dpiScale);
        }

        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var cmd = ref items[i];
            if (i < _start || InPicture(i))
            {
                // Hidden, or in the picture already; its texture is still noted as drawn, so that it is kept.
                Note(in cmd, dpiScale);
                continue;
            }
            if (_usingStill && _still.IsRedrawn(i - _start))
            {
                continue;
            }
            switch (cmd.Kind)
            {
                case DrawKind.Quad:
                    if (i == backdrop)
                    {
                        DrawBackdrop(in cmd, dpiScale);
                    }
                    else
                    {
                        DrawQuad(in cmd, dpiScale);
                    }
                    break;
                case DrawKind.Text:
                    if (_text.HasFont)
                    {
                        Blend(true);
                        _text.Draw(in cmd, _counter);
                    }
                    else if (!string.IsNullOrEmpty(cmd.Text))
                    {
                        Missing++;
                    }
                    break;
                case DrawKind.PushClip:
                    _clips.Add(cmd.ClipRect);
                    ApplyClip();
                    break;
                case DrawKind.PopClip:
                    if (_clips.Count > 0)
                    {
                        _clips.RemoveAt(_clips.Count - 1);
                    }
                    ApplyClip();
                    break;
            }
        }
        if (_clips.Count > 0)
        {
            _clips.Clear();
            Raylib.EndScissorMode();
        }
        if (_premultiplied)
        {
            Blend(true);
            Raylib.EndBlendMode();
            _premultiplied = false;
        }
        if (_still.ShouldRelease)
        {
            ReleasePicture();
        }
        list.Stats.Textures = TextureUpload.LiveTextures;
        list.Stats.TextureBytes = TextureUpload.LiveBytes + PictureBytes;
        list.Stats.PeakRasterBytes = RasterImage.PeakBytes;
        list.Stats.EndFrame();
    }

    private void Blend(bool on)
    {
        if (!_premultiplied)
        {
            // Set at the first thing drawn: a frame that only clears (the very first, before any picture is
            // ready) then sends the software rasteriser nothing to compile a blend state for.
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            _premultiplied = true;
        }
        if (_blendOff == !on)
        {
            return;
        }
        // raylib does not track this state: the quads so far must go out under the old one.
        Rlgl.DrawRenderBatchActive();
        if (on)
        {
            Rlgl.EnableColorBlend();
        }
        else
        {
            Rlgl.DisableColorBlend();
        }
        _blendOff = !on;
    }

    /// <summary>Whether a quad may be drawn without blending: it covers what is behind it completely.</summary>
    public static bool CanSkipBlending(bool opaqueTexture, RlColor tint, Vector2 size, FillMethod fill) =>
        opaqueTexture && tint.A == 255 && fill != FillMethod.Radial360 && MathF.Abs(size.X * size.Y) >= UnblendedMinArea;

    public static RlColor Premultiply(Color c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new RlColor(ToByte(c.R * a), ToByte(c.G * a), ToByte(c.B * a), ToByte(a));
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    // raylib's scissor does not nest: the list's clips come already intersected, so the top one is set alone.
    private void ApplyClip()
    {
        if (_clips.Count == 0)
        {
            _counter.SetClip(null);
            Raylib.EndScissorMode();
            return;
        }
        var r = _clips[^1];
        int x = (int)MathF.Floor(r.Min.X), y = (int)MathF.Floor(r.Min.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(r.Max.X) - x), h = Math.Max(0, (int)MathF.Ceiling(r.Max.Y) - y);
        _counter.SetClip(new Ui.Rect(new Vector2(x, y), new Vector2(w, h)));
        Raylib.BeginScissorMode(x, y, w, h);
    }

    private static bool Visible(in DrawCommand cmd) =>
        cmd.Color.A > 0 && cmd.Size.X != 0 && cmd.Size.Y != 0 && (cmd.Fill == FillMethod.None || cmd.FillAmount > 0);

    private static bool Upright(in DrawCommand cmd) => MathF.Abs(cmd.RotationDegrees) < 1e-3f;

    /// <summary>Where an upright quad's visible part (fill fractions min..max) lands on screen.</summary>
    public static Ui.Rect UprightRect(in DrawCommand cmd, Vector2 min, Vector2 max)
    {
        var topLeft = cmd.Position - (cmd.Pivot * cmd.Size);
        var a = topLeft + (min * cmd.Size);
        var b = topLeft + (max * cmd.Size);
        var lo = Vector2.Min(a, b);
        return new Ui.Rect(lo, Vector2.Max(a, b) - lo);
    }

    /// <summary>Whether a rectangle holds the centre of every pixel of the screen, as the rasteriser decides.</summary>
    public static bool Covers(Ui.Rect rect, Vector2 logicalScreen, float dpiScale)
    {
        float half = 0.5f / dpiScale;
        return rect.Min.X <= half && rect.Min.Y <= half && rect.Max.X >= logicalScreen.X - half && rect.Max.Y >= logicalScreen.Y - half;
    }

    /// <summary>Quad fractions to picture fractions: a flipped quad shows its picture mirrored.</summary>
    private static PictureRegion ToPicture(in DrawCommand cmd, Vector2 min, Vector2 max) => new(
        new Vector2(cmd.FlipX ? 1 - max.X : min.X, cmd.FlipY ? 1 - max.Y : min.Y),
        new Vector2(cmd.FlipX ? 1 - min.X : max.X, cmd.FlipY ? 1 - min.Y : max.Y));

    /// <summary>Picture fractions back to quad fractions (the same mirror).</summary>
    private static (Vector2 Min, Vector2 Max) ToQuad(in DrawCommand cmd, PictureRegion region)
    {
        var q = ToPicture(in cmd, region.Min, region.Max);
        return (q.Min, q.Max);
    }

    /// <summary>The part of the picture on screen; a turned quad counts as wholly on screen.</summary>
    private PictureRegion VisiblePart(in DrawCommand cmd)
    {
        if (!Upright(in cmd))
        {
            return PictureRegion.Full;
        }
        var rect = UprightRect(in cmd, Vector2.Zero, Vector2.One);
        var on = rect.Intersect(new Ui.Rect(Vector2.Zero, _screen));
        if (on.Width <= 0 || on.Height <= 0 || rect.Width <= 0 || rect.Height <= 0)
        {
            return PictureRegion.Empty;
        }
        return ToPicture(in cmd, (on.Min - rect.Min) / rect.Size, (on.Max - rect.Min) / rect.Size);
    }

    /// <summary>Whether the command at this index of the list is drawn from the still picture this frame.</summary>
    private bool InPicture(int index) => _usingStill && index >= _start && _still.IsStill(index - _start);

    /// <summary>The command at an index when it is a picture drawn with blending off and upright (outside any clip).</summary>
    private int FindBackdrop(ReadOnlySpan<DrawCommand> items, int index, out Ui.Rect rect)
    {
        rect = default;
        if (index >= items.Length)
        {
            return -1;
        }
        ref readonly var cmd = ref items[index];
        if (cmd.Kind != DrawKind.Quad || cmd.Sprite is null || !Visible(in cmd) || !Upright(in cmd)
            || !_textures.Peek(cmd.Sprite, out var texture)
            || !CanSkipBlending(texture.Opaque, Premultiply(cmd.Color), cmd.Size, cmd.Fill))
        {
            return -1;
        }
        var (min, max) = QuadGeometry.FillRegion(cmd.Fill, cmd.FillAmount, cmd.FillOrigin);
        var (held, heldMax) = ToQuad(in cmd, texture.Region);
        rect = UprightRect(in cmd, Vector2.Max(min, held), Vector2.Min(max, heldMax));
        return index;
    }

    /// <summary>The last command outside any clip that is an opaque picture over the whole screen; -1 when none is.</summary>
    private int FindVeil(ReadOnlySpan<DrawCommand> items, Vector2 screen, float dpiScale)
    {
        int depth = 0, veil = -1;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var cmd = ref items[i];
            depth += cmd.Kind == DrawKind.PushClip ? 1 : cmd.Kind == DrawKind.PopClip ? -1 : 0;
            if (depth == 0 && cmd.Kind == DrawKind.Quad && cmd.Sprite is not null && FindBackdrop(items, i, out var rect) == i && Covers(rect, screen, dpiScale))
            {
                veil = i;
            }
        }
        return veil;
    }

    /// <summary>
    /// Splits the backdrop's visible rectangle into pieces around the opaque cores of the upright, fully opaque
    /// pictures drawn later outside any clip. Edges are whole physical pixels, so each pixel is filled by exactly
    /// one piece or by the picture that hides it.
    /// </summary>
    private void CutBackdrop(ReadOnlySpan<DrawCommand> items, int backdrop, Ui.Rect visible, float dpiScale)
    {
        _hidden.Clear();
        int depth = 0;
        for (int i = backdrop + 1; i < items.Length; i++)
        {
            ref readonly var cmd = ref items[i];
            depth += cmd.Kind == DrawKind.PushClip ? 1 : cmd.Kind == DrawKind.PopClip ? -1 : 0;
            // What the picture holds is not drawn again, so it hides nothing of the picture.
            if (depth == 0 && cmd.Kind == DrawKind.Quad && !InPicture(i) && HiddenBy(in cmd, dpiScale) is Ui.Rect hidden)
            {
                _hidden.Add(hidden);
            }
        }
        _hidden.Sort(static (a, b) => (b.Width * b.Height).CompareTo(a.Width * a.Height));
        _pieces.Clear();
        // Only the cut edges need to fall on whole pixels; the outer ones stay where the picture ends.
        _pieces.Add(visible);
        foreach (var hole in _hidden)
        {
            _scratch.Clear();
            foreach (var piece in _pieces)
            {
                Subtract(piece, hole, _scratch);
            }
            if (_scratch.Count > MaxBackdropPieces)
            {
                break;
            }
            _pieces.Clear();
            _pieces.AddRange(_scratch);
        }
    }

    /// <summary>The rectangle (logical pixels, snapped inward to physical ones) a quad hides completely, if any.</summary>
    private Ui.Rect? HiddenBy(in DrawCommand cmd, float dpiScale)
    {
        if (!Visible(in cmd) || !Upright(in cmd) || cmd.Color.A < 1f || cmd.Fill == FillMethod.Radial360)
        {
            return null;
        }
        var (min, max) = QuadGeometry.FillRegion(cmd.Fill, cmd.FillAmount, cmd.FillOrigin);
        if (cmd.Sprite is not null)
        {
            // Mip levels and bilinear taps reach past the core; one texel of margin covers the taps.
            if (!_textures.Peek(cmd.Sprite, out var texture) || texture.Mips || texture.Core.IsEmpty)
            {
                return null;
            }
            var size = new Vector2(texture.Texture.Width, texture.Texture.Height);
            var core = texture.Core;
            var region = texture.Region;
            var coreMin = region.Min + (new Vector2(core.X + 1, core.Y + 1) / size * region.Size);
            var coreMax = region.Min + (new Vector2(core.X + core.Width - 1, core.Y + core.Height - 1) / size * region.Size);
            (coreMin, coreMax) = ToQuad(in cmd, new PictureRegion(coreMin, coreMax));
            min = Vector2.Max(min, coreMin);
            max = Vector2.Min(max, coreMax);
            if (max.X <= min.X || max.Y <= min.Y)
            {
                return null;
            }
        }
        var snapped = SnapInward(UprightRect(in cmd, min, max), dpiScale);
        return snapped.Width * snapped.Height * dpiScale * dpiScale >= MinHiddenArea ? snapped : null;
    }

    private static Ui.Rect SnapInward(Ui.Rect r, float dpiScale)
    {
        var lo = new Vector2(MathF.Ceiling(r.Min.X * dpiScale), MathF.Ceiling(r.Min.Y * dpiScale)) / dpiScale;
        var hi = new Vector2(MathF.Floor(r.Max.X * dpiScale), MathF.Floor(r.Max.Y * dpiScale)) / dpiScale;
        return new Ui.Rect(lo, Vector2.Max(Vector2.Zero, hi - lo));
    }

    /// <summary>What is left of a rectangle after taking another out: up to four bands, added to the list.</summary>
    public static void Subtract(Ui.Rect piece, Ui.Rect hole, List<Ui.Rect> into)
    {
        var cut = piece.Intersect(hole);
        if (cut.Width <= 0 || cut.Height <= 0)
        {
            into.Add(piece);
            return;
        }
        void Add(float x0, float y0, float x1, float y1)
        {
            if (x1 > x0 && y1 > y0)
            {
                into.Add(new Ui.Rect(new Vector2(x0, y0), new Vector2(x1 - x0, y1 - y0)));
            }
        }
        // Full-width bands above and below, then the parts left and right of the hole.
        Add(piece.Min.X, piece.Min.Y, piece.Max.X, cut.Min.Y);
        Add(piece.Min.X, cut.Max.Y, piece.Max.X, piece.Max.Y);
        Add(piece.Min.X, cut.Min.Y, cut.Min.X, cut.Max.Y);
        Add(cut.Max.X, cut.Min.Y, piece.Max.X, cut.Max.Y);
    }

    private void DrawBackdrop(in DrawCommand cmd, float dpiScale)
    {
        if (!_textures.TryGet(cmd.Sprite!, cmd.Size.X, cmd.Size.Y, dpiScale, VisiblePart(in cmd), out var texture))
        {
            Missing++;
            return;
        }
        Blend(false);
        var tint = Premultiply(cmd.Color);
        var full = UprightRect(in cmd, Vector2.Zero, Vector2.One);
        foreach (var piece in _pieces)
        {
            // The piece back in fractions of the whole quad; the pivot math below keeps it where it was.
            var min = (piece.Min - full.Min) / full.Size;
            var max = (piece.Max - full.Min) / full.Size;
            DrawTexturedPart(in cmd, in texture, min, max, tint, dpiScale);
            _counter.AddRect(piece.Min, piece.Max, blended: false);
        }
    }

    /// <summary>The texture a command draws with, as <see cref="StillLayers"/> compares them; 0 when not ready.</summary>
    private ulong KeyOf(in DrawCommand cmd)
    {
        switch (cmd.Kind)
        {
            case DrawKind.Text:
                return _text.HasFont ? (ulong)_text.FontGeneration + 1 : 0;
            case DrawKind.Quad when cmd.Sprite is not null:
                if (!_textures.Peek(cmd.Sprite, out var t) || t.Texture.Id == 0)
                {
                    return 0;
                }
                // GL reuses the numbers of deleted textures; the size and mips tell a remade one apart.
                return ((ulong)t.Texture.Id << 40) ^ ((ulong)(uint)t.Texture.Width << 20) ^ (uint)t.Texture.Height ^ (t.Mips ? 1UL << 63 : 0);
            default:
                return 1;
        }
    }

    /// <summary>Notes a picture drawn from the still picture as drawn at its size, as drawing it would.</summary>
    private void Note(in DrawCommand cmd, float dpiScale)
    {
        if (cmd.Kind == DrawKind.Quad && cmd.Sprite is not null)
        {
            _textures.TryGet(cmd.Sprite, cmd.Size.X, cmd.Size.Y, dpiScale, VisiblePart(in cmd), out _);
        }
    }

    private long PictureBytes => _picture.Id != 0 ? (long)_picture.Texture.Width * _picture.Texture.Height * 4 : 0;

    /// <summary>Draws the still commands into the screen-sized picture, over the clear colour; false when there can be none.</summary>
    private bool MakePicture(ReadOnlySpan<DrawCommand> items, Color clear, Vector2 screen, float dpiScale)
    {
        int w = (int)MathF.Round(screen.X), h = (int)MathF.Round(screen.Y);
        if (_picture.Id != 0 && (_picture.Texture.Width != w || _picture.Texture.Height != h))
        {
            ReleasePicture();
        }
        if (_picture.Id == 0 && !LoadPicture(w, h))
        {
            _pictureFailed = true;
            return false;
        }
        Raylib.BeginTextureMode(_picture);
        Raylib.ClearBackground(new RlColor(ToByte(clear.R), ToByte(clear.G), ToByte(clear.B), (byte)255));
        _counter.AddClear();
        for (int i = 0; i < items.Length; i++)
        {
            if (!_still.IsStill(i))
            {
                continue;
            }
            DrawComposed(in items[i], dpiScale);
        }
        Raylib.EndTextureMode();
        return true;
    }

    /// <summary>A colour texture in a framebuffer of its own, no depth: a 2D picture needs none.</summary>
    private bool LoadPicture(int width, int height)
    {
        unsafe
        {
            uint texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            uint framebuffer = Rlgl.LoadFramebuffer();
            if (texture == 0 || framebuffer == 0)
            {
                return false;
            }
            Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(framebuffer))
            {
                Rlgl.UnloadFramebuffer(framebuffer);
                Rlgl.UnloadTexture(texture);
                return false;
            }
            _picture = new RenderTexture2D
            {
                Id = framebuffer,
                Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            };
        }
        // Copied texel for pixel: point sampling is exact, and the cheapest.
        Raylib.SetTextureFilter(_picture.Texture, TextureFilter.Point);
        Raylib.SetTextureWrap(_picture.Texture, TextureWrap.Clamp);
        return true;
    }

    private void ReleasePicture()
    {
        if (_picture.Id != 0)
        {
            Rlgl.UnloadFramebuffer(_picture.Id);
            Rlgl.UnloadTexture(_picture.Texture.Id);
            _picture = default;
        }
        _still.Released();
    }

    /// <summary>Copies the picture's pieces around the holes, with blending off; GL keeps it upside down.</summary>
    private void DrawPicture()
    {
        Blend(false);
        float h = _picture.Texture.Height;
        foreach (var piece in _pieces)
        {
            var source = new Rectangle(piece.Min.X, h - piece.Max.Y, piece.Width, -piece.Height);
            var dest = new Rectangle(piece.Min.X, piece.Min.Y, piece.Width, piece.Height);
            Raylib.DrawTexturePro(_picture.Texture, source, dest, Vector2.Zero, 0, RlColor.White);
            _counter.AddRect(piece.Min, piece.Max, blended: false);
        }
    }

    /// <summary>
    /// Composes the boxes of the small things that pass under still ones again, from the clear colour up, with
    /// every still and redrawn command that touches the box in the list's order.
    /// </summary>
    private void Redraw(ReadOnlySpan<DrawCommand> items, Color clear, float dpiScale)
    {
        for (int r = 0; r < items.Length; r++)
        {
            if (!_still.IsRedrawn(r))
            {
                continue;
            }
            var bounds = _still.BoundsOf(r).Intersect(new Ui.Rect(Vector2.Zero, _screen));
            int x = (int)MathF.Floor(bounds.Min.X), y = (int)MathF.Floor(bounds.Min.Y);
            int w = (int)MathF.Ceiling(bounds.Max.X) - x, h = (int)MathF.Ceiling(bounds.Max.Y) - y;
            if (w <= 0 || h <= 0)
            {
                continue;
            }
            var box = new Ui.Rect(new Vector2(x, y), new Vector2(w, h));
            Raylib.BeginScissorMode(x, y, w, h);
            _counter.SetClip(box);
            Raylib.ClearBackground(new RlColor(ToByte(clear.R), ToByte(clear.G), ToByte(clear.B), (byte)255));
            _counter.AddRect(box.Min, box.Max, blended: false);
            for (int i = 0; i < items.Length; i++)
            {
                if (!(_still.IsStill(i) || _still.IsRedrawn(i)) || !Touches(_still.BoundsOf(i), box))
                {
                    continue;
                }
                DrawComposed(in items[i], dpiScale);
            }
            Raylib.EndScissorMode();
            _counter.SetClip(null);
        }
    }

    /// <summary>A picture or text of the still picture, or of a box composed again over it.</summary>
    private void DrawComposed(in DrawCommand cmd, float dpiScale)
    {
        if (cmd.Kind == DrawKind.Text)
        {
            Blend(true);
            _text.Draw(in cmd, _counter);
        }
        else
        {
            DrawQuad(in cmd, dpiScale);
        }
    }

    private static bool Touches(Ui.Rect a, Ui.Rect b) => a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    public void Dispose() => ReleasePicture();

    private void DrawQuad(in DrawCommand cmd, float dpiScale)
    {
        if (!Visible(in cmd))
        {
            return;
        }
        var tint = Premultiply(cmd.Color);
        var (min, max) = QuadGeometry.FillRegion(cmd.Fill, cmd.FillAmount, cmd.FillOrigin);
        float radians = cmd.RotationDegrees * (MathF.PI / 180f);
        float cos = MathF.Cos(radians), sin = MathF.Sin(radians);
        var a = QuadGeometry.ToScreen(in cmd, min, cos, sin);
        var b = QuadGeometry.ToScreen(in cmd, new Vector2(max.X, min.Y), cos, sin);
        var c = QuadGeometry.ToScreen(in cmd, max, cos, sin);
        var d = QuadGeometry.ToScreen(in cmd, new Vector2(min.X, max.Y), cos, sin);
        // Wholly off screen (a curtain waiting at the side) it fills nothing, but its texture is still noted.
        bool outside = _counter.Outside(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        DrawnTexture texture = default;
        bool textured = false;
        if (cmd.Sprite is not null)
        {
            if (!_textures.TryGet(cmd.Sprite, cmd.Size.X, cmd.Size.Y, dpiScale, VisiblePart(in cmd), out texture))
            {
                Missing += outside ? 0 : 1;
                return;
            }
            textured = true;
        }
        if (outside)
        {
            return;
        }
        bool blended = !CanSkipBlending(textured && texture.Opaque, tint, cmd.Size, cmd.Fill);
        Blend(blended);

        if (cmd.Fill == FillMethod.Radial360)
        {
            DrawRadial(in cmd, textured ? texture.Texture.Id : Rlgl.GetTextureIdDefault(), tint);
            return;
        }
        if (textured && blended && !texture.Mips)
        {
            // Only the drawn part of the picture goes to the rasteriser: its clear margins blend to nothing.
            if (!TrimToDrawn(in cmd, in texture, ref min, ref max))
            {
                return;
            }
            a = QuadGeometry.ToScreen(in cmd, min, cos, sin);
            b = QuadGeometry.ToScreen(in cmd, new Vector2(max.X, min.Y), cos, sin);
            c = QuadGeometry.ToScreen(in cmd, max, cos, sin);
            d = QuadGeometry.ToScreen(in cmd, new Vector2(min.X, max.Y), cos, sin);
        }
        _counter.AddQuad(a, b, c, d, blended);
        if (!textured)
        {
            var part = max - min;
            var dest = new Rectangle(cmd.Position.X, cmd.Position.Y, cmd.Size.X * part.X, cmd.Size.Y * part.Y);
            var origin = new Vector2((cmd.Pivot.X - min.X) * cmd.Size.X, (cmd.Pivot.Y - min.Y) * cmd.Size.Y);
            Raylib.DrawRectanglePro(dest, origin, cmd.RotationDegrees, tint);
            return;
        }
        DrawTexturedPart(in cmd, in texture, min, max, tint, dpiScale);
    }

    /// <summary>
    /// Narrows a quad's part (fractions of it) to the texels that are not clear, a texel wider each way, since a
    /// bilinear tap beside the last drawn texel still takes some of it. False when nothing is left. Mip levels
    /// spread a picture further, so a texture with them is left whole.
    /// </summary>
    public static bool TrimToDrawn(in DrawCommand cmd, in DrawnTexture texture, ref Vector2 min, ref Vector2 max)
    {
        var drawn = texture.Drawn;
        if (drawn.IsEmpty)
        {
            return false;
        }
        var size = new Vector2(texture.Texture.Width, texture.Texture.Height);
        var lo = new Vector2(Math.Max(0, drawn.X - 1), Math.Max(0, drawn.Y - 1)) / size;
        var hi = new Vector2(Math.Min(size.X, drawn.X + drawn.Width + 1), Math.Min(size.Y, drawn.Y + drawn.Height + 1)) / size;
        var region = texture.Region;
        var (qmin, qmax) = ToQuad(in cmd, new PictureRegion(region.Min + (lo * region.Size), region.Min + (hi * region.Size)));
        min = Vector2.Max(min, qmin);
        max = Vector2.Min(max, qmax);
        return max.X > min.X && max.Y > min.Y;
    }

    /// <summary>
    /// Draws the part of a textured quad between two fractions of it. The pivot stays where it is on screen: the
    /// origin is measured from the part's corner.
    /// </summary>
    private void DrawTexturedPart(in DrawCommand cmd, in DrawnTexture texture, Vector2 min, Vector2 max, RlColor tint, float dpiScale)
    {
        // Only what the texture holds is drawn: a cropped picture's missing part waits for its new texture.
        var (held, heldMax) = ToQuad(in cmd, texture.Region);
        min = Vector2.Max(min, held);
        max = Vector2.Min(max, heldMax);
        if (max.X <= min.X || max.Y <= min.Y)
        {
            return;
        }
        var part = max - min;
        var dest = new Rectangle(cmd.Position.X, cmd.Position.Y, cmd.Size.X * part.X, cmd.Size.Y * part.Y);
        var origin = new Vector2((cmd.Pivot.X - min.X) * cmd.Size.X, (cmd.Pivot.Y - min.Y) * cmd.Size.Y);
        float tw = texture.Texture.Width, th = texture.Texture.Height;
        // In picture fractions, then in texels of the part the texture holds; a negative size mirrors.
        var picture = ToPicture(in cmd, min, max);
        var region = texture.Region;
        var texels = new Vector2(tw, th) / region.Size;
        var from = (picture.Min - region.Min) * texels;
        var span = (picture.Max - picture.Min) * texels;
        var source = new Rectangle(from.X, from.Y, cmd.FlipX ? -span.X : span.X, cmd.FlipY ? -span.Y : span.Y);
        bool point = !DrawAll && !texture.Mips && TexelForPixel(in cmd, texels.X, texels.Y, dpiScale);
        if (point != texture.PointSampled)
        {
            Rlgl.DrawRenderBatchActive();
            _textures.SetPointSampling(cmd.Sprite!, point);
        }
        Raylib.DrawTexturePro(texture.Texture, source, dest, origin, cmd.RotationDegrees, tint);
    }

    /// <summary>
    /// Whether an upright quad maps each texel onto exactly one physical pixel (the sizes are of the whole
    /// picture in texels): then a bilinear tap lands on a texel centre and returns that texel alone, which point
    /// sampling gives for a fraction of the work.
    /// </summary>
    public static bool TexelForPixel(in DrawCommand cmd, float textureWidth, float textureHeight, float dpiScale)
    {
        if (!Upright(in cmd))
        {
            return false;
        }
        var topLeft = (cmd.Position - (cmd.Pivot * cmd.Size)) * dpiScale;
        var size = cmd.Size * dpiScale;
        return Near(MathF.Abs(size.X), textureWidth) && Near(MathF.Abs(size.Y), textureHeight)
            && Near(topLeft.X, MathF.Round(topLeft.X)) && Near(topLeft.Y, MathF.Round(topLeft.Y));
    }

    private static bool Near(float a, float b) => MathF.Abs(a - b) < 0.01f;

    private void DrawRadial(in DrawCommand cmd, uint textureId, RlColor tint)
    {
        int n = QuadGeometry.RadialFan(cmd.FillAmount, _fan);
        if (n < 3)
        {
            return;
        }
        float radians = cmd.RotationDegrees * (MathF.PI / 180f);
        float cos = MathF.Cos(radians), sin = MathF.Sin(radians);
        Rlgl.CheckRenderBatchLimit((n - 2) * 4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0, 0, 1);
        // Each slice is a quad with its last corner doubled, as raylib draws textured triangles.
        for (int i = 1; i < n - 1; i++)
        {
            Vertex(in cmd, _fan[0], cos, sin);
            Vertex(in cmd, _fan[i + 1], cos, sin);
            Vertex(in cmd, _fan[i], cos, sin);
            Vertex(in cmd, _fan[i], cos, sin);
            Span<Vector2> slice =
            [
                QuadGeometry.ToScreen(in cmd, _fan[0], cos, sin), QuadGeometry.ToScreen(in cmd, _fan[i], cos, sin),
                QuadGeometry.ToScreen(in cmd, _fan[i + 1], cos, sin),
            ];
            _counter.AddPolygon(slice, blended: true);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(in DrawCommand cmd, Vector2 fraction, float cos, float sin)
    {
        var uv = QuadGeometry.ToTexture(in cmd, fraction);
        var p = QuadGeometry.ToScreen(in cmd, fraction, cos, sin);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
