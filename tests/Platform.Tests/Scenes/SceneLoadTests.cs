/*
 * Checks which scene loads are taken and which are refused, and what is logged or thrown for them.
 * Make gives a world with three registered scenes and a count of how often each was built; the
 * tests ask for loads, run frames, then read the active scene's name, the counts and the log.
 * LoadScene and LoadSceneAsync are asked for first and seen through by the frames run after, while
 * Load builds at once and so is refused inside a frame.
 */
using Platform.Core;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public class SceneLoadTests
{
    /// <summary>
    /// The scenes' order matters, as the message for an unknown scene lists them as registered
    /// here. The caller must dispose the world.
    /// </summary>
    private static (World World, Dictionary<string, int> Builds) Make()
    {
        var world = TestWorld.Create();
        var builds = new Dictionary<string, int>();
        foreach (string name in new[] { "Splash", "HomeScene", "Gameplay1" })
        {
            builds[name] = 0;
            world.Scenes.Register(name, w =>
            {
                builds[name]++;
                new GameObject(w, name + "-root");
            });
        }
        return (world, builds);
    }

    /// <summary>
    /// Only a background load has a handle to follow; the other way gives null, which the caller
    /// must allow for.
    /// </summary>
    private static SceneLoadHandle? Ask(SceneManager scenes, string name, bool inBackground)
    {
        if (inBackground)
        {
            return scenes.LoadSceneAsync(name);
        }
        scenes.LoadScene(name);
        return null;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_second_load_asked_for_before_the_first_is_in_is_refused_and_logged(bool firstInBackground, bool secondInBackground)
    {
        var (world, builds) = Make();
        using var _ = world;

        var first = Ask(world.Scenes, "HomeScene", firstInBackground);
        var second = Ask(world.Scenes, "Gameplay1", secondInBackground);
        world.Run(3);

        Assert.Equal("HomeScene", world.Scenes.ActiveSceneName);
        Assert.Equal(1, builds["HomeScene"]);
        Assert.Equal(0, builds["Gameplay1"]);
        Assert.Contains("Scene \"Gameplay1\" not loaded: \"HomeScene\" is already loading", world.Log.Lines);
        // A refused background load follows the load that stands.
        if (second is not null)
        {
            Assert.Equal("HomeScene", second.SceneName);
            Assert.True(second.IsDone);
        }
        // Null here means the first load was not a background one, so there is no handle to check.
        Assert.True(first?.IsDone ?? true);
    }

    [Fact]
    public void Once_a_load_is_in_the_next_one_is_taken()
    {
        var (world, builds) = Make();
        using var _ = world;
        world.Scenes.LoadScene("HomeScene");
        world.Run(1);

        world.Scenes.LoadScene("Gameplay1");
        world.Run(1);

        Assert.Equal("Gameplay1", world.Scenes.ActiveSceneName);
        Assert.Equal(1, builds["Gameplay1"]);
        Assert.DoesNotContain(world.Log.Lines, l => l.Contains("not loaded", StringComparison.Ordinal));
    }

    /// <summary>A component that asks for an immediate load from its per-frame callback, once.</summary>
    private sealed class LoadsAtOnce : Behaviour, IUpdate
    {
        public void Update()
        {
            // Switched off before the load, so the component asks only once even though the test
            // runs two frames.
            Enabled = false;
            Scenes.Load("Gameplay1");
        }
    }

    [Fact]
    public void A_scene_asked_to_build_at_once_inside_a_frame_is_refused_and_logged()
    {
        var (world, builds) = Make();
        using var _ = world;
        // No frame is running here, so this load is done at once, and the loader is added to a
        // world whose scene is already in.
        world.Scenes.Load("HomeScene");
        new GameObject(world, "Loader").AddComponent<LoadsAtOnce>();

        world.Run(2);

        Assert.Equal(("HomeScene", 0), (world.Scenes.ActiveSceneName, builds["Gameplay1"]));
        Assert.Contains(world.Log.Lines, l => l.StartsWith("Scene \"Gameplay1\" not loaded: a scene is built at once only between frames", StringComparison.Ordinal));
    }

    public static TheoryData<Action<SceneManager>> WaysToLoad => new()
    {
        s => s.LoadScene("Atlantis"),
        s => s.LoadSceneAsync("Atlantis"),
        s => s.Load("Atlantis"),
    };

    [Theory]
    [MemberData(nameof(WaysToLoad))]
    public void An_unknown_scene_is_an_error_that_names_it_and_the_scenes_there_are(Action<SceneManager> load)
    {
        var (world, _) = Make();
        using var __ = world;

        var error = Assert.Throws<ArgumentException>(() => load(world.Scenes));

        Assert.Equal("there is no scene \"Atlantis\" (scenes: Splash, HomeScene, Gameplay1)", error.Message);
        // The unknown name must leave nothing queued: after a frame there is still no active
        // scene.
        world.Run(1);
        Assert.Equal("", world.Scenes.ActiveSceneName);
    }
}
