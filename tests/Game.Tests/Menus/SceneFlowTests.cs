/*
 * Checks how a run moves between scenes: intro, splash, home and the levels, with the curtain that
 * covers a change, the music that goes with each scene and the objects that outlive a load. Run
 * starts a fixture in a chosen scene, and Loads records the scenes loaded from then on, so tests
 * can compare their exact order. Many checks sit just before and just after a moment in game time,
 * so the durations passed to RunFor depend on the curtain's and the intro's own timings.
 * HeldPictures lets a test decide when pictures count as ready.
 */
using PenguinCove.Audio;
using PenguinCove.GameState;
using PenguinCove.Menus;
using PenguinCove.Rewards;
using PenguinCove.Scenes;
using Platform.Art;
using Platform.Core;
using Platform.Storage;
using Platform.Ui;

namespace Game.Tests.Menus;

public class SceneFlowTests
{
    /// <summary>A run that starts in the scene, with sounds that can be heard to play.</summary>
    private static GameFixture Run(string scene, Action<KeyValueStore>? seedStore = null)
    {
        var fixture = new GameFixture(scene, seedStore: seedStore);
        fixture.GiveSoundsClips();
        return fixture;
    }

    /// <summary>
    /// The returned list keeps growing while the fixture runs. Call this before the action under
    /// test: loads that came earlier, such as the starting scene, are not in it.
    /// </summary>
    private static List<string> Loads(GameFixture fixture)
    {
        var loads = new List<string>();
        fixture.World.Scenes.SceneLoaded += loads.Add;
        return loads;
    }

    private static bool ShieldUp(GameFixture fixture) => fixture.World.Find("LevelTransition/Shield") is not null;

    [Fact]
    public void A_run_goes_from_the_intro_through_the_splash_to_the_home_screen_with_the_menu_music()
    {
        using var fixture = Run(SceneNames.Intro);
        var loads = Loads(fixture);

        // Stops a tenth of a second short of the intro's length to show that it does not leave
        // early.
        fixture.RunFor(IntroSceneBuilder.Seconds - 0.1);
        Assert.Empty(loads);
        fixture.RunUntil(() => fixture.Scene == SceneNames.Home, 3, "the home screen");

        Assert.Equal([SceneNames.Splash, SceneNames.Home], loads);
        Assert.True(fixture.Sounds.MenuMusic!.IsPlaying);
        Assert.False(fixture.Sounds.GameplayMusic!.IsPlaying);
        Assert.Equal(1, fixture.World.Store.GetInt(SplashScene.KeyAppStarted));
    }

    /// <summary>
    /// "click" is handled apart; the other values are parsed as names of Key members, so a new row
    /// must match such a name exactly.
    /// </summary>
    [Theory]
    [InlineData("click")]
    [InlineData("Space")]
    [InlineData("Enter")]
    [InlineData("Escape")]
    public void A_click_or_the_press_or_back_key_skips_the_intro_to_the_splash_at_once(string skip)
    {
        using var fixture = Run(SceneNames.Intro);
        var loads = Loads(fixture);
        fixture.RunFor(0.5);

        if (skip == "click")
        {
            fixture.TapScreen(new System.Numerics.Vector2(640, 360));
        }
        else
        {
            fixture.PressKey(Enum.Parse<Platform.Input.Key>(skip));
        }
        fixture.Step();

        Assert.Equal([SceneNames.Splash], loads);
        // The splash still waits for what it loads before the home screen.
        fixture.RunUntil(() => fixture.Scene == SceneNames.Home, 3, "the home screen");
        Assert.Equal([SceneNames.Splash, SceneNames.Home], loads);
    }

    [Fact]
    public void The_splash_bar_fills_in_twenty_steps_and_the_home_screen_loads_once_it_is_full()
    {
        using var fixture = Run(SceneNames.Splash, s => s.SetInt(SplashScene.KeyAppStarted, 5));
        var bar = fixture.World.Find("ProgressBar")!.GetComponent<Image>()!;
        var fills = new List<float>();

        while (fixture.Scene == SceneNames.Splash)
        {
            fixture.Step();
            // The scene is checked again because the step may just have left the splash, and the
            // bar belongs to that scene. A value is added only when it differs from the last, so
            // the list holds the distinct fill levels and not one entry per frame.
            if (fixture.Scene == SceneNames.Splash && (fills.Count == 0 || fills[^1] != bar.FillAmount))
            {
                fills.Add(bar.FillAmount);
            }
        }

        // Twenty equal steps are 1 / 20 = 0.05 each, so the first level seen is 0.05, the
        // twentieth is 1, and no level is skipped between frames.
        Assert.Equal(0.05f, fills[0], 4);
        Assert.Equal(20, fills.Count);
        Assert.Equal(1f, fills[^1]);
        Assert.Equal(6, fixture.World.Store.GetInt(SplashScene.KeyAppStarted));
    }

