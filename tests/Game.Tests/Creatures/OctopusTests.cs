/*
 * Checks what a cast on the octopus does with rod and net, and how its ink popup holds up the
 * level. A cast stops the octopus and lets it follow the hook; when the line is in, it is parked
 * left of the sea, the popup opens and bPause is set until the popup has gone. The rod then takes
 * no fish, while the net takes those around it too. OctopusAmongFish sets up the shared scene, and
 * times after it are mostly counted from the opening of the popup.
 */
using System.Numerics;
using PenguinCove.Creatures;
using PenguinCove.GameState;
using PenguinCove.Scenes;
using Platform.Animation;

namespace Game.Tests.Creatures;

public class OctopusTests
{
    private static readonly Vector2 Spot = new(-2, -2);

    /// <summary>The octopus put at the spot, with a school of fish around it.</summary>
    private static (OctopusScript Octopus, List<FishController> Fish) OctopusAmongFish(FishingFixture fixture)
    {
        // Only the schools go, the octopus stays; EmptySea is used where nothing at all may be
        // caught.
        fixture.RemoveSchools();
        var octopus = fixture.Octopus();
        octopus.Transform.Position = new Vector3(Spot, 0);
        // All three fish lie within 0.4 of the octopus, close enough for one net cast to take them
        // all.
        var fish = fixture.PlaceSchool(Spot + new Vector2(0.3f, 0), Spot + new Vector2(-0.3f, 0.2f), Spot + new Vector2(0, -0.4f));
        return (octopus, fish);
    }

    [Fact]
    public void A_rod_cast_on_the_octopus_takes_no_fish_brings_it_home_parks_it_and_opens_the_ink_popup()
    {
        using var fixture = new FishingFixture();
        // The tests that ask whether a sound is playing call this first.
        fixture.GiveSoundsClips();
        var (octopus, fish) = OctopusAmongFish(fixture);
        int fishBefore = fixture.Gameplay.fishCount;

        fixture.TapWorld(Spot);

        Assert.False(octopus.IsMoving);
        Assert.Equal("OctopusCaught", octopus.AnimOctopus.CurrentStateName);
        Assert.True(fixture.Sounds.FishCaught!.IsPlaying);
        Assert.InRange(Vector2.Distance(fixture.Gameplay.Target, Spot), 0, 0.05f);
        // The catch has two stages: the octopus stops at the tap, but follows only when the hook
        // has reached it.
        fixture.RunUntil(() => octopus.bCopyPos, 1, "the octopus to follow the hook once the hook has closed on it");
        Assert.True(fixture.Gameplay.bFishing);

        fixture.RunUntil(() => !fixture.Gameplay.bFishing, 3, "the line to come back");
        // Gameplay must tell three outcomes apart: here no fish was caught, and yet neither the
        // animation nor the sound of a miss may play.
        Assert.False(fixture.Gameplay.bFishCaught);
        Assert.All(fish, f => Assert.True(f.Enabled, "a fish beside the octopus stays in the sea"));
        Assert.Equal(fishBefore, fixture.Gameplay.fishCount);
        Assert.Equal(0, GameData.CollectedCoins);
        Assert.Equal("PopUpOctopusInk", CreaturesAtSea.ActiveMenu);
        Assert.True(fixture.Gameplay.bPause);
        Assert.NotEqual("PenguinFishMissedAnimation", fixture.Gameplay.PenguinAnim.CurrentStateName);
        Assert.False(fixture.Sounds.FishMissed!.IsPlaying, "catching the octopus is no miss");
        var parked = octopus.Transform.Position;
        Assert.Equal(OctopusScript.ParkingX, parked.X);
        // Only x is fixed when it is parked; y may lie anywhere within the height of the fishing
        // area.
        Assert.InRange(parked.Y, FishingScene.AreaBottomRight.Y, FishingScene.AreaTopLeft.Y);
    }

