/*
 * Loads scenes in a headless-style fixture and holds their interface to rules on text size and
 * button names. One list of scene names feeds both data sources, so a scene added there enters all
 * three theories. Two of the theories inspect components as built, hidden ones included, while the
 * window theory lets time run and measures what the render list really draws. That one walks a
 * single fixture through popups, catalogue and advert in turn, closing each popup and the
 * catalogue before going on.
 */
using PenguinCove.Menus;
using PenguinCove.Rewards;
using PenguinCove.Scenes;
using Platform.Rendering;
using Platform.Ui;

namespace Game.Tests.Scenes;

public class InterfaceTests
{
    private static readonly string[] SceneList = [SceneNames.Intro, SceneNames.Splash, SceneNames.Home, SceneNames.RodLevel, SceneNames.NetLevel];

    public static TheoryData<string> Scenes => new(SceneList);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_text_is_big_enough_to_read_in_a_small_window(string scene)
    {
        using var fixture = new GameFixture(scene);
        var texts = new List<Text>();
        foreach (var root in fixture.World.Roots)
        {
            root.GetComponentsInChildren(texts, includeInactive: true);
        }

        // Assert.All passes on an empty list, so a scene where no text was found has to fail here.
        Assert.NotEmpty(texts);
        Assert.All(texts, t => Assert.True(t.FontSize >= Widgets.SmallestFont, $"{t.GameObject.Path} is {t.FontSize}"));
    }

    // The smallest windows either way round, and a common laptop's and phone-shaped screen's.
    public static TheoryData<string, int, int> ScenesInWindows()
    {
        // Five scenes by four window sizes make 20 cases.
        var data = new TheoryData<string, int, int>();
        foreach (string scene in SceneList)
        {
            foreach (var (w, h) in new[] { (960, 540), (540, 960), (1280, 800), (720, 1280) })
            {
                data.Add(scene, w, h);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ScenesInWindows))]
    public void Every_text_drawn_on_the_screen_and_in_each_popup_is_readable_in_a_window_either_way_round(string scene, int width, int height)
    {
        using var fixture = new GameFixture(scene, width: width, height: height);
        fixture.RunFor(1.5);
        AssertTextsReadable(fixture, scene);

        var menus = fixture.World.FindFirst<MenuManager>();
        var popUps = fixture.World.Find("Canvas/PopUps")?.Transform;
        // The array fixes the set of popups before any is opened. A scene without Canvas/PopUps
        // gives an empty one, so the body, and with it the use of menus, is skipped.
        foreach (var popup in popUps?.Children.Select(c => c.GameObject).ToArray() ?? [])
        {
            menus!.ShowPopUpMenu(popup);
            fixture.RunFor(0.5);
            AssertTextsReadable(fixture, popup.Name);
            menus.ClosePopUpMenu(popup);
            fixture.RunFor(0.5);
        }

        // The home screen's fish catalogue lives in a camera canvas of its own, which a portrait window's camera draws back.
        if (fixture.World.Find("ButtonShowFishCatalogue") is not null)
        {
            fixture.RunFor(1);
            fixture.TapObject("ButtonShowFishCatalogue");
            fixture.RunFor(1.5);
            AssertTextsReadable(fixture, "the fish catalogue");
            fixture.PressKey(Platform.Input.Key.Escape);
            fixture.RunFor(1);
        }

        // And the advert's spot: its countdown, its tagline, then the note of the reward.
        if (GoogleAdsController.instance is { } ads && ads.IsVideoAdsAvailable())
        {
            ads.ShowRewardedAds();
            fixture.RunFor(2);
            Assert.True(fixture.World.FindFirst<AdOverlay>()!.IsShowing, "the advert did not show");
            AssertTextsReadable(fixture, "the advert");
            // Now 5.5 seconds into the advert, against 2 at the check before.
            fixture.RunFor(3.5);
            AssertTextsReadable(fixture, "the advert, its reward earned");
        }
    }

    /// <summary>
    /// Checks all the text in the last frame, including any still drawn behind a popup; the second
    /// argument only names the moment in a failure message.
    /// </summary>
    private static void AssertTextsReadable(GameFixture fixture, string shown)
    {
        int texts = 0;
        foreach (ref readonly var item in fixture.World.RenderList.Items)
        {
            if (item.Kind == DrawKind.Text)
            {
                texts++;
                // The thousandth of a pixel allows for float rounding in the scaled size.
                Assert.True(item.FontSize >= Text.ReadablePixels - 1e-3f, $"\"{item.Text}\" ({item.Source?.Path}) in {shown} is {item.FontSize:F1} px");
            }
        }
        Assert.True(texts > 0, $"{shown} draws no text");
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_button_is_named_for_what_it_does_and_no_two_show_at_once_under_one_name(string scene)
    {
        using var fixture = new GameFixture(scene);
        var buttons = new List<Button>();
        foreach (var root in fixture.World.Roots)
        {
            root.GetComponentsInChildren(buttons, includeInactive: true);
        }

        // The catalogue's way back keeps the name the home screen has always given it.
        Assert.All(buttons.Where(b => b.GameObject.Name != "BtnBack"), b => Assert.StartsWith("Button", b.GameObject.Name, StringComparison.Ordinal));
        // Hidden buttons may share a name, say one in each of two closed popups; only those active
        // together must differ. BtnBack, exempt from the prefix above, still counts here.
        var shown = buttons.Where(b => b.GameObject.ActiveInHierarchy).GroupBy(b => b.GameObject.Name);
        Assert.All(shown, g => Assert.Single(g));
    }
}
