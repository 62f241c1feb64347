using System.Numerics;
using Platform.Desktop.Text;
using Platform.Rendering;
using Raylib_cs;
using Color = Platform.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Platform.Desktop.Rendering;

/// <summary>
/// Draws a render list with raylib, all of it premultiplied: sprite textures and the font atlas hold
/// premultiplied pixels, tints are premultiplied here, and the blend mode is set once for the frame. Large opaque
/// pictures (the backdrop) are drawn with blending off.
/// </summary>
internal sealed class RenderListDrawer(SpriteTextures textures, TextRenderer text)
{
    /// <summary>
    /// Smaller opaque quads stay blended: switching blending flushes raylib's batch, which only pays for itself
    /// when the software rasteriser is spared many pixels of reading back the screen.
    /// </summary>
    public const float UnblendedMinArea = 256 * 256;

    private readonly List<Ui.Rect> _clips = new();
    private readonly Vector2[] _fan = new Vector2[7];
    private bool _blendOff;

    public void Draw(RenderList list, float dpiScale)
    {
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        foreach (ref readonly var cmd in list.Items)
        {
            switch (cmd.Kind)
            {
                case DrawKind.Quad:
                    DrawQuad(in cmd, dpiScale);
                    break;
                case DrawKind.Text:
                    Blend(true);
                    text.Draw(in cmd);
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
        Blend(true);
        if (_clips.Count > 0)
        {
            _clips.Clear();
            Raylib.EndScissorMode();
        }
        Raylib.EndBlendMode();
    }

    private void Blend(bool on)
    {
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
            Raylib.EndScissorMode();
            return;
        }
        var r = _clips[^1];
        int x = (int)MathF.Floor(r.Min.X), y = (int)MathF.Floor(r.Min.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(r.Max.X) - x), h = Math.Max(0, (int)MathF.Ceiling(r.Max.Y) - y);
        Raylib.BeginScissorMode(x, y, w, h);
    }

    private void DrawQuad(in DrawCommand cmd, float dpiScale)
    {
        if (cmd.Color.A <= 0 || cmd.Size.X == 0 || cmd.Size.Y == 0)
        {
            return;
        }
        if (cmd.Fill != FillMethod.None && cmd.FillAmount <= 0)
        {
            return;
        }
        var tint = Premultiply(cmd.Color);
        bool textured = false;
        bool opaque = false;
        Texture2D texture = default;
        if (cmd.Sprite is not null)
        {
            if (!textures.TryGet(cmd.Sprite, cmd.Size.X, cmd.Size.Y, dpiScale, out texture, out opaque))
            {
                return;
            }
            textured = true;
        }
        Blend(!CanSkipBlending(opaque, tint, cmd.Size, cmd.Fill));

        if (cmd.Fill == FillMethod.Radial360)
        {
            DrawRadial(in cmd, textured ? texture.Id : Rlgl.GetTextureIdDefault(), tint);
            return;
        }

        var (min, max) = QuadGeometry.FillRegion(cmd.Fill, cmd.FillAmount, cmd.FillOrigin);
        var part = max - min;
        var dest = new Rectangle(cmd.Position.X, cmd.Position.Y, cmd.Size.X * part.X, cmd.Size.Y * part.Y);
        // The pivot stays where it is on screen: the origin is measured from the visible part's corner.
        var origin = new Vector2((cmd.Pivot.X - min.X) * cmd.Size.X, (cmd.Pivot.Y - min.Y) * cmd.Size.Y);
        if (!textured)
        {
            Raylib.DrawRectanglePro(dest, origin, cmd.RotationDegrees, tint);
            return;
        }
        float tw = texture.Width, th = texture.Height;
        // A negative source size mirrors; the visible part is mirrored with it.
        float sx = cmd.FlipX ? (1 - max.X) * tw : min.X * tw;
        float sy = cmd.FlipY ? (1 - max.Y) * th : min.Y * th;
        var source = new Rectangle(sx, sy, (cmd.FlipX ? -1 : 1) * part.X * tw, (cmd.FlipY ? -1 : 1) * part.Y * th);
        Raylib.DrawTexturePro(texture, source, dest, origin, cmd.RotationDegrees, tint);
    }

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
