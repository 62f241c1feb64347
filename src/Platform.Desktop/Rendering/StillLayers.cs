using System.Numerics;
using Platform.Rendering;

namespace Platform.Desktop.Rendering;

/// <summary>
/// Which commands of a frame may be drawn from a picture of the screen made once (the backdrop and the layers
/// that have stood still over it: the floe, the display's panels, a whole level frozen behind an advert), so that
/// their blended pixels are paid for once instead of every frame. A command joins when it has not changed for
/// <see cref="StillFrames"/> frames and nothing large drawn anew before it overlaps it. Drawing every still
/// command first and the rest after them in their order then gives each pixel what the list gives it, except
/// where a small moving thing (a bubble) passes under a still one: those are "redrawn", their box cleared and
/// composed again in order from the still and redrawn commands that touch it, before the rest is drawn. The
/// picture is remade when the still set changes, at most every <see cref="RemakeFrames"/> frames; meanwhile the
/// frame is drawn the plain way.
/// </summary>
internal sealed class StillLayers
{
    /// <summary>Unchanged this long (frames) before a command is drawn from the picture: longer than the clock's second.</summary>
    public const int StillFrames = 90;

    /// <summary>Frames between two makings of the picture, at least.</summary>
    public const int RemakeFrames = 60;

    /// <summary>Below this many screens of pixels (the backdrop aside) the picture costs more to copy than it saves.</summary>
    public const float MinSavedScreens = 0.05f;

    /// <summary>A moving thing at most this big (square pixels) under a still one is redrawn rather than keeping it out.</summary>
    public const float MaxRedrawnArea = 64 * 64;

    /// <summary>A frame that uses no picture this long (frames) lets it go.</summary>
    public const int ReleaseFrames = 600;

    /// <summary>What the frame should do with the picture.</summary>
    public enum Use : byte
    {
        /// <summary>Draw every command the plain way.</summary>
        None,

        /// <summary>Copy the picture, then draw the commands not in it.</summary>
        Picture,

        /// <summary>Make the picture of the chosen commands first, then as <see cref="Picture"/>.</summary>
        Remake,
    }

    /// <summary>Identifies the texture a command draws with (0: not ready to draw); the same number, the same pixels.</summary>
    public delegate ulong TextureKey(in DrawCommand cmd);

    private readonly List<Ui.Rect> _blockers = new();
    private readonly List<Ui.Rect> _later = new();
    private bool[] _redrawn = new bool[256];
    private Ui.Rect[] _bounds = new Ui.Rect[256];
    private bool[] _drawn = new bool[256];
    private bool[] _inClip = new bool[256];
    private DrawCommand[] _last = new DrawCommand[256];
    private ulong[] _lastKeys = new ulong[256];
    private int[] _stillFor = new int[256];
    private bool[] _chosen = new bool[256];
    private int _lastCount;
    private DrawCommand[] _held = new DrawCommand[256];
    private ulong[] _heldKeys = new ulong[256];
    private int _heldCount;
    private Color _heldClear;
    private Vector2 _heldScreen;
    private int _sinceRemake = RemakeFrames;
    private int _unused;

    /// <summary>Whether the picture holds anything at all; false once it has been let go.</summary>
    public bool HasPicture { get; private set; }

    /// <summary>Whether the command at this index of the last planned frame is drawn from the picture.</summary>
    public bool IsStill(int index) => _chosen[index];

    /// <summary>Whether the command passes under a still one and is drawn in the redrawn boxes instead.</summary>
    public bool IsRedrawn(int index) => _redrawn[index];

    /// <summary>Where the command draws, as planned (with <see cref="IsStill"/> or <see cref="IsRedrawn"/> set).</summary>
    public Ui.Rect BoundsOf(int index) => _bounds[index];

    /// <summary>Set when the picture has gone unused long enough to give its memory back.</summary>
    public bool ShouldRelease => HasPicture && _unused >= ReleaseFrames;

    public void Released()
    {
        HasPicture = false;
        _heldCount = 0;
    }

    /// <summary>Forgets the picture's content, so that the next use remakes it (its size or textures changed).</summary>
    public void Invalidate() => _heldCount = -1;

    /// <summary>Notes the frame's commands and decides how it is drawn.</summary>
    public Use Plan(ReadOnlySpan<DrawCommand> items, Color clear, Vector2 screen, TextureKey key)
    {
        Grow(items.Length);
        _sinceRemake++;
        int chosen = Choose(items, screen, key, heldOnly: false, out float savedPixels);
        var use = Decide(items, clear, screen, key, chosen, savedPixels);
        if (use == Use.None)
        {
            Array.Clear(_chosen, 0, items.Length);
            Array.Clear(_redrawn, 0, items.Length);
            _unused++;
        }
        else
        {
            _unused = 0;
        }
        Remember(items, key);
        return use;
    }

