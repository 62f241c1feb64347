using PenguinCove.Scenes;
using Platform.Core;

namespace PenguinCove.Menus;

/// <summary>
/// The intro scene's one job: its animation's last event loads the splash, or a click, the press key (Space,
/// Enter, the gamepad's A) or the back key (Escape, B) does it at once for a player who has seen it before.
/// </summary>
public sealed class IntroLoading : Behaviour, IUpdate
{
    private bool loading;

    public void Update()
    {
        var bindings = World.Bindings;
        if (Input.PointerDown || bindings.Pressed(GameBindings.Press) || bindings.Pressed(GameBindings.Back))
        {
            LoadSpashScreen();
        }
    }

    public void LoadSpashScreen()
    {
        // The animation's event may come in the frame a skip asked already; one load is enough.
        if (!loading)
        {
            loading = true;
            Scenes.LoadScene(SceneNames.Splash);
        }
    }
}
