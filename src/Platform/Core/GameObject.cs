using Platform.Ui;

namespace Platform.Core;

/// <summary>A named object in the scene: a transform, components, an active flag and a layer.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    // Kept, not worked out up the parent chain: drawing, lookups and callbacks read it many times a frame.
    private bool _activeInHierarchy = true;

    /// <summary>Creates an object at the root of the world (a rectangle transform for user-interface objects).</summary>
    public GameObject(World world, string name, bool rectTransform = false, Transform? parent = null)
    {
        World = world;
        Name = name;
        Id = world.NextObjectId();
        world.NoteBuilt(this);
        Transform = rectTransform ? new RectTransform() : new Transform();
        Transform.Attach(this);
        Transform.Awoken = true;
        _components.Add(Transform);
        IsRoot = true;
        world.AddRoot(this);
        if (parent is not null)
        {
            Transform.SetParent(parent, worldPositionStays: false);
        }
    }

    public World World { get; }

    public string Name { get; set; }

    /// <summary>Creation order (a reused copy of a template is made anew); also the stable order of physics query results.</summary>
    public long Id { get; private set; }

    /// <summary>The copy of a template that reuses its copies this object belongs to, if any.</summary>
    internal PrefabCopy? Copy { get; set; }

    /// <summary>A named physics layer ("Fish", "Octopus").</summary>
    public string Layer { get; set; } = "Default";

    public Transform Transform { get; }

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"{Path} has no rectangle transform.");

    public bool IsDestroyed { get; internal set; }

    internal bool IsRoot { get; set; }

    internal bool PendingDestroy { get; set; }

    /// <summary>Kept when another scene loads.</summary>
    public bool SurvivesSceneLoad { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Counts additions and removals of components: what was found on the object holds until it moves.</summary>
    internal int ComponentChanges { get; private set; }

    /// <summary>"Canvas/PopUps/PopUpPause": the names from the root down.</summary>
    public string Path => Transform.Parent is null ? Name : $"{Transform.Parent.GameObject.Path}/{Name}";

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }
        bool wasActive = ActiveInHierarchy;
        _activeSelf = active;
        if (Transform is RectTransform)
        {
            World.InterfaceChanges++;
        }
        HierarchyActivityChanged(wasActive);
    }

    /// <summary>Its own flag or its parent changed: brings the kept activity of it and the objects below up to date.</summary>
    internal void HierarchyActivityChanged(bool wasActive)
    {
        RefreshActiveInHierarchy();
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive && !IsDestroyed)
        {
            World.ActivityChanged(this, isActive);
        }
    }

    /// <summary>A reused copy's object, back as built with a new id; its parent's flag is already right.</summary>
    internal void RenewAsBuilt(long id, bool activeSelf, string layer)
    {
        Id = id;
        IsDestroyed = false;
        PendingDestroy = false;
        Layer = layer;
        _activeSelf = activeSelf;
        Transform.IsDestroyed = false;
    }

    internal void RenewActiveInHierarchy()
    {
        var parent = Transform.Parent;
        _activeInHierarchy = _activeSelf && (parent is null || parent.GameObject._activeInHierarchy);
    }

    private void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        bool active = _activeSelf && (parent is null || parent.GameObject._activeInHierarchy);
        if (active == _activeInHierarchy)
        {
            return;
        }
        _activeInHierarchy = active;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].GameObject.RefreshActiveInHierarchy();
        }
    }

    public T AddComponent<T>() where T : Component, new()
    {
        if (Copy is { Building: false } copy)
        {
            // The copy is no longer what its template builds.
            copy.Spoilt = true;
        }
        var component = new T();
        component.Attach(this);
        _components.Add(component);
        ComponentChanges++;
        World.ComponentAdded(component);
        return component;
    }

    /// <summary>Adds a component and sets its fields before it wakes.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        T component;
        using (World.DeferWake())
        {
            component = AddComponent<T>();
            configure(component);
        }
        return component;
    }

    internal void RemoveComponent(Component component)
    {
        _components.Remove(component);
        ComponentChanges++;
    }

    /// <summary>The first live component of the type (or implementing the interface) on this object.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>This object first, then its descendants depth first; active objects only unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Collects from this object and its descendants, depth first; active objects only unless asked.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        GetComponents(results);
        foreach (var child in Transform.Children)
        {
            child.GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>
    /// Calls the method of that name on every behaviour of the object that has one, with an optional argument.
    /// A routine method runs as a routine. Missing receivers are silent unless one is required.
    /// </summary>
    public void SendMessage(string methodName, object? argument = null, bool requireReceiver = false)
    {
        bool received = false;
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is not Behaviour behaviour || behaviour.IsDestroyed)
            {
                continue;
            }
            var method = behaviour.FindMethod(methodName, argument);
            if (method is null)
            {
                continue;
            }
            received = true;
            var result = method.Invoke(behaviour, argument);
            if (result is IEnumerator<Scheduling.Wait> routine)
            {
                behaviour.StartRoutine(methodName, routine);
            }
        }
        if (!received && requireReceiver)
        {
            throw new MissingMethodException($"SendMessage {methodName} has no receiver on {Path}.");
        }
    }

    public override string ToString() => Path;
}
