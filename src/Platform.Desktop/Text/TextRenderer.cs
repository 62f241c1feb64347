using System.Numerics;
using Platform.Desktop.Rendering;
using Platform.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Platform.Desktop.Text;

/// <summary>
/// Text commands to glyph quads: rich-text runs, layout in the command's rectangle, then one textured quad per
/// glyph from the premultiplied atlas. Bold uses the bold face when there is one, else a doubled glyph; italic
/// leans the quad.
/// </summary>
internal sealed class TextRenderer : IGlyphMetrics, IDisposable
{
    private const float ItalicLean = 0.2f;

    private readonly StyledRuns _runs = new();
    private readonly TextLayout _layout = new();
    private UiFont? _regular;
    private UiFont? _bold;

    public bool HasFont => _regular is not null;

    /// <summary>Set when bold text was drawn without a bold face; the backend then loads one.</summary>
    public bool BoldWanted { get; set; }

    public UiFont? Regular => _regular;

    /// <summary>Counts the changes of font, so that a picture of drawn text can tell it is out of date.</summary>
    public int FontGeneration { get; private set; }

    public void SetFonts(UiFont regular, UiFont? bold)
    {
        _regular = regular;
        _bold = bold;
        FontGeneration++;
    }

    /// <summary>
    /// Needs a regular font; Draw checks for one before the layout asks for metrics.
    /// </summary>
    public float BaseSize => _regular!.BaseSize;

    public float AscentRatio => _regular!.AscentRatio;

    /// <summary>
    /// Layout scales by the regular face's base size, so a bold advance is converted to it first:
    /// 48 at base 96 becomes 5 at base 10. Without a bold face the regular width is used, and
    /// doubling adds nothing to it.
    /// </summary>
    public float Advance(int codepoint, bool bold) =>
        bold && _bold is not null ? _bold.Advance(codepoint) * (_regular!.BaseSize / _bold.BaseSize) : _regular!.Advance(codepoint);

    /// <summary>How much smaller a text laid out to this extent must be drawn to fit the box; 1 when it fits.</summary>
    internal static float FitScale(Vector2 extent, Vector2 box, float fontSize)
    {
        float fit = MathF.Min(extent.X > box.X ? box.X / extent.X : 1f, extent.Y > box.Y ? box.Y / extent.Y : 1f);
        return MathF.Max(fit, MathF.Min(1f, Platform.Ui.Text.ReadablePixels / fontSize));
    }

    public void Draw(in DrawCommand cmd, PixelCounter counter)
    {
        if (_regular is null || string.IsNullOrEmpty(cmd.Text) || cmd.FontSize <= 0 || cmd.Color.A <= 0)
        {
            return;
        }
        var topLeft = cmd.Position - (cmd.Pivot * cmd.Size);
        _runs.Split(cmd.Text, cmd.RichText, cmd.Color, cmd.FontSize, cmd.Bold);
        _layout.Layout(cmd.Text, _runs.Runs, this, cmd.Size, cmd.Align, cmd.Wrap);
        if (cmd.ShrinkToFit && FitScale(_layout.Extent, cmd.Size, cmd.FontSize) is float fit and < 1f)
        {
            _runs.Split(cmd.Text, cmd.RichText, cmd.Color, cmd.FontSize * fit, cmd.Bold);
            _layout.Layout(cmd.Text, _runs.Runs, this, cmd.Size, cmd.Align, cmd.Wrap);
        }
        if (cmd.Outline.A > 0)
        {
            // The rim first, under the whole text: each glyph in the rim's colour, moved round a small circle.
            var rim = RenderListDrawer.Premultiply(cmd.Outline);
            float radius = MathF.Max(1f, cmd.FontSize * OutlineShare);
            foreach (var direction in OutlineDirections)
            {
                DrawGlyphs(topLeft + (direction * radius), rim, counter);
            }
        }
        DrawGlyphs(topLeft, null, counter);
    }

    /// <summary>A rim's width as a share of the font size.</summary>
    private const float OutlineShare = 0.06f;

    private static readonly Vector2[] OutlineDirections =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    /// <summary>The laid-out glyphs at an origin, in their own colours or all in one.</summary>
    private void DrawGlyphs(Vector2 topLeft, RlColor? only, PixelCounter counter)
    {
        foreach (ref readonly var glyph in _layout.Glyphs)
        {
            if (glyph.Codepoint == ' ' || glyph.Codepoint == '\t' || glyph.Color.A <= 0)
            {
                continue;
            }
            var tint = only ?? RenderListDrawer.Premultiply(glyph.Color);
            var at = new Vector2(MathF.Round(topLeft.X + glyph.Position.X), MathF.Round(topLeft.Y + glyph.Position.Y));
            float lean = glyph.Italic ? ItalicLean * glyph.Size : 0;
            if (glyph.Bold && _bold is not null)
            {
                DrawGlyph(_bold, glyph.Codepoint, at, glyph.Size, lean, tint, counter);
            }
            else
            {
                DrawGlyph(_regular!, glyph.Codepoint, at, glyph.Size, lean, tint, counter);
                if (glyph.Bold)
                {
                    BoldWanted = true;
                    DrawGlyph(_regular!, glyph.Codepoint, at + new Vector2(MathF.Max(1f, glyph.Size / 24f), 0), glyph.Size, lean, tint, counter);
                }
            }
        }
    }

    private static unsafe void DrawGlyph(UiFont font, int codepoint, Vector2 at, float size, float lean, RlColor tint, PixelCounter counter)
    {
        var f = font.Font;
        int index = font.GlyphIndex(codepoint);
        float scale = size / f.BaseSize;
        var rec = f.Recs[index];
        var info = f.Glyphs[index];
        // Padding widens the quad and its texture rectangle alike, so the glyph keeps its scale
        // while its soft edges are not cut off.
        float pad = f.GlyphPadding;
        float x = at.X + ((info.OffsetX - pad) * scale);
        float y = at.Y + ((info.OffsetY - pad) * scale);
        float w = (rec.Width + (2 * pad)) * scale;
        float h = (rec.Height + (2 * pad)) * scale;
        float tw = f.Texture.Width, th = f.Texture.Height;
        float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th;
        float u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
        // The lean is spread over the whole line height so that glyphs of one word stay joined.
        float topShift = lean * (1 - ((y - at.Y) / size));
        // With size 20 and lean 4, a corner at the line's top moves right by 4, one halfway down
        // by 2 and one at the bottom by 0.
        float bottomShift = lean * (1 - ((y + h - at.Y) / size));

        // Makes room for four vertices before Begin, flushing the batch if it is full.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(f.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0, 0, 1);
        // Each texture coordinate must precede its vertex. The corners run top-left, bottom-left,
        // bottom-right, top-right, the winding that back-face culling keeps.
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(x + topShift, y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(x + bottomShift, y + h);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(x + w + bottomShift, y + h);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(x + w + topShift, y);
        Rlgl.End();
        Rlgl.SetTexture(0);
        counter.AddQuad(new Vector2(x + topShift, y), new Vector2(x + bottomShift, y + h), new Vector2(x + w + bottomShift, y + h),
            new Vector2(x + w + topShift, y), blended: true);
    }

    public void Dispose()
    {
        // Clearing the fields afterwards makes Draw return early and a second Dispose harmless.
        _regular?.Dispose();
        _bold?.Dispose();
        _regular = null;
        _bold = null;
    }
}
