/*
 * Takes game objects and components out of the world. The two Destroy methods only record a
 * request, and ApplyDestroys, run near the end of RunFrame, turns due delayed requests into queued
 * ones, then drains the component queue and after it the object queue. Object removal goes through
 * DestroyImmediate, which walks the tree once to disable and once to destroy, then unlinks the top
 * object. The IsDestroyed flags make repeated requests harmless, so the queues may hold entries
 * that are already gone.
 */
namespace Platform.Core;

// Removing objects and components: queued for the end of the frame (or a delay), or at once.
public sealed partial class World
{
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<(GameObject Target, double Due)> _delayedDestroys = new();

    public void Destroy(GameObject gameObject, float delaySeconds = 0)
    {
        if (gameObject.IsDestroyed)
        {
            return;
        }
        if (delaySeconds > 0)
        {
            // Due is in scaled game time: at a time scale of 0.5, a delay of 2 takes about 4 real
            // seconds, and at 0 it does not run down. An object may have several entries; the
            // first to come due wins.
            _delayedDestroys.Add((gameObject, Time.Time + delaySeconds));
            return;
        }
        // The flag keeps an object from being queued twice; IsDestroyed stays false until the
        // queue is drained.
        if (!gameObject.PendingDestroy)
        {
            gameObject.PendingDestroy = true;
            _destroyQueue.Add(gameObject);
        }
    }

    public void Destroy(Component component)
    {
        if (component is Transform)
        {
            throw new InvalidOperationException("A transform goes with its object; destroy the object.");
        }
        // The same component may be queued twice; ApplyDestroys skips the second entry by its
        // IsDestroyed flag.
        _componentDestroyQueue.Add(component);
    }

    /// <summary>Removes the object and its children now: disable, then destroy callbacks, then detach.</summary>
    public void DestroyImmediate(GameObject gameObject)
    {
        if (gameObject.IsDestroyed)
        {
            return;
        }
        // Disabling comes before DestroyTree sets any flag, and unlinking comes last, so destroy
        // callbacks can still reach the parent.
        if (gameObject.ActiveInHierarchy)
        {
            DisableTree(gameObject);
        }
        DestroyTree(gameObject);
        if (gameObject.Transform.Parent is null)
        {
            _roots.Remove(gameObject);
        }
        else
        {
            gameObject.Transform.DetachFromParentForDestroy();
        }
    }

    // Callbacks may add or remove components and children while a tree goes, so each level walks a copy of its
    // lists; the copies are kept for the next removal, so removing objects in play allocates nothing.
    private readonly Stack<List<Component>> _spareComponentLists = new();
    /// <summary>
    /// A stack, because the walks recurse: a chain three objects deep holds three child lists at
    /// once, one per level.
    /// </summary>
    private readonly Stack<List<Transform>> _spareChildLists = new();

    private List<Component> CopyOfComponents(GameObject gameObject)
    {
        var copy = _spareComponentLists.TryPop(out var list) ? list : new List<Component>();
        copy.AddRange(gameObject.Components);
        return copy;
    }

    private List<Transform> CopyOfChildren(GameObject gameObject)
    {
        var copy = _spareChildLists.TryPop(out var list) ? list : new List<Transform>();
        var children = gameObject.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            copy.Add(children[i]);
        }
        return copy;
    }

    private void Return(List<Component> components)
    {
        // Cleared before it is kept, since the copy methods append without clearing and a spare
        // list should not keep removed components alive.
        components.Clear();
        _spareComponentLists.Push(components);
    }

    private void Return(List<Transform> children)
    {
        children.Clear();
        _spareChildLists.Push(children);
    }

    private void DisableTree(GameObject gameObject)
    {
        var components = CopyOfComponents(gameObject);
        foreach (var component in components)
        {
            Disable(component);
        }
        Return(components);
        var children = CopyOfChildren(gameObject);
        foreach (var child in children)
        {
            // A child switched off by itself is already inactive along with all below it, so its
            // branch is skipped.
            if (child.GameObject.ActiveSelf)
            {
                DisableTree(child.GameObject);
            }
        }
        Return(children);
    }

    private void DestroyTree(GameObject gameObject)
    {
        // Set before any callback runs, so a callback that destroys this object again returns at
        // once instead of recursing.
        gameObject.IsDestroyed = true;
        CountInterfaceChange(gameObject);
        var components = CopyOfComponents(gameObject);
        foreach (var component in components)
        {
            DestroyComponentCore(component);
        }
        Return(components);
        var children = CopyOfChildren(gameObject);
        foreach (var child in children)
        {
            DestroyTree(child.GameObject);
        }
        Return(children);
        gameObject.Copy?.NoteDestroyed();
    }

    /// <summary>A reused copy is given out again: no delayed destroy meant for its last use may reach it.</summary>
    internal void DropDelayedDestroysOf(PrefabCopy copy)
    {
        // Walked backwards so that RemoveAt shifts only entries already checked.
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroys[i].Target.Copy == copy)
            {
                _delayedDestroys.RemoveAt(i);
            }
        }
    }

    private void DestroyComponentCore(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }
        (component as Behaviour)?.StopEverything();
        // A component that never awoke gets no OnDestroy. Call catches what the callback throws,
        // so the component is still marked destroyed below.
        if (component.Awoken)
        {
            Call(component, static c => c.OnDestroy());
        }
        component.IsDestroyed = true;
        CountInterfaceChange(component.GameObject);
    }

    internal void DestroySceneObjects()
    {
        // A copy, because DestroyImmediate removes from _roots during the walk.
        foreach (var root in _roots.ToArray())
        {
            if (!root.SurvivesSceneLoad)
            {
                DestroyImmediate(root);
            }
        }
        _delayedDestroys.RemoveAll(d => d.Target.IsDestroyed);
        _pendingStart.RemoveAll(c => c.IsDestroyed);
    }

    /// <summary>Step 9 of the frame: due delayed destroys, then queued components, then queued objects.</summary>
    private void ApplyDestroys()
    {
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            // A due entry passes through Destroy without a delay into _destroyQueue, which is
            // drained below in this same call. Of two due together, the one added later is queued
            // first.
            var (target, due) = _delayedDestroys[i];
            if (target.IsDestroyed)
            {
                _delayedDestroys.RemoveAt(i);
            }
            else if (due <= Time.Time)
            {
                _delayedDestroys.RemoveAt(i);
                Destroy(target);
            }
        }
        // Destroy callbacks may destroy more; those go too, in this same frame.
        for (int i = 0; i < _componentDestroyQueue.Count; i++)
        {
            var component = _componentDestroyQueue[i];
            if (!component.IsDestroyed)
            {
                if (component.GameObject.ActiveInHierarchy)
                {
                    Disable(component);
                }
                DestroyComponentCore(component);
                // The object lives on here, so its component list must drop the entry; DestroyTree
                // leaves the list alone.
                component.GameObject.RemoveComponent(component);
                component.GameObject.Copy?.Spoilt = true;
            }
        }
        _componentDestroyQueue.Clear();
        // Count is read anew each turn, so objects queued by callbacks here go in this pass;
        // components queued here wait for the next ApplyDestroys.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            DestroyImmediate(_destroyQueue[i]);
        }
        _destroyQueue.Clear();
    }
}
