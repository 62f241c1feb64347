/*
 * Drives a world from a list of timed commands, using one cursor that only moves forward. Each
 * call of BeforeFrame first lets go of the pointer or key that the previous call pressed, then
 * hands due commands to Apply, which turns them into input, focus and pause requests, screenshots
 * or a state dump. A tap or key leaves its release pending in a field, and that ends the call's
 * work. The list must be in time order, as ScriptParser.Parse returns it, and BeforeFrame must run
 * once a frame for a tap to last one frame.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Platform.Core;
using Platform.Hosting;
using Platform.Input;

namespace Platform.Automation;

/// <summary>
/// Plays a script into a running world: before each frame it applies the commands whose time has come. A tap
/// holds the pointer for one frame, as a finger does, so press and release land in different frames.
/// </summary>
public sealed class AutomationRunner
{
    private readonly IReadOnlyList<ScriptCommand> _commands;
    private readonly TextWriter _output;
    private readonly IBackend _backend;
    /// <summary>
    /// Index of the first command not yet applied; it never goes back, so a command is applied at
    /// most once.
    /// </summary>
    private int _next;
    /// <summary>
    /// Where a tap's press must be let go on the next call, or null when none is pending. Down does
    /// not set it, so a script ends that press itself with Up.
    /// </summary>
    private Vector2? _releasePointerAt;
    private Key? _releaseKey;

    public AutomationRunner(IReadOnlyList<ScriptCommand> commands, TextWriter output, IBackend backend)
    {
        _commands = commands;
        _output = output;
        _backend = backend;
    }

    public bool QuitRequested { get; private set; }

    /// <summary>Applies what is due at this run time (seconds since the run began).</summary>
    public void BeforeFrame(World world, double runSeconds)
    {
        // Releases come before new commands: two taps both due at 1.0 give a press in one frame,
        // then its release and the second press in the next.
        if (_releasePointerAt is Vector2 release)
        {
            world.Input.ReleasePointer(release);
            _releasePointerAt = null;
        }
        if (_releaseKey is Key key)
        {
            world.Input.ReleaseKey(key);
            _releaseKey = null;
        }
        // The script time is a float and the run time a double: 0.1f widens to about 0.1000000015,
        // so without the margin a command at 0.1 would miss a frame at exactly 0.1. The loop stops
        // at the first command not yet due, which is why the list must be sorted.
        while (_next < _commands.Count && _commands[_next].AtSeconds <= runSeconds + 1e-6)
        {
            var command = _commands[_next++];
            Apply(world, command);
            if (_releasePointerAt is not null || _releaseKey is not null)
            {
                break; // a tap or key must be released before the next command acts
            }
        }
    }

    private void Apply(World world, ScriptCommand command)
    {
        var input = world.Input;
        switch (command.Verb)
        {
            case ScriptVerb.Tap:
                Tap(input, ToPixels(world, command.Point));
                break;
            case ScriptVerb.Down:
                input.PressPointer(ToPixels(world, command.Point));
                break;
            case ScriptVerb.Up:
                input.ReleasePointer(ToPixels(world, command.Point));
                break;
            case ScriptVerb.Move:
                input.MovePointer(ToPixels(world, command.Point));
                break;
            case ScriptVerb.TapObject:
            case ScriptVerb.TapFirst:
                var target = command.Verb == ScriptVerb.TapObject ? world.Find(command.Text) : FindFirstOfType(world, command.Text);
                if (target is null)
                {
                    // A missing target is logged and does not end the run; no release is pending
                    // then, so the loop goes straight on to the next due command.
                    world.Log.Write($"Script line {command.LineNumber}: nothing to tap for \"{Diagnostics.Log.Shorten(command.Text)}\"");
                    break;
                }
                // The point is taken once, at the press, so the release lands there even if the
                // object has moved by then.
                Tap(input, world.ScreenPointOf(target));
                break;
            case ScriptVerb.Key:
                // The parser stores the enum member's own name, so this case-sensitive parse gives
                // the same key back; a name that is no member throws ArgumentException.
                var key = Enum.Parse<Key>(command.Text);
                input.PressKey(key);
                _releaseKey = key;
                break;
            case ScriptVerb.Focus:
                world.QueueFocus(command.Flag);
                break;
            case ScriptVerb.Pause:
                world.QueuePause(command.Flag);
                break;
            case ScriptVerb.Screenshot:
                _backend.RequestScreenshot(command.Text);
                break;
            case ScriptVerb.Dump:
                _output.WriteLine(Dump(world));
                _output.Flush();
                break;
            case ScriptVerb.Quit:
                // Only raises the flag: other commands due in this call still run, and stopping is
                // left to whoever reads it.
                QuitRequested = true;
                break;
        }
    }

    private void Tap(InputState input, Vector2 pixels)
    {
        input.PressPointer(pixels);
        _releasePointerAt = pixels;
    }

    /// <summary>
    /// The screen size is read when the command runs, so a script does not depend on it: 0.5 0.25
    /// on 800 by 600 gives 400, 150.
    /// </summary>
    private static Vector2 ToPixels(World world, Vector2 fraction) =>
        new(fraction.X * world.Screen.Width, fraction.Y * world.Screen.Height);

    /// <summary>The first live, enabled component whose class is named so, depth first from the roots.</summary>
    private static GameObject? FindFirstOfType(World world, string typeName)
    {
        foreach (var root in world.Roots)
        {
            var found = FindInTree(root, typeName);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private static GameObject? FindInTree(GameObject gameObject, string typeName)
    {
        // An inactive or destroyed object closes off its whole branch, whereas a disabled
        // component merely fails to match and the children are still searched.
        if (gameObject.IsDestroyed || !gameObject.ActiveInHierarchy)
        {
            return null;
        }
        foreach (var component in gameObject.Components)
        {
            // Compares the short name of the exact class: no namespace, and a derived class does
            // not match its base's name.
            if (component.GetType().Name == typeName && component.IsActiveAndEnabled)
            {
                return gameObject;
            }
        }
        foreach (var child in gameObject.Transform.Children)
        {
            var found = FindInTree(child.GameObject, typeName);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>One JSON line: scene, time, frame, whether the window has the focus, the whole store and the state the game registers.</summary>
    public static string Dump(World world)
    {
        using var stream = new MemoryStream();
        // The inner block disposes the writer before the stream is read, because Utf8JsonWriter
        // holds output back until it is flushed or disposed.
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            writer.WriteString("scene", world.Scenes.ActiveSceneName);
            writer.WriteNumber("time", Math.Round(world.Time.Time, 4));
            writer.WriteNumber("frame", world.Time.FrameCount);
            writer.WriteBoolean("focused", world.App.Focused);
            writer.WritePropertyName("store");
            world.Store.WriteJson(writer);
            writer.WritePropertyName("render");
            world.RenderList.Stats.WriteJson(writer);
            foreach (var (name, write) in world.DumpStates)
            {
                writer.WritePropertyName(name);
                // The callback must write exactly one JSON value after its name, or the writer's
                // structure check throws.
                write(writer);
            }
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
