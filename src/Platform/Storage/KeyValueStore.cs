using System.Text.Json;
using Platform.Application;
using Platform.Diagnostics;

namespace Platform.Storage;

/// <summary>
/// The persistent key-value store: integer, float and string values in one JSON file. Writes stay in memory until
/// <see cref="Flush"/>, which replaces the file atomically and keeps the three saves before it. Loading keeps
/// whatever can be kept: a damaged entry is set aside under "KEY.damaged"; a file that cannot be read at all is
/// moved aside under a dated name and the newest readable older save is loaded instead. Each of those is logged,
/// and the player is told once through <see cref="Notices"/>.
/// </summary>
public sealed class KeyValueStore
{
    /// <summary>How long a change may wait in memory before <see cref="FlushIfDue"/> writes it.</summary>
    public const double AutosaveSeconds = 2;

    public const string DamagedSuffix = ".damaged";

    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    private readonly SaveFile? _file;
    private readonly Log _log;
    private bool _dirty;
    private double _dirtySinceSeconds = double.NaN;

    // Why saving would overwrite what must be kept (an unreadable file or a newer build's save, neither moved
    // aside), null while saving may go on.
    private string? _saveBlocked;

    // The reason of the last failed save, so that a failure repeated every autosave is logged once.
    private string? _saveFailure;
    private bool _toldCannotSave;

    // The same for a copy of the save before that could not be kept.
    private string? _copyFailure;
    private bool _toldCopyNotKept;

    /// <summary>A store kept in the file at the path, or only in memory when the path is null.</summary>
    public KeyValueStore(string? path, Log log, Func<DateTime>? now = null, PlayerNotices? notices = null)
    {
        _log = log;
        Notices = notices ?? new PlayerNotices();
        if (path is not null)
        {
            _file = new SaveFile(path);
            Load(now ?? (() => DateTime.Now));
        }
    }

    /// <summary>Where the store tells the player about a save set aside or one that cannot be written.</summary>
    public PlayerNotices Notices { get; }

    /// <summary>Called before each file operation of a flush with what it is about to do (tests interrupt here).</summary>
    internal Action<string>? BeforeStep { get; set; }

    /// <summary>Whether changes are waiting to be written.</summary>
    public bool IsDirty => _dirty;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == StoredKind.Int ? v.Int : defaultValue;

    /// <summary>The integer under the key; false when the key is missing or holds another type.</summary>
    public bool TryGetInt(string key, out int value)
    {
        bool found = _values.TryGetValue(key, out var v) && v.Kind == StoredKind.Int;
        value = found ? v.Int : 0;
        return found;
    }

