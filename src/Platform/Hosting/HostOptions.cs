namespace Platform.Hosting;

/// <summary>How a run is set up, from the command line.</summary>
public sealed record HostOptions
{
    public bool Headless { get; init; }
    public int? Seed { get; init; }
    public string? DataDir { get; init; }
    public string? Scene { get; init; }
    public double? Seconds { get; init; }
    public long? Frames { get; init; }
    public string? ScriptPath { get; init; }
    public bool Strict { get; init; }
    public string? AudioOut { get; init; }
    public bool Fullscreen { get; init; }

    /// <summary>The local clock reads this moment for the whole run.</summary>
    public DateTime? Now { get; init; }

    /// <summary>Every advert fails to load, so the game's answers to a missing advert can be seen.</summary>
    public bool AdsFail { get; init; }

    /// <summary>The game switches its log off once it is set up: no lines on standard error or in the log file.</summary>
    public bool NoLog { get; init; }

    /// <summary>Write the current save to this file and exit.</summary>
    public string? ExportSave { get; init; }

    /// <summary>Make the save in this file the current one and exit.</summary>
    public string? ImportSave { get; init; }

    /// <summary>Check these SVG files as the game would read them, list every problem and exit.</summary>
    public IReadOnlyList<string>? CheckArt { get; init; }
}

/// <summary>The process exit codes, also listed in the README.</summary>
public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>A component failed under --strict, or the game stopped on an error it could not handle.</summary>
    public const int StrictFailure = 1;

    /// <summary>
    /// Bad command-line arguments, a script or audio file that cannot be used, a bad script line, or a save that
    /// cannot be exported or imported.
    /// </summary>
    public const int BadArguments = 2;

    /// <summary>The data folder cannot be written.</summary>
    public const int DataFolder = 3;

    /// <summary>No display or no OpenGL for the window.</summary>
    public const int NoDisplay = 4;

    /// <summary>A picture or another asset the game needs is missing or broken, or --check-art found a problem in one.</summary>
    public const int BrokenAsset = 5;

    /// <summary>Another copy of the game is running on the same data folder.</summary>
    public const int DataFolderInUse = 6;
}
