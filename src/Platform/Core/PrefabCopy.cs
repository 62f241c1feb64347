using System.Numerics;

namespace Platform.Core;

/// <summary>
/// One copy of a template whose copies are reused: its objects in the order the build made them, its components
/// in the order they were added (the order they wake in), and what the build left of each object (its place in
/// the tree, its active flag, layer and local placement, each behaviour's switch). Once every object of it has
/// been destroyed it is free; taken again, it is put back as built and to the world it is a new copy: new ids in
/// the build's order, at the end of the roots, its components waking and starting again in their order.
/// </summary>
internal sealed class PrefabCopy(World world, Prefab prefab)
{
    private readonly List<GameObject> _objects = new();
    private readonly List<Component> _components = new();
    // As built, by object in build order.
    private int[] _parentIndex = [];
    private bool[] _active = [];
    private string[] _layer = [];
    private Vector3[] _position = [];
    private Vector3[] _euler = [];
    private Vector3[] _scale = [];
    private bool[] _enabled = [];
    // The objects in the tree's own order (parents before children, siblings in their order).
    private int[] _treeOrder = [];
    private int _destroyed;

    public World World { get; } = world;

    public Prefab Prefab { get; } = prefab;

    /// <summary>Set when play changed the copy's make-up (a component added or removed): it is never reused.</summary>
    public bool Spoilt { get; set; }

    public GameObject Root { get; set; } = null!;

    /// <summary>Set while the build runs: every object and component made meanwhile belongs to the copy.</summary>
    public bool Building { get; set; }

    public void Add(GameObject gameObject)
    {
        gameObject.Copy = this;
        _objects.Add(gameObject);
    }

    public void Add(Component component) => _components.Add(component);

    /// <summary>Right after the build: what each object and component is like, to go back to when reused.</summary>
    public void RememberAsBuilt()
    {
        int count = _objects.Count;
        _parentIndex = new int[count];
        _active = new bool[count];
        _layer = new string[count];
        _position = new Vector3[count];
        _euler = new Vector3[count];
        _scale = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            var gameObject = _objects[i];
            var transform = gameObject.Transform;
            _parentIndex[i] = transform.Parent?.GameObject is { } parent && parent.Copy == this ? _objects.IndexOf(parent) : -1;
            _active[i] = gameObject.ActiveSelf;
            _layer[i] = gameObject.Layer;
            _position[i] = transform.LocalPosition;
            _euler[i] = transform.LocalEulerAngles;
            _scale[i] = transform.LocalScale;
        }
        var order = new List<int>(count);
        WalkTree(Root.Transform, order);
        _treeOrder = order.ToArray();
        _enabled = new bool[_components.Count];
        for (int i = 0; i < _components.Count; i++)
        {
            _enabled[i] = _components[i] is not Behaviour behaviour || behaviour.Enabled;
            _components[i].RememberAsBuilt();
        }
    }

    private void WalkTree(Transform transform, List<int> order)
    {
        order.Add(_objects.IndexOf(transform.GameObject));
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject.Copy == this)
            {
                WalkTree(children[i], order);
            }
        }
    }

    /// <summary>A copy built ahead of need, never woken: free at once, as if destroyed whole.</summary>
    public void SetAside()
    {
        foreach (var gameObject in _objects)
        {
            gameObject.IsDestroyed = true;
        }
        _destroyed = _objects.Count;
        Prefab.Free(this);
    }

    /// <summary>An object of the copy was destroyed; the last one frees the copy.</summary>
    public void NoteDestroyed()
    {
        if (++_destroyed == _objects.Count && !Spoilt)
        {
            Prefab.Free(this);
        }
    }

    /// <summary>
    /// Puts the freed copy back as built, as a root of the world with new ids, its components waiting to wake
    /// (the caller's wake scope wakes them). Returns the root.
    /// </summary>
    public GameObject Renew()
    {
        _destroyed = 0;
        World.DropDelayedDestroysOf(this);
        foreach (var gameObject in _objects)
        {
            gameObject.Transform.DropChildrenForRenew();
        }
        foreach (int i in _treeOrder)
        {
            var parent = _parentIndex[i] >= 0 ? _objects[_parentIndex[i]].Transform : null;
            _objects[i].Transform.RestoreForRenew(parent, _position[i], _euler[i], _scale[i]);
        }
        for (int i = 0; i < _objects.Count; i++)
        {
            _objects[i].RenewAsBuilt(World.NextObjectId(), _active[i], _layer[i]);
        }
        foreach (int i in _treeOrder)
        {
            _objects[i].RenewActiveInHierarchy();
        }
        World.AddRenewedRoot(Root);
        for (int i = 0; i < _components.Count; i++)
        {
            var component = _components[i];
            component.RenewLifecycle();
            if (component is Behaviour behaviour)
            {
                behaviour.RestoreEnabled(_enabled[i]);
            }
            component.RestoreAsBuilt();
        }
        foreach (var component in _components)
        {
            World.ComponentAdded(component);
        }
        return Root;
    }
}
