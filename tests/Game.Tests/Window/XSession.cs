using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;

namespace Game.Tests.Window;

/// <summary>
/// A virtual X server of the test's own, with twm on it when asked (its focus follows the pointer), and the
/// programs a player's hand and eye are played by: xdotool to move, click and type, xwd to read the screen.
/// </summary>
internal sealed class XSession : IDisposable
{
    public static readonly string[] Programs = ["Xvfb", "xdotool", "xwd"];

    private readonly Process _server;
    private readonly Process? _windowManager;
    private readonly string _dir;

    public XSession(bool pointerFocusWindowManager)
    {
        _dir = Directory.CreateTempSubdirectory("pc-x").FullName;
        // -displayfd: the server picks a free display and says which, so parallel sessions never meet.
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in new[] { "-displayfd", "1", "-screen", "0", "1280x800x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(arg);
        }
        _server = Process.Start(start)!;
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        string? number = _server.StandardOutput.ReadLine();
        if (number is null || !int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out _))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not start");
        }
        Display = ":" + number.Trim();
        if (pointerFocusWindowManager)
        {
            // Windows placed where they ask, and the fonts every X server has (twm gives up without its usual ones).
            string rc = Path.Combine(_dir, "twmrc");
            File.WriteAllLines(rc, ["RandomPlacement", "UsePPosition \"on\"", .. new[] { "TitleFont", "ResizeFont", "MenuFont", "IconFont", "IconManagerFont" }.Select(f => f + " \"fixed\"")]);
            var wm = new ProcessStartInfo("twm") { RedirectStandardOutput = true, RedirectStandardError = true };
            wm.ArgumentList.Add("-f");
            wm.ArgumentList.Add(rc);
            wm.Environment["DISPLAY"] = Display;
            _windowManager = Process.Start(wm)!;
            _windowManager.OutputDataReceived += (_, _) => { };
            _windowManager.ErrorDataReceived += (_, _) => { };
            _windowManager.BeginOutputReadLine();
            _windowManager.BeginErrorReadLine();
        }
    }

    /// <summary>The programs this machine lacks for a session, or null when it has them all.</summary>
    public static string? Missing(bool pointerFocusWindowManager)
    {
        var missing = Programs.Concat(pointerFocusWindowManager ? ["twm"] : []).Where(p => !OnPath(p)).ToArray();
        return missing.Length == 0 ? null : string.Join(", ", missing);
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, program)));

    /// <summary>The display's name, for DISPLAY.</summary>
    public string Display { get; }

    /// <summary>Runs a program on the display to its end and gives its standard output.</summary>
    public string Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["DISPLAY"] = Display;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(30_000))
        {
            process.Kill();
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not end");
        }
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed: {error.Result.Trim()}");
        }
        return output.Result;
    }

    public string XdoTool(params string[] args) => Run("xdotool", args);

    /// <summary>What the X server shows of a window: its pixels as the player sees them.</summary>
    public Grab Grab(string window)
    {
        string path = Path.Combine(_dir, "grab.xwd");
        var start = new ProcessStartInfo("xwd") { RedirectStandardError = true };
        foreach (string arg in new[] { "-silent", "-id", window, "-out", path })
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["DISPLAY"] = Display;
        using (var process = Process.Start(start)!)
        {
            process.WaitForExit();
        }
        return XwdImage(File.ReadAllBytes(path));
    }

    // An xwd file: a header of big-endian 32-bit fields, the window's name, the colour map, then the rows.
    private static Grab XwdImage(byte[] file)
    {
        uint Field(int i) => BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(i * 4));
        int headerSize = (int)Field(0), width = (int)Field(4), height = (int)Field(5), byteOrder = (int)Field(7);
        int bitsPerPixel = (int)Field(11), bytesPerLine = (int)Field(12), colours = (int)Field(19);
        if (bitsPerPixel != 32)
        {
            throw new InvalidDataException($"xwd wrote {bitsPerPixel} bits a pixel; the test reads 32");
        }
        int data = headerSize + (colours * 12);
        var rgb = new byte[width * height * 3];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var p = file.AsSpan(data + (y * bytesPerLine) + (x * 4), 4);
                uint v = byteOrder == 0 ? BinaryPrimitives.ReadUInt32LittleEndian(p) : BinaryPrimitives.ReadUInt32BigEndian(p);
                int o = ((y * width) + x) * 3;
                rgb[o] = (byte)(v >> 16);
                rgb[o + 1] = (byte)(v >> 8);
                rgb[o + 2] = (byte)v;
            }
        }
        return new Grab(width, height, rgb);
    }

    public void Dispose()
    {
        foreach (var process in new[] { _windowManager, _server })
        {
            if (process is null)
            {
                continue;
            }
            try
            {
                if (!process.HasExited)
                {
                    process.Kill();
                    process.WaitForExit(5000);
                }
            }
            catch (InvalidOperationException)
            {
                // Already gone.
            }
            process.Dispose();
        }
        Directory.Delete(_dir, recursive: true);
    }
}

/// <summary>A picture read off the screen or from a file, as rows of RGB.</summary>
internal sealed record Grab(int Width, int Height, byte[] Rgb)
{
    /// <summary>
    /// The share of pixels that differ from another picture of the same size by more than a few levels, within a
    /// part of both (fractions of the size: left, top, right, bottom).
    /// </summary>
    public double DifferentShare(Grab other, (double Left, double Top, double Right, double Bottom) part)
    {
        if (other.Width != Width || other.Height != Height)
        {
            return 1;
        }
        int x0 = (int)(part.Left * Width), x1 = (int)(part.Right * Width), y0 = (int)(part.Top * Height), y1 = (int)(part.Bottom * Height);
        int different = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                int i = ((y * Width) + x) * 3;
                if (Math.Abs(Rgb[i] - other.Rgb[i]) > 8 || Math.Abs(Rgb[i + 1] - other.Rgb[i + 1]) > 8 || Math.Abs(Rgb[i + 2] - other.Rgb[i + 2]) > 8)
                {
                    different++;
                }
            }
        }
        return different / (double)Math.Max(1, (x1 - x0) * (y1 - y0));
    }

    public double DifferentShare(Grab other) => DifferentShare(other, (0, 0, 1, 1));
}
