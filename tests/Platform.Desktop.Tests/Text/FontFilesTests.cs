using Platform.Desktop.Text;

namespace Platform.Desktop.Tests.Text;

public sealed class FontFilesTests
{
    private const string Matched = "/opt/fonts/Matched.ttf";

    [Theory]
    // Windows: the fonts folder wherever Windows is installed, never a drive written into the game.
    [InlineData("Windows", false, true, @"D:\Windows\Fonts\segoeui.ttf", @"D:\Windows\Fonts\DejaVuSans.ttf")]
    [InlineData("Windows", true, true, @"D:\Windows\Fonts\segoeuib.ttf", @"D:\Windows\Fonts\DejaVuSans-Bold.ttf")]
    // Linux and macOS: fontconfig's answer first, where it has one.
    [InlineData("Linux", false, true, Matched, "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf")]
    [InlineData("Linux", true, false, "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf")]
    [InlineData("MacOS", false, false, "/System/Library/Fonts/Supplemental/Arial.ttf", "/Users/pat/Library/Fonts/DejaVuSans.ttf")]
    [InlineData("MacOS", true, true, Matched, "/System/Library/Fonts/Supplemental/Arial Bold.ttf")]
    public void Each_system_looks_in_its_own_font_folders(string systemName, bool bold, bool fontconfigAnswers, string first, string alsoTried)
    {
        var system = Enum.Parse<FontSystem>(systemName);
        var asked = new List<string>();
        string? Fontconfig(string pattern)
        {
            asked.Add(pattern);
            return fontconfigAnswers ? Matched : null;
        }

        var files = FontFiles.Candidates(bold, system, @"D:\Windows\Fonts\", "/Users/pat", Fontconfig).ToList();

        Assert.Equal(first, files[0]);
        Assert.Contains(alsoTried, files);
        Assert.Equal(system == FontSystem.Windows ? [] : [bold ? "sans:style=Bold" : "sans:style=Regular"], asked);
        // A bold face is never made up of regular files (text would come out in the wrong weight).
        Assert.All(files.Where(f => f != Matched), f => Assert.Equal(bold, f.Contains("Bold", StringComparison.Ordinal) || f.EndsWith("bd.ttf", StringComparison.Ordinal) || f.EndsWith("uib.ttf", StringComparison.Ordinal)));
    }
}
