using Platform.Core;

namespace PenguinCove.Menus;

/// <summary>Leaving the game from inside it: the save is written first, so a press by mistake loses nothing.</summary>
public static class LeaveGame
{
    public static void Now(World world)
    {
        world.Log.Write("EXIT");
        world.Store.Flush();
        world.App.Quit();
    }
}
