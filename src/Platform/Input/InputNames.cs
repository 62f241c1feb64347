namespace Platform.Input;

/// <summary>
/// Names of keys and gamepad buttons as players write them in bindings and scripts: "Space", "Tab", "F3",
/// "A", "Digit1" (or "1"), "Gamepad.A", "Gamepad.DPadLeft", "Gamepad.LeftStickUp". Case does not matter.
/// </summary>
public static class InputNames
{
    public const string GamepadPrefix = "Gamepad.";

    public static bool TryParseKey(string name, out Key key)
    {
        key = Key.None;
        string n = name.Trim();
        if (n.Length == 1 && n[0] is >= '0' and <= '9')
        {
            key = Key.Digit0 + (n[0] - '0');
            return true;
        }
        // Enum parsing would also take numbers ("5") and lists ("Escape,P"), which name no key.
        return IsName(n) && Enum.TryParse(n, ignoreCase: true, out key) && key != Key.None;
    }

    public static bool TryParseButton(string name, out GamepadButton button)
    {
        button = GamepadButton.None;
        string n = name.Trim();
        if (!n.StartsWith(GamepadPrefix, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }
        string rest = n[GamepadPrefix.Length..];
        return IsName(rest) && Enum.TryParse(rest, ignoreCase: true, out button) && button != GamepadButton.None;
    }

    private static bool IsName(string text) => text.Length > 0 && char.IsAsciiLetter(text[0]) && text.All(char.IsAsciiLetterOrDigit);

    public static string KeyList() => string.Join(", ", Enum.GetNames<Key>().Skip(1));

    public static string ButtonList() => string.Join(", ", Enum.GetNames<GamepadButton>().Skip(1).Select(b => GamepadPrefix + b));
}
