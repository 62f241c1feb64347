using System.Numerics;

namespace Platform.Core;

// Waking, enabling and disabling components, and copying templates into the scene.
public sealed partial class World
{
    private readonly List<Component> _pendingWake = new();
    private readonly List<Component> _pendingStart = new();
    private readonly CallbackTable _callbacks = new();
    private int _deferDepth;

    /// <summary>While the returned scope is open, new components wait to wake until it closes.</summary>
    public IDisposable DeferWake()
    {
        _deferDepth++;
        return new WakeScope(this);
    }

    private sealed class WakeScope(World world) : IDisposable
    {
        private bool _closed;

        public void Dispose()
        {
            if (_closed)
            {
                return;
            }
            _closed = true;
            world.CloseWakeScope();
        }
    }

    private void CloseWakeScope()
    {
        if (--_deferDepth > 0)
        {
            return;
        }
        // Waking may build more objects (which wake at once, the scope being closed).
        var waking = _pendingWake.ToArray();
        _pendingWake.Clear();
        foreach (var component in waking)
        {
            if (!component.IsDestroyed && !component.Awoken)
            {
                Wake(component);
            }
        }
    }

    internal void ComponentAdded(Component component)
    {
        if (_deferDepth > 0)
        {
            _pendingWake.Add(component);
        }
        else
        {
            Wake(component);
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

    /// <summary>Copies a template into the scene at a position, optionally under a parent (world placement kept).</summary>
    public GameObject Instantiate(Prefab prefab, Vector3 position, Transform? parent = null)
    {
        GameObject root;
        using (DeferWake())
        {
            root = prefab.Build(this);
            root.Transform.LocalPosition = position;
            if (parent is not null)
            {
                root.Transform.SetParent(parent, worldPositionStays: true);
            }
        }
        return root;
    }
}
