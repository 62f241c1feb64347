namespace PenguinCove.Scenes;

/// <summary>Scene names, as the scene loader and the game's name rules know them.</summary>
public static class SceneNames
{
    public const string Demo = "Demo";
    public const string RodLevel = "Gameplay1";
    public const string NetLevel = "Gameplay2";

    /// <summary>A fishing scene, for the music and the back key.</summary>
    public static bool IsFishing(string scene) => scene.StartsWith("Gameplay", StringComparison.Ordinal);
}
