using System.Numerics;
using Platform.Rendering;

namespace Platform.Ui;

/// <summary>A text in its rectangle; the backend lays it out and draws it (see <see cref="RichText"/>).</summary>
public sealed class Text : Graphic
{
    public string Value { get; set; } = "";

    /// <summary>In canvas units.</summary>
    public float FontSize { get; set; } = 36f;

    public TextAlign Alignment { get; set; } = TextAlign.UpperLeft;

    public bool RichText { get; set; } = true;

    public bool Wrap { get; set; } = true;

    public bool Bold { get; set; }

    internal override void Emit(RenderList list, Matrix3x2 toPixels, float screenHeight, Color color, float textScale)
    {
        if (Value.Length == 0)
        {
            return;
        }
        ref var item = ref list.Add();
        item.Kind = DrawKind.Text;
        item.Text = Value;
        item.Color = color;
        item.Align = Alignment;
        item.RichText = RichText;
        item.Wrap = Wrap;
        item.Bold = Bold;
        item.FillAmount = 1;
        item.Source = GameObject;
        float pixelsPerUnit = ScreenMath.Place(ref item, toPixels, RectTransform.Rect, screenHeight);
        item.FontSize = FontSize * pixelsPerUnit * textScale;
    }
}
