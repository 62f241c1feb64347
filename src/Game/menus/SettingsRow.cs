namespace PenguinCove.Menus;

/// <summary>
/// One row of the settings list: what the left and right keys do to it (a step down or up, a switch), what a press
/// does (a switch, a rebinding, leaving), and how it shows its value anew.
/// </summary>
public sealed class SettingsRow(string name)
{
    public string Name { get; } = name;

    public Action<int>? Adjust { get; init; }

    public Action? Activate { get; init; }

    public Action Refresh { get; init; } = static () => { };
}
