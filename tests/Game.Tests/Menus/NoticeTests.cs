/*
 * Checks the queue in World.App.Notices, whose messages appear one at a time in PopUpMessage.
 * Notices come from two sources here: a store file that cannot be parsed, and direct calls to
 * Post. A notice stays queued while the scene has no popup framework, while the opening curtain is
 * up, or while another popup is active. In a level, showing one pauses play until shortly after it
 * is closed.
 */
using PenguinCove.Menus;
using PenguinCove.Scenes;
using Platform.Ui;

namespace Game.Tests.Menus;

/// <summary>What the save has to tell the player, shown in the message popup once the way is clear.</summary>
public sealed class NoticeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pc-notice").FullName;

    /// <summary>
    /// Writes text that is not valid JSON, so that loading the store fails and posts the notice.
    /// </summary>
    private string DamagedStore()
    {
        string path = Path.Combine(_dir, "store.json");
        File.WriteAllText(path, "{ this is not a save");
        return path;
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Returns an empty string when the object or its text is missing, so a popup that never came
    /// up fails as a wrong title and not as a null reference.
    /// </summary>
    private static string Shown(GameFixture fixture, string path) =>
        fixture.World.Find(path)?.GetComponent<Text>()?.Value ?? "";

    private static string Title(GameFixture fixture) => Shown(fixture, "Canvas/" + MenuManager.MessageTitlePath);

    [Fact]
    public void A_damaged_save_is_told_once_on_the_home_screen_after_the_curtain_and_never_again()
    {
        using var fixture = new GameFixture(SceneNames.Home, storePath: DamagedStore());
        // After one frame the curtain still covers the scene, so the notice has to hold back.
        fixture.Step();
        Assert.Equal("", MenuManager.activeMenu);

        fixture.RunFor(1.5);
        Assert.Equal("PopUpMessage", MenuManager.activeMenu);
        Assert.Equal("Save could not be read", Title(fixture));
        Assert.Contains("could not be read", Shown(fixture, "Canvas/" + MenuManager.MessageTextPath), StringComparison.Ordinal);

        fixture.RunFor(0.5);
        fixture.TapObject("ButtonClose");
        fixture.RunFor(2);
        Assert.Equal("", MenuManager.activeMenu);
        // Closing must also use the notice up; left in the queue it would come back.
        Assert.Equal(0, fixture.World.App.Notices.Count);
    }

    [Fact]
    public void Notices_wait_for_a_scene_with_a_popup_framework_and_for_each_other()
    {
        using var fixture = new GameFixture(SceneNames.Splash);
        fixture.World.App.Notices.Post("First", "One.");
        fixture.World.App.Notices.Post("Second", "Two.");
        fixture.RunFor(0.5);
        // Both are still queued, because the splash scene has nothing to show them in.
        Assert.Equal(2, fixture.World.App.Notices.Count);

        fixture.World.Scenes.Load(SceneNames.Home);
        fixture.RunFor(1.5);
        Assert.Equal("First", Title(fixture));
        // A further second without a tap shows that time alone does not bring up the next notice.
        fixture.RunFor(1);
        Assert.Equal("First", Title(fixture));
        fixture.TapObject("ButtonClose");
        fixture.RunFor(1.5);
        Assert.Equal("Second", Title(fixture));
        Assert.Equal("PopUpMessage", MenuManager.activeMenu);
    }

    [Fact]
    public void A_running_level_pauses_behind_a_notice_and_runs_again_a_second_after_it_closes()
    {
        // The fixture runs the level start itself, so the popup is already up when it returns.
        using var fixture = new FishingFixture(storePath: DamagedStore());
        Assert.Equal("PopUpMessage", MenuManager.activeMenu);
        Assert.True(fixture.Gameplay.bPause);
        fixture.RunFor(3);
        Assert.True(fixture.Gameplay.bPause, "the level waits for the player to read it");

        fixture.TapObject("ButtonClose");
        // The two waits pin the resume between 0.9 and 1.3 seconds after the close.
        fixture.RunFor(0.9);
        Assert.True(fixture.Gameplay.bPause);
        fixture.RunFor(0.4);
        Assert.False(fixture.Gameplay.bPause);
    }

    [Fact]
    public void A_notice_waits_while_the_level_is_paused_behind_another_popup()
    {
        using var fixture = new FishingFixture();
        fixture.TapObject("ButtonPause");
        fixture.RunFor(1);
        fixture.World.App.Notices.Post("Progress cannot be saved", "The disk is full.");
        fixture.RunFor(2);
        Assert.Equal("PopUpPause", MenuManager.activeMenu);

        fixture.TapObject("ButtonPlay");
        // Covers the resume delay of about a second. The notice then comes up and pauses the level
        // again.
        fixture.RunFor(1.5);
        Assert.Equal("PopUpMessage", MenuManager.activeMenu);
        Assert.Equal("Progress cannot be saved", Title(fixture));
        Assert.True(fixture.Gameplay.bPause);
    }
}
