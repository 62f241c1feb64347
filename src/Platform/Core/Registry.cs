namespace Platform.Core;

/// <summary>
/// A list that tolerates removal while it is being walked: removed entries leave a hole that the end of the
/// frame compacts, and entries added during a walk wait for the next one.
/// </summary>
internal sealed class Registry<T> where T : class
{
    private readonly List<T?> _items = new();
    private int _holes;

    public int Count => _items.Count;

    public T? this[int index] => _items[index];

    public void Add(T item) => _items.Add(item);

    public void Remove(T item)
    {
        int index = _items.IndexOf(item);
        if (index >= 0)
        {
            _items[index] = null;
            _holes++;
        }
    }

    public void Compact()
    {
        if (_holes > 0)
        {
            _items.RemoveAll(static i => i is null);
            _holes = 0;
        }
    }
}