    [Fact]
    public void The_ink_popup_plays_its_squirt_holds_the_clock_and_closes_itself_after_five_seconds_and_play_resumes()
    {
        using var fixture = new FishingFixture();
        fixture.GiveSoundsClips();
        OctopusAmongFish(fixture);
        fixture.TapWorld(Spot);
        fixture.RunUntil(() => CreaturesAtSea.ActiveMenu == "PopUpOctopusInk", 3, "the ink popup");
        int clock = GameData.TimeLeft;
        var scene = fixture.World.Find("Canvas/PopUps/PopUpOctopusInk/AnimationHolder/Body/InkScene")!;
        var penguin = scene.Transform.Find("Penguin")!.GameObject.GetComponent<Animator>()!;
        var inPopup = scene.Transform.Find("Octopus")!.GameObject.GetComponent<Animator>()!;

        // The waits add up from the opening of the popup: inked at 1.6 seconds, escape at 3.6,
        // closed at 5.1, play resumed by 5.9.
        fixture.RunFor(1.6);
        Assert.Equal("PenguinInked", penguin.CurrentStateName);
        Assert.True(fixture.Sounds.OctopusInk!.IsPlaying);
        fixture.RunFor(2);
        Assert.Equal("OctopusEscape", inPopup.CurrentStateName);

        fixture.RunFor(1.5);
        Assert.Equal("", CreaturesAtSea.ActiveMenu);
        // The menu gives up its name as it starts to close, while the pause ends later, at some
        // point in the next 0.8 seconds.
        Assert.True(fixture.Gameplay.bPause, "play resumes only once the popup has gone");
        Assert.Equal(clock, GameData.TimeLeft);
        fixture.RunFor(0.8);
        Assert.False(fixture.Gameplay.bPause);
        fixture.RunFor(2);
        Assert.True(GameData.TimeLeft < clock, "the clock runs again");
    }

    [Fact]
    public void A_net_cast_on_the_octopus_takes_the_fish_around_it_as_well()
    {
        using var fixture = new FishingFixture(SceneNames.NetLevel);
        var (octopus, fish) = OctopusAmongFish(fixture);
        int before = fixture.Gameplay.fishCount;

        fixture.TapWorld(Spot);

        // The fish are counted at the tap, but their coins, one for each fish, are checked only
        // when the net is back.
        Assert.Equal(before + fish.Count, fixture.Gameplay.fishCount);
        Assert.False(octopus.IsMoving);
        fixture.RunUntil(() => !fixture.Gameplay.bFishing, 3, "the net to come back");
        Assert.Equal(fish.Count, GameData.CollectedCoins);
        Assert.Equal("PenguinFishCaughtAnimationNet", fixture.Gameplay.PenguinAnim.CurrentStateName);
        // Both results of the one cast must show: the penguin celebrates the fish, and the ink
        // popup opens for the octopus as well.
        Assert.Equal("PopUpOctopusInk", CreaturesAtSea.ActiveMenu);
        Assert.Equal(OctopusScript.ParkingX, octopus.Transform.Position.X);
    }

    [Fact]
    public void A_rod_cast_that_catches_nothing_at_all_is_a_miss()
    {
        using var fixture = new FishingFixture();
        fixture.EmptySea();
        fixture.GiveSoundsClips();

        fixture.TapWorld(Spot);
        fixture.RunUntil(() => !fixture.Gameplay.bFishing, 3, "the line to come back");

        Assert.Equal("PenguinFishMissedAnimation", fixture.Gameplay.PenguinAnim.CurrentStateName);
        Assert.True(fixture.Sounds.FishMissed!.IsPlaying);
        Assert.Equal("", CreaturesAtSea.ActiveMenu);
    }

    [Fact]
    public void The_parked_octopus_waits_out_a_pause_that_outlasts_the_ink_popup_and_then_swims_back_from_the_left()
    {
        using var fixture = new FishingFixture();
        var (octopus, _) = OctopusAmongFish(fixture);
        fixture.TapWorld(Spot);
        fixture.RunUntil(() => CreaturesAtSea.ActiveMenu == "PopUpOctopusInk", 3, "the ink popup");
        fixture.RunFor(1);
        // Opened a second into the ink popup, so the ink popup runs out underneath while this one
        // keeps the level paused.
        var pause = fixture.OpenPausePopUp();
        var parked = octopus.Transform.Position;
        int clock = GameData.TimeLeft;

        // Together with the second before, this is well past the five or six seconds the ink popup
        // needs to close.
        fixture.RunFor(8);

        // The octopus's wait runs on during a pause but its swimming does not: it counts as moving
        // while its position stays exactly the same.
        Assert.True(octopus.IsMoving, "its five seconds are up");
        Assert.Equal(parked, octopus.Transform.Position);
        Assert.True(fixture.Gameplay.bPause, "the ink popup closed under the pause popup and left the level paused");
        Assert.Equal("PopUpPause", CreaturesAtSea.ActiveMenu);
        Assert.Equal(clock, GameData.TimeLeft);

        // What the pause popup's play button does.
        fixture.Gameplay.menuManager.ClosePopUpMenu(pause);
        fixture.Gameplay.bPause = false;
        fixture.RunFor(1);
        // A positive difference means it swims right, into the sea from its parking place; the
        // upper bound rules out a jump that makes up for the paused time.
        Assert.InRange(octopus.Transform.Position.X - parked.X, 0.25f, 0.85f);
    }
}
