/*
 * Presses the back key in the places a player can be and checks what that undoes. Arrive builds a
 * fixture, brings it to the place and lets it settle; the table test then notes the active popup
 * and the stack of undo entries, presses Escape and compares. Two further tests cover the wait
 * between presses and the rule that a closed popup leaves no entry behind. The stack and the
 * active menu are static, so they are read from their classes and not from the fixture.
 */
using PenguinCove.Fishing;
using PenguinCove.GameState;
using PenguinCove.Menus;
using PenguinCove.Scenes;
using Platform.Input;

namespace Game.Tests.Menus;

/// <summary>What one press of the back key does, in each place a player can be.</summary>
public class BackKeyTests
{
    public enum Place
    {
        Home,
        HomeShop,
        HomeShopUnderAMessage,
        HomeRatePrompt,
        LevelRunning,
        LevelPausedByItsButton,
        LevelPausedByTheKey,
        /// <summary>
        /// The key opened the pause and the button closed it, so the next press must pause again:
        /// the button has to put the level's own entry back on the stack.
        /// </summary>
        LevelResumedByTheButtonAfterTheKey,
        LevelBrokenGear,
        LevelShopOverBrokenGear,
        LevelEnded,
        Splash,
    }

    public enum Outcome
    {
        Quits,
        ClosesTheTopPopup,
        Pauses,
        Resumes,
        /// <summary>
        /// This and NothingButWaits both leave the stack and the popup as they were. They differ in
        /// whether the key is waiting afterwards.
        /// </summary>
        NothingAndNoWait,
        NothingButWaits,
        ShopGivesWayToBrokenGear,
    }

    [Theory]
    [InlineData(Place.Home, Outcome.Quits)]
    [InlineData(Place.HomeShop, Outcome.ClosesTheTopPopup)]
    [InlineData(Place.HomeShopUnderAMessage, Outcome.ClosesTheTopPopup)]
    [InlineData(Place.HomeRatePrompt, Outcome.ClosesTheTopPopup)]
    [InlineData(Place.LevelRunning, Outcome.Pauses)]
    [InlineData(Place.LevelPausedByItsButton, Outcome.Resumes)]
    [InlineData(Place.LevelPausedByTheKey, Outcome.Resumes)]
    [InlineData(Place.LevelResumedByTheButtonAfterTheKey, Outcome.Pauses)]
    [InlineData(Place.LevelBrokenGear, Outcome.NothingButWaits)]
    [InlineData(Place.LevelShopOverBrokenGear, Outcome.ShopGivesWayToBrokenGear)]
    [InlineData(Place.LevelEnded, Outcome.NothingAndNoWait)]
    [InlineData(Place.Splash, Outcome.NothingAndNoWait)]
    public void One_press_undoes_the_latest_thing(Place place, Outcome outcome)
    {
        using var fixture = Arrive(place);
        // Only the Pauses and Resumes outcomes read this, and their rows are all level places, so
        // it may be null elsewhere.
        var level = Gameplay.Instance;
        string topPopup = MenuManager.activeMenu;
        // Copied before the press, because the press changes the stack itself. The copy runs from
        // the top entry down.
        var stackBefore = EscapeButtonManager.EscapeButonFunctionStack.ToArray();
        var keys = fixture.World.FindFirst<EscapeButtonManager>()!;

        // The run after the press stays under the key's two-second wait, so IsWaiting can still
        // tell whether the press was acted on.
        fixture.PressKey(Key.Escape);
        // Long enough for a popup to close and a level to resume; the splash would be gone by then.
        fixture.RunFor(place == Place.Splash ? 0.1 : 1.5);

        Assert.Equal(outcome == Outcome.Quits, fixture.World.App.QuitRequested);
        switch (outcome)
        {
            case Outcome.Quits:
                Assert.Contains("EXIT", fixture.World.Log.Lines);
                break;
            case Outcome.ClosesTheTopPopup:
                Assert.Null(fixture.World.Find("Canvas/PopUps/" + topPopup));
                // Exactly the top entry is gone, and those below keep their order.
                Assert.Equal(stackBefore.Skip(1), EscapeButtonManager.EscapeButonFunctionStack);
                break;
            case Outcome.Pauses:
                Assert.True(level!.bPause);
                Assert.NotNull(fixture.World.Find("Canvas/PopUps/PopUpPause"));
                break;
            case Outcome.Resumes:
                Assert.False(level!.bPause);
                Assert.Null(fixture.World.Find("Canvas/PopUps/PopUpPause"));
                // Resuming must leave the pause entry on top, or the next press would not pause
                // the level.
                Assert.Equal(EscapeButtonManager.PauseLevel, EscapeButtonManager.Top);
                break;
            case Outcome.NothingAndNoWait or Outcome.NothingButWaits:
                Assert.Equal(stackBefore, EscapeButtonManager.EscapeButonFunctionStack);
                Assert.Equal(topPopup, MenuManager.activeMenu);
                break;
            case Outcome.ShopGivesWayToBrokenGear:
                Assert.Null(fixture.World.Find("Canvas/PopUps/PopUpShop"));
                Assert.NotNull(fixture.World.Find("Canvas/PopUps/PopUpBrokenItem"));
                break;
        }
        // A press the key acts on makes it wait; with nothing to undo, or at a level's end, it does not.
        Assert.Equal(outcome != Outcome.NothingAndNoWait, keys.IsWaiting || outcome == Outcome.Quits);
    }

