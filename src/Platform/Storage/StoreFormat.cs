using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Platform.Storage;

internal enum StoredKind
{
    Int,
    Float,
    String,
}

/// <summary>One value of the store: a 32-bit integer, a finite single-precision float or a text.</summary>
internal readonly record struct StoredValue(StoredKind Kind, int Int, float Float, string? Text)
{
    public static StoredValue Of(int value) => new(StoredKind.Int, value, 0, null);

    public static StoredValue Of(float value) => new(StoredKind.Float, 0, value, null);

    public static StoredValue Of(string value) => new(StoredKind.String, 0, 0, value);

    /// <summary>The value as it stands in the file, for log lines.</summary>
    public override string ToString() => Kind switch
    {
        StoredKind.Int => Int.ToString(CultureInfo.InvariantCulture),
        StoredKind.Float => Float.ToString("R", CultureInfo.InvariantCulture),
        _ => $"\"{JsonEncodedText.Encode(Text ?? "")}\"",
    };
}

/// <summary>An entry of a save file that could not be read: its key, its JSON as found, and why.</summary>
internal readonly record struct DamagedEntry(string Key, string Json, string Why);

/// <summary>
/// What a save file holds: the entries that read, those that did not, and what in it this build does not know (a
/// newer version number or parts a newer build added), null when it knows all of it.
/// </summary>
internal sealed record SaveContents(Dictionary<string, StoredValue> Values, List<DamagedEntry> Damaged, string? Unknown);

/// <summary>
/// The save file's format: <c>{"version":1,"values":{"KEY":{"int":5}, "KEY2":{"float":0.5}, "KEY3":{"string":"x"}}}</c>.
/// Reading keeps every entry it can and reports the others one by one; only a file that is not this shape at all
/// (or not UTF-8 text) is refused whole.
/// </summary>
internal static class StoreFormat
{
    public const int Version = 1;

    // Far deeper than the reader's usual limit, which would refuse a whole save for one deeply nested entry; a
    // file within the size limit cannot nest deeper than this, and the reader keeps its depth on the heap.
    private static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = SaveFile.MaxBytes };

    /// <summary>What a save file holds, or null with the reason when it cannot be read as one at all.</summary>
    public static SaveContents? Parse(byte[] bytes, out string whyNot)
    {
        var text = FileContents.SkipByteOrderMark(bytes);
        if (!System.Text.Unicode.Utf8.IsValid(text.Span))
        {
            // JSON is UTF-8 text, and the reader would fail on the first such text it decodes: a damaged byte
            // (a flipped bit in the coins) makes the file unreadable as a whole, and an older copy is loaded.
            whyNot = "it is not UTF-8 text";
            return null;
        }
        try
        {
            using var document = JsonDocument.Parse(text, ReadOptions);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                whyNot = "it is not a JSON object";
                return null;
            }
            if (!root.TryGetProperty("values", out var entries) || entries.ValueKind != JsonValueKind.Object)
            {
                whyNot = "it has no \"values\" object";
                return null;
            }
            var values = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
            var damaged = new List<DamagedEntry>();
            foreach (var entry in entries.EnumerateObject())
            {
                if (!TryReadName(entry, out string key))
                {
                    damaged.Add(new DamagedEntry(key, entry.Value.GetRawText(), "its key is not a valid text"));
                }
                else if (!TryReadEntry(entry.Value, out var value, out string why))
                {
                    damaged.Add(new DamagedEntry(key, entry.Value.GetRawText(), why));
                }
                else
                {
                    values[key] = value;
                }
            }
            whyNot = "";
            return new SaveContents(values, damaged, UnknownParts(root));
        }
        catch (JsonException e)
        {
            whyNot = bytes.Length == 0 ? "it is empty" : $"it is not valid JSON: {e.Message}";
            return null;
        }
    }

    /// <summary>What beside this build's version and its values the file holds, or null when nothing.</summary>
    private static string? UnknownParts(JsonElement root)
    {
        var unknown = new List<string>();
        foreach (var part in root.EnumerateObject())
        {
            TryReadName(part, out string name);
            bool known = name switch
            {
                "values" => true,
                "version" => part.Value.ValueKind == JsonValueKind.Number && part.Value.TryGetInt32(out int version) && version == Version,
                _ => false,
            };
            if (!known)
            {
                unknown.Add(name == "version" ? $"version {Diagnostics.Log.Shorten(part.Value.GetRawText())}" : $"\"{Diagnostics.Log.Shorten(name)}\"");
            }
        }
        return unknown.Count == 0 ? null : string.Join(", ", unknown);
    }

    /// <summary>The property's name; false with its text as written when it is none (half of a surrogate pair).</summary>
    private static bool TryReadName(JsonProperty property, out string name)
    {
        try
        {
            name = property.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = Encoding.UTF8.GetString(JsonMarshal.GetRawUtf8PropertyName(property));
            return false;
        }
    }

    private static bool TryReadEntry(JsonElement entry, out StoredValue value, out string why)
    {
        value = default;
        if (entry.ValueKind != JsonValueKind.Object)
        {
            why = "an entry is an object with one typed value";
            return false;
        }
        int count = 0;
        JsonProperty typed = default;
        foreach (var property in entry.EnumerateObject())
        {
            typed = property;
            count++;
        }
        if (count == 1 && !TryReadName(typed, out _))
        {
            why = "its type is not a valid text";
            return false;
        }
        if (count != 1)
        {
            why = count == 0 ? "the entry holds no value" : "the entry holds more than one value";
            return false;
        }
        var inner = typed.Value;
        switch (typed.Name)
        {
            case "int" when inner.ValueKind == JsonValueKind.Number && inner.TryGetInt32(out int whole):
                value = StoredValue.Of(whole);
                break;
            case "int":
                why = "an int entry holds a whole number of at most 32 bits";
                return false;
            case "float" when inner.ValueKind == JsonValueKind.Number && inner.TryGetDouble(out double number) && float.IsFinite((float)number):
                value = StoredValue.Of((float)number);
                break;
            case "float":
                why = "a float entry holds a finite number";
                return false;
            case "string" when inner.ValueKind == JsonValueKind.String && TryGetText(inner, out string text):
                value = StoredValue.Of(text);
                break;
            case "string":
                why = "a string entry holds a valid text";
                return false;
            default:
                why = $"\"{typed.Name}\" is not a type of value (int, float, string)";
                return false;
        }
        why = "";
        return true;
    }

    private static bool TryGetText(JsonElement element, out string text)
    {
        try
        {
            text = element.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            // Half of a surrogate pair: no text can hold it.
            text = "";
            return false;
        }
    }

    /// <summary>
    /// The whole file, keys in ordinal order so that saves compare and diff cleanly, and written compactly: an
    /// indented save of many entries could outgrow the size the reader accepts.
    /// </summary>
    public static byte[] Serialize(IReadOnlyDictionary<string, StoredValue> values)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", Version);
            writer.WriteStartObject("values");
            foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                writer.WriteStartObject(key);
                switch (value.Kind)
                {
                    case StoredKind.Int:
                        writer.WriteNumber("int", value.Int);
                        break;
                    case StoredKind.Float:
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
        return buffer.WrittenSpan.ToArray();
    }
}
