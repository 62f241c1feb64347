using System.Globalization;
using PackageTool;
using Platform.Art;
using Platform.Desktop;
using Platform.Desktop.Display;

// PackageTool icons SVG NAME OUT_DIR: the icon files of the packages, drawn by the game's own SVG path:
//   OUT_DIR/hicolor/SIZExSIZE/apps/NAME.png, OUT_DIR/NAME.ico and OUT_DIR/NAME.icns.
// PackageTool macos-minimum FILE...: the highest lowest macOS version the Mach-O files name ("15.0").
const string Usage = "usage: PackageTool icons SVG NAME OUT_DIR | PackageTool macos-minimum FILE...";
try
{
    switch (args)
    {
        case ["icons", string svg, string name, string outDir]:
            WriteIcons(svg, name, outDir);
            return 0;
        case ["macos-minimum", .. var files] when files.Length > 0:
            var highest = files.Select(f => MachO.MinimumMacOS(File.ReadAllBytes(f))).Max();
            if (highest is null)
            {
                Console.Error.WriteLine("PackageTool: none of the files is a Mach-O binary that names its lowest macOS");
                return 1;
            }
            Console.WriteLine(highest.ToString(2));
            return 0;
        default:
            Console.Error.WriteLine(Usage);
            return 2;
    }
}
catch (Exception e) when (e is PictureException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"PackageTool: {e.Message}");
    return 1;
}

static void WriteIcons(string svg, string name, string outDir)
{
    if (!File.Exists(svg))
    {
        throw new IOException($"{svg} does not exist");
    }
    using var parsed = SvgRaster.Parse(new SpriteLibrary().Add(name, () => File.OpenRead(svg)));
    foreach (int size in IconFiles.LinuxSizes)
    {
        string folder = Path.Combine(outDir, "hicolor", string.Create(CultureInfo.InvariantCulture, $"{size}x{size}"), "apps");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, name + ".png"), IconFiles.Png(WindowIcon.Draw(parsed, size)));
    }
    File.WriteAllBytes(Path.Combine(outDir, name + ".ico"), IconFiles.Ico(IconFiles.WindowsSizes.Select(s => WindowIcon.Draw(parsed, s)).ToList()));
    // The picture keeps a margin of its own, so it is drawn at the size that makes its tile Apple's share.
    float picturePerTile = 1f / IconFiles.InkShare(WindowIcon.Draw(parsed, 1024));
    var slots = IconFiles.MacSlots.Select(slot =>
    {
        var tile = WindowIcon.Draw(parsed, (int)MathF.Round(slot.Pixels * IconFiles.MacTileShare * picturePerTile));
        return (slot.Type, IconFiles.Png(IconFiles.Centred(tile, slot.Pixels)));
    }).ToList();
    File.WriteAllBytes(Path.Combine(outDir, name + ".icns"), IconFiles.Icns(slots));
}