    [Fact]
    public void A_second_press_within_two_seconds_does_nothing_and_one_after_them_acts()
    {
        using var fixture = Arrive(Place.HomeShopUnderAMessage);

        fixture.PressKey(Key.Escape);
        fixture.RunFor(1);
        fixture.PressKey(Key.Escape);
        fixture.RunFor(0.5);
        // The second press came one second after the first and was ignored. Only the message has
        // closed, so the shop's entry is still above the exit.
        Assert.Equal([EscapeButtonManager.ClosePopup + "*PopUpShop", EscapeButtonManager.ExitGame], EscapeButtonManager.EscapeButonFunctionStack);

        // Brings the third press to 2.5 seconds after the first but only 1.5 after the ignored
        // one, so it acts only if an ignored press does not start the wait anew.
        fixture.RunFor(1);
        fixture.PressKey(Key.Escape);
        fixture.RunFor(1.5);
        Assert.Equal([EscapeButtonManager.ExitGame], EscapeButtonManager.EscapeButonFunctionStack);
        Assert.False(fixture.World.App.QuitRequested);
    }

    [Fact]
    public void No_screen_leaves_an_entry_for_a_popup_that_is_not_open()
    {
        using var fixture = new GameFixture(SceneNames.Home);
        fixture.RunFor(2);
        var menus = fixture.World.FindFirst<MenuManager>()!;
        // The popups are copied into an array first, as the loop opens and closes the objects it
        // walks over.
        foreach (var popup in fixture.World.Find("Canvas/PopUps")!.Transform.Children.Select(c => c.GameObject).ToArray())
        {
            menus.ShowPopUpMenu(popup);
            fixture.RunFor(0.6);
            menus.ClosePopUpMenu(popup);
            fixture.RunFor(0.6);
        }

        Assert.Equal([EscapeButtonManager.ExitGame], EscapeButtonManager.EscapeButonFunctionStack);
        Assert.DoesNotContain(fixture.World.Log.Lines, l => l.StartsWith("Back key:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Hands over a fixture that the caller must dispose. Places that need a broken gear start from
    /// a save whose gear value is 30; the other levels use the fixture's defaults.
    /// </summary>
    private static GameFixture Arrive(Place place)
    {
        GameFixture fixture = place switch
        {
            Place.Home or Place.HomeShop or Place.HomeShopUnderAMessage or Place.HomeRatePrompt => new GameFixture(SceneNames.Home),
            Place.Splash => new GameFixture(SceneNames.Splash),
            Place.LevelBrokenGear or Place.LevelShopOverBrokenGear => new FishingFixture(seedStore: s => s.SetInt(GameData.KeyGear, 30)),
            _ => new FishingFixture(),
        };
        if (place == Place.Splash)
        {
            // Its stack is empty: the key has nothing to undo there.
            fixture.RunFor(0.3);
            return fixture;
        }
        fixture.RunFor(2);
        switch (place)
        {
            case Place.HomeShop:
                fixture.TapObject("ButtonShop");
                break;
            case Place.HomeShopUnderAMessage:
                fixture.TapObject("ButtonShop");
                // The shop must be open before the message is shown, so that the message's entry
                // lands above the shop's.
                fixture.RunFor(1.2);
                fixture.World.FindFirst<MenuManager>()!.ShowPopUpMessage("A word", "Said while the shop was open.");
                break;
            case Place.HomeRatePrompt:
                fixture.TapObject("ButtonRate");
                break;
            case Place.LevelPausedByItsButton:
                fixture.TapObject("ButtonPause");
                break;
            case Place.LevelPausedByTheKey:
                fixture.PressKey(Key.Escape);
                break;
            case Place.LevelResumedByTheButtonAfterTheKey:
                fixture.PressKey(Key.Escape);
                // Lets the pause popup finish opening, so that its play button can be tapped.
                fixture.RunFor(2.5);
                fixture.TapObject("ButtonPlay");
                break;
            case Place.LevelShopOverBrokenGear:
                fixture.TapObject("ButtonShop");
                break;
            case Place.LevelEnded:
                // One second left and a run of two carry the level past its end.
                GameData.TimeLeft = 1;
                fixture.RunFor(2);
                break;
        }
        // Longer than the key's two-second wait, so a press made on the way here cannot swallow
        // the one under test.
        fixture.RunFor(2.5);
        return fixture;
    }
}
