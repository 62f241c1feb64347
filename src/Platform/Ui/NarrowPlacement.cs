using System.Numerics;
using Platform.Core;

namespace Platform.Ui;

/// <summary>
/// A second place for a rectangle while its canvas is narrower than <see cref="Below"/> units: a portrait
/// window's canvas is as little as 1080 units across where a landscape one is 1920 or more (see
/// <see cref="Canvas.OverlayScale"/>), so what sits side by side in the one stacks in the other. The place the
/// rectangle was built with is kept for a wide canvas.
/// </summary>
public sealed class NarrowPlacement : Behaviour, IUpdate
{
    /// <summary>Below this a screen's top row of counters, clock and buttons no longer fits side by side.</summary>
    public const float DefaultBelow = 1650;

    private Canvas? _root;
    private bool _narrow;
    private Vector2 _wideAnchorMin;
    private Vector2 _wideAnchorMax;
    private Vector2 _widePosition;

    public float Below { get; set; } = DefaultBelow;

    public Vector2 Anchor { get; set; }

    public Vector2 Position { get; set; }

    protected internal override void Start()
    {
        var rect = GameObject.RectTransform;
        (_wideAnchorMin, _wideAnchorMax, _widePosition) = (rect.AnchorMin, rect.AnchorMax, rect.AnchoredPosition);
        Place();
    }

    void IUpdate.Update() => Place();

    private void Place()
    {
        _root ??= Canvas.RootOf(GameObject);
        bool narrow = _root is not null && _root.RectTransform.SizeDelta.X < Below;
        if (narrow == _narrow)
        {
            return;
        }
        _narrow = narrow;
        var rect = GameObject.RectTransform;
        rect.AnchorMin = narrow ? Anchor : _wideAnchorMin;
        rect.AnchorMax = narrow ? Anchor : _wideAnchorMax;
        rect.AnchoredPosition = narrow ? Position : _widePosition;
    }
}
