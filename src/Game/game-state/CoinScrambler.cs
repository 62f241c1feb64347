namespace PenguinCove.GameState;

/// <summary>
/// The stored form of the coin balance ("Data1"). These values are part of the save format: changing any of them
/// makes every existing save unreadable.
/// </summary>
public static class CoinScrambler
{
    /// <summary>Added to the balance before it is written.</summary>
    public const int CoinOffset = 4817;

    /// <summary>
    /// The token of each decimal digit, 0 to 9. Each is an upper-case letter followed by a lower-case one and no
    /// letter repeats, so a token can only be found where it was written and never across two of them.
    /// </summary>
    private static readonly string[] DigitTokens = ["Kq", "Tz", "Mw", "Rb", "Xj", "Pv", "Hf", "Wn", "Ly", "Gs"];

    public static string Encode(int coins)
    {
        string text = ((long)coins + CoinOffset).ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (int digit = 0; digit <= 9; digit++)
        {
            text = text.Replace((char)('0' + digit) + "", DigitTokens[digit], StringComparison.Ordinal);
        }
        return text;
    }

    /// <summary>The balance, or null when the text is not something <see cref="Encode"/> wrote.</summary>
    public static int? Decode(string stored)
    {
        string text = stored;
        for (int digit = 9; digit >= 0; digit--)
        {
            text = text.Replace(DigitTokens[digit], ((char)('0' + digit)).ToString(), StringComparison.Ordinal);
        }
        if (!long.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out long value))
        {
            return null;
        }
        long coins = value - CoinOffset;
        return coins is >= int.MinValue and <= int.MaxValue ? (int)coins : null;
    }

    /// <summary>
    /// The balance of a stored text that this game wrote: one that decodes, encodes back to the same text and is
    /// not negative. Plain digits, which the decoding lets through as they are, and stray tokens are refused.
    /// </summary>
    public static int? Read(string stored) =>
        Decode(stored) is int coins && coins >= 0 && Encode(coins) == stored ? coins : null;

    /// <summary>What "Data1" reads as when it is missing: the offset in plain digits, which decodes to 0.</summary>
    public static string MissingValue => CoinOffset.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
