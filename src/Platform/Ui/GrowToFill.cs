using System.Numerics;
using Platform.Core;

namespace Platform.Ui;

/// <summary>
/// Scales a rectangle up, keeping its shape, while its canvas has room for more than its content: the largest
/// scale at which <see cref="Content"/> still fits the canvas, never below 1. A camera canvas shows more units in
/// a window the camera draws back for (a portrait one), so a screen made for 1920 by 1080 would shrink there.
/// </summary>
public sealed class GrowToFill : Behaviour, IUpdate
{
    /// <summary>The size, in canvas units, that must fit.</summary>
    public Vector2 Content { get; set; } = new(1920, 1080);

    private Canvas? _root;

    protected internal override void Start() => Fit();

    void IUpdate.Update() => Fit();

    private void Fit()
    {
        _root ??= Canvas.RootOf(GameObject);
        if (_root is null || Content.X <= 0 || Content.Y <= 0)
        {
            return;
        }
        var room = _root.RectTransform.SizeDelta;
        float scale = MathF.Max(1f, MathF.Min(room.X / Content.X, room.Y / Content.Y));
        Transform.LocalScale = new Vector3(scale, scale, 1);
    }
}
