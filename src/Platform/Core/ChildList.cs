using System.Collections;

namespace Platform.Core;

/// <summary>
/// A transform's children in order, read-only. A struct with the list's own enumerator, so a foreach over a
/// transform's children does not allocate (through the interface it would, once per loop).
/// </summary>
public readonly struct ChildList : IReadOnlyList<Transform>
{
    private readonly List<Transform> _children;

    internal ChildList(List<Transform> children) => _children = children;

    public int Count => _children.Count;

    public Transform this[int index] => _children[index];

    public List<Transform>.Enumerator GetEnumerator() => _children.GetEnumerator();

    /// <summary>A copy, for walks that destroy or move children as they go.</summary>
    public Transform[] ToArray() => _children.ToArray();

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
