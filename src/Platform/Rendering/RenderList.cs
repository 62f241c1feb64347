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

    /// <summary>Sorts the range [start, start + length) stably by the key, for layered drawing.</summary>
    public void SortRange(int start, int length, Comparison<DrawCommand> comparison)
    {
        // Insertion sort: the ranges are short and mostly in order already, and it is stable without allocating.
        for (int i = start + 1; i < start + length; i++)
        {
            var item = _items[i];
            int j = i - 1;
            while (j >= start && comparison(_items[j], item) > 0)
            {
                _items[j + 1] = _items[j];
                j--;
            }
            _items[j + 1] = item;
        }
    }
}
