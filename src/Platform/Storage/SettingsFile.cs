using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Platform.Diagnostics;

namespace Platform.Storage;

/// <summary>
/// The player's settings, apart from the save: one flat JSON object of named values ("window.width",
/// "ads.testAds", "keys.cast") in settings.json. Every value read is read with its default, and a save writes the
/// defaults too, so the file always lists what can be changed. A value of the wrong kind is logged and its
/// default used; the file is only ever written whole, through a temporary file (beside the target of a link).
/// </summary>
public sealed class SettingsFile
{
    public const string FileName = "settings.json";

    /// <summary>Far above any real settings file; a link to a device cannot fill memory.</summary>
    private const int MaxBytes = 1024 * 1024;

    private readonly SortedDictionary<string, JsonElement> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly Log _log;
    private bool _dirty;

    // Set when the file could not be read: this run keeps its hands off it.
    private bool _readOnly;

    /// <summary>Settings kept in the file at the path, or only in memory when the path is null.</summary>
    public SettingsFile(string? path, Log log)
    {
        _path = path;
        _log = log;
        if (path is not null)
        {
            Load(path);
        }
    }

    public string GetString(string key, string defaultValue) =>
        Found(key, defaultValue, out var e) && e.ValueKind == JsonValueKind.String ? e.GetString()! : Fallback(key, e, defaultValue);

    public int GetInt(string key, int defaultValue) =>
        Found(key, defaultValue, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v) ? v : Fallback(key, e, defaultValue);

    public float GetFloat(string key, float defaultValue) =>
        Found(key, defaultValue, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double v) && float.IsFinite((float)v)
            ? (float)v
            : Fallback(key, e, defaultValue);

    public bool GetBool(string key, bool defaultValue) =>
        Found(key, defaultValue, out var e) && e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : Fallback(key, e, defaultValue);

    public void SetString(string key, string value) => Set(key, JsonValue(value));

    public void SetInt(string key, int value) => Set(key, JsonValue(value));

    public void SetFloat(string key, float value) => Set(key, JsonValue(float.IsFinite(value) ? value : 0f));

    public void SetBool(string key, bool value) => Set(key, JsonValue(value));

