/*
 * Checks that a reset clears the game's static state by comparing two snapshots of it. The test
 * resets, takes a snapshot, plays the home screen and then a fishing level, resets again and takes
 * a second snapshot. Statics gathers the fields by reflection and Describe turns their values into
 * text, so the comparison is between strings. Two things must hold: no description has changed,
 * and none in the second snapshot names a world's object.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using PenguinCove;
using PenguinCove.Scenes;
using Platform.Core;

namespace Game.Tests;

/// <summary>
/// Tests run many "programs" in one process, each starting from <see cref="PenguinCoveGame.ResetToProgramStart"/>:
/// a static it forgets carries one program's state, or a dead world's objects, into the next.
/// </summary>
public class ProgramStartTests
{
    [Fact]
    public void After_a_level_is_played_a_reset_puts_every_static_of_the_game_back()
    {
        // Resetting before the first snapshot keeps statics left by earlier tests in the process
        // out of the baseline.
        PenguinCoveGame.ResetToProgramStart();
        var atStart = Statics();

        using (var home = new GameFixture(SceneNames.Home))
        {
            home.RunFor(1.5);
        }
        using (var level = new FishingFixture())
        {
            var fish = level.Fishes.GameObject.GetComponentInChildren<PenguinCove.Creatures.FishController>()!.Transform.Position;
            level.TapWorld(new System.Numerics.Vector2(fish.X, fish.Y));
            level.RunFor(62);
        }
        PenguinCoveGame.ResetToProgramStart();
        var afterReset = Statics();

        var changed = atStart.Keys.Where(name => atStart[name] != afterReset[name]).Select(name => $"{name}: {atStart[name]} -> {afterReset[name]}");
        Assert.True(!changed.Any(), "not reset: " + string.Join("; ", changed));
        // An object held at both moments has the same description twice and would pass the
        // comparison above, so it is looked for separately, by the prefix Describe gives it.
        var holdingObjects = afterReset.Where(field => field.Value.StartsWith("object ", StringComparison.Ordinal)).Select(field => field.Key);
        Assert.True(!holdingObjects.Any(), "still holding a world's object: " + string.Join(", ", holdingObjects));
    }

    /// <summary>Every mutable static field of the game and what it holds: a value, a collection's size, or an object's identity.</summary>
    private static Dictionary<string, string> Statics()
    {
        var statics = new Dictionary<string, string>();
        foreach (var type in typeof(PenguinCoveGame).Assembly.GetTypes())
        {
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Constants and readonly fields cannot be assigned again, so they are left out of
                // the comparison.
                if (field.IsLiteral || field.IsInitOnly || field.IsDefined(typeof(CompilerGeneratedAttribute)) || field.Name.Contains('<'))
                {
                    continue;
                }
                statics[$"{type.Name}.{field.Name}"] = Describe(field.GetValue(null));
            }
        }
        return statics;
    }

    /// <summary>
    /// Null is matched first because later arms call GetType on the value. Other objects are told
    /// apart by identity hash, so a replaced one counts as changed even if its contents are equal,
    /// while a list of three reads as "List`1 of 3" whichever instance it is.
    /// </summary>
    private static string Describe(object? value) => value switch
    {
        null => "null",
        string text => $"\"{text}\"",
        Component or GameObject or Transform => $"object {value.GetType().Name}#{RuntimeHelpers.GetHashCode(value)}",
        ICollection collection => $"{value.GetType().Name} of {collection.Count}",
        IFormattable formattable when value.GetType().IsValueType => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ when value.GetType().IsValueType => value.ToString() ?? "",
        _ => $"{value.GetType().Name}#{RuntimeHelpers.GetHashCode(value)}",
    };
}
