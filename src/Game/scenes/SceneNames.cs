namespace PenguinCove.Scenes;

/// <summary>Scene names, as the scene loader and the game's name rules know them.</summary>
public static class SceneNames
{
    /// <summary>The first scene of a run: a short intro, then the splash.</summary>
    public const string Intro = "Intro";
    public const string Splash = "Splash";
    public const string Home = "HomeScene";

    /// <summary>The empty stop between two scenes; the curtain passes through it.</summary>
    public const string Transition = "TransitionScene";
    public const string Demo = "Demo";
    public const string RodLevel = "Gameplay1";
    public const string NetLevel = "Gameplay2";

    /// <summary>A fishing scene, for the music and the back key.</summary>
    public static bool IsFishing(string scene) => scene.StartsWith("Gameplay", StringComparison.Ordinal);
}
