/*
 * Turns script text into commands in time order, or throws a ScriptException at the first problem
 * in the file or a line. Load checks the file and its encoding, then hands the text to Parse,
 * which sends each line with content to ParseLine and sorts the results. ParseLine reads the time
 * and the verb, and its local functions check the arguments by shape: a point, free text or none.
 * A caller therefore gets the whole list or nothing, and no state is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Platform.Diagnostics;
using Platform.Input;
using Platform.Storage;

namespace Platform.Automation;

/// <summary>A script line that cannot be understood; the message names the line.</summary>
public sealed class ScriptException(string message) : Exception(message);

/// <summary>
/// Reads automation scripts: one command a line, "TIME VERB ARGS", times in seconds, points as fractions of the
/// screen (0 0 is the top-left corner). Blank lines and lines starting with # are skipped.
/// </summary>
public static class ScriptParser
{
    /// <summary>Far above any script a person writes; a device or a stray large file is refused, not read.</summary>
    public const int MaxScriptBytes = 1024 * 1024;

    /// <summary>
    /// Throws on malformed bytes, where the default UTF-8 decoder would put replacement characters
    /// in their place and let a binary file through as text.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);


    /// <summary>Reads and parses a script file; every way the file cannot be used is one plain message.</summary>
    public static IReadOnlyList<ScriptCommand> Load(string path)
    {
        var file = FileContents.Read(path, MaxScriptBytes);
        // Null means the file was read. Outcomes not listed fall to the last arm, which passes on
        // the reader's own account of the problem.
        string? problem = file.Outcome switch
        {
            FileReadOutcome.Read => null,
            FileReadOutcome.Missing => "does not exist",
            FileReadOutcome.Folder => "is a folder, not a script file",
            FileReadOutcome.NotAFile => "is a pipe, a device or a socket, not a script file",
            FileReadOutcome.TooLarge => $"is larger than {MaxScriptBytes / (1024 * 1024)} MiB, too large for a script",
            _ => $"cannot be read ({file.Problem})",
        };
        if (problem is not null)
        {
            throw new ScriptException($"--script: {path} {problem}");
        }
        // GetString would keep a byte order mark as a character that Trim does not remove, and the
        // time on the first line would then fail to parse.
        var bytes = FileContents.SkipByteOrderMark(file.Bytes);
        string text;
        try
        {
            text = StrictUtf8.GetString(bytes.Span);
        }
        catch (DecoderFallbackException)
        {
            throw new ScriptException($"--script: {path} is not a text file (it is not UTF-8)");
        }
        // A zero byte is valid UTF-8, so the strict decoder accepts it and it needs its own check;
        // plain English text saved as UTF-16 is caught here.
        if (text.Contains('\0', StringComparison.Ordinal))
        {
            throw new ScriptException($"--script: {path} is not a text file (it holds zero bytes)");
        }
        return Parse(text, path);
    }

    /// <summary>
    /// The source name is used only in messages. Text with no commands gives an empty list, not an
    /// error.
    /// </summary>
    public static IReadOnlyList<ScriptCommand> Parse(string text, string sourceName)
    {
        var commands = new List<ScriptCommand>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Trim also drops the carriage return that a Windows line ending leaves after the
            // split.
            string line = lines[i].Trim();
            // A # counts only at the start of a line: in "1 tap-object Menu # note" it becomes
            // part of the path.
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }
            // Skipped lines are counted too, so the number matches what an editor shows.
            commands.Add(ParseLine(line, i + 1, sourceName));
        }
        // Stable: lines with the same time keep their order.
        return commands.OrderBy(c => c.AtSeconds).ToList();
    }

    /// <summary>
    /// Expects a trimmed line that is not empty, as Parse passes it; parts[0] relies on that.
    /// </summary>
    private static ScriptCommand ParseLine(string line, int number, string source)
    {
        // A null separator splits at any white space, so tabs and repeated spaces work; the cast
        // picks the char array overload.
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        // Returns the exception rather than throwing it, so callers write "throw Fail(...)" and
        // the compiler knows that path ends. ParseKey and OnOff get it as a delegate, and so name
        // the source and line too.
        ScriptException Fail(string why) => new($"{source}:{number}: {why}: \"{Log.Shorten(line)}\"");

        // The invariant culture reads "1.5" alike on every machine. NaN passes the test for below
        // zero, and "1e40" overflows a float to infinity, so IsFinite is what refuses both.
        if (!float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float at) || at < 0 || !float.IsFinite(at))
        {
            throw Fail("a line starts with a time in seconds (0 or more)");
        }
        if (parts.Length < 2)
        {
            throw Fail("a command must follow the time");
        }
        // Only the verb is lowered; arguments keep their case, since object paths and type names
        // may depend on it.
        string verb = parts[1].ToLowerInvariant();
        string[] args = parts[2..];

        void Expect(int count, string usage)
        {
            if (args.Length != count)
            {
                throw Fail($"usage: TIME {usage}");
            }
        }

        Vector2 Point(string usage)
        {
            // The count is checked first, so the two indexed reads below cannot run past the
            // array.
            Expect(2, usage);
            // Written so that NaN, which compares false with everything, fails too.
            if (!float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
                || !float.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
                || !(x >= 0 && x <= 1 && y >= 0 && y <= 1))
            {
                throw Fail("a point is two screen fractions from 0 to 1");
            }
            return new Vector2(x, y);
        }

        // Joins the words again with single spaces, so a name may contain spaces, but a run of
        // them comes out as one.
        string Rest(string usage)
        {
            if (args.Length == 0)
            {
                throw Fail($"usage: TIME {usage}");
            }
            return string.Join(' ', args);
        }

        // Only the chosen arm runs, and so only that verb's argument checks. A key is stored as
        // its enum name for the runner to parse back; for focus and pause the flag is true for
        // "gained" and "on".
        return verb switch
        {
            "tap" => new(number, at, ScriptVerb.Tap, Point("tap X Y")),
            "down" => new(number, at, ScriptVerb.Down, Point("down X Y")),
            "up" => new(number, at, ScriptVerb.Up, Point("up X Y")),
            "move" => new(number, at, ScriptVerb.Move, Point("move X Y")),
            "tap-object" => new(number, at, ScriptVerb.TapObject, Text: Rest("tap-object PATH")),
            "tap-first" => new(number, at, ScriptVerb.TapFirst, Text: Rest("tap-first TYPE")),
            "key" => new(number, at, ScriptVerb.Key, Text: ParseKey(Rest("key NAME"), Fail).ToString()),
            "focus" => new(number, at, ScriptVerb.Focus, Flag: OnOff(Rest("focus lost|gained"), "gained", "lost", Fail)),
            "pause" => new(number, at, ScriptVerb.Pause, Flag: OnOff(Rest("pause on|off"), "on", "off", Fail)),
            "screenshot" => new(number, at, ScriptVerb.Screenshot, Text: Rest("screenshot FILE.png")),
            "dump" => Plain(ScriptVerb.Dump, "dump"),
            "quit" => Plain(ScriptVerb.Quit, "quit"),
            _ => throw Fail($"unknown command \"{parts[1]}\" (tap, down, up, move, tap-object, tap-first, key, focus, pause, screenshot, dump, quit)"),
        };

        ScriptCommand Plain(ScriptVerb v, string usage)
        {
            // Extra words are refused, not ignored: "5 quit now" fails with the usage message.
            Expect(0, usage);
            return new(number, at, v);
        }
    }

    /// <summary>A key by its name only (numbers and lists name none); "1" is the key Digit1.</summary>
    private static Key ParseKey(string name, Func<string, ScriptException> fail) =>
        InputNames.TryParseKey(name, out var key) ? key : throw fail($"unknown key \"{Log.Shorten(name)}\" ({InputNames.KeyList().ToLowerInvariant()})");

    /// <summary>
    /// Takes the joined arguments, so "lost now" matches neither word and fails; case is ignored
    /// here because the arguments were not lowered.
    /// </summary>
    private static bool OnOff(string word, string yes, string no, Func<string, ScriptException> fail)
    {
        if (word.Equals(yes, StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }
        if (word.Equals(no, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }
        throw fail($"expected \"{yes}\" or \"{no}\"");
    }
}
