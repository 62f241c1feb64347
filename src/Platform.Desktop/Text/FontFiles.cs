namespace Platform.Desktop.Text;

/// <summary>The systems whose fonts live in different places.</summary>
internal enum FontSystem
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>
/// Where each system keeps a sans-serif TrueType face, best first. Linux asks fontconfig, then tries DejaVu Sans,
/// Liberation Sans and Noto Sans where distributions install them; Windows looks in its fonts folder (wherever
/// the system is installed) for Segoe UI, Arial, then DejaVu Sans; macOS asks fontconfig where it is installed,
/// then takes Arial, then DejaVu Sans from the system's or the user's fonts folder.
/// </summary>
internal static class FontFiles
{
    public static FontSystem Current =>
        OperatingSystem.IsWindows() ? FontSystem.Windows : OperatingSystem.IsMacOS() ? FontSystem.MacOS : FontSystem.Linux;

    /// <summary>
    /// The files to try, whether they exist or not. <paramref name="fontsFolder"/> is the system's fonts folder
    /// (Windows), <paramref name="home"/> the user's home (macOS); <paramref name="fontconfig"/> answers a
    /// fontconfig pattern with a file, or null.
    /// </summary>
    public static IEnumerable<string> Candidates(bool bold, FontSystem system, string fontsFolder, string home, Func<string, string?> fontconfig)
    {
        if (system != FontSystem.Windows && fontconfig(bold ? "sans:style=Bold" : "sans:style=Regular") is string matched)
        {
            yield return matched;
        }
        string suffix = bold ? "-Bold" : "";
        switch (system)
        {
            case FontSystem.Windows:
                foreach (string file in bold ? new[] { "segoeuib.ttf", "arialbd.ttf" } : ["segoeui.ttf", "arial.ttf"])
                {
                    yield return InWindowsFolder(fontsFolder, file);
                }
                yield return InWindowsFolder(fontsFolder, $"DejaVuSans{suffix}.ttf");
                break;
            case FontSystem.MacOS:
                string arial = bold ? "Arial Bold.ttf" : "Arial.ttf";
                yield return "/System/Library/Fonts/Supplemental/" + arial;
                yield return "/Library/Fonts/" + arial;
                yield return $"/Library/Fonts/DejaVuSans{suffix}.ttf";
                yield return Path.Combine(home, "Library", "Fonts", $"DejaVuSans{suffix}.ttf");
                break;
            default:
                yield return $"/usr/share/fonts/truetype/dejavu/DejaVuSans{suffix}.ttf";
                yield return $"/usr/share/fonts/TTF/DejaVuSans{suffix}.ttf";
                yield return $"/usr/share/fonts/dejavu/DejaVuSans{suffix}.ttf";
                yield return $"/usr/share/fonts/truetype/liberation/LiberationSans{(bold ? "-Bold" : "-Regular")}.ttf";
                yield return $"/usr/share/fonts/truetype/noto/NotoSans{(bold ? "-Bold" : "-Regular")}.ttf";
                break;
        }
    }

    // Joined with Windows' separator whatever system reads the list, so that the list is the same everywhere.
    private static string InWindowsFolder(string folder, string file) => folder.TrimEnd('\\', '/') + "\\" + file;
}
