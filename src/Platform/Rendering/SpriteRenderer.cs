using Platform.Art;
using Platform.Core;

namespace Platform.Rendering;

/// <summary>Draws a sprite at its object's place in the world, through the main camera.</summary>
public sealed class SpriteRenderer : Behaviour
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>Higher orders draw on top; ties go to depth, then creation order.</summary>
    public int SortingOrder { get; set; }

    protected internal override void OnEnable() => Ui.UiState.Of(World).SpriteRenderers.Add(this);

    protected internal override void OnDisable() => Ui.UiState.Of(World).SpriteRenderers.Remove(this);
}
