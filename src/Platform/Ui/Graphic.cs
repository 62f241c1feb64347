using Platform.Core;
using Platform.Rendering;

namespace Platform.Ui;

/// <summary>Something a canvas draws in its rectangle, and that the pointer can hit.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    private bool _raycastTarget = true;

    /// <summary>Whether the pointer can hit it (and so block what lies beneath).</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => InterfaceChange.Set(this, ref _raycastTarget, value);
    }

    public RectTransform RectTransform => GameObject.RectTransform;

    /// <summary>The button whose state tints this graphic, if any.</summary>
    internal Button? TintedBy { get; set; }

    /// <summary>The colour as drawn: the own colour, a button's tint and the canvas groups' alpha.</summary>
    internal Color DrawnColor(float groupAlpha, bool groupInteractable)
    {
        var color = Color;
        if (TintedBy is { } button && button.IsActiveAndEnabled)
        {
            color *= button.CurrentTint(groupInteractable);
        }
        return color with { A = color.A * groupAlpha };
    }

    /// <summary>Adds the draw commands; <paramref name="toPixels"/> maps local units to screen pixels with y up.</summary>
    /// <summary>Adds the graphic's draw; texts are drawn <paramref name="textScale"/> times their size (a player's larger text).</summary>
    internal abstract void Emit(RenderList list, System.Numerics.Matrix3x2 toPixels, float screenHeight, Color color, float textScale);
}
