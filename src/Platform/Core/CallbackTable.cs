namespace Platform.Core;

/// <summary>
/// One registry per callback interface, in one table: an enabled component joins the registry of every interface
/// it implements and a disabled one leaves them. Which registries a component type joins is worked out once per
/// type, since objects switch on and off all the time (animations flip them).
/// </summary>
internal sealed class CallbackTable
{
    private readonly ICallbackRegistry[] _all;
    private readonly Dictionary<Type, ICallbackRegistry[]> _byType = new();

    public CallbackTable() => _all = [Updates, FixedUpdates, FocusHandlers, PauseHandlers, QuitHandlers, GuiHandlers, Animators];

    public Registry<IUpdate> Updates { get; } = new();
    public Registry<IFixedUpdate> FixedUpdates { get; } = new();
    public Registry<IFocusHandler> FocusHandlers { get; } = new();
    public Registry<IPauseHandler> PauseHandlers { get; } = new();
    public Registry<IQuitHandler> QuitHandlers { get; } = new();
    public Registry<IGuiHandler> GuiHandlers { get; } = new();
    public Registry<IAnimationStep> Animators { get; } = new();

    public void Add(Component component)
    {
        foreach (var registry in RegistriesOf(component.GetType()))
        {
            registry.Add(component);
        }
    }

    public void Remove(Component component)
    {
        foreach (var registry in RegistriesOf(component.GetType()))
        {
            registry.Remove(component);
        }
    }

    /// <summary>End of the frame: closes the holes that removals left.</summary>
    public void Compact()
    {
        foreach (var registry in _all)
        {
            registry.Compact();
        }
    }

    private ICallbackRegistry[] RegistriesOf(Type componentType) =>
        _byType.TryGetValue(componentType, out var registries) ? registries : Learn(componentType);

    // Apart from the lookup, so the lambda's capture is not allocated on every call.
    private ICallbackRegistry[] Learn(Type componentType)
    {
        var registries = Array.FindAll(_all, r => r.Accepts(componentType));
        _byType[componentType] = registries;
        return registries;
    }
}
