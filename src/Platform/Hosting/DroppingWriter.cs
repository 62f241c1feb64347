using System.Text;

namespace Platform.Hosting;

/// <summary>
/// A standard stream that cannot stop the game. One that is closed, full or gone (a closed descriptor, /dev/full)
/// fails on opening or on a write; from then on it is dropped, and what would have gone there is lost, the log's
/// lines being kept by the log file. The stream is opened at the first write, inside that guard, since asking
/// .NET for a closed standard stream throws.
/// </summary>
internal sealed class DroppingWriter(Func<TextWriter> open) : TextWriter
{
    private TextWriter? _inner;
    private string? _dropped;
    private Action<string>? _report;

    public override Encoding Encoding => _inner?.Encoding ?? Encoding.UTF8;

    /// <summary>Called once with the reason when the stream is dropped (at once if it already is).</summary>
    public void OnDropped(Action<string> report)
    {
        _report = report;
        if (_dropped is not null)
        {
            report(_dropped);
        }
    }

    public override void Write(char value) => Do(value, static (w, v) => w.Write(v));

    public override void Write(string? value) => Do(value, static (w, v) => w.Write(v));

    public override void Write(char[] buffer, int index, int count) => Do((buffer, index, count), static (w, v) => w.Write(v.buffer, v.index, v.count));

    public override void WriteLine(string? value) => Do(value, static (w, v) => w.WriteLine(v));

    public override void WriteLine() => Do(0, static (w, _) => w.WriteLine());

    public override void Flush() => Do(0, static (w, _) => w.Flush());

    private void Do<T>(T value, Action<TextWriter, T> write)
    {
        if (_dropped is not null)
        {
            return;
        }
        try
        {
            _inner ??= open();
            write(_inner, value);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            // A bad descriptor comes as UnauthorizedAccessException, a full disk or a closed pipe as IOException.
            _dropped = e.Message;
            _report?.Invoke(e.Message);
        }
    }
}
