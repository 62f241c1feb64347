namespace Platform.Diagnostics;

/// <summary>
/// The engine log: plain lines to standard error and to a log file in the data folder, never to standard output
/// (which belongs to automation dumps). It can be switched off as a whole. Writing never throws: a file that can
/// no longer be written (a full disk, a closed file) is dropped with one line on the console, which carries on.
/// </summary>
public sealed class Log : IDisposable
{
    /// <summary>How much of an outside text (a script line, a stored value) a log line or message quotes.</summary>
    public const int QuoteChars = 60;

    private readonly TextWriter? _console;
    private StreamWriter? _file;
    private readonly List<string>? _memory;

    /// <summary>A log to the console and, when a path is given, to that file.</summary>
    public Log(TextWriter? console, string? filePath = null, bool keepInMemory = false)
    {
        _console = console;
        FilePath = filePath;
        if (keepInMemory)
        {
            _memory = new List<string>();
        }
        if (filePath is not null && Storage.NativeFileSystem.IsSpecialFile(filePath))
        {
            // Opened, a pipe with no reader would hold the game up at its start.
            ToConsole($"Log file {filePath} is a pipe, a device or a socket, not a regular file; logging to the console only.");
        }
        else if (filePath is not null)
        {
            try
            {
                _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ToConsole($"Log file {filePath} cannot be written ({e.Message}); logging to the console only.");
            }
        }
    }

    /// <summary>A log that only remembers its lines (tests).</summary>
    public static Log InMemory() => new(null, null, keepInMemory: true);

    public bool Enabled { get; set; } = true;

    /// <summary>The log file asked for, whether or not it could be written.</summary>
    public string? FilePath { get; }

    /// <summary>Whether lines still reach the log file.</summary>
    public bool WritesFile => _file is not null;

    /// <summary>The lines written so far, when the log keeps them (tests).</summary>
    public IReadOnlyList<string> Lines => (IReadOnlyList<string>?)_memory ?? Array.Empty<string>();

    public void Write(string line)
    {
        if (!Enabled)
        {
            return;
        }
        ToConsole(line);
        ToFile(line);
        _memory?.Add(line);
    }

    /// <summary>A line for the log file only (a crash's whole story, which the player should not see).</summary>
    public void WriteToFileOnly(string text)
    {
        ToFile(text);
        _memory?.Add(text);
    }

    /// <summary>The text cut to <see cref="QuoteChars"/> characters, with "…" when something was cut.</summary>
    public static string Shorten(string text) => text.Length <= QuoteChars ? text : string.Concat(text.AsSpan(0, QuoteChars), "…");

    private void ToFile(string text)
    {
        if (_file is null)
        {
            return;
        }
        try
        {
            _file.WriteLine(text);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            DropFile();
            ToConsole($"Log file {FilePath} can no longer be written ({e.Message}); logging to the console only.");
        }
    }

    private void ToConsole(string line)
    {
        try
        {
            _console?.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            // Nowhere left to say it (a bad descriptor comes as UnauthorizedAccessException); the game goes on.
        }
    }

    private void DropFile()
    {
        var file = _file;
        _file = null;
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            // The buffered tail is lost with the file; nothing else depends on it.
        }
    }

    public void Dispose() => DropFile();
}
