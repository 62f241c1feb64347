using Platform.Diagnostics;
using Platform.Storage;

namespace Platform.Input;

/// <summary>One key or gamepad button an action is bound to.</summary>
public readonly record struct InputSource(Key Key, GamepadButton Button)
{
    public static InputSource Of(Key key) => new(key, GamepadButton.None);

    public static InputSource Of(GamepadButton button) => new(Key.None, button);

    public override string ToString() => Key != Key.None ? Key.ToString() : InputNames.GamepadPrefix + Button;
}

/// <summary>
/// Named actions ("cast", "aimLeft", "back", "next", "press") and the keys and gamepad buttons that trigger
/// them. The game defines each action with its default; the binding in force is the settings file's
/// "keys.ACTION" value, a list such as "Space, Enter, Gamepad.A" (the file is given the default, so that it
/// shows what can be changed). A value that names anything unknown is logged and the default used.
/// </summary>
public sealed class InputBindings
{
    public const string SettingsPrefix = "keys.";

    private readonly Dictionary<string, InputSource[]> _actions = new(StringComparer.Ordinal);
    private readonly InputState _input;
    private readonly SettingsFile _settings;
    private readonly Log _log;

    public InputBindings(InputState input, SettingsFile settings, Log log)
    {
        _input = input;
        _settings = settings;
        _log = log;
    }

    /// <summary>Binds an action from the settings file, or to the default; a bad default is the game's error.</summary>
    public void Define(string action, string defaultBinding)
    {
        var defaults = new List<InputSource>();
        if (Parse(defaultBinding, defaults) is string wrong)
        {
            throw new ArgumentException($"the default binding of \"{action}\" is not valid: {wrong}", nameof(defaultBinding));
        }
        string key = SettingsPrefix + action;
        string value = _settings.GetString(key, defaultBinding);
        var sources = new List<InputSource>();
        if (Parse(value, sources) is string problem)
        {
            _log.Write($"Settings: \"{key}\" {problem}; using \"{defaultBinding}\" (names like Space, Tab, F3, Digit1, Gamepad.A, Gamepad.DPadLeft, Gamepad.LeftStickUp).");
            sources = defaults;
        }
        _actions[action] = sources.ToArray();
    }

    /// <summary>The actions defined, in the order they were.</summary>
    public IEnumerable<string> Actions => _actions.Keys;

    /// <summary>
    /// Binds an action to a new key or button, kept in the settings file: a key takes the place of the action's keys
    /// and a gamepad button that of its buttons, so rebinding the keyboard leaves the gamepad as it was.
    /// </summary>
    public void Rebind(string action, InputSource source)
    {
        bool key = source.Key != Key.None;
        var sources = new List<InputSource> { source };
        foreach (var kept in Find(action))
        {
            if ((kept.Key != Key.None) != key && !kept.Equals(source))
            {
                sources.Add(kept);
            }
        }
        _actions[action] = sources.ToArray();
        _settings.SetString(SettingsPrefix + action, Describe(action));
    }

    /// <summary>The keys and buttons an action is bound to now; none for an action never defined.</summary>
    public IReadOnlyList<InputSource> Sources(string action) => _actions.TryGetValue(action, out var s) ? s : [];

    /// <summary>The binding as the settings file writes it, for hints on screen.</summary>
    public string Describe(string action) => string.Join(", ", Sources(action));

    /// <summary>Whether one of the action's keys or buttons went down this frame.</summary>
    public bool Pressed(string action)
    {
        foreach (var source in Find(action))
        {
            if (source.Key != Key.None ? _input.GetKeyDown(source.Key) : _input.GetButtonDown(source.Button))
            {
                return true;
            }
        }
        return false;
    }

    public bool Held(string action)
    {
        foreach (var source in Find(action))
        {
            if (source.Key != Key.None ? _input.GetKey(source.Key) : _input.GetButton(source.Button))
            {
                return true;
            }
        }
        return false;
    }

    public bool Released(string action)
    {
        foreach (var source in Find(action))
        {
            if (source.Key != Key.None ? _input.GetKeyUp(source.Key) : _input.GetButtonUp(source.Button))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>How far the action is pushed, 0 to 1: a held key or button is 1, a stick direction its deflection.</summary>
    public float Value(string action)
    {
        float value = 0;
        foreach (var source in Find(action))
        {
            float v = source.Button switch
            {
                GamepadButton.LeftStickRight => _input.LeftStick.X,
                GamepadButton.LeftStickLeft => -_input.LeftStick.X,
                GamepadButton.LeftStickUp => _input.LeftStick.Y,
                GamepadButton.LeftStickDown => -_input.LeftStick.Y,
                GamepadButton.None => _input.GetKey(source.Key) ? 1 : 0,
                _ => _input.GetButton(source.Button) ? 1 : 0,
            };
            value = MathF.Max(value, v);
        }
        return value;
    }

    private InputSource[] Find(string action) => _actions.TryGetValue(action, out var sources) ? sources : [];

    /// <summary>
    /// Reads a binding list ("Space, Enter, Gamepad.A") into sources. Returns null when it reads, else what is
    /// wrong with it, as a phrase.
    /// </summary>
    public static string? Parse(string text, List<InputSource> into)
    {
        into.Clear();
        foreach (string part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (InputNames.TryParseButton(part, out var button))
            {
                into.Add(InputSource.Of(button));
            }
            else if (!part.StartsWith(InputNames.GamepadPrefix, StringComparison.OrdinalIgnoreCase) && InputNames.TryParseKey(part, out var key))
            {
                into.Add(InputSource.Of(key));
            }
            else
            {
                into.Clear();
                return $"names no key or gamepad button \"{part}\"";
            }
        }
        return into.Count == 0 ? "binds nothing" : null;
    }
}
