/*
 * Turns the fish catalogue's pages by button, key, gamepad, drag and fling, and checks that its
 * three cards hold the right pages. The fixture opens the catalogue at a chosen page; a test acts
 * on it, lets it come to rest and calls AssertCardsHold, which reads contents, names and positions
 * from the cards. Other tests cover locked pages, focus, popups and closing. The current page is
 * static, so it outlives both closing the catalogue and reloading the scene.
 */
using System.Text.Json;
using PenguinCove.GameState;
using PenguinCove.Menus;
using PenguinCove.Scenes;
using Platform.Automation;
using Platform.Input;
using Platform.Rendering;
using Platform.Ui;

namespace Game.Tests.Menus;

/// <summary>The fish catalogue's ring of pages: how it turns, what its three cards hold, and what each page shows.</summary>
public class CatalogueTests
{
    /// <summary>
    /// The 20 species and one last page with no species, which shows the coming-soon text.
    /// </summary>
    private const int Pages = 21;

    /// <summary>Ways to turn, or not turn, the pages; drags are in world units and paces in units a frame.</summary>
    private static readonly Dictionary<string, Action<CatalogueFixture>> Turns = new()
    {
        ["next button"] = f => f.TapObject("ButtonNext"),
        ["previous button"] = f => f.TapObject("ButtonPrevious"),
        ["right arrow key"] = f => f.PressKey(Key.Right),
        ["left arrow key"] = f => f.PressKey(Key.Left),
        ["tab"] = f => f.PressKey(Key.Tab),
        ["right shoulder"] = f => f.PressButton(GamepadButton.RightShoulder),
        ["left shoulder"] = f => f.PressButton(GamepadButton.LeftShoulder),
        ["slow short drag left"] = f => f.DragUnits(-0.8f, 0.02f),
        ["slow short drag right"] = f => f.DragUnits(0.8f, 0.02f),
        ["slow long drag left"] = f => f.DragUnits(-1.6f, 0.02f),
        ["slow long drag right"] = f => f.DragUnits(1.6f, 0.02f),
        ["drag past two pages left"] = f => f.DragUnits(-14f, 0.02f),
        ["short fling left"] = f => f.DragUnits(-0.5f, 0.25f),
        ["short fling right"] = f => f.DragUnits(0.5f, 0.25f),
    };

    /// <summary>
    /// Rows give the turn, the page it starts from and the page it must rest on. A slow drag turns
    /// the page by its length, a fling by its pace: 0.8 units at a slow pace stays on page 5, while
    /// 0.5 at a fast one leaves it. Even 14 units turn only one page.
    /// </summary>
    [Theory]
    [InlineData("next button", 1, 2)]
    [InlineData("next button", Pages, 1)]
    [InlineData("previous button", 1, Pages)]
    [InlineData("previous button", 2, 1)]
    [InlineData("right arrow key", 5, 6)]
    [InlineData("left arrow key", 5, 4)]
    [InlineData("tab", 5, 6)]
    [InlineData("right shoulder", Pages, 1)]
    [InlineData("left shoulder", 1, Pages)]
    [InlineData("slow short drag left", 5, 5)]
    [InlineData("slow short drag right", 5, 5)]
    [InlineData("slow long drag left", 5, 6)]
    [InlineData("slow long drag right", 5, 4)]
    [InlineData("drag past two pages left", 5, 6)]
    [InlineData("short fling left", 5, 6)]
    [InlineData("short fling right", 5, 4)]
    // The first page lets go of a drag a unit to the right and turns back round the ring; the last likewise.
    [InlineData("slow long drag right", 1, Pages)]
    [InlineData("slow long drag left", Pages, 1)]
    public void A_turn_shows_its_page_at_rest_with_its_neighbours_either_side(string turn, int from, int to)
    {
        using var fixture = new CatalogueFixture(startPage: from);

        Turns[turn](fixture);
        fixture.RunFor(1);

        Assert.Equal(to, CatalogueFixture.Page);
        AssertCardsHold(fixture, to);
    }

