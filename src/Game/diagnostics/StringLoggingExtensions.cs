using System.Globalization;

namespace PenguinCove.Diagnostics;

/// <summary>
/// Wraps a message in the rich-text tags that texts and immediate labels draw. The log itself writes plain lines,
/// so these are for what is shown on screen.
/// </summary>
public static class StringLoggingExtensions
{
    public static string Colored(this string message, Colors color) => message.Colored(color.ToString());

    /// <summary>A colour by name or as "#rrggbb" / "#rrggbbaa".</summary>
    public static string Colored(this string message, string colorCode) => $"<color={colorCode}>{message}</color>";

    public static string Sized(this string message, int size) => string.Create(CultureInfo.InvariantCulture, $"<size={size}>{message}</size>");

    public static string Bold(this string message) => $"<b>{message}</b>";

    public static string Italics(this string message) => $"<i>{message}</i>";
}