    /// <summary>
    /// One switch answers every readiness question, so progress jumps from 0 to 1 with nothing
    /// between.
    /// </summary>
    private sealed class HeldPictures : IPictureStatus
    {
        public bool Ready;

        public float Progress => Ready ? 1 : 0;

        public bool IsReady(Sprite sprite) => Ready;

        /// <summary>
        /// The list of pictures is ignored; KeptReady follows the switch whatever was asked for.
        /// </summary>
        public void Keep(IReadOnlyList<PictureToKeep> pictures)
        {
        }

        public bool KeptReady => Ready;
    }

    [Fact]
    public void The_splash_bar_waits_for_the_pictures_the_home_screen_needs()
    {
        using var fixture = Run(SceneNames.Splash);
        var pictures = new HeldPictures();
        // Put in place before the first frame is run, so that the bar does not advance on the
        // fixture's own pictures.
        fixture.World.Pictures = pictures;
        var bar = fixture.World.Find("ProgressBar")!.GetComponent<Image>()!;

        fixture.RunFor(3);
        Assert.Equal(SceneNames.Splash, fixture.Scene);
        // After three seconds the bar may have taken its first step of 0.05 but no more; the small
        // extra allows for float rounding.
        Assert.True(bar.FillAmount <= 0.05f + 1e-4f, $"bar at {bar.FillAmount}");

        pictures.Ready = true;
        fixture.RunUntil(() => fixture.Scene == SceneNames.Home, 2, "the home screen");
    }

