namespace Platform.Core;

/// <summary>
/// The components of one callback interface, in the order they were enabled. Walks read <see cref="Count"/> once
/// before they start, so an entry added during a walk is first visited by the next walk and nothing is called
/// twice in one walk; a removed entry leaves a hole (null) that the end of the frame compacts.
/// </summary>
internal sealed class Registry<T> : ICallbackRegistry where T : class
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

    bool ICallbackRegistry.Accepts(Type componentType) => typeof(T).IsAssignableFrom(componentType);

    void ICallbackRegistry.Add(Component component) => Add((T)(object)component);

    void ICallbackRegistry.Remove(Component component) => Remove((T)(object)component);
}

/// <summary>A registry as the callback table sees it, whatever its interface.</summary>
internal interface ICallbackRegistry
{
    bool Accepts(Type componentType);

    void Add(Component component);

    void Remove(Component component);

    void Compact();
}
