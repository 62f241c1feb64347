using System.Numerics;
using Platform.Core;

namespace Platform.Ui;

/// <summary>
/// Shrinks a rectangle, keeping its shape, while its canvas is narrower than it (a portrait window's canvas, see
/// <see cref="Canvas.OverlayScale"/>), so that a picture made for the reference width shows whole.
/// </summary>
public sealed class FitCanvasWidth : Behaviour, IUpdate
{
    private Canvas? _root;
    private float _scale = 1;

    protected internal override void Start() => Fit();

    void IUpdate.Update() => Fit();

    private void Fit()
    {
        _root ??= Canvas.RootOf(GameObject);
        var rect = GameObject.RectTransform;
        float width = rect.SizeDelta.X;
        float scale = _root is null || !(width > 0) ? 1 : MathF.Min(1, _root.RectTransform.SizeDelta.X / width);
        if (scale != _scale)
        {
            _scale = scale;
            rect.LocalScale = new Vector3(scale, scale, 1);
        }
    }
}