    /// <summary>
    /// The first glide step is the release pace, held to 2, less a fifth: 0.3 gives 0.24, 1.5 gives
    /// 1.2, and 3 is cut to 2 and gives 1.6.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.24f, 5)]
    [InlineData(1.5f, 1.2f, 6)]
    [InlineData(3f, 1.6f, 6)]
    public void A_release_glides_on_at_its_last_pace_held_to_two_units_a_step_and_slowing_by_a_fifth(float pace, float firstStep, int page)
    {
        using var fixture = new CatalogueFixture(startPage: 5);
        // The centre card of the three, which is the one under the pointer.
        var dragged = fixture.Slider.ItemPanels[1].Transform;
        float threshold = fixture.World.FindFirst<EventSystem>()!.PixelDragThreshold + 1;
        float slowPixels = 0.02f * fixture.PixelsPerUnit;
        // The way out is 0.9 plus the pace, so that the quick move back ends 0.9 right of the
        // middle. A pace of 0.3 takes 1.2 / 0.02 = 60 slow steps.
        int slowSteps = (int)MathF.Round((0.9f + pace) / 0.02f);

        // Slowly out to the right, then one quick move back that lets go 0.9 right of the middle.
        fixture.Drag([threshold, .. Enumerable.Repeat(slowPixels, slowSteps), -pace * fixture.PixelsPerUnit]);
        float released = dragged.Position.X;
        // Advances by one fixed step, so the distance moved is a single step of the glide.
        fixture.World.Step(Platform.Timing.GameTime.FixedStepSeconds);

        Assert.Equal(released - firstStep, dragged.Position.X, 3);
        fixture.RunFor(1);
        Assert.Equal(page, CatalogueFixture.Page);
        AssertCardsHold(fixture, page);
    }

    [Fact]
    public void The_ring_wraps_both_ways_and_every_card_always_holds_the_right_page()
    {
        using var fixture = new CatalogueFixture(startPage: 1);
        int page = 1;
        // 22 turns forward from page 1 go once round the ring and end on page 2.
        for (int turn = 0; turn < Pages + 1; turn++)
        {
            fixture.Slider.btnNext();
            fixture.RunFor(0.75);
            page = page == Pages ? 1 : page + 1;
            AssertCardsHold(fixture, page);
        }
        // 23 turns back from page 2 pass from page 1 to the last page twice and end on page 21.
        for (int turn = 0; turn < Pages + 2; turn++)
        {
            // Calls the slider directly, and the run after it lets one turn finish before the next
            // begins.
            fixture.Slider.btnPrevious();
            fixture.RunFor(0.75);
            page = page == 1 ? Pages : page - 1;
            AssertCardsHold(fixture, page);
        }
    }

    /// <summary>The centre card shows the page at rest, the cards either side the pages before and after it, each with its species' name.</summary>
    private static void AssertCardsHold(CatalogueFixture fixture, int page)
    {
        // The panels stand in the order left, centre, right, so page 1 must give 21, 1, 2.
        var panels = fixture.Slider.ItemPanels;
        int before = page == 1 ? Pages : page - 1;
        int after = page == Pages ? 1 : page + 1;
        Assert.Equal([before, page, after], panels.Select(p => PageIn(fixture, p)));
        Assert.Equal([NameOf(before), NameOf(page), NameOf(after)], panels.Select(p => p.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value));
        float spacing = panels[2].Transform.Position.X - panels[1].Transform.Position.X;
        Assert.Equal(0, panels[1].Transform.Position.X, 3);
        // Without this, three cards stacked in the middle would pass the two position checks with
        // a spacing of 0.
        Assert.True(spacing > 5, $"the cards are {spacing} apart");
        Assert.Equal(-spacing, panels[0].Transform.Position.X, 3);
    }

    /// <summary>
    /// Finds the page from the content object under the card's holder. The holder must have exactly
    /// one child, so content left from an earlier turn fails here. An object that is not among the
    /// items gives index -1 and so 0, which matches no page.
    /// </summary>
    private static int PageIn(CatalogueFixture fixture, Platform.Core.GameObject panel)
    {
        var holder = panel.Transform.Find("Item")!;
        Assert.Equal(1, holder.ChildCount);
        return Array.IndexOf(fixture.Slider.Items, holder.GetChild(0).GameObject) + 1;
    }

    /// <summary>
    /// The last page has no row in the species table, so its card's name must be empty.
    /// </summary>
    private static string NameOf(int page) => page <= SpeciesTable.All.Length ? SpeciesTable.All[page - 1].Name : "";

