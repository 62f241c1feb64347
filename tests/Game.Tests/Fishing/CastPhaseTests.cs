/*
 * Holds the cast's state machine as a table: a phase, whether a fish is at the tapped spot, an
 * event, and the phase expected next. The test taps Spot, runs until the starting phase is
 * reached, applies the event and compares. It also checks that bFishing agrees with the phase and
 * that an interrupted cast keeps its target.
 */
using System.Numerics;
using PenguinCove.Creatures;
using PenguinCove.Fishing;

namespace Game.Tests.Fishing;

/// <summary>The cast's phases: what each event does to the cast in each phase.</summary>
public class CastPhaseTests
{
    private static readonly Vector2 Spot = new(2, -2);
    /// <summary>
    /// Far from Spot, so a second tap that was wrongly accepted would show as a changed target.
    /// </summary>
    private static readonly Vector2 Elsewhere = new(-4, -1);

    public enum CastEvent
    {
        /// <summary>A tap on open water.</summary>
        Tap,

        /// <summary>A tap while the shark is open-jawed.</summary>
        TapWithTheSharkOpenJawed,

        /// <summary>A tap on the water with a popup open over it.</summary>
        TapUnderAPopup,

        /// <summary>The level paused for a second.</summary>
        PausedASecond,

        /// <summary>Time runs until the cast moves on by itself.</summary>
        TimeGoesOn,
    }

    /// <summary>
    /// The fish matters when the line is fully out: with one the cast goes on to Holding, without
    /// one it skips that phase and goes to Retracting. Idle has no TimeGoesOn row, since an idle
    /// cast waits for a tap.
    /// </summary>
    [Theory]
    [InlineData(CastPhase.Idle, true, CastEvent.Tap, CastPhase.Extending)]
    [InlineData(CastPhase.Idle, true, CastEvent.TapWithTheSharkOpenJawed, CastPhase.Idle)]
    [InlineData(CastPhase.Idle, true, CastEvent.TapUnderAPopup, CastPhase.Idle)]
    [InlineData(CastPhase.Idle, true, CastEvent.PausedASecond, CastPhase.Idle)]
    [InlineData(CastPhase.Extending, true, CastEvent.Tap, CastPhase.Extending)]
    [InlineData(CastPhase.Extending, true, CastEvent.TapWithTheSharkOpenJawed, CastPhase.Extending)]
    [InlineData(CastPhase.Extending, true, CastEvent.PausedASecond, CastPhase.Extending)]
    [InlineData(CastPhase.Extending, true, CastEvent.TimeGoesOn, CastPhase.Holding)]
    [InlineData(CastPhase.Extending, false, CastEvent.TimeGoesOn, CastPhase.Retracting)]
    [InlineData(CastPhase.Holding, true, CastEvent.Tap, CastPhase.Holding)]
    // The hook closes on its own clock, so a pause held longer than the hold finds the line ready to come back.
    [InlineData(CastPhase.Holding, true, CastEvent.PausedASecond, CastPhase.Retracting)]
    [InlineData(CastPhase.Holding, true, CastEvent.TimeGoesOn, CastPhase.Retracting)]
    [InlineData(CastPhase.Retracting, true, CastEvent.Tap, CastPhase.Retracting)]
    [InlineData(CastPhase.Retracting, true, CastEvent.PausedASecond, CastPhase.Retracting)]
    [InlineData(CastPhase.Retracting, true, CastEvent.TimeGoesOn, CastPhase.Settling)]
    [InlineData(CastPhase.Retracting, false, CastEvent.TimeGoesOn, CastPhase.Settling)]
    [InlineData(CastPhase.Settling, true, CastEvent.Tap, CastPhase.Settling)]
    [InlineData(CastPhase.Settling, true, CastEvent.PausedASecond, CastPhase.Settling)]
    [InlineData(CastPhase.Settling, true, CastEvent.TimeGoesOn, CastPhase.Idle)]
    public void An_event_moves_the_cast_to_its_next_phase(CastPhase from, bool onAFish, CastEvent happens, CastPhase to)
    {
        using var fixture = new FishingFixture();
        fixture.EmptySea();
        if (onAFish)
        {
            // The fish must be there before the tap, because the catch is decided in the frame of
            // the tap.
            fixture.PlaceSchool(Spot);
        }
        var level = fixture.Gameplay;
        if (from != CastPhase.Idle)
        {
            fixture.TapWorld(Spot);
            fixture.RunUntil(() => level.Phase == from, what: $"the cast to reach {from}");
        }
        // Read after the starting phase is reached, so for a running cast this is the target of
        // the first tap.
        var target = level.Target;

        switch (happens)
        {
            case CastEvent.Tap:
                fixture.TapWorld(Elsewhere);
                break;
            case CastEvent.TapWithTheSharkOpenJawed:
                // The static flag is set directly, which spares the test from waiting for a shark
                // to open its jaws.
                SharkScript.bSharkActive = true;
                fixture.TapWorld(Elsewhere);
                break;
            case CastEvent.TapUnderAPopup:
                level.menuManager.ShowPopUpMenu(level.PopUpPause);
                fixture.TapWorld(Elsewhere);
                break;
            case CastEvent.PausedASecond:
                // The pause is not lifted again, so the phase below is the one seen while the
                // level is still paused.
                level.bPause = true;
                fixture.RunFor(1);
                break;
            case CastEvent.TimeGoesOn:
                // Stops at the first phase that differs, so the check below is on the immediate
                // successor and a skipped phase would fail it.
                fixture.RunUntil(() => level.Phase != from, what: $"the cast to leave {from}");
                break;
        }

        Assert.Equal(to, level.Phase);
        Assert.Equal(to != CastPhase.Idle, level.bFishing);
        // From Idle a tap may set a new target, so the comparison is left to casts already under
        // way.
        if (from != CastPhase.Idle && happens != CastEvent.TimeGoesOn)
        {
            Assert.Equal(target, level.Target);
        }
    }
}
