namespace PenguinCove.GameState;

/// <summary>One species of the fish list.</summary>
public sealed class GameItemData(string name, int unlocked_level)
{
    public string name = name;

    public int unlocked_level = unlocked_level;
}
