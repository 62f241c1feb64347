using PenguinCove.Menus;
using Platform.Core;

namespace PenguinCove.Scenes;

/// <summary>
/// What a desktop game owes its player, each on an object of its own for the whole run: the keys' and gamepad's
/// focus over the menus, the hint that lets the window go quiet while a paused level shows a still popup, and the
/// save's notices told in the message popup.
/// </summary>
internal static class DesktopManners
{
    public static void Ensure(World world)
    {
        if (!Live.Is(MenuFocus.Instance))
        {
            Keep<MenuFocus>(world, "KeyboardFocus");
        }
        if (!Live.Is(IdleHint.Instance))
        {
            Keep<IdleHint>(world, "IdleHint");
        }
        if (!Live.Is(NoticePresenter.Instance))
        {
            Keep<NoticePresenter>(world, "PlayerNotices");
        }
    }

    private static void Keep<T>(World world, string name) where T : Behaviour, new()
    {
        var go = new GameObject(world, name);
        go.AddComponent<T>();
        world.Scenes.KeepOnLoad(go);
    }
}
