using Platform.Audio;
using Platform.Core;
using Platform.Display;
using Platform.Ui;

namespace PenguinCove.GameState;

/// <summary>
/// What a player sets in the settings popup, kept in the settings file beside the window and the keys: the music
/// and the sound effects volumes in steps, full screen, the text size and reduced motion. Applied when the game
/// starts and at once when changed. The home screen's sound button is apart from these: it switches sound and
/// music off and on whatever their volumes.
/// </summary>
public static class PlayerSettings
{
    public const string KeyMusicVolume = "sound.musicVolume";
    public const string KeyEffectsVolume = "sound.effectsVolume";
    public const string KeyTextSize = "display.textSize";
    public const string KeyReducedMotion = "display.reducedMotion";

    public const string TextNormal = "normal";
    public const string TextLarge = "large";

    /// <summary>A volume goes from 0 (silent) to this, the full volume.</summary>
    public const int VolumeSteps = 10;

    /// <summary>How much larger large text is drawn.</summary>
    public const float LargeTextScale = 1.2f;

    /// <summary>No fast flashes nor shakes: the clock's last seconds stay steady, the creatures' popups keep still.</summary>
    public static bool ReducedMotion;

    /// <summary>Reads every setting and applies it (tests run many "programs" in one process, so the statics are set each time).</summary>
    public static void Apply(World world)
    {
        SetVolume(world, AudioBus.Music, Volume(world, AudioBus.Music));
        SetVolume(world, AudioBus.Effects, Volume(world, AudioBus.Effects));
        UiModule.SetTextScale(world, LargeText(world) ? LargeTextScale : 1f);
        ReducedMotion = world.Settings.GetBool(KeyReducedMotion, false);
    }

    public static int Volume(World world, AudioBus bus)
    {
        string key = bus == AudioBus.Music ? KeyMusicVolume : KeyEffectsVolume;
        int steps = world.Settings.GetInt(key, VolumeSteps);
        if (steps is < 0 or > VolumeSteps)
        {
            world.Log.Write($"Settings: \"{key}\" is {steps}, not from 0 to {VolumeSteps}; using {VolumeSteps}.");
            steps = VolumeSteps;
        }
        return steps;
    }

    /// <summary>A volume in steps, stored and heard at once.</summary>
    public static void SetVolume(World world, AudioBus bus, int steps)
    {
        steps = Math.Clamp(steps, 0, VolumeSteps);
        world.Settings.SetInt(bus == AudioBus.Music ? KeyMusicVolume : KeyEffectsVolume, steps);
        (world.Audio as AudioMixer)?.SetBusVolume(bus, (float)steps / VolumeSteps);
    }

    public static bool LargeText(World world) => world.Settings.GetString(KeyTextSize, TextNormal) == TextLarge;

    public static void SetLargeText(World world, bool large)
    {
        world.Settings.SetString(KeyTextSize, large ? TextLarge : TextNormal);
        UiModule.SetTextScale(world, large ? LargeTextScale : 1f);
    }

    public static void SetReducedMotion(World world, bool reduced)
    {
        world.Settings.SetBool(KeyReducedMotion, reduced);
        ReducedMotion = reduced;
    }

    /// <summary>Full screen as the window has it; asking for a change is the window's to apply, and it remembers it.</summary>
    public static bool Fullscreen(World world) => world.App.FullscreenWanted ?? world.App.Fullscreen;

    public static void SetFullscreen(World world, bool fullscreen)
    {
        world.App.FullscreenWanted = fullscreen;
        world.Settings.SetBool(WindowPlacement.FullscreenKey, fullscreen);
    }

    /// <summary>Back to the values at program start (tests run many "programs" in one process).</summary>
    internal static void ResetToProgramStart() => ReducedMotion = false;
}