    /// <summary>Writes the file if anything changed or a default was added. Failures are logged.</summary>
    public void Save()
    {
        if (_path is null || !_dirty || _readOnly)
        {
            return;
        }
        try
        {
            if (PlainJson() is { } plain)
            {
                AtomicFile.Write(_path, Encoding.UTF8.GetBytes(plain));
                _dirty = false;
                return;
            }
            var buffer = new ArrayBufferWriter<byte>();
            using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                foreach (var (key, value) in _values)
                {
                    writer.WritePropertyName(key);
                    value.WriteTo(writer);
                }
                writer.WriteEndObject();
            }
            AtomicFile.Write(_path, buffer.WrittenSpan);
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log.Write($"Settings: could not save {_path}: {e.Message}");
        }
    }

    /// <summary>
    /// The file as the writer would indent it, when every name and text is plain and every value a number, true,
    /// false or null; otherwise null, and the writer writes it.
    /// </summary>
    private string? PlainJson()
    {
        var text = new StringBuilder("{");
        string separator = Environment.NewLine;
        foreach (var (key, value) in _values)
        {
            string? json = value.ValueKind switch
            {
                JsonValueKind.String when value.GetString() is { } s && IsPlain(s) => $"\"{s}\"",
                JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False or JsonValueKind.Null => value.GetRawText(),
                _ => null,
            };
            if (json is null || !IsPlain(key))
            {
                return null;
            }
            text.Append(separator).Append("  \"").Append(key).Append("\": ").Append(json);
            separator = "," + Environment.NewLine;
        }
        return text.Append(_values.Count == 0 ? "}" : Environment.NewLine + "}").ToString();
    }

    /// <summary>
    /// Text the writer's escaping leaves exactly as it is (printable ASCII but for quotes, the backslash and the
    /// characters HTML gives a meaning). Plain text is written by hand: the escaper's first use cost a run that
    /// writes its settings some 7 ms at its start and again at its end.
    /// </summary>
    private static bool IsPlain(string text)
    {
        foreach (char c in text)
        {
            if (c is < ' ' or > '~' or '"' or '\\' or '&' or '\'' or '+' or '<' or '>' or '`')
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Whether the file holds the key; a key not there yet is added with its default, for the next save.</summary>
    private bool Found<T>(string key, T defaultValue, out JsonElement element)
    {
        if (_values.TryGetValue(key, out element))
        {
            return true;
        }
        _values[key] = JsonValue(defaultValue);
        _dirty = true;
        return false;
    }

    /// <summary>The default, with a log line when the file held something else under the key.</summary>
    private T Fallback<T>(string key, JsonElement found, T defaultValue)
    {
        if (found.ValueKind != JsonValueKind.Undefined)
        {
            _log.Write($"Settings: \"{key}\" in {_path ?? FileName} is not {TypeWord<T>()}; using {Format(defaultValue)}.");
        }
        return defaultValue;
    }

    private void Set(string key, JsonElement value)
    {
        if (_values.TryGetValue(key, out var old) && JsonElement.DeepEquals(old, value))
        {
            return;
        }
        _values[key] = value;
        _dirty = true;
    }

    private void Load(string path)
    {
        var file = FileContents.Read(path, MaxBytes);
        if (file.Outcome == FileReadOutcome.Missing)
        {
            return;
        }
        try
        {
            if (!file.IsRead)
            {
                throw new IOException(file.Problem);
            }
            var text = FileContents.SkipByteOrderMark(file.Bytes);
            if (!System.Text.Unicode.Utf8.IsValid(text.Span))
            {
                throw new JsonException("it is not UTF-8 text");
            }
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the file is not one JSON object");
            }
            CheckTexts(document.RootElement);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                _values[property.Name] = property.Value.Clone();
            }
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            _values.Clear();
            // Left as it is: a hand-edited file with a typo is the player's, and a save would replace it.
            _readOnly = true;
            _log.Write($"Settings: {path} could not be read ({e.Message}); using the defaults this run.");
        }
    }

    /// <summary>
    /// Throws when a name or a text anywhere in the element is none that .NET can hold (half of a surrogate pair,
    /// "\ud800"): reading or writing it back later would throw in the middle of the game.
    /// </summary>
    private static void CheckTexts(JsonElement element)
    {
        try
        {
            switch (element.ValueKind)
            {
                case JsonValueKind.String:
                    element.GetString();
                    break;
                case JsonValueKind.Object:
                    foreach (var property in element.EnumerateObject())
                    {
                        _ = property.Name;
                        CheckTexts(property.Value);
                    }
                    break;
                case JsonValueKind.Array:
                    foreach (var item in element.EnumerateArray())
                    {
                        CheckTexts(item);
                    }
                    break;
            }
        }
        catch (InvalidOperationException)
        {
            throw new JsonException("it holds a text that is not valid Unicode");
        }
    }

    private static string TypeWord<T>() =>
        typeof(T) == typeof(string) ? "text" : typeof(T) == typeof(bool) ? "true or false" : typeof(T) == typeof(int) ? "a whole number" : "a number";

    private static string Format<T>(T value) => value switch
    {
        string s => $"\"{s}\"",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value?.ToString() ?? "",
    };

    // Written out by hand: the reflection serializer made its first caller, the window opening, wait some 13 ms.
    private static JsonElement JsonValue<T>(T value)
    {
        if (value is string plain && IsPlain(plain))
        {
            using var quoted = JsonDocument.Parse(Encoding.UTF8.GetBytes($"\"{plain}\""));
            return quoted.RootElement.Clone();
        }
        var buffer = new ArrayBufferWriter<byte>(32);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            switch (value)
            {
                case string s:
                    writer.WriteStringValue(s);
                    break;
                case bool b:
                    writer.WriteBooleanValue(b);
                    break;
                case int i:
                    writer.WriteNumberValue(i);
                    break;
                case float f:
                    writer.WriteNumberValue(f);
                    break;
                default:
                    throw new ArgumentException($"settings hold text, true or false, and numbers, not {typeof(T).Name}", nameof(value));
            }
        }
        using var document = JsonDocument.Parse(buffer.WrittenMemory);
        return document.RootElement.Clone();
    }
}