    /// <summary>
    /// The rows come in pairs either side of a total: page 6 is locked at 50 fish and open at 51.
    /// Page 5 and the creatures on pages 19 and 20 are open with no fish caught, and the last page
    /// is not locked either.
    /// </summary>
    [Theory]
    [InlineData(50, 6, "CATCH 51 FISH TO UNLOCK", true)]
    [InlineData(51, 6, "Unlocked", false)]
    [InlineData(100, 7, "CATCH 101 FISH TO UNLOCK", true)]
    [InlineData(101, 7, "Unlocked", false)]
    [InlineData(0, 5, "Unlocked", false)]
    [InlineData(7000, 18, "CATCH 7001 FISH TO UNLOCK", true)]
    [InlineData(7001, 18, "Unlocked", false)]
    [InlineData(0, 19, "Unlocked", false)]
    [InlineData(0, 20, "Unlocked", false)]
    [InlineData(0, Pages, FishUnlocker.ComingSoonText, false)]
    public void A_page_is_locked_below_its_fish_total_and_unlocked_from_it(int fishCaught, int page, string status, bool locked)
    {
        using var fixture = new CatalogueFixture(fishCaught, startPage: page);
        var content = fixture.Slider.Items[page - 1].Transform;

        Assert.Equal(status, content.Find("TextStatus")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal(locked, content.Find("Picture/Lock")!.GameObject.GetComponent<Image>()!.Enabled);
        Assert.Equal(locked ? Color.Black : Color.White, content.Find("Picture")!.GameObject.GetComponent<Image>()!.Color);
        // The last page is tested first because its index, 20, lies past the end of the species
        // table.
        string line = page == Pages ? "New friends are swimming this way." : locked ? FishUnlocker.LockedLine : SpeciesTable.All[page - 1].About;
        Assert.Equal(line, content.Find("TextAbout")!.GameObject.GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// Half a centimetre is dpi / 5.08 pixels, cut to a whole number: 320 gives 62.99 and so 62, 96
    /// gives 18.9 and so 18, and 144 gives 28.3 and so 28.
    /// </summary>
    [Theory]
    [InlineData(320, 62)]
    [InlineData(96, 18)]
    [InlineData(144, 28)]
    public void A_drag_starts_after_half_a_centimetre_of_the_screens_own_pixels(float dpi, int pixels)
    {
        using var fixture = new CatalogueFixture(dpi: dpi);

        Assert.Equal(pixels, fixture.World.FindFirst<EventSystem>()!.PixelDragThreshold);
    }

    [Fact]
    public void A_drag_begun_while_a_popup_is_active_moves_nothing()
    {
        using var fixture = new CatalogueFixture(startPage: 5);
        // Only the name is set and no popup is opened, so the active menu's name alone has to
        // block the drag. The same drag turns page 5 to 6 otherwise.
        MenuManager.activeMenu = "PopUpMessage";

        fixture.DragUnits(-1.6f, 0.02f);
        fixture.RunFor(1);

        Assert.Equal(5, CatalogueFixture.Page);
        Assert.Equal(0, fixture.Slider.ItemPanels[1].Transform.Position.X, 3);
    }

    [Fact]
    public void The_catalogue_reopens_at_its_last_page_after_closing_and_after_leaving_the_home_screen()
    {
        using var fixture = new CatalogueFixture(startPage: 1);
        // Goes back from page 1 to the last page, so a catalogue that reopened at its first page
        // would be noticed.
        fixture.PressKey(Key.Left);
        fixture.RunFor(1);
        fixture.Close();
        fixture.Open();
        Assert.Equal(Pages, CatalogueFixture.Page);
        AssertCardsHold(fixture, Pages);

        fixture.Close();
        // Loading the scene again builds a new home screen, so only the static page number can
        // carry the page across.
        fixture.World.Scenes.Load(SceneNames.Home);
        fixture.RunFor(1.5);
        fixture.Open();

        Assert.Equal(Pages, CatalogueFixture.Page);
        AssertCardsHold(fixture, Pages);
    }

    [Fact]
    public void Closed_in_the_middle_of_a_drag_it_reopens_at_rest_and_drags_again()
    {
        using var fixture = new CatalogueFixture(startPage: 5);
        var at = fixture.Middle;
        fixture.World.Input.PressPointer(at);
        fixture.Step();
        // The back key closes the catalogue while a finger still drags it; the release comes as it closes.
        fixture.Home.StartRoutine(nameof(HomeScene.HideFishCatalogue), fixture.Home.HideFishCatalogue());
        // 24 frames of 0.1 units drag 2.4 units to the left while the catalogue is closing.
        for (int frame = 0; frame < 24; frame++)
        {
            at.X -= 0.1f * fixture.PixelsPerUnit;
            fixture.World.Input.MovePointer(at);
            fixture.Step();
        }
        fixture.World.Input.ReleasePointer(at);
        fixture.RunFor(1);
        Assert.Null(fixture.World.Find("Carousel"));

        fixture.Open();
        AssertCardsHold(fixture, CatalogueFixture.Page);
        // Read after reopening and not fixed at 5, since the interrupted drag may have turned the
        // page. The new drag has to move on by one from wherever it rests.
        int page = CatalogueFixture.Page;
        fixture.DragUnits(-1.6f, 0.02f);
        fixture.RunFor(1);

        Assert.Equal(page + 1, CatalogueFixture.Page);
    }

    [Fact]
    public void By_the_keys_alone_the_sideways_keys_turn_pages_and_down_then_enter_closes_the_catalogue()
    {
        using var fixture = new CatalogueFixture(startPage: 5);
        var navigator = MenuFocus.Instance!.Navigator;

        fixture.PressKey(Key.Right);
        Assert.False(navigator.Shown, "a page turn puts the focus nowhere");
        fixture.RunFor(1);
        // The first Down gives the focus its starting place, which must be the back button, so
        // that Enter closes the catalogue.
        fixture.PressKey(Key.Down);
        Assert.Equal("BtnBack", navigator.Focused?.GameObject.Name);
        fixture.PressKey(Key.Enter);
        fixture.RunFor(1);

        Assert.Equal(6, CatalogueFixture.Page);
        Assert.False(fixture.Home.IsFishCatalogueShown);
    }

    [Fact]
    public void Over_a_popup_the_sideways_keys_move_the_popups_focus_and_leave_the_page()
    {
        using var fixture = new CatalogueFixture(startPage: 5);
        fixture.World.FindFirst<MenuManager>()!.ShowPopUpMessage("Hello", "A message over the catalogue.");
        fixture.RunFor(1);

        fixture.PressKey(Key.Right);
        fixture.RunFor(1);

        // The key went to the popup: its close button has the focus, and the page below is still
        // 5.
        Assert.Equal("ButtonClose", MenuFocus.Instance!.Navigator.Focused?.GameObject.Name);
        Assert.Equal(5, CatalogueFixture.Page);
    }

    [Fact]
    public void Opening_covers_the_home_screen_and_shows_the_way_back_and_closing_brings_it_back()
    {
        using var fixture = new CatalogueFixture();
        // The fixture opens the catalogue itself, so it is closed first and then opened by its own
        // button.
        fixture.Close();

        fixture.TapObject("ButtonShowFishCatalogue");
        fixture.RunFor(1.3);
        Assert.True(fixture.Home.IsFishCatalogueShown);
        Assert.Null(fixture.World.Find("Canvas/Home"));
        Assert.NotNull(fixture.World.Find("BtnBack"));
        // Listed from the top: the catalogue's entry lies above the exit, so the back key closes
        // the catalogue before it can end the game.
        Assert.Equal(["HideFishCatalogue", "ExitGame"], EscapeButtonManager.EscapeButonFunctionStack);
        using (var dump = JsonDocument.Parse(AutomationRunner.Dump(fixture.World)))
        {
            var home = dump.RootElement.GetProperty("HomeScene");
            Assert.True(home.GetProperty("fishCatalogueShown").GetBoolean());
            Assert.Equal(1, home.GetProperty("ActiveItemNo").GetInt32());
        }

        fixture.TapObject("BtnBack");
        fixture.RunFor(0.8);
        Assert.False(fixture.Home.IsFishCatalogueShown);
        Assert.NotNull(fixture.World.Find("Canvas/Home/MenuBar/ButtonShowFishCatalogue"));
        Assert.Null(fixture.World.Find("BtnBack"));
        Assert.Null(fixture.World.Find("Carousel"));
        Assert.Equal(["ExitGame"], EscapeButtonManager.EscapeButonFunctionStack);
    }

    [Fact]
    public void The_back_key_closes_the_catalogue_and_only_the_next_press_leaves_the_game()
    {
        using var fixture = new CatalogueFixture();

        fixture.PressKey(Key.Escape);
        fixture.RunFor(1);
        Assert.False(fixture.Home.IsFishCatalogueShown);
        Assert.NotNull(fixture.World.Find("Canvas/Home"));
        Assert.False(fixture.World.App.QuitRequested);

        // Together with the second above this makes 2.2, past the key's two-second wait; an
        // earlier press would be ignored.
        fixture.RunFor(1.2);
        fixture.PressKey(Key.Escape);
        Assert.True(fixture.World.App.QuitRequested);
    }
}
