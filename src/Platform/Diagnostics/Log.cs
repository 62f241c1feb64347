namespace Platform.Diagnostics;

/// <summary>
/// The engine log: plain lines to standard error and to a log file in the data folder, never to standard output
/// (which belongs to automation dumps). It can be switched off as a whole.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly TextWriter? _console;
    private StreamWriter? _file;
    private readonly List<string>? _memory;

    /// <summary>A log to the console and, when a path is given, to that file.</summary>
    public Log(TextWriter? console, string? filePath = null, bool keepInMemory = false)
    {
        _console = console;
        if (keepInMemory)
        {
            _memory = new List<string>();
        }
        if (filePath is not null)
        {
            try
            {
                _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _console?.WriteLine($"Log file {filePath} cannot be written ({e.Message}); logging to the console only.");
            }
        }
    }

    /// <summary>A log that only remembers its lines (tests).</summary>
    public static Log InMemory() => new(null, null, keepInMemory: true);

    public bool Enabled { get; set; } = true;

    /// <summary>The lines written so far, when the log keeps them (tests).</summary>
    public IReadOnlyList<string> Lines => (IReadOnlyList<string>?)_memory ?? Array.Empty<string>();

    public void Write(string line)
    {
        if (!Enabled)
        {
            return;
        }
        _console?.WriteLine(line);
        _file?.WriteLine(line);
        _memory?.Add(line);
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
