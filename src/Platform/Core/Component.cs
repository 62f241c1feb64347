namespace Platform.Core;

/// <summary>
/// Something attached to a game object. Lifecycle, in order: <see cref="Awake"/> when the object is first active
/// (after the whole template or scene it belongs to is built), <see cref="OnEnable"/>, <see cref="Start"/> before
/// its first fixed or per-frame call, then the per-frame interfaces, <see cref="OnDisable"/> and
/// <see cref="OnDestroy"/>.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("The component is not attached.");

    public Transform Transform => GameObject.Transform;

    public World World => GameObject.World;

    public string Name => GameObject.Name;

    /// <summary>True once the component or its object has been removed from the scene.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool EnabledCalled { get; set; }

    internal void Attach(GameObject gameObject) => _gameObject = gameObject;

    internal GameObject? AttachedTo => _gameObject;

    /// <summary>When created (the object and its fellows are fully built).</summary>
    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Before the first fixed or per-frame call.</summary>
    protected internal virtual void Start()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>
    /// The scene or template copy the component belongs to has just been built (the component may be on an
    /// inactive object that wakes only later): make now what its first use in play would otherwise allocate.
    /// </summary>
    protected internal virtual void PrepareAhead()
    {
    }

    /// <summary>
    /// A copy of a template that reuses its copies has just been built: note what is needed to go back to it
    /// (see <see cref="RestoreAsBuilt"/>).
    /// </summary>
    protected internal virtual void RememberAsBuilt()
    {
    }

    /// <summary>
    /// The component's copy of a template is given out again: go back to how its build left it, before it wakes
    /// and starts again. A component whose play changes its own fields must do so.
    /// </summary>
    protected internal virtual void RestoreAsBuilt()
    {
    }

    /// <summary>A reused copy's component: destroyed no more, and not yet awake, enabled or started.</summary>
    internal void RenewLifecycle()
    {
        IsDestroyed = false;
        Awoken = false;
        Started = false;
        EnabledCalled = false;
    }

    /// <summary>Whether the component takes part: behaviours can be switched off on their own.</summary>
    public virtual bool IsActiveAndEnabled => !IsDestroyed && _gameObject is { ActiveInHierarchy: true };

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public override string ToString() => $"{GetType().Name} on {(_gameObject is null ? "(detached)" : _gameObject.Path)}";
}

/// <summary>Null-and-destroyed tests: a destroyed object counts as absent, as the game expects.</summary>
public static class Live
{
    public static bool Is(Component? component) => component is { IsDestroyed: false };

    public static bool Is(GameObject? gameObject) => gameObject is { IsDestroyed: false };
}
