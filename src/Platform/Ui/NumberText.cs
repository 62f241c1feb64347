namespace Platform.Ui;

/// <summary>
/// Whole numbers as texts, made once for the counts a player sees (coins, fish, seconds), so that a counter
/// counting up in play builds no string. Numbers outside the table are made as they come.
/// </summary>
public static class NumberText
{
    /// <summary>Numbers from 0 below this have their text made once (about 0.3 MB).</summary>
    public const int Made = 10_000;

    private static readonly string[] Texts = MakeTexts();

    public static string Of(int value) => (uint)value < Made ? Texts[value] : value.ToString();

    private static string[] MakeTexts()
    {
        var texts = new string[Made];
        for (int i = 0; i < Made; i++)
        {
            texts[i] = i.ToString();
        }
        return texts;
    }
}
