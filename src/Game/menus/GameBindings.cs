using Platform.Input;

namespace PenguinCove.Menus;

/// <summary>
/// The game's named actions and the keys and gamepad buttons they start out on. Each is written to the settings
/// file as "keys.NAME", where a player can change it.
/// </summary>
internal static class GameBindings
{
    public const string Cast = "cast";
    public const string Left = "left";
    public const string Right = "right";
    public const string Up = "up";
    public const string Down = "down";
    public const string Press = "press";
    public const string Next = "next";
    public const string Previous = "previous";
    public const string Pause = "pause";

    /// <summary>The back key; the gamepad's B is bound to it too, for whatever answers the back key.</summary>
    public const string Back = "back";

    /// <summary>Shows and hides the frame-rate overlays.</summary>
    public const string Diagnostics = "diagnostics";

    public static readonly (string Action, string Keys)[] Defaults =
    [
        (Cast, "Space, Enter, Gamepad.A"),
        (Left, "Left, Gamepad.DPadLeft, Gamepad.LeftStickLeft"),
        (Right, "Right, Gamepad.DPadRight, Gamepad.LeftStickRight"),
        (Up, "Up, Gamepad.DPadUp, Gamepad.LeftStickUp"),
        (Down, "Down, Gamepad.DPadDown, Gamepad.LeftStickDown"),
        (Press, "Enter, Space, Gamepad.A"),
        (Next, "Tab, Gamepad.RightShoulder"),
        (Previous, "Gamepad.LeftShoulder"),
        (Pause, "P, Gamepad.Start"),
        (Back, "Escape, Gamepad.B"),
        (Diagnostics, "F3"),
    ];

    public static void Define(InputBindings bindings)
    {
        foreach (var (action, keys) in Defaults)
        {
            bindings.Define(action, keys);
        }
    }
}
