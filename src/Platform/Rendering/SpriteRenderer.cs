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

    // Its place in the world's list of enabled renderers, so a frame switch (a fish's tail) takes no search to remove.
    private int _listIndex = -1;

    // What a reused template copy's build set.
    private (Sprite? Sprite, Color Color, bool FlipX, bool FlipY, int SortingOrder) _built;

    protected internal override void RememberAsBuilt() => _built = (Sprite, Color, FlipX, FlipY, SortingOrder);

    protected internal override void RestoreAsBuilt() => (Sprite, Color, FlipX, FlipY, SortingOrder) = _built;

    protected internal override void OnEnable()
    {
        var renderers = Ui.UiState.Of(World).SpriteRenderers;
        _listIndex = renderers.Count;
        renderers.Add(this);
    }

    /// <summary>The last renderer takes its place: the draw sorts by a full order, so the list's order counts for nothing.</summary>
    protected internal override void OnDisable()
    {
        var renderers = Ui.UiState.Of(World).SpriteRenderers;
        int last = renderers.Count - 1;
        var moved = renderers[last];
        renderers[_listIndex] = moved;
        moved._listIndex = _listIndex;
        renderers.RemoveAt(last);
        _listIndex = -1;
    }
}
