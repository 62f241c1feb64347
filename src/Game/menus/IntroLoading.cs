using PenguinCove.Scenes;
using Platform.Core;

namespace PenguinCove.Menus;

/// <summary>The intro scene's one job: its animation's last event loads the splash.</summary>
public sealed class IntroLoading : Behaviour
{
    public void LoadSpashScreen() => Scenes.LoadScene(SceneNames.Splash);
}
