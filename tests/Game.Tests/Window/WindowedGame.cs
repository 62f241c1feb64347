using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Game.Tests.Window;

/// <summary>
/// The program in a real window on an X session, dumping its state a few times a second, with the player's
/// hand played by xdotool. Its state is read from the dumps as they come.
/// </summary>
internal sealed class WindowedGame : IDisposable
{
    public const double DumpSeconds = 0.2;

    private const int StopSignal = 19;
    private const int ContinueSignal = 18;

    private readonly XSession _x;
    private readonly Process _process;
    private readonly List<JsonElement> _dumps = new();
    private readonly StringBuilder _errors = new();

    public WindowedGame(XSession x, string dataDir, double seconds, params string[] args)
    {
        _x = x;
        DataDir = dataDir;
        Directory.CreateDirectory(dataDir);
        string script = Path.Combine(dataDir, "..", "window.script");
        var lines = new StringBuilder();
        for (int i = 1; i * DumpSeconds < seconds; i++)
        {
            lines.Append((i * DumpSeconds).ToString("F1", CultureInfo.InvariantCulture)).Append(" dump\n");
        }
        lines.Append(seconds.ToString(CultureInfo.InvariantCulture)).Append(" quit\n");
        File.WriteAllText(script, lines.ToString());

        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string arg in new[] { Path.Combine(AppContext.BaseDirectory, "PenguinCove.dll"), "--data-dir", dataDir, "--script", script }.Concat(args))
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["DISPLAY"] = x.Display;
        _process = Process.Start(start)!;
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { Length: > 0 } line)
            {
                using var doc = JsonDocument.Parse(line);
                lock (_dumps)
                {
                    _dumps.Add(doc.RootElement.Clone());
                }
            }
        };
        _process.ErrorDataReceived += (_, e) =>
        {
            lock (_errors)
            {
                _errors.AppendLine(e.Data);
            }
        };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        Window = x.XdoTool("search", "--sync", "--onlyvisible", "--pid", _process.Id.ToString(CultureInfo.InvariantCulture)).Trim().Split('\n')[^1];
        var geometry = x.XdoTool("getwindowgeometry", "--shell", Window).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=')).ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        (Width, Height) = (geometry["WIDTH"], geometry["HEIGHT"]);
    }

    public string DataDir { get; }

    public string Window { get; }

    public int Width { get; }

    public int Height { get; }

    public string Errors
    {
        get
        {
            lock (_errors)
            {
                return _errors.ToString();
            }
        }
    }

    public JsonElement Last
    {
        get
        {
            lock (_dumps)
            {
                return _dumps.Count > 0 ? _dumps[^1] : default;
            }
        }
    }

    /// <summary>Waits for a dump from now on that shows what is asked; fails with what the game said when none comes in time.</summary>
    public JsonElement WaitFor(Func<JsonElement, bool> shows, string what, double seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        int seen;
        lock (_dumps)
        {
            seen = _dumps.Count;
        }
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            lock (_dumps)
            {
                for (; seen < _dumps.Count; seen++)
                {
                    if (shows(_dumps[seen]))
                    {
                        return _dumps[seen];
                    }
                }
            }
            if (_process.HasExited)
            {
                break;
            }
            Thread.Sleep(20);
        }
        throw new Xunit.Sdk.XunitException($"no dump showed {what} in {seconds} s; last: {Last}\n{Errors}");
    }

    /// <summary>Every dump so far.</summary>
    public JsonElement[] Dumps
    {
        get
        {
            lock (_dumps)
            {
                return _dumps.ToArray();
            }
        }
    }

    /// <summary>The next dump, however it looks.</summary>
    public JsonElement Next() => WaitFor(_ => true, "anything");

    /// <summary>The pointer to a point of the window, as fractions of its size.</summary>
    public void MoveTo(double x, double y) =>
        _x.XdoTool("mousemove", "--window", Window, Pixels(x, Width), Pixels(y, Height));

    /// <summary>
    /// A click whose press and release reach the game in one event poll: the game is held still while xdotool
    /// clicks, as a frame that takes long does to a touchpad's tap.
    /// </summary>
    public void ClickWithinOnePoll(double x, double y)
    {
        MoveTo(x, y);
        Kill(_process.Id, StopSignal);
        try
        {
            _x.XdoTool("click", "1");
        }
        finally
        {
            Kill(_process.Id, ContinueSignal);
        }
    }

    public void Key(string name) => _x.XdoTool("key", name);

    public Grab Grab() => _x.Grab(Window);

    private static string Pixels(double fraction, int size) => ((int)(fraction * size)).ToString(CultureInfo.InvariantCulture);

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
        }
        _process.WaitForExit(10_000);
        _process.Dispose();
    }
}
