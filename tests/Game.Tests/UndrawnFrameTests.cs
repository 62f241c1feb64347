/*
 * Plays a scripted scene twice in a fresh world with the same seed, once building the draw list
 * and once not, and compares the two end states as text. Play resets the static game state, loads
 * the scene, sends the taps at their times and steps to 12 seconds. Snapshot then writes the
 * object tree through Describe, adds the automation dump and ends with one number from the random
 * source. The comparison means something only because both runs start alike and step by the same
 * frame length.
 */
using System.Globalization;
using System.Text;
using PenguinCove;
using PenguinCove.Audio;
using PenguinCove.Creatures;
using PenguinCove.Fishing;
using PenguinCove.GameState;
using Platform.Automation;
using Platform.Core;
using Platform.Hosting;

namespace Game.Tests;

/// <summary>Drawing never changes game state: a run that builds no draw list plays exactly as one that does.</summary>
public class UndrawnFrameTests
{
    private const float Frame = 1f / 60f;

    // Taps as (seconds, what): "fish" is the first fish of the sea, anything else an object's name or path.
    public static TheoryData<string, (double, string)[]> Plays => new()
    {
        { "Gameplay1", [(1.5, "fish"), (5, "fish"), (9, "fish")] },
        { "Gameplay2", [(1.5, "fish"), (6, "fish")] },
        { "Demo", [(1, "Canvas/ButtonOpen"), (2.5, "Canvas/Panel/ButtonClose")] },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void A_run_that_draws_nothing_ends_in_the_same_state_as_one_that_draws_every_frame(string scene, (double, string)[] taps)
    {
        string drawn = Play(scene, taps, drawEveryFrame: true);
        string undrawn = Play(scene, taps, drawEveryFrame: false);

        Assert.Equal(drawn, undrawn);
    }

    private static string Play(string scene, (double At, string What)[] taps, bool drawEveryFrame)
    {
        // These statics outlive a World, so without the resets the second run would start from
        // what the first one left behind.
        GameData.ResetToProgramStart();
        SoundManager.ResetToProgramStart();
        Tutorial.copyPositionTransform = null;
        using var world = new World(new WorldOptions { Seed = 7 });
        var backend = new HeadlessBackend();
        new PenguinCoveGame().Setup(world, new HostOptions { Headless = true, Scene = scene });
        backend.Start(world);
        world.Scenes.Load(scene);
        world.BuildsDrawList = drawEveryFrame;
        int next = 0;
        while (world.Time.Time < 12)
        {
            // At most one tap goes out per pass. A step of its own parts press from release, so a
            // tapping pass advances two frames.
            if (next < taps.Length && world.Time.Time >= taps[next].At)
            {
                var target = taps[next].What == "fish" ? world.FindFirst<FishController>()?.GameObject : world.Find(taps[next].What);
                Assert.NotNull(target);
                var point = world.ScreenPointOf(target!);
                world.Input.PressPointer(point);
                world.Step(Frame);
                world.Input.ReleasePointer(point);
                next++;
            }
            world.Step(Frame);
        }
        // A tap still unsent at 12 seconds would let the comparison pass on less play than the
        // table asks for.
        Assert.Equal(taps.Length, next);
        return Snapshot(world);
    }

    /// <summary>Every object's placement and switches, the dump, and where the random source has got to.</summary>
    private static string Snapshot(World world)
    {
        var text = new StringBuilder();
        foreach (var root in world.Roots)
        {
            Describe(root.Transform, text);
        }
        text.AppendLine(AutomationRunner.Dump(world));
        // Taking one more number exposes runs that used a different count of random values, even
        // where no object shows it yet.
        text.AppendLine(world.Random.Range(0, int.MaxValue).ToString(CultureInfo.InvariantCulture));
        return text.ToString();
    }

    private static void Describe(Transform transform, StringBuilder text)
    {
        var o = transform.GameObject;
        // R writes floats in round-trip form, so even a last-bit difference between the runs shows
        // in the text.
        text.Append(CultureInfo.InvariantCulture, $"{o.Path} {o.ActiveSelf} {transform.Position:R} {transform.LocalScale:R} {transform.LocalEulerAngles.Z:R}");
        foreach (var component in o.Components)
        {
            // A component that is not a Behaviour has no Enabled, so nothing follows its colon.
            text.Append(CultureInfo.InvariantCulture, $" {component.GetType().Name}:{(component as Behaviour)?.Enabled}");
        }
        text.AppendLine();
        for (int i = 0; i < transform.ChildCount; i++)
        {
            Describe(transform.GetChild(i), text);
        }
    }
}
