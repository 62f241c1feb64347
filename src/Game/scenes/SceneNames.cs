namespace PenguinCove.Scenes;

/// <summary>Scene names, as the scene loader and the game's name rules know them.</summary>
public static class SceneNames
{
    public const string Placeholder = "Placeholder";
    public const string Demo = "Demo";
}
