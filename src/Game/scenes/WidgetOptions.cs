using System.Numerics;
using Platform.Rendering;

namespace PenguinCove.Scenes;

/// <summary>
/// A button, described by name: what it is called (for what it does), its look, size, icon and label, and where it
/// sits in its parent when no layout places it.
/// </summary>
internal sealed record ButtonOptions(string Name)
{
    /// <summary>The button's picture: a wide one for a label, a round one for an icon, or a badge of its own.</summary>
    public string Look { get; init; } = UiArt.ButtonGreen;

    public Vector2 Size { get; init; } = new(300, 110);

    public string? Icon { get; init; }

    public string? Label { get; init; }

    public float FontSize { get; init; } = 54f;

    public Vector2 Anchor { get; init; } = new(0.5f, 0.5f);

    public Vector2 Position { get; init; }

    /// <summary>The pictures the button shows and the size of each, in canvas units.</summary>
    public IEnumerable<(string Picture, Vector2 Size)> Pictures()
    {
        yield return (Look, Size);
        if (Icon is not null)
        {
            float side = Widgets.IconSide(this);
            yield return (Icon, new Vector2(side, side));
        }
    }

    /// <summary>A round orange button with an icon: the ways out and back of the popups.</summary>
    public static ButtonOptions Round(string name, string icon, float side) =>
        new(name) { Look = UiArt.ButtonRoundOrange, Size = new Vector2(side, side), Icon = icon };

    /// <summary>A wide green button with a label and, before it, an icon: the way on.</summary>
    public static ButtonOptions Wide(string name, string label, Vector2 size, string? icon = null, float fontSize = 54f) =>
        new(name) { Size = size, Label = label, Icon = icon, FontSize = fontSize };
}

/// <summary>A text that sits on pictures, described by name: bold unless told, centred unless told.</summary>
internal sealed record TextOptions(string Name, string Value)
{
    public Vector2 Size { get; init; } = new(300, 80);

    public float FontSize { get; init; } = 54f;

    public Color Color { get; init; } = Color.White;

    public TextAlign Align { get; init; } = TextAlign.MiddleCenter;

    public bool Bold { get; init; } = true;

    public Vector2 Anchor { get; init; } = new(0.5f, 0.5f);

    public Vector2 Position { get; init; }
}

/// <summary>A counter pill, described by name: its picture, its icon, the name of its number's text, its size and place.</summary>
internal sealed record CounterOptions(string Name, string TextName)
{
    public string Pill { get; init; } = UiArt.Counter;

    public string Icon { get; init; } = UiArt.Coin;

    public Vector2 Size { get; init; } = new(300, 90);

    public Vector2 Anchor { get; init; } = new(0.5f, 0.5f);

    public Vector2 Position { get; init; }
}
