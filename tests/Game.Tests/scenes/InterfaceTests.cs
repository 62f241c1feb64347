using PenguinCove.Scenes;
using Platform.Ui;

namespace Game.Tests.Scenes;

public class InterfaceTests
{
    public static TheoryData<string> Scenes => new() { SceneNames.Intro, SceneNames.Splash, SceneNames.Home, SceneNames.RodLevel, SceneNames.NetLevel };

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

        Assert.NotEmpty(texts);
        Assert.All(texts, t => Assert.True(t.FontSize >= Widgets.SmallestFont, $"{t.GameObject.Path} is {t.FontSize}"));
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

        Assert.All(buttons, b => Assert.StartsWith("Button", b.GameObject.Name, StringComparison.Ordinal));
        var shown = buttons.Where(b => b.GameObject.ActiveInHierarchy).GroupBy(b => b.GameObject.Name);
        Assert.All(shown, g => Assert.Single(g));
    }
}
