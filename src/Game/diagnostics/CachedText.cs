using System.Globalization;

namespace PenguinCove.Diagnostics;

/// <summary>
/// A display's text, put together in a reused buffer each time and made a string only when it reads differently
/// from the few it showed last, so a figure that holds steady or wavers between two roundings costs nothing.
/// Numbers are written by their own TryFormat: the generic interpolation boxes them until the JIT has optimised it.
/// </summary>
internal sealed class CachedText
{
    private const int RecentCount = 8;

    private readonly char[] _chars = new char[128];
    private readonly string[] _recent = new string[RecentCount];
    private int _length;
    private int _next;

    public string Value { get; private set; } = "";

    public CachedText Clear()
    {
        _length = 0;
        return this;
    }

    public CachedText Append(string literal)
    {
        int count = Math.Min(literal.Length, _chars.Length - _length);
        literal.AsSpan(0, count).CopyTo(_chars.AsSpan(_length));
        _length += count;
        return this;
    }

    public CachedText Append(float value, string format)
    {
        value.TryFormat(_chars.AsSpan(_length), out int written, format, CultureInfo.InvariantCulture);
        _length += written;
        return this;
    }

    public CachedText Append(double value, string format)
    {
        value.TryFormat(_chars.AsSpan(_length), out int written, format, CultureInfo.InvariantCulture);
        _length += written;
        return this;
    }

    /// <summary>What was appended since <see cref="Clear"/>, as a string, reused when it was shown lately.</summary>
    public string Keep()
    {
        var text = _chars.AsSpan(0, _length);
        if (Value.AsSpan().SequenceEqual(text))
        {
            return Value;
        }
        foreach (string? seen in _recent)
        {
            if (seen is not null && seen.AsSpan().SequenceEqual(text))
            {
                return Value = seen;
            }
        }
        Value = new string(text);
        _recent[_next] = Value;
        _next = (_next + 1) % RecentCount;
        return Value;
    }
}
