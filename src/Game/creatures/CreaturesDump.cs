/*
 * Writes one JSON value describing the creatures: null without a live level, otherwise an object
 * with the level's flat values first and then a property each for jellyfish, octopus and shark.
 * Each creature is looked up in the world on every call, and one that isn't found is written as
 * null, so its key stays. WritePlace adds coordinates to whichever object is open, so its caller
 * must start and end that object.
 */
using System.Text.Json;
using PenguinCove.Fishing;
using Platform.Core;

namespace PenguinCove.Creatures;

/// <summary>What automation dumps show of the creatures: where they are, the chest's reward and the shark's flags.</summary>
internal static class CreaturesDump
{
    public static void Write(World world, Utf8JsonWriter w)
    {
        // The pattern turns down a destroyed Gameplay as well as a missing one.
        if (Gameplay.Instance is not { IsDestroyed: false } gameplay)
        {
            w.WriteNullValue();
            return;
        }
        w.WriteStartObject();
        w.WriteString("Gameplay.chestReward", gameplay.chestReward);
        // These flags are static, so they can be read even when the shark's own entry below is
        // null.
        w.WriteBoolean("SharkScript.bShark", SharkScript.bShark);
        w.WriteBoolean("SharkScript.bSharkActive", SharkScript.bSharkActive);

        w.WritePropertyName(nameof(MedusaScript));
        if (world.FindFirst<MedusaScript>() is { } medusa)
        {
            w.WriteStartObject();
            w.WriteString(nameof(MedusaScript.chestReward), medusa.chestReward);
            w.WriteBoolean(nameof(MedusaScript.bChest), medusa.bChest);
            w.WriteBoolean("bMoving", medusa.IsMoving);
            w.WriteBoolean(nameof(MedusaScript.bCopyPos), medusa.bCopyPos);
            // This is the jellyfish's body, not the OctopusScript creature. The chest needs a
            // nested object because its x and y would repeat these names.
            WritePlace(w, medusa.octopus);
            w.WritePropertyName("chest");
            w.WriteStartObject();
            WritePlace(w, medusa.chest);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        else
        {
            w.WriteNullValue();
        }

        w.WritePropertyName(nameof(OctopusScript));
        if (world.FindFirst<OctopusScript>() is { } octopus)
        {
            w.WriteStartObject();
            w.WriteBoolean("bMoving", octopus.IsMoving);
            w.WriteBoolean(nameof(OctopusScript.bCopyPos), octopus.bCopyPos);
            WritePlace(w, octopus.Transform);
            w.WriteEndObject();
        }
        else
        {
            w.WriteNullValue();
        }

        w.WritePropertyName(nameof(SharkScript));
        if (world.FindFirst<SharkScript>() is { } shark)
        {
            w.WriteStartObject();
            w.WriteNumber("timeTillActivation", MathF.Round(shark.TimeTillActivation, 2));
            // Reads 1 until the crossing starts, then restarts at 0 and climbs towards 1;
            // bSharkActive holds from 0.2 up to 0.7.
            w.WriteNumber("movingTime", MathF.Round(shark.MovingTime, 3));
            w.WriteString("animation", shark.animShark.CurrentStateName);
            WritePlace(w, shark.Transform);
            w.WriteEndObject();
        }
        else
        {
            // Levels without a shark remove it when they start.
            w.WriteNullValue();
        }
        w.WriteEndObject();
    }

    private static void WritePlace(Utf8JsonWriter w, Transform? transform)
    {
        if (transform is null)
        {
            // Wired when the creature starts: a dump before the level's first frame finds nothing yet.
            w.WriteNull("x");
            w.WriteNull("y");
            return;
        }
        var position = transform.Position;
        // Three decimals keep the figures short: -2.71828 is written as -2.718.
        w.WriteNumber("x", MathF.Round(position.X, 3));
        w.WriteNumber("y", MathF.Round(position.Y, 3));
    }
}