    [Theory]
    [InlineData("ButtonPlayRod", SceneNames.RodLevel, GameData.GearRod)]
    [InlineData("ButtonPlayNet", SceneNames.NetLevel, GameData.GearNet)]
    public void A_play_button_closes_the_curtain_passes_the_empty_scene_opens_on_the_level_and_switches_the_music(
        string button, string level, string gear)
    {
        using var fixture = Run(SceneNames.Home);
        fixture.RunFor(1.5);
        var loads = Loads(fixture);

        fixture.TapObject(button);
        Assert.True(LevelTransition.Instance!.IsClosing);
        Assert.True(fixture.Blocked && ShieldUp(fixture), "input blocked while the curtain closes");
        fixture.RunFor(LevelTransition.CloseSeconds - 0.1);
        Assert.Empty(loads);
        fixture.RunUntil(() => fixture.Scene == level, 0.3, "the level");

        // The empty transition scene is loaded between the two, so a level never follows the home
        // screen directly here.
        Assert.Equal([SceneNames.Transition, level], loads);
        Assert.Equal(gear, GameData.GameType);
        Assert.True(fixture.Sounds.GameplayMusic!.IsPlaying);
        Assert.False(fixture.Sounds.MenuMusic!.IsPlaying);
        Assert.True(LevelTransition.Instance.IsClosing, "closed until the level asks");

        // 1.15 s is just past the 1.1 s at which the level asks for the opening. IsClosing turns
        // false when the opening begins, not when it ends, which is why input is still blocked at
        // this point and is checked again 1.1 s later.
        fixture.RunFor(1.15);
        Assert.False(LevelTransition.Instance.IsClosing, "the level opens it 1.1 s after it starts");
        Assert.True(fixture.Blocked);
        fixture.RunFor(1.1);
        Assert.False(fixture.Blocked || ShieldUp(fixture), "input free once the curtain is open");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_curtain_opens_on_a_level_once_the_pictures_it_keeps_are_ready_or_at_its_limit(bool becomeReady)
    {
        using var fixture = Run(SceneNames.Home);
        fixture.RunFor(1.5);
        var pictures = new HeldPictures();
        // Swapped in only after the home screen has settled, so that the hold affects the level's
        // pictures and not the start.
        fixture.World.Pictures = pictures;
        var curtain = LevelTransition.Instance!;

        fixture.TapObject("ButtonPlayRod");
        fixture.RunUntil(() => fixture.Scene == SceneNames.RodLevel, LevelTransition.CloseSeconds + 0.2, "the level");
        // With pictures ready the curtain would have begun to open at 1.1 s, so being closed here
        // shows that it is waiting for them.
        fixture.RunFor(1.15);
        Assert.True(curtain.IsClosing, "opened over pictures still being made");
        if (becomeReady)
        {
            pictures.Ready = true;
            fixture.Step();
            Assert.False(curtain.IsClosing, "still closed once the pictures were ready");
            return;
        }
        // The wait runs from the moment the curtain would have opened, about 1.1 s into the level.
        // At 1.15 s plus the limit less 0.1 s, some 0.05 s of it is left; the further 0.2 s goes
        // past its end.
        fixture.RunFor(LevelTransition.KeptPicturesWaitSeconds - 0.1);
        Assert.True(curtain.IsClosing);
        fixture.RunFor(0.2);
        Assert.False(curtain.IsClosing, "still closed past the limit");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Two_taps_on_a_play_button_within_the_closing_start_one_transition(bool secondGetsThrough)
    {
        using var fixture = Run(SceneNames.Home);
        fixture.RunFor(1.5);
        var loads = Loads(fixture);

        fixture.TapObject("ButtonPlayRod");
        // The second request has to fall while the curtain is still closing, so this pause must
        // stay shorter than CloseSeconds.
        fixture.RunFor(0.6);
        if (secondGetsThrough)
        {
            // As if the blocker had let it pass: the curtain itself refuses a second request.
            HomeScene.Instance!.btnPlayClicked(SceneNames.NetLevel);
        }
        else
        {
            fixture.TapObject("ButtonPlayNet");
        }
        fixture.RunFor(2);

        // A second transition would add more entries, or NetLevel in place of RodLevel, so the
        // exact list covers both.
        Assert.Equal([SceneNames.Transition, SceneNames.RodLevel], loads);
        if (!secondGetsThrough)
        {
            Assert.Equal(GameData.GearRod, GameData.GameType);
        }
    }

    [Fact]
    public void A_request_while_the_curtain_closes_and_opens_without_loading_cancels_the_reopening_and_loads()
    {
        using var fixture = Run(SceneNames.Home);
        fixture.RunFor(1.5);
        var curtain = LevelTransition.Instance!;

        curtain.HideAndShowSceneWithoutLoading();
        fixture.RunFor(1);
        curtain.HideSceneAndLoadNext(SceneNames.RodLevel);
        // Long enough for the level to load and for the cancelled reopening to have come due, yet
        // short of the level's own opening 1.1 s after it starts. A longer run would find the
        // curtain opening for that reason and fail.
        fixture.RunFor(1.5);

        Assert.Equal(SceneNames.RodLevel, fixture.Scene);
        Assert.True(curtain.IsClosing, "still closed when the reopening would have been due");
    }

    /// <summary>
    /// Home as the target covers a reload of the scene already showing, where the menu track could
    /// start again; RodLevel covers the change to the gameplay track.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.Home)]
    [InlineData(SceneNames.RodLevel)]
    public void With_the_music_off_a_scene_change_starts_neither_track(string target)
    {
        using var fixture = Run(SceneNames.Home, s => s.SetInt(SoundManager.KeyMusicOn, 0));
        fixture.RunFor(1.5);
        Assert.False(fixture.Sounds.MenuMusic!.IsPlaying);

        LevelTransition.Instance!.HideSceneAndLoadNext(target);
        fixture.RunFor(2);

        Assert.Equal(target, fixture.Scene);
        Assert.False(fixture.Sounds.MenuMusic.IsPlaying);
        Assert.False(fixture.Sounds.GameplayMusic!.IsPlaying);
    }

    /// <summary>
    /// The flag says which track plays: the two levels have the gameplay music and the other
    /// scenes, the demo included, have the menu music. Exactly one of the two must be playing.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.Intro, false)]
    [InlineData(SceneNames.Splash, false)]
    [InlineData(SceneNames.Home, false)]
    [InlineData(SceneNames.RodLevel, true)]
    [InlineData(SceneNames.NetLevel, true)]
    [InlineData(SceneNames.Demo, false)]
    public void Any_scene_can_start_a_run_with_what_lives_for_the_whole_run_and_its_own_music(string scene, bool fishingMusic)
    {
        using var fixture = Run(scene);
        fixture.Step();

        Assert.Equal(fishingMusic, fixture.Sounds.GameplayMusic!.IsPlaying);
        Assert.Equal(!fishingMusic, fixture.Sounds.MenuMusic!.IsPlaying);
        var managers = new List<SoundManager>();
        fixture.World.FindAll(managers);
        var shops = new List<Shop>();
        fixture.World.FindAll(shops);
        var curtains = new List<LevelTransition>();
        fixture.World.FindAll(curtains);
        Assert.Single(managers);
        Assert.Single(shops);
        Assert.Single(curtains);
        Assert.Equal(20, GameData.ItemsDataList.Count);

        // These three are compared with the static instances after another load, so a manager that
        // was destroyed and made anew would fail even though there is still one of each.
        var kept = (managers[0], shops[0], curtains[0]);
        fixture.World.Scenes.Load(SceneNames.Home);
        fixture.Step();
        Assert.Equal(kept, (SoundManager.Instance!, Shop.Instance!, LevelTransition.Instance!));
        // The list still holds the curtain from the first search; it is emptied so that the next
        // count covers only what exists after the load.
        curtains.Clear();
        fixture.World.FindAll(curtains);
        Assert.Single(curtains);
    }

    [Fact]
    public void A_later_copy_of_the_curtain_goes_and_the_first_stays_the_one()
    {
        using var fixture = Run(SceneNames.Home);
        // Lets the first curtain start up and become the instance before the copy is added.
        fixture.Step();
        var first = LevelTransition.Instance;

        var copy = new GameObject(fixture.World, "LevelTransition").AddComponent<LevelTransition>();
        fixture.Step();

        Assert.Same(first, LevelTransition.Instance);
        Assert.True(copy.IsDestroyed);
    }
}