    public float GetFloat(string key, float defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == StoredKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == StoredKind.String ? v.Text! : defaultValue;

    /// <summary>The string under the key; false when the key is missing or holds another type.</summary>
    public bool TryGetString(string key, out string value)
    {
        bool found = _values.TryGetValue(key, out var v) && v.Kind == StoredKind.String;
        value = found ? v.Text! : "";
        return found;
    }

    /// <summary>The value under the key as the file shows it (a number, or a quoted text), for log lines.</summary>
    public string Describe(string key) => _values.TryGetValue(key, out var v) ? v.ToString() : "nothing";

    public void SetInt(string key, int value) => Set(key, StoredValue.Of(value));

    /// <summary>Stores a float; infinity and NaN are refused, since no save file can hold them.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            _log.Write($"Store: \"{key}\" kept its value; {value} is not a number that can be saved.");
            return;
        }
        Set(key, StoredValue.Of(value));
    }

    public void SetString(string key, string value) => Set(key, StoredValue.Of(value));

    public void DeleteKey(string key) => _dirty |= _values.Remove(key);

    /// <summary>
    /// Moves the value under the key, whatever its type, to the key with the suffix (then "-2", "-3"... if that
    /// is taken, so nothing set aside before is overwritten). Returns the key it went to.
    /// </summary>
    public string SetAside(string key, string suffix)
    {
        string aside = FreeKey(key, suffix);
        if (_values.Remove(key, out var value))
        {
            _values[aside] = value;
            _dirty = true;
        }
        return aside;
    }

    private string FreeKey(string key, string suffix)
    {
        string free = key + suffix;
        for (int n = 2; _values.ContainsKey(free); n++)
        {
            free = $"{key}{suffix}-{n}";
        }
        return free;
    }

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
                case StoredKind.Int:
                    writer.WriteNumber(key, value.Int);
                    break;
                case StoredKind.Float:
                    writer.WriteNumber(key, value.Float);
                    break;
                default:
                    writer.WriteString(key, value.Text);
                    break;
            }
        }
        writer.WriteEndObject();
    }

    /// <summary>
    /// Called once a frame with a clock in seconds: writes the store once a change has waited
    /// <see cref="AutosaveSeconds"/>. Costs nothing when nothing changed.
    /// </summary>
    public void FlushIfDue(double nowSeconds)
    {
        if (!_dirty)
        {
            return;
        }
        if (double.IsNaN(_dirtySinceSeconds))
        {
            _dirtySinceSeconds = nowSeconds;
            return;
        }
        if (nowSeconds - _dirtySinceSeconds >= AutosaveSeconds)
        {
            Flush();
            // A failed save is tried again a whole wait later, not every frame.
            _dirtySinceSeconds = _dirty ? nowSeconds : double.NaN;
        }
    }

    /// <summary>Writes the store to disk if anything changed. Failures are logged once; the values stay in memory.</summary>
    public void Flush()
    {
        if (_file is null || !_dirty)
        {
            return;
        }
        if (_saveBlocked is not null)
        {
            CannotSave(_saveBlocked);
            return;
        }
        byte[] content = StoreFormat.Serialize(_values);
        if (content.Length > SaveFile.MaxBytes)
        {
            // Written, it would be set aside as unreadable at the next start; the save before it stays instead.
            CannotSave($"the save would be larger than {SaveFile.MaxBytes / (1024 * 1024)} MiB, the most the game reads back");
            return;
        }
        try
        {
            var replaced = _file.Replace(content, BeforeStep);
            _dirty = false;
            _dirtySinceSeconds = double.NaN;
            if (_saveFailure is not null)
            {
                _log.Write($"Store: saved {_file.Path} again.");
                _saveFailure = null;
            }
            CopyNotKept(replaced.CopyProblem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            CannotSave(e.Message);
        }
    }

    private void CopyNotKept(string? why)
    {
        if (why is null || why == _copyFailure)
        {
            return;
        }
        _copyFailure = why;
        _log.Write($"Store: saved {_file!.Path}, but not every copy of the saves before it can be kept: {why}.");
        if (!_toldCopyNotKept)
        {
            _toldCopyNotKept = true;
            Notices.Post("Older saves not kept",
                $"Your progress is saved, but not every copy of your earlier saves can be kept beside it ({why}).");
        }
    }

    private void CannotSave(string why)
    {
        if (why != _saveFailure)
        {
            _log.Write($"Store: could not save {_file!.Path}: {why}");
            _saveFailure = why;
        }
        if (!_toldCannotSave)
        {
            _toldCannotSave = true;
            Notices.Post("Progress cannot be saved",
                $"Progress cannot be saved: the save file {_file!.Name} cannot be written ({why}). What you do now may be lost when the game closes.");
        }
    }

    private void Load(Func<DateTime> now)
    {
        var file = _file!;
        var current = file.ReadCurrent();
        string why = current.Problem;
        if (current.IsRead && StoreFormat.Parse(current.Bytes, out why) is { } contents)
        {
            Take(contents, file.Name, current.Bytes, now);
            return;
        }
        switch (current.Outcome)
        {
            case FileReadOutcome.Missing:
                if (LoadNewestGeneration(now) is string restored)
                {
                    _log.Write($"Store: {file.Path} is missing; loaded {restored}, the newest copy that could be read.");
                    Notices.Post("Save restored", $"Your save file was missing, so the game loaded the most recent copy of it ({restored}).");
                }
                return;
            case FileReadOutcome.Folder:
                // A folder is nobody's save: it stays where it is, and every save fails until it goes.
                if (LoadNewestGeneration(now) is string copy)
                {
                    _log.Write($"Store: {file.Path} is a folder; loaded {copy}, the newest copy that could be read.");
                }
                CannotSave($"{file.Path} is a folder");
                return;
        }

        string? aside = null;
        try
        {
            aside = file.SetAside(now());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _saveBlocked = $"{file.Path} could not be read nor moved aside, and saving would overwrite it";
            _log.Write($"Store: {file.Path} could not be read ({why}) nor set aside ({e.Message}); will not save over it.");
        }
        string? loaded = LoadNewestGeneration(now);
        string outcome = loaded is null ? "started from defaults" : $"loaded {loaded}, the newest copy that could be read";
        string start = loaded is null ? "the game starts from the beginning" : $"the game loaded the most recent copy of it ({loaded})";
        if (aside is null)
        {
            _log.Write($"Store: {outcome}.");
            _toldCannotSave = true;
            Notices.Post("Save could not be read", $"Your save could not be read ({why}), so {start}. Progress cannot be saved while the unreadable file is in the way.");
            return;
        }
        _log.Write($"Store: {file.Path} could not be read ({why}); kept it as {aside} and {outcome}.");
        Notices.Post(loaded is null ? "Save could not be read" : "Save restored",
            $"Your save could not be read, so {start}. The unreadable file was kept as {Path.GetFileName(aside)}.");
    }

    /// <summary>Loads the newest older save that can be read as a whole; its name, or null when there is none.</summary>
    private string? LoadNewestGeneration(Func<DateTime> now)
    {
        var file = _file!;
        for (int n = 1; n <= SaveFile.Generations; n++)
        {
            var found = file.ReadGeneration(n);
            if (found.IsRead && StoreFormat.Parse(found.Bytes, out _) is { } contents)
            {
                string name = Path.GetFileName(file.GenerationPath(n));
                Take(contents, name, found.Bytes, now);
                // Written back as the current save at the next flush, so the next start finds it there.
                _dirty = true;
                return name;
            }
        }
        return null;
    }

    private void Take(SaveContents contents, string source, byte[] bytes, Func<DateTime> now)
    {
        if (contents.Unknown is string unknown)
        {
            KeepNewerSave(source, bytes, unknown, now);
        }
        foreach (var (key, value) in contents.Values)
        {
            _values[key] = value;
        }
        foreach (var entry in contents.Damaged)
        {
            string aside = FreeKey(entry.Key, DamagedSuffix);
            // Kept as its JSON text, which any build can store and a person can read back.
            _values[aside] = StoredValue.Of(entry.Json);
            _dirty = true;
            _log.Write($"Store: entry \"{entry.Key}\" in {source} cannot be read ({entry.Why}: {Log.Shorten(entry.Json)}); kept it as \"{aside}\".");
        }
        if (contents.Damaged.Count > 0)
        {
            Notices.Post("Save partly damaged",
                "Part of your save could not be read and was set aside; everything else was kept.");
        }
    }

    /// <summary>
    /// A save written by a newer build holds what this one would drop at its first write, so the file is copied
    /// aside as it is first; should that fail, this run does not write over it.
    /// </summary>
    private void KeepNewerSave(string source, byte[] bytes, string unknown, Func<DateTime> now)
    {
        var file = _file!;
        try
        {
            string kept = Path.GetFileName(file.KeepNewer(bytes, now()));
            // Written back in this build's form at the next flush, so that the next start does not copy it again.
            _dirty = true;
            _log.Write($"Store: {source} was written by a newer version of the game ({unknown}); kept it as {kept} before saving over it.");
            Notices.Post("Newer save kept",
                $"Your save was written by a newer version of the game. This version plays on with what it knows; the whole save is kept as {kept} for the newer version.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _saveBlocked = $"{source} is a newer version's save that could not be copied aside, and saving would overwrite it";
            _toldCannotSave = true;
            _log.Write($"Store: {source} was written by a newer version of the game ({unknown}) and could not be copied aside ({e.Message}); will not save over it.");
            Notices.Post("Newer save untouched",
                "Your save was written by a newer version of the game and could not be copied aside, so progress made now cannot be saved.");
        }
    }
}
