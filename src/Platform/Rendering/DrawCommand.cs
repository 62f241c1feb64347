using System.Numerics;
using Platform.Art;

namespace Platform.Rendering;

public enum DrawKind : byte
{
    /// <summary>A sprite, or a solid rectangle when there is no sprite.</summary>
    Quad,
    Text,
    /// <summary>Clip what follows to <see cref="DrawCommand.ClipRect"/> (already intersected with any outer clip).</summary>
    PushClip,
    /// <summary>Back to the clip that was in force before the matching push.</summary>
    PopClip,
}

public enum FillMethod : byte
{
    None,
    /// <summary>Shows the first <see cref="DrawCommand.FillAmount"/> of the width, from the left (origin 0) or right (1).</summary>
    Horizontal,
    Vertical,
    /// <summary>A pie from the top, clockwise.</summary>
    Radial360,
}

public enum TextAlign : byte
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// One thing to draw, in screen pixels (top-left origin, y down). A quad's <see cref="Position"/> is where its
/// pivot lands; <see cref="Pivot"/> is a fraction of <see cref="Size"/> from the top-left corner; rotation turns
/// clockwise on screen about the pivot.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Sprite? Sprite;
    public Vector2 Position;
    public Vector2 Size;
    public Vector2 Pivot;
    public float RotationDegrees;
    public bool FlipX;
    public bool FlipY;

    /// <summary>Straight alpha, with every canvas group's alpha already applied.</summary>
    public Color Color;

    public FillMethod Fill;
    public float FillAmount;
    public int FillOrigin;

    public string? Text;
    public float FontSize;
    public TextAlign Align;
    public bool RichText;
    public bool Wrap;
    public bool Bold;

    /// <summary>A text too big for its rectangle is drawn smaller until it fits, though never below a readable size.</summary>
    public bool ShrinkToFit;

    /// <summary>A text's rim round every glyph, so that a light text reads on any picture; alpha 0 for none.</summary>
    public Color Outline;

    public Ui.Rect ClipRect;

    /// <summary>The object that produced it, for tests and screenshots; never used to draw.</summary>
    public Core.GameObject? Source;
}
