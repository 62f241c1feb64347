using System.Globalization;
using System.Text.Json;
using Platform.Diagnostics;

namespace Platform.Storage;

/// <summary>
/// The persistent key-value store: integer, float and string values in one JSON file. Writes stay in memory until
/// <see cref="Flush"/>, which replaces the file atomically (temporary file, sync, rename). An unreadable file is
/// set aside under a dated name and the store starts empty, so nothing saved is ever overwritten unseen.
/// </summary>
public sealed class KeyValueStore
{
    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly Log _log;
    private bool _dirty;

    // Set when a damaged file could not be moved aside: saving would overwrite it.
    private bool _saveBlocked;

    private enum Kind { Int, Float, String }

    private readonly record struct StoredValue(Kind Kind, long Int, double Float, string? Text);

    /// <summary>A store kept in the file at the path, or only in memory when the path is null.</summary>
    public KeyValueStore(string? path, Log log, Func<DateTime>? now = null)
    {
        _path = path;
        _log = log;
        if (path is not null && File.Exists(path))
        {
            Load(path, now ?? (() => DateTime.Now));
        }
    }

    /// <summary>Called with the temporary file's path just before it replaces the real one (tests interrupt here).</summary>
    internal Action<string>? BeforeReplace { get; set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? (int)v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? (float)v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new StoredValue(Kind.Int, value, 0, null));

    public void SetFloat(string key, float value) => Set(key, new StoredValue(Kind.Float, 0, value, null));

    public void SetString(string key, string value) => Set(key, new StoredValue(Kind.String, 0, 0, value));

    public void DeleteKey(string key) => _dirty |= _values.Remove(key);

    private void Set(string key, StoredValue value)
    {
        if (_values.TryGetValue(key, out var old) && old == value)
        {
            return;
        }
        _values[key] = value;
        _dirty = true;
    }

    /// <summary>Every key and its value, for automation dumps.</summary>
    public void WriteJson(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        foreach (var (key, value) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            switch (value.Kind)
            {
                case Kind.Int:
                    writer.WriteNumber(key, value.Int);
                    break;
                case Kind.Float:
                    writer.WriteNumber(key, value.Float);
                    break;
                default:
                    writer.WriteString(key, value.Text);
                    break;
            }
        }
        writer.WriteEndObject();
    }

    /// <summary>Writes the store to disk if anything changed. Failures are logged; the values stay in memory.</summary>
    public void Flush()
    {
        if (_path is null || !_dirty || _saveBlocked)
        {
            return;
        }
        string temporary = _path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    writer.WriteStartObject();
                    writer.WriteNumber("version", 1);
                    writer.WriteStartObject("values");
                    foreach (var (key, value) in _values)
                    {
                        writer.WriteStartObject(key);
                        switch (value.Kind)
                        {
                            case Kind.Int:
                                writer.WriteNumber("int", value.Int);
                                break;
                            case Kind.Float:
                                writer.WriteNumber("float", value.Float);
                                break;
                            default:
                                writer.WriteString("string", value.Text);
                                break;
                        }
                        writer.WriteEndObject();
                    }
                    writer.WriteEndObject();
                    writer.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(temporary);
            File.Move(temporary, _path, overwrite: true);
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write($"Store: could not save {_path}: {e.Message}");
        }
    }

    private void Load(string path, Func<DateTime> now)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            var values = document.RootElement.GetProperty("values");
            foreach (var entry in values.EnumerateObject())
            {
                var inner = entry.Value.EnumerateObject().Single();
                _values[entry.Name] = inner.Name switch
                {
                    "int" => new StoredValue(Kind.Int, inner.Value.GetInt64(), 0, null),
                    "float" => new StoredValue(Kind.Float, 0, inner.Value.GetDouble(), null),
                    "string" => new StoredValue(Kind.String, 0, 0, inner.Value.GetString() ?? ""),
                    _ => throw new FormatException($"unknown value type \"{inner.Name}\" for key \"{entry.Name}\""),
                };
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or IOException)
        {
            _values.Clear();
            string aside = $"{path}.damaged-{now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
            try
            {
                File.Move(path, aside, overwrite: false);
                _log.Write($"Store: {path} could not be read ({e.Message}); kept it as {aside} and started from defaults.");
            }
            catch (IOException moveError)
            {
                _saveBlocked = true;
                _log.Write($"Store: {path} could not be read ({e.Message}) nor set aside ({moveError.Message}); started from defaults and will not save over it.");
            }
        }
    }
}
