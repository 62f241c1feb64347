using System.Numerics;
using Platform.Art;
using Platform.Diagnostics;
using Platform.Display;
using Platform.Input;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Scheduling;
using Platform.Storage;
using Platform.Timing;

namespace Platform.Core;

/// <summary>What a world is made with.</summary>
public sealed class WorldOptions
{
    public int? Seed { get; init; }
    public Log? Log { get; init; }
    public KeyValueStore? Store { get; init; }
    public SettingsFile? Settings { get; init; }

    /// <summary>Under strict mode the first unhandled error in a component is kept for the host to end the run.</summary>
    public bool Strict { get; init; }
}

/// <summary>
/// Everything in play: the objects, the services the components reach, and the frame loop that calls them.
/// </summary>
public sealed class World : IDisposable
{
    private readonly List<GameObject> _roots = new();
    private readonly List<Component> _pendingWake = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<(GameObject Target, double Due)> _delayedDestroys = new();
    private readonly List<(bool IsFocus, bool Value)> _windowEvents = new();
    private readonly List<IRenderPass> _renderPasses = new();
    private readonly List<Camera> _cameras = new();
    private readonly Registry<IUpdate> _updates = new();
    private readonly Registry<IFixedUpdate> _fixedUpdates = new();
    private readonly Registry<IFocusHandler> _focusHandlers = new();
    private readonly Registry<IPauseHandler> _pauseHandlers = new();
    private readonly Registry<IQuitHandler> _quitHandlers = new();
    private readonly Registry<IGuiHandler> _guiHandlers = new();
    private readonly Registry<IAnimationStep> _animators = new();
    private long _nextObjectId;
    private int _deferDepth;
    private float _fixedAccumulator;
    private readonly bool _strict;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Log = options.Log ?? Log.InMemory();
        Store = options.Store ?? new KeyValueStore(null, Log);
        Settings = options.Settings ?? new SettingsFile(null, Log);
        App = new Application.AppServices(Store.Notices);
        Random = new GameRandom(options.Seed);
        _strict = options.Strict;
        Scheduler = new Scheduler(ReportError);
        Scenes = new SceneManager(this);
        RenderList = new RenderList();
        Gui = new ImmediateGui(RenderList);
        Current = this;
    }

    /// <summary>
    /// The world now running. Only process-wide game state (plain static values that the design keeps outside
    /// any object) reaches the engine through it; components use their own <see cref="Component.World"/>.
    /// </summary>
    public static World? Current { get; private set; }

    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public GameRandom Random { get; }
    public LocalClock Clock { get; } = new();
    public ScreenInfo Screen { get; } = new();
    public Physics2D Physics { get; } = new();
    public SpriteLibrary Sprites { get; } = new();
    public Log Log { get; }
    public KeyValueStore Store { get; }

    /// <summary>The player's settings (window, adverts, key bindings), apart from the save.</summary>
    public SettingsFile Settings { get; }
    public Scheduler Scheduler { get; }
    public SceneManager Scenes { get; }
    public RenderList RenderList { get; }
    public ImmediateGui Gui { get; }
    public Application.AppServices App { get; }

    /// <summary>State the game adds to automation dumps, by name, in the order added.</summary>
    public List<(string Name, Action<System.Text.Json.Utf8JsonWriter> Write)> DumpStates { get; } = new();

    /// <summary>
    /// Finds where an object is on screen: the user-interface layer adds a locator for rectangles; otherwise
    /// the object's world position through the main camera.
    /// </summary>
    public List<Func<GameObject, Vector2?>> ScreenLocators { get; } = new();

    public Vector2 ScreenPointOf(GameObject gameObject)
    {
        foreach (var locate in ScreenLocators)
        {
            if (locate(gameObject) is Vector2 point)
            {
                return point;
            }
        }
        var camera = MainCamera;
        return camera is null ? Vector2.Zero : camera.WorldToScreen(gameObject.Transform.Position);
    }

    /// <summary>The sound mix the device plays (and headless runs can write to a file).</summary>
    public Audio.IAudioRenderer? Audio { get; set; }

    /// <summary>The advertising service the game's adverts go through; none until the game sets one.</summary>
    public Advertising.IAdvertisingService? Advertising { get; set; }

    /// <summary>What the backend says about its pictures; headless runs have them all at once.</summary>
    public IPictureStatus Pictures { get; set; } = new AlwaysReadyPictures();

    /// <summary>The first error of a strict run, if any.</summary>
    public Exception? StrictFailure { get; private set; }

    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>The first enabled main camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var camera in _cameras)
            {
                if (camera.IsMain)
                {
                    return camera;
                }
            }
            return null;
        }
    }

    internal long NextObjectId() => _nextObjectId++;

    internal void AddRoot(GameObject gameObject) => _roots.Add(gameObject);

    internal void RemoveRoot(GameObject gameObject) => _roots.Remove(gameObject);

    internal void RegisterCamera(Camera camera) => _cameras.Add(camera);

    internal void UnregisterCamera(Camera camera) => _cameras.Remove(camera);

    /// <summary>Adds a draw pass, run in the order added (world sprites, canvases...).</summary>
    public void AddRenderPass(IRenderPass pass) => _renderPasses.Add(pass);

    // ---------------------------------------------------------------- creation and waking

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
        if (component is IUpdate u)
        {
            _updates.Add(u);
        }
        if (component is IFixedUpdate f)
        {
            _fixedUpdates.Add(f);
        }
        if (component is IFocusHandler fh)
        {
            _focusHandlers.Add(fh);
        }
        if (component is IPauseHandler ph)
        {
            _pauseHandlers.Add(ph);
        }
        if (component is IQuitHandler qh)
        {
            _quitHandlers.Add(qh);
        }
        if (component is IGuiHandler gh)
        {
            _guiHandlers.Add(gh);
        }
        if (component is IAnimationStep a)
        {
            _animators.Add(a);
        }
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
        if (component is IUpdate u)
        {
            _updates.Remove(u);
        }
        if (component is IFixedUpdate f)
        {
            _fixedUpdates.Remove(f);
        }
        if (component is IFocusHandler fh)
        {
            _focusHandlers.Remove(fh);
        }
        if (component is IPauseHandler ph)
        {
            _pauseHandlers.Remove(ph);
        }
        if (component is IQuitHandler qh)
        {
            _quitHandlers.Remove(qh);
        }
        if (component is IGuiHandler gh)
        {
            _guiHandlers.Remove(gh);
        }
        if (component is IAnimationStep a)
        {
            _animators.Remove(a);
        }
        Call(component, static c => c.OnDisable());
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

    // ---------------------------------------------------------------- lookup

    /// <summary>An active object by name, or by a path from a root ("Canvas/BlockAll").</summary>
    public GameObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            int slash = nameOrPath.IndexOf('/');
            string rootName = nameOrPath[..slash];
            foreach (var root in _roots)
            {
                if (root.Name == rootName && root.ActiveInHierarchy && !root.IsDestroyed)
                {
                    var found = root.Transform.Find(nameOrPath[(slash + 1)..]);
                    if (found is not null && found.GameObject.ActiveInHierarchy)
                    {
                        return found.GameObject;
                    }
                }
            }
            return null;
        }
        foreach (var root in _roots)
        {
            var found = FindByName(root.Transform, nameOrPath);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private static GameObject? FindByName(Transform transform, string name)
    {
        if (!transform.GameObject.ActiveInHierarchy || transform.IsDestroyed)
        {
            return null;
        }
        if (transform.GameObject.Name == name)
        {
            return transform.GameObject;
        }
        foreach (var child in transform.Children)
        {
            var found = FindByName(child, name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The first live component of the type on an active object, roots in order, depth first.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var root in _roots)
        {
            if (root.IsDestroyed)
            {
                continue;
            }
            var found = root.GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every live component of the type on active objects.</summary>
    public void FindAll<T>(List<T> results) where T : class
    {
        foreach (var root in _roots)
        {
            if (!root.IsDestroyed)
            {
                root.GetComponentsInChildren(results);
            }
        }
    }

    // ---------------------------------------------------------------- destruction

    public void Destroy(GameObject gameObject, float delaySeconds = 0)
    {
        if (gameObject.IsDestroyed)
        {
            return;
        }
        if (delaySeconds > 0)
        {
            _delayedDestroys.Add((gameObject, Time.Time + delaySeconds));
            return;
        }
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
        _componentDestroyQueue.Add(component);
    }

    /// <summary>Removes the object and its children now: disable, then destroy callbacks, then detach.</summary>
    public void DestroyImmediate(GameObject gameObject)
    {
        if (gameObject.IsDestroyed)
        {
            return;
        }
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

    private void DisableTree(GameObject gameObject)
    {
        foreach (var component in gameObject.Components.ToArray())
        {
            Disable(component);
        }
        foreach (var child in gameObject.Transform.Children.ToArray())
        {
            if (child.GameObject.ActiveSelf)
            {
                DisableTree(child.GameObject);
            }
        }
    }

    private void DestroyTree(GameObject gameObject)
    {
        gameObject.IsDestroyed = true;
        foreach (var component in gameObject.Components.ToArray())
        {
            DestroyComponentCore(component);
        }
        foreach (var child in gameObject.Transform.Children.ToArray())
        {
            DestroyTree(child.GameObject);
        }
    }

    private void DestroyComponentCore(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }
        (component as Behaviour)?.StopEverything();
        if (component.Awoken)
        {
            Call(component, static c => c.OnDestroy());
        }
        component.IsDestroyed = true;
    }

    internal void DestroySceneObjects()
    {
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

    private void ApplyDestroys()
    {
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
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
                component.GameObject.RemoveComponent(component);
            }
        }
        _componentDestroyQueue.Clear();
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            DestroyImmediate(_destroyQueue[i]);
        }
        _destroyQueue.Clear();
    }

    // ---------------------------------------------------------------- window events

    /// <summary>Queued by the backend or a script; delivered at the start of the next frame.</summary>
    public void QueueFocus(bool hasFocus) => _windowEvents.Add((true, hasFocus));

    public void QueuePause(bool paused) => _windowEvents.Add((false, paused));

    private void DeliverWindowEvents()
    {
        if (_windowEvents.Count == 0)
        {
            return;
        }
        var events = _windowEvents.ToArray();
        _windowEvents.Clear();
        foreach (var (isFocus, value) in events)
        {
            if (isFocus)
            {
                for (int i = 0; i < _focusHandlers.Count; i++)
                {
                    if (_focusHandlers[i] is { } handler)
                    {
                        Call((Component)handler, c => ((IFocusHandler)c).OnApplicationFocus(value));
                    }
                }
                if (!value)
                {
                    Store.Flush();
                }
            }
            else
            {
                for (int i = 0; i < _pauseHandlers.Count; i++)
                {
                    if (_pauseHandlers[i] is { } handler)
                    {
                        Call((Component)handler, c => ((IPauseHandler)c).OnApplicationPause(value));
                    }
                }
            }
        }
    }

    /// <summary>The last thing a run does: quit callbacks, then the store is written.</summary>
    public void Quit()
    {
        for (int i = 0; i < _quitHandlers.Count; i++)
        {
            if (_quitHandlers[i] is { } handler)
            {
                Call((Component)handler, static c => ((IQuitHandler)c).OnApplicationQuit());
            }
        }
        Store.Flush();
        Settings.Save();
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>
    /// One frame, always in this order:
    /// 1 input and window events (focus, pause);
    /// 2 a pending scene load;
    /// 3 fixed steps of 0.02 s, accumulated from scaled time, each followed by the routines waiting for a fixed step;
    /// 4 start of new components, then the per-frame callbacks;
    /// 5 due timed calls, then routines waiting for a frame, a condition or seconds;
    /// 6 animators advance and fire their events;
    /// 7 draw: world, canvases by sort order, immediate-mode labels;
    /// 8 routines waiting for the end of the frame;
    /// 9 removal of destroyed objects.
    /// </summary>
    public void Step(float realDeltaSeconds)
    {
        float unscaled = Math.Clamp(realDeltaSeconds, 0f, GameTime.MaxFrameSeconds);
        float scaled = unscaled * Time.TimeScale;
        Time.FrameCount++;
        Time.UnscaledDeltaTime = unscaled;
        Time.UnscaledTime += unscaled;
        Time.Time += scaled;
        Time.DeltaTime = scaled;
        Scheduler.BeginFrame(Time.FrameCount, Time.Time);

        // 1
        Input.BeginFrame();
        DeliverWindowEvents();

        // 2
        Scheduler.NextMoment();
        Scenes.ApplyPendingLoad();

        // 3
        RunPendingStarts();
        _fixedAccumulator += scaled;
        Time.DeltaTime = GameTime.FixedStepSeconds;
        // Steps are counted off the end of the frame's time, so a routine's seconds and the fixed steps agree.
        while (_fixedAccumulator >= GameTime.FixedStepSeconds - 1e-6f)
        {
            _fixedAccumulator -= GameTime.FixedStepSeconds;
            Scheduler.NextMoment();
            for (int i = 0; i < _fixedUpdates.Count; i++)
            {
                if (_fixedUpdates[i] is { } f && ((Component)f).Started)
                {
                    Call((Component)f, static c => ((IFixedUpdate)c).FixedUpdate());
                }
            }
            Scheduler.NextMoment();
            Scheduler.RunFixedStep();
        }
        Time.DeltaTime = scaled;

        // 4
        Scheduler.NextMoment();
        RunPendingStarts();
        for (int i = 0; i < _updates.Count; i++)
        {
            if (_updates[i] is { } u && ((Component)u).Started)
            {
                Call((Component)u, static c => ((IUpdate)c).Update());
            }
        }

        // 5
        Scheduler.NextMoment();
        Scheduler.RunFrame();

        // 6
        for (int i = 0; i < _animators.Count; i++)
        {
            if (_animators[i] is { } a && ((Component)a).IsActiveAndEnabled)
            {
                try
                {
                    a.AdvanceAnimation(scaled);
                }
                catch (Exception e)
                {
                    ReportError((Component)a, e);
                }
            }
        }

        // 7
        Draw();

        // 8
        Scheduler.NextMoment();
        Scheduler.RunEndOfFrame();

        // 9
        ApplyDestroys();
        CompactRegistries();
        Input.EndFrame();
    }

    private void RunPendingStarts()
    {
        // Start may create components; they start in this same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var component = _pendingStart[i];
            if (component.Started || component.IsDestroyed || !component.IsActiveAndEnabled)
            {
                continue;
            }
            component.Started = true;
            Call(component, static c => c.Start());
        }
        _pendingStart.RemoveAll(static c => c.Started || c.IsDestroyed);
    }

    private void Draw()
    {
        RenderList.Clear();
        var camera = MainCamera;
        RenderList.ClearColor = camera?.BackgroundColor ?? Color.Black;
        foreach (var pass in _renderPasses)
        {
            pass.Build(this, RenderList);
        }
        for (int i = 0; i < _guiHandlers.Count; i++)
        {
            if (_guiHandlers[i] is { } g)
            {
                try
                {
                    g.OnGui(Gui);
                }
                catch (Exception e)
                {
                    ReportError((Component)g, e);
                }
            }
        }
    }

    private void CompactRegistries()
    {
        _updates.Compact();
        _fixedUpdates.Compact();
        _focusHandlers.Compact();
        _pauseHandlers.Compact();
        _quitHandlers.Compact();
        _guiHandlers.Compact();
        _animators.Compact();
        Physics.Compact();
    }

    // ---------------------------------------------------------------- errors

    /// <summary>Runs a callback; an error is logged with the object's path and play goes on.</summary>
    private void Call(Component component, Action<Component> callback)
    {
        try
        {
            callback(component);
        }
        catch (Exception e)
        {
            ReportError(component, e);
        }
    }

    internal void ReportError(Component? component, Exception e)
    {
        string where = component is null || component.IsDestroyed && component.GameObject is null
            ? "a routine"
            : $"{component.GameObject.Path} ({component.GetType().Name})";
        string frame = e.StackTrace?.Split('\n', 2)[0].Trim() ?? "";
        Log.Write($"Error in {where}: {e.GetType().Name}: {e.Message} {frame}");
        if (_strict)
        {
            StrictFailure ??= e;
        }
    }

    /// <summary>Ends the world: every object goes, with its destroy callbacks, so nothing outside keeps a live one.</summary>
    public void Dispose()
    {
        foreach (var root in _roots.ToArray())
        {
            DestroyImmediate(root);
        }
        if (Current == this)
        {
            Current = null;
        }
    }
}

/// <summary>A draw pass: adds its part of the frame to the render list.</summary>
public interface IRenderPass
{
    void Build(World world, RenderList list);
}
