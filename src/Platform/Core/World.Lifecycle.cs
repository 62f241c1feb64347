using System.Numerics;

namespace Platform.Core;

// Waking, enabling and disabling components, and copying templates into the scene.
public sealed partial class World
{
    private List<Component> _pendingWake = new();
    // Lists that held components to wake, kept for the next scope: copying a template in play allocates nothing.
    private readonly Stack<List<Component>> _spareWakeLists = new();
    private readonly List<Component> _pendingStart = new();
    private readonly CallbackTable _callbacks = new();
    private int _deferDepth;
    private PrefabCopy? _building;

    /// <summary>While the returned scope is open, new components wait to wake until it closes (close it once, by <c>using</c>).</summary>
    public WakeScope DeferWake()
    {
        _deferDepth++;
        return new WakeScope(this);
    }

    /// <summary>A scope of <see cref="DeferWake"/>; a value, so that opening one (a copy in play) allocates nothing.</summary>
    public readonly struct WakeScope(World world) : IDisposable
    {
        public void Dispose() => world.CloseWakeScope();
    }

    private void CloseWakeScope()
    {
        if (--_deferDepth > 0)
        {
            return;
        }
        // Waking may build more objects (which wake at once, the scope being closed, or wait in a list of their own).
        var waking = _pendingWake;
        _pendingWake = _spareWakeLists.TryPop(out var spare) ? spare : new List<Component>();
        PrepareAhead(waking);
        foreach (var component in waking)
        {
            if (!component.IsDestroyed && !component.Awoken)
            {
                Wake(component);
            }
        }
        waking.Clear();
        _spareWakeLists.Push(waking);
    }

    internal void ComponentAdded(Component component)
    {
        if (component is Behaviour behaviour)
        {
            // Learnt while things are built, so that the first message to it in play finds its methods ready.
            behaviour.LearnMethods();
        }
        if (_building is not null && component.GameObject.Copy == _building)
        {
            _building.Add(component);
        }
        if (_deferDepth > 0)
        {
            _pendingWake.Add(component);
        }
        else
        {
            Wake(component);
        }
    }

    /// <summary>
    /// What was just built gets ready for its first use (inactive objects too, which wake only when first shown):
    /// a popup's first showing in play then allocates nothing.
    /// </summary>
    private static void PrepareAhead(IReadOnlyList<Component> built)
    {
        for (int i = 0; i < built.Count; i++)
        {
            if (!built[i].IsDestroyed)
            {
                built[i].PrepareAhead();
            }
        }
    }

    /// <summary>Awake and, if enabled, OnEnable; components of inactive objects wait for their first activation.</summary>
    private void Wake(Component component)
    {
        if (!component.GameObject.ActiveInHierarchy)
        {
            return;
        }
        component.Awoken = true;
        Call(component, static c => c.Awake());
        if (!component.IsDestroyed && component.GameObject.ActiveInHierarchy && IsEnabled(component))
        {
            Enable(component);
        }
    }

    private static bool IsEnabled(Component component) => component is not Behaviour b || b.Enabled;

    private void Enable(Component component)
    {
        if (component.EnabledCalled)
        {
            return;
        }
        component.EnabledCalled = true;
        CountInterfaceChange(component.GameObject);
        _callbacks.Add(component);
        if (!component.Started)
        {
            _pendingStart.Add(component);
        }
        Call(component, static c => c.OnEnable());
    }

    private void Disable(Component component)
    {
        if (!component.EnabledCalled)
        {
            return;
        }
        component.EnabledCalled = false;
        CountInterfaceChange(component.GameObject);
        _callbacks.Remove(component);
        Call(component, static c => c.OnDisable());
    }

    private void CountInterfaceChange(GameObject gameObject)
    {
        if (gameObject.Transform is Ui.RectTransform)
        {
            InterfaceChanges++;
        }
    }

    internal void SetEnabledState(Behaviour behaviour, bool enabled)
    {
        if (enabled)
        {
            Enable(behaviour);
        }
        else
        {
            Disable(behaviour);
        }
    }

    /// <summary>An object's active-in-hierarchy flag changed: wake, enable or disable its subtree.</summary>
    internal void ActivityChanged(GameObject gameObject, bool active)
    {
        // By index, not a copy: this runs whenever an animation flips an object on or off. Callbacks may add
        // components (appended, visited too) but removal waits for the end of the frame.
        var components = gameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed)
            {
                continue;
            }
            if (active)
            {
                if (!component.Awoken)
                {
                    if (_deferDepth == 0)
                    {
                        Wake(component);
                    }
                }
                else if (IsEnabled(component))
                {
                    Enable(component);
                }
            }
            else
            {
                Disable(component);
                // Deactivating an object stops its routines, as the game's popups rely on.
                (component as Behaviour)?.StopAllRoutines();
            }
        }
        var children = gameObject.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.GameObject.ActiveSelf && !child.IsDestroyed)
            {
                ActivityChanged(child.GameObject, active);
            }
        }
    }

    /// <summary>
    /// Copies a template into the scene at a position, optionally under a parent (world placement kept). A
    /// template that reuses its copies gives out a freed one when it has one.
    /// </summary>
    public GameObject Instantiate(Prefab prefab, Vector3 position, Transform? parent = null)
    {
        GameObject root;
        using (DeferWake())
        {
            root = !prefab.ReusesCopies ? prefab.Build(this) : prefab.TakeFree(this)?.Renew() ?? BuildCopy(prefab);
            root.Transform.LocalPosition = position;
            if (parent is not null)
            {
                root.Transform.SetParent(parent, worldPositionStays: true);
            }
        }
        return root;
    }

    private GameObject BuildCopy(Prefab prefab)
    {
        var copy = new PrefabCopy(this, prefab);
        var outer = _building;
        _building = copy;
        copy.Building = true;
        GameObject root;
        try
        {
            root = prefab.Build(this);
        }
        finally
        {
            _building = outer;
            copy.Building = false;
        }
        copy.Root = root;
        copy.RememberAsBuilt();
        return root;
    }

    /// <summary>
    /// Builds copies of a template that reuses its copies straight into its free ones, never woken or shown, so
    /// that copying it in play finds them (call it at a quiet moment, such as a scene's build).
    /// </summary>
    public void PrepareCopies(Prefab prefab, int count)
    {
        if (!prefab.ReusesCopies)
        {
            throw new InvalidOperationException($"The template {prefab.Name} does not reuse its copies.");
        }
        // Held asleep: what the builds add is taken out of the wake list again below.
        _deferDepth++;
        int waiting = _pendingWake.Count;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var root = BuildCopy(prefab);
                _roots.Remove(root);
                root.IsRoot = false;
                root.Copy!.SetAside();
            }
        }
        finally
        {
            PrepareAhead(_pendingWake.GetRange(waiting, _pendingWake.Count - waiting));
            _pendingWake.RemoveRange(waiting, _pendingWake.Count - waiting);
            _deferDepth--;
        }
    }

    internal void NoteBuilt(GameObject gameObject) => _building?.Add(gameObject);

    internal void AddRenewedRoot(GameObject root)
    {
        root.IsRoot = true;
        _roots.Add(root);
    }
}
