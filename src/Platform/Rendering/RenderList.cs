namespace Platform.Rendering;

/// <summary>
/// What one frame draws, in order: world sprites by sorting order, then each canvas by sort order and
/// hierarchy, then immediate-mode labels. Rebuilt every frame into the same storage, so it does not allocate.
/// </summary>
public sealed class RenderList
{
    private DrawCommand[] _items = new DrawCommand[256];

    public int Count { get; private set; }

    public Color ClearColor { get; set; } = Color.Black;

    /// <summary>What the backend drew of the list last frame.</summary>
    public RenderStats Stats { get; } = new();

    public ReadOnlySpan<DrawCommand> Items => _items.AsSpan(0, Count);

    public ref DrawCommand this[int index] => ref _items[index];

    public void Clear() => Count = 0;

    public ref DrawCommand Add()
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        ref var item = ref _items[Count++];
        item = default;
        return ref item;
    }
}
