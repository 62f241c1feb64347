using System.Numerics;
using Platform.Rendering;

namespace Platform.Ui;

/// <summary>A text in its rectangle; the backend lays it out and draws it (see <see cref="RichText"/>).</summary>
public sealed class Text : Graphic
{
    /// <summary>
    /// The fewest pixels a text is drawn at and still reads: 13 px high, whose capitals are 8 px in the window's
    /// font. Screens size their smallest texts so that none is drawn smaller in any window they promise to fill.
    /// </summary>
    public const float ReadablePixels = 13f;

    public string Value { get; set; } = "";

    /// <summary>In canvas units.</summary>
    public float FontSize { get; set; } = 36f;

    public TextAlign Alignment { get; set; } = TextAlign.UpperLeft;

    public bool RichText { get; set; } = true;

    public bool Wrap { get; set; } = true;

    public bool Bold { get; set; }

    /// <summary>
    /// Drawn smaller when it would not fit its rectangle (a title whose words come from elsewhere), though never
    /// below <see cref="ReadablePixels"/>.
    /// </summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>A rim round every glyph (alpha 0, the default, for none): a light text's edge against any picture.</summary>
    public Color Outline { get; set; }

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
        item.ShrinkToFit = ShrinkToFit;
        // The rim fades with the text, as the canvas groups above it fade both.
        item.Outline = Outline with { A = Outline.A * (Color.A > 0 ? color.A / Color.A : 0) };
        item.FillAmount = 1;
        item.Source = GameObject;
        float pixelsPerUnit = ScreenMath.Place(ref item, toPixels, RectTransform.Rect, screenHeight);
        item.FontSize = FontSize * pixelsPerUnit * textScale;
    }
}