    /// <summary>
    /// Chooses the still commands, or with <paramref name="heldOnly"/> only those the picture holds (each in its
    /// turn), and the ones to redraw; returns how many were chosen, 0 when the frame cannot use a picture.
    /// </summary>
    private int Choose(ReadOnlySpan<DrawCommand> items, Vector2 screen, TextureKey key, bool heldOnly, out float savedPixels)
    {
        _blockers.Clear();
        savedPixels = 0;
        int depth = 0, chosen = 0, held = 0;
        var screenRect = new Ui.Rect(Vector2.Zero, screen);
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var cmd = ref items[i];
            _chosen[i] = false;
            _redrawn[i] = false;
            _drawn[i] = false;
            if (cmd.Kind is DrawKind.PushClip or DrawKind.PopClip)
            {
                depth += cmd.Kind == DrawKind.PushClip ? 1 : -1;
                continue;
            }
            if (Bounds(in cmd, screen) is not Ui.Rect bounds)
            {
                continue;
            }
            _bounds[i] = bounds;
            _drawn[i] = true;
            _inClip[i] = depth > 0;
            bool still = heldOnly
                ? held < _heldCount && key(in cmd) == _heldKeys[held] && Same(in cmd, in _held[held])
                : i < _lastCount && _stillFor[i] >= StillFrames && key(in cmd) is ulong k && k != 0 && k == _lastKeys[i] && Same(in cmd, in _last[i]);
            if (depth == 0 && cmd.Fill != FillMethod.Radial360 && still && !Overlaps(bounds, _blockers))
            {
                held += heldOnly ? 1 : 0;
                _chosen[i] = true;
                chosen++;
                if (i > 0)
                {
                    var on = bounds.Intersect(screenRect);
                    savedPixels += on.Width * on.Height;
                }
            }
            else if (depth > 0 || cmd.Kind != DrawKind.Quad || bounds.Width * bounds.Height > MaxRedrawnArea)
            {
                _blockers.Add(bounds);
            }
        }
        // From the back: a small thing drawn anew is redrawn when a later still or redrawn one overlaps it, so
        // that their order holds inside its box. Anything else before a redrawn one and over it would be drawn in
        // the wrong order: such a frame is drawn the plain way.
        _later.Clear();
        for (int i = items.Length - 1; i >= 0; i--)
        {
            if (!_drawn[i])
            {
                continue;
            }
            if (_chosen[i])
            {
                _later.Add(_bounds[i]);
                continue;
            }
            if (!Overlaps(_bounds[i], _later))
            {
                continue;
            }
            if (_inClip[i] || items[i].Kind != DrawKind.Quad || _bounds[i].Width * _bounds[i].Height > MaxRedrawnArea)
            {
                return 0;
            }
            _redrawn[i] = true;
            _later.Add(_bounds[i]);
            var on = _bounds[i].Intersect(screenRect);
            // Each redrawn box is cleared and composed again: about twice its area.
            savedPixels -= 2 * on.Width * on.Height;
        }
        return heldOnly && held < _heldCount ? 0 : chosen;
    }

    private Use Decide(ReadOnlySpan<DrawCommand> items, Color clear, Vector2 screen, TextureKey key, int chosen, float savedPixels)
    {
        if (chosen == 0 || savedPixels < MinSavedScreens * screen.X * screen.Y)
        {
            return Use.None;
        }
        if (HasPicture && Holds(items, clear, screen, key))
        {
            return Use.Picture;
        }
        if (_sinceRemake < RemakeFrames)
        {
            // Too soon to make it again: the picture as it is serves while what it holds still stands.
            return HasPicture && _heldCount > 0 && Choose(items, screen, key, heldOnly: true, out float saved) > 0 && saved >= MinSavedScreens * screen.X * screen.Y
                ? Use.Picture
                : Use.None;
        }
        _sinceRemake = 0;
        _heldCount = 0;
        for (int i = 0; i < items.Length; i++)
        {
            if (_chosen[i])
            {
                _held[_heldCount] = items[i];
                _heldKeys[_heldCount++] = key(in items[i]);
            }
        }
        _heldClear = clear;
        _heldScreen = screen;
        HasPicture = true;
        return Use.Remake;
    }

    /// <summary>Whether the picture holds exactly the chosen commands, in order, with the same textures.</summary>
    private bool Holds(ReadOnlySpan<DrawCommand> items, Color clear, Vector2 screen, TextureKey key)
    {
        if (_heldClear != clear || _heldScreen != screen)
        {
            return false;
        }
        int n = 0;
        for (int i = 0; i < items.Length; i++)
        {
            if (!_chosen[i])
            {
                continue;
            }
            if (n >= _heldCount || _heldKeys[n] != key(in items[i]) || !Same(in items[i], in _held[n]))
            {
                return false;
            }
            n++;
        }
        return n == _heldCount;
    }

    private void Remember(ReadOnlySpan<DrawCommand> items, TextureKey key)
    {
        for (int i = 0; i < items.Length; i++)
        {
            ulong k = key(in items[i]);
            bool same = i < _lastCount && k == _lastKeys[i] && Same(in items[i], in _last[i]);
            _stillFor[i] = same ? Math.Min(_stillFor[i] + 1, int.MaxValue - 1) : 0;
            _last[i] = items[i];
            _lastKeys[i] = k;
        }
        _lastCount = items.Length;
    }

    private void Grow(int count)
    {
        if (count <= _last.Length)
        {
            return;
        }
        int size = Math.Max(count, _last.Length * 2);
        Array.Resize(ref _last, size);
        Array.Resize(ref _lastKeys, size);
        Array.Resize(ref _stillFor, size);
        Array.Resize(ref _chosen, size);
        Array.Resize(ref _redrawn, size);
        Array.Resize(ref _bounds, size);
        Array.Resize(ref _drawn, size);
        Array.Resize(ref _inClip, size);
        Array.Resize(ref _held, size);
        Array.Resize(ref _heldKeys, size);
    }

    private static bool Overlaps(Ui.Rect a, List<Ui.Rect> others)
    {
        foreach (var b in others)
        {
            if (a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Where a command may put pixels, generously: a quad's turned corners, a text's box grown by two of its
    /// heights (an unwrapped line may run out of its box sideways, so it spans the screen; rich text may be any
    /// size, so it is the whole screen). Null when it draws nothing.
    /// </summary>
    public static Ui.Rect? Bounds(in DrawCommand cmd, Vector2 screen)
    {
        if (cmd.Color.A <= 0)
        {
            return null;
        }
        if (cmd.Kind == DrawKind.Text)
        {
            if (string.IsNullOrEmpty(cmd.Text))
            {
                return null;
            }
            // Markup can make a text larger than its box; without a tag it draws as plain text does.
            if (cmd.RichText && cmd.Text.Contains('<'))
            {
                return new Ui.Rect(Vector2.Zero, screen);
            }
            var topLeft = cmd.Position - (cmd.Pivot * cmd.Size);
            float margin = 2 * cmd.FontSize;
            var min = topLeft - new Vector2(margin);
            var max = topLeft + cmd.Size + new Vector2(margin);
            if (!cmd.Wrap)
            {
                min.X = MathF.Min(min.X, 0);
                max.X = MathF.Max(max.X, screen.X);
            }
            return new Ui.Rect(min, max - min);
        }
        if (cmd.Size.X == 0 || cmd.Size.Y == 0)
        {
            return null;
        }
        float radians = cmd.RotationDegrees * (MathF.PI / 180f);
        float cos = MathF.Cos(radians), sin = MathF.Sin(radians);
        var a = QuadGeometry.ToScreen(in cmd, Vector2.Zero, cos, sin);
        var b = QuadGeometry.ToScreen(in cmd, Vector2.UnitX, cos, sin);
        var c = QuadGeometry.ToScreen(in cmd, Vector2.One, cos, sin);
        var d = QuadGeometry.ToScreen(in cmd, Vector2.UnitY, cos, sin);
        var lo = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var hi = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        // A pixel more each way: the rasteriser and bilinear taps reach the edge pixels.
        return new Ui.Rect(lo - Vector2.One, hi - lo + new Vector2(2));
    }

    /// <summary>Whether two commands draw the same (the object that made them aside).</summary>
    public static bool Same(in DrawCommand a, in DrawCommand b) =>
        a.Kind == b.Kind && ReferenceEquals(a.Sprite, b.Sprite) && a.Position == b.Position && a.Size == b.Size && a.Pivot == b.Pivot
        && a.RotationDegrees == b.RotationDegrees && a.FlipX == b.FlipX && a.FlipY == b.FlipY && a.Color == b.Color && a.Fill == b.Fill
        && a.FillAmount == b.FillAmount && a.FillOrigin == b.FillOrigin && string.Equals(a.Text, b.Text, StringComparison.Ordinal)
        && a.FontSize == b.FontSize && a.Align == b.Align && a.RichText == b.RichText && a.Wrap == b.Wrap && a.Bold == b.Bold
        && a.ClipRect == b.ClipRect;
}
