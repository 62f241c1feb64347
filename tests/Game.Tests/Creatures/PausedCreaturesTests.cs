/*
 * Checks that a paused level freezes the sea creatures, and that a catch popup closing beneath the
 * pause popup does not lift the pause. Both tests drive a complete level through FishingFixture,
 * advancing simulated time with RunFor and RunUntil, and compare values read before and after. The
 * pause is bPause on Gameplay, while coins live in the static GameData, so the second test
 * measures them against a baseline.
 */
using System.Numerics;
using PenguinCove.Creatures;
using PenguinCove.GameState;

namespace Game.Tests.Creatures;

public class PausedCreaturesTests
{
    [Fact]
    public void A_paused_level_holds_every_creature_still_and_stops_their_countdowns()
    {
        using var fixture = new FishingFixture(seed: CreaturesAtSea.SeedWithShark());
        var shark = fixture.World.FindFirst<SharkScript>();
        var octopus = fixture.Octopus();
        var medusa = fixture.Medusa();
        fixture.RunFor(1);

        fixture.Gameplay.bPause = true;
        float waiting = shark!.TimeTillActivation;
        float countdown = medusa.NextActivationTime;
        var octopusAt = octopus.Transform.Position;
        fixture.RunFor(3);
        Assert.Equal(waiting, shark.TimeTillActivation);
        Assert.Equal(countdown, medusa.NextActivationTime);
        Assert.False(medusa.IsMoving, "no crossing starts while paused");
        Assert.Equal(octopusAt, octopus.Transform.Position);

        // The first half covered waiting creatures; here both crossings are started by hand and
        // run for a second, so the second pause catches them in mid-movement.
        fixture.Gameplay.bPause = false;
        shark.ActivateShark();
        medusa.ActivateOctopus();
        fixture.RunFor(1);
        fixture.Gameplay.bPause = true;
        var places = (octopus.Transform.Position, medusa.octopus.Position, shark.Transform.Position, shark.MovingTime, medusa.MovingTime);
        fixture.RunFor(3);
        Assert.Equal(places, (octopus.Transform.Position, medusa.octopus.Position, shark.Transform.Position, shark.MovingTime, medusa.MovingTime));
    }

    [Theory]
    [InlineData("gold")]
    [InlineData("octopus")]
    public void A_popup_of_a_catch_closing_under_the_pause_popup_leaves_the_level_paused(string catchOf)
    {
        using var fixture = new FishingFixture();
        fixture.RemoveSchools();
        var medusa = fixture.Medusa();
        if (catchOf == "octopus")
        {
            var octopus = fixture.Octopus();
            // The octopus is moved onto the point tapped next, so the tap is sure to hit it.
            octopus.Transform.Position = new Vector3(-2, -2, 0);
            fixture.TapWorld(new Vector2(-2, -2));
        }
        else
        {
            fixture.CrossingWith(catchOf);
            fixture.TapWorld(medusa.octopus.Position.Flat());
        }
        fixture.RunUntil(() => CreaturesAtSea.ActiveMenu.Length > 0, 3, "the popup of the catch");
        // Read with the popup already open: the 15 coins of a gold chest must arrive after this
        // point, during the eight paused seconds, while the octopus adds none.
        int coins = GameData.CollectedCoins;
        fixture.RunFor(0.5);

        fixture.OpenPausePopUp();
        fixture.RunFor(8);

        Assert.Equal("PopUpPause", CreaturesAtSea.ActiveMenu);
        Assert.True(fixture.Gameplay.bPause);
        Assert.Null(fixture.World.Find(catchOf == "octopus" ? "PopUpOctopusInk" : "PopUpChestGold"));
        Assert.Equal(coins + (catchOf == "gold" ? 15 : 0), GameData.CollectedCoins);
        Assert.False(medusa.bChest, "the chest is done with even though the level stays paused");
    }
}
