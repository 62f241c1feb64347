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

/// <summary>
/// Everything in play: the objects, the services the components reach, and the frame loop that calls them.
/// Split by aspect: construction and services here; waking and enabling in World.Lifecycle, finding objects in
/// World.Lookup, removal in World.Destruction, window events and quitting in World.Events, the frame in
/// World.Frame, and errors in World.Errors.
/// </summary>
public sealed partial class World : IDisposable
{
    private readonly List<GameObject> _roots = new();
    private readonly List<Camera> _cameras = new();
    private long _nextObjectId;

    /// <summary>
    /// Counts the changes that can change what a walk over the canvases meets: a rectangle transform placed or
    /// resized, an object that carries one switched on or off or removed, a component on one enabled or disabled,
    /// and the user-interface settings that decide hits. A hit test that saw this count needs no redoing while the
    /// count and the pointer stay put.
    /// </summary>
    internal int InterfaceChanges { get; set; }

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Log = options.Log ?? Log.InMemory();
        Store = options.Store ?? new KeyValueStore(null, Log);
        Settings = options.Settings ?? new SettingsFile(null, Log);
        App = new Application.AppServices(Store.Notices);
        Bindings = new InputBindings(Input, Settings, Log);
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

    /// <summary>Named actions bound to keys and gamepad buttons, kept in the settings file.</summary>
    public InputBindings Bindings { get; }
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
