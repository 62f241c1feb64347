using Platform.Core;

namespace Platform.Scenes;

/// <summary>
/// Scenes by name. A load is applied at the start of the next frame (a background load a frame later and
/// reports done); objects that survive loads are kept, every other root is destroyed, and the new scene's
/// builder runs with its components waking only once the whole scene is built.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<World>> _builders = new(StringComparer.Ordinal);
    private readonly World _world;
    private string? _pending;
    private SceneLoadHandle? _pendingHandle;

    internal SceneManager(World world) => _world = world;

    /// <summary>The name of the scene loaded last ("" before any).</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Raised after a scene has been built and its components have woken, before they start.</summary>
    public event Action<string>? SceneLoaded;

    public IEnumerable<string> Names => _builders.Keys;

    public void Register(string name, Action<World> builder) => _builders[name] = builder;

    public bool Exists(string name) => _builders.ContainsKey(name);

    /// <summary>Loads the scene at the start of the next frame. An unknown name raises an error now.</summary>
    public void LoadScene(string name)
    {
        EnsureKnown(name);
        _pending = name;
        _pendingHandle = null;
    }

    /// <summary>Loads the scene in the background; the handle reports when it is done.</summary>
    public SceneLoadHandle LoadSceneAsync(string name)
    {
        EnsureKnown(name);
        var handle = new SceneLoadHandle(name, _world.Time.FrameCount);
        _pending = name;
        _pendingHandle = handle;
        return handle;
    }

    private void EnsureKnown(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            throw new ArgumentException($"Scene '{name}' couldn't be loaded because it has not been added to the build settings.");
        }
    }

    /// <summary>Keeps the object (moved to the root) when later scenes load.</summary>
    public void KeepOnLoad(GameObject gameObject)
    {
        if (gameObject.Transform.Parent is not null)
        {
            gameObject.Transform.SetParent(null);
        }
        gameObject.SurvivesSceneLoad = true;
    }

    /// <summary>Step 2 of the frame: applies a pending load.</summary>
    internal void ApplyPendingLoad()
    {
        if (_pending is null)
        {
            return;
        }
        // A background load takes at least one frame, as the game's progress displays expect.
        if (_pendingHandle is not null && _pendingHandle.RequestedFrame + 1 >= _world.Time.FrameCount)
        {
            return;
        }
        string name = _pending;
        var handle = _pendingHandle;
        _pending = null;
        _pendingHandle = null;
        Load(name);
        if (handle is not null)
        {
            handle.Progress = 1f;
            handle.IsDone = true;
        }
    }

    /// <summary>Builds a scene at once (tests and the first scene of a run).</summary>
    public void Load(string name)
    {
        EnsureKnown(name);
        _world.DestroySceneObjects();
        ActiveSceneName = name;
        using (_world.DeferWake())
        {
            _builders[name](_world);
        }
        SceneLoaded?.Invoke(name);
        _world.Store.Flush();
    }
}

/// <summary>A background scene load in progress.</summary>
public sealed class SceneLoadHandle
{
    internal SceneLoadHandle(string sceneName, long requestedFrame)
    {
        SceneName = sceneName;
        RequestedFrame = requestedFrame;
    }

    public string SceneName { get; }

    internal long RequestedFrame { get; }

    public bool IsDone { get; internal set; }

    public float Progress { get; internal set; }
}
