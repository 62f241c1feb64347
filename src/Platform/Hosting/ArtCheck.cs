using Platform.Art;
using Platform.Storage;

namespace Platform.Hosting;

/// <summary>
/// The artist's check of --check-art: every file named is looked at first (a missing one, a folder or one that
/// is no SVG ends the run with exit 2 before anything is checked), then each is read by the window's picture
/// reader and every problem printed on standard output as "FILE: line N, &lt;element&gt; attribute: what is
/// wrong". Exit 0 when none has a problem, 5 when any has.
/// </summary>
public static class ArtCheck
{
    /// <summary>Far more than any picture of the game; a larger file is not a picture made by hand.</summary>
    public const int MaxPictureBytes = 16 * 1024 * 1024;

    public static int Run(IReadOnlyList<string> paths, IArtChecker? checker, string programName, TextWriter output, TextWriter error)
    {
        if (checker is null)
        {
            error.WriteLine($"{programName}: --check-art: this program has no picture reader to check with");
            return ExitCodes.BadArguments;
        }
        var files = new List<(string Path, byte[] Bytes)>();
        bool usable = true;
        foreach (string path in paths)
        {
            var file = FileContents.Read(path, MaxPictureBytes);
            string? problem = file.Outcome switch
            {
                FileReadOutcome.Missing => "does not exist",
                FileReadOutcome.Folder => "is a folder, not an SVG file",
                FileReadOutcome.TooLarge => $"is larger than {MaxPictureBytes / (1024 * 1024)} MiB, too large for a picture",
                FileReadOutcome.Failed => $"cannot be read ({file.Problem})",
                _ when !path.EndsWith(".svg", StringComparison.OrdinalIgnoreCase) => "is not an SVG file (its name does not end in .svg)",
                _ when Array.IndexOf(file.Bytes, (byte)0) >= 0 => "is not an SVG file (it is not text)",
                _ => null,
            };
            if (problem is not null)
            {
                error.WriteLine($"{programName}: --check-art: {path} {problem}");
                usable = false;
            }
            files.Add((path, file.Bytes));
        }
        if (!usable)
        {
            return ExitCodes.BadArguments;
        }
        bool clean = true;
        foreach (var (path, bytes) in files)
        {
            using var stream = new MemoryStream(bytes, writable: false);
            foreach (var problem in checker.Check(stream))
            {
                output.WriteLine($"{path}: {problem}");
                clean = false;
            }
        }
        return clean ? ExitCodes.Ok : ExitCodes.BrokenAsset;
    }
}
