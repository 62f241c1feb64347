using System.Numerics;

namespace Platform.Rendering;

/// <summary>Immediate-mode labels, drawn after everything else in the frame they were asked for.</summary>
public sealed class ImmediateGui
{
    private readonly RenderList _list;

    internal ImmediateGui(RenderList list) => _list = list;

    /// <summary>A label in a screen rectangle (pixels, top-left origin).</summary>
    public void Label(Ui.Rect screenRect, string text, float fontSize, Color color, TextAlign align = TextAlign.UpperLeft)
    {
        ref var item = ref _list.Add();
        item.Kind = DrawKind.Text;
        item.Position = screenRect.Min;
        item.Size = screenRect.Size;
        item.Pivot = Vector2.Zero;
        item.Text = text;
        item.FontSize = fontSize;
        item.Color = color;
        item.Align = align;
        item.RichText = true;
        item.Wrap = true;
    }

    /// <summary>A filled rectangle in screen pixels, such as a plate that keeps a label readable over the scene.</summary>
    public void Box(Ui.Rect screenRect, Color color)
    {
        ref var item = ref _list.Add();
        item.Kind = DrawKind.Quad;
        item.Position = screenRect.Min;
        item.Size = screenRect.Size;
        item.Pivot = Vector2.Zero;
        item.Color = color;
        item.FillAmount = 1;
    }
}
