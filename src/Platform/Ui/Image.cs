using System.Numerics;
using Platform.Art;
using Platform.Rendering;

namespace Platform.Ui;

/// <summary>A sprite stretched over its rectangle, or a solid rectangle of its colour when it has none.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;
    private Sprite? _sprite;
    private bool _preserveAspect;

    public Sprite? Sprite
    {
        get => _sprite;
        set => InterfaceChange.Set(this, ref _sprite, value);
    }

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>How much of the picture shows when filled, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Which side a fill starts from (0: left or bottom; 1: right or top).</summary>
    public int FillOrigin { get; set; }

    /// <summary>Fits the sprite inside the rectangle, centred, instead of stretching it.</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => InterfaceChange.Set(this, ref _preserveAspect, value);
    }

    internal Rect DrawRect()
    {
        var rect = RectTransform.Rect;
        if (!PreserveAspect || Sprite is null || Sprite.PixelSize.Y <= 0 || rect.Height <= 0)
        {
            return rect;
        }
        float aspect = Sprite.PixelSize.X / Sprite.PixelSize.Y;
        var size = rect.Width / rect.Height > aspect ? new Vector2(rect.Height * aspect, rect.Height) : new Vector2(rect.Width, rect.Width / aspect);
        return new Rect(rect.Center - (size / 2), size);
    }

    internal override void Emit(RenderList list, Matrix3x2 toPixels, float screenHeight, Color color, float textScale)
    {
        ref var item = ref list.Add();
        item.Kind = DrawKind.Quad;
        item.Sprite = Sprite;
        item.Color = color;
        item.Fill = FillMethod;
        item.FillAmount = FillAmount;
        item.FillOrigin = FillOrigin;
        item.Source = GameObject;
        ScreenMath.Place(ref item, toPixels, DrawRect(), screenHeight);
    }
}
