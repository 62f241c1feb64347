namespace Platform.Core;

/// <summary>
/// The components of one callback interface, in the order they were enabled. Walks read <see cref="Count"/> once
/// before they start, so an entry added during a walk is first visited by the next walk and nothing is called
/// twice in one walk; a removed entry leaves a hole (null) that the end of the frame compacts.
/// </summary>
internal sealed class Registry<T> : ICallbackRegistry where T : class
{
    private readonly List<T?> _items = new();
    // Each entry as the component it is, so the frame's walks need no cast from the interface back to it.
    private readonly List<Component?> _components = new();
    private int _holes;

    public int Count => _items.Count;

    public T? this[int index] => _items[index];

    /// <summary>The entry at the index as a component; null where the entry is a hole.</summary>
    public Component? ComponentAt(int index) => _components[index];

    public void Remove(T item)
    {
        int index = _items.IndexOf(item);
        if (index >= 0)
        {
            _items[index] = null;
            _components[index] = null;
            _holes++;
        }
    }

    public void Compact()
    {
        if (_holes > 0)
        {
            _items.RemoveAll(static i => i is null);
            _components.RemoveAll(static c => c is null);
            _holes = 0;
        }
    }

    private void Add(T item, Component component)
    {
        _items.Add(item);
        _components.Add(component);
    }

    bool ICallbackRegistry.Accepts(Type componentType) => typeof(T).IsAssignableFrom(componentType);

    void ICallbackRegistry.Add(Component component) => Add((T)(object)component, component);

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
