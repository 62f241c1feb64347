using System.Numerics;
using Platform.Art;
using Platform.Core;
using Platform.Ui;

namespace Platform.Scenes;

/// <summary>
/// Scenes by name. A load is applied at the start of the next frame (a background load a frame later and
/// reports done); while one waits, a second is refused and logged, so the first one asked for stands. Objects
/// that survive loads are kept, every other root is destroyed, and the new scene's builder runs with its
/// components waking only once the whole scene is built. A scene is built at once only between frames: asked
/// for inside one, it is refused and logged, so a frame never runs on a scene rebuilt under it. A scene may name
/// the pictures it can show at any moment; the backend keeps those ready while it is loaded.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<World>> _builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PicturesOfScene> _picturesToKeep = new(StringComparer.Ordinal);
    private readonly World _world;
    private SceneLoadHandle? _pending;
    private bool _pendingInBackground;

    internal SceneManager(World world) => _world = world;

    /// <summary>The name of the scene loaded last ("" before any).</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Raised after a scene has been built and its components have woken, before they start.</summary>
    public event Action<string>? SceneLoaded;

    public IEnumerable<string> Names => _builders.Keys;

    /// <summary>
    /// Pictures a scene may show at any moment, each with the size it is drawn at in units of an overlay canvas
    /// at <see cref="Canvas.DefaultReferenceResolution"/>.
    /// </summary>
    public delegate IEnumerable<(string Picture, Vector2 Size)> PicturesOfScene(World world);

    public void Register(string name, Action<World> builder, PicturesOfScene? picturesToKeep = null)
    {
        _builders[name] = builder;
        if (picturesToKeep is null)
        {
            _picturesToKeep.Remove(name);
        }
        else
        {
            _picturesToKeep[name] = picturesToKeep;
        }
    }

    public bool Exists(string name) => _builders.ContainsKey(name);

    /// <summary>Loads the scene at the start of the next frame. An unknown name raises an error now.</summary>
    public void LoadScene(string name) => Request(name, inBackground: false);

    /// <summary>
    /// Loads the scene in the background; the handle reports when it is done. A refused load hands back the
    /// handle of the load that stands.
    /// </summary>
    public SceneLoadHandle LoadSceneAsync(string name) => Request(name, inBackground: true);

    private SceneLoadHandle Request(string name, bool inBackground)
    {
        if (!_builders.ContainsKey(name))
        {
            throw UnknownScene(name);
        }
        if (_pending is not null)
        {
            _world.Log.Write($"Scene \"{name}\" not loaded: \"{_pending.SceneName}\" is already loading");
            return _pending;
        }
        _pending = new SceneLoadHandle(name, _world.Time.FrameCount);
        _pendingInBackground = inBackground;
        return _pending;
    }

    /// <summary>Callers log "Can't load scene: " and this message.</summary>
    private ArgumentException UnknownScene(string name) =>
        new($"there is no scene \"{name}\" (scenes: {string.Join(", ", _builders.Keys)})");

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
        if (_pendingInBackground && _pending.RequestedFrame + 1 >= _world.Time.FrameCount)
        {
            return;
        }
        var handle = _pending;
        _pending = null;
        Build(handle.SceneName);
        // The old scene is garbage once this frame has removed it; the next collection point gives it back.
        LoadingGarbage.QuietMoment();
        handle.Progress = 1f;
        handle.IsDone = true;
    }

    /// <summary>Builds a scene at once, between frames (tests and the first scene of a run).</summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            throw UnknownScene(name);
        }
        if (_world.IsStepping)
        {
            _world.Log.Write($"Scene \"{name}\" not loaded: a scene is built at once only between frames; LoadScene loads it at the next one");
            return;
        }
        Build(name);
    }

    private void Build(string name)
    {
        var builder = _builders[name];
        _world.DestroySceneObjects();
        ActiveSceneName = name;
        using (_world.DeferWake())
        {
            builder(_world);
        }
        KeepPictures(name);
        SceneLoaded?.Invoke(name);
        _world.Store.Flush();
    }

    /// <summary>Hands the backend the new scene's pictures to keep, in screen units for the screen of now.</summary>
    private void KeepPictures(string name)
    {
        var kept = new List<PictureToKeep>();
        if (_picturesToKeep.TryGetValue(name, out var pictures))
        {
            var screen = _world.Screen;
            float scale = Canvas.OverlayScale(screen.Width, screen.Height, Canvas.DefaultReferenceResolution);
            foreach (var (picture, size) in pictures(_world))
            {
                kept.Add(new PictureToKeep(_world.Sprites.Get(picture), size * scale));
            }
        }
        _world.Pictures.Keep(kept);
    }
}

/// <summary>A scene load on its way; background loads hand it to the caller.</summary>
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
