using PenguinCove.Audio;
using PenguinCove.Diagnostics;
using PenguinCove.Menus;
using PenguinCove.Rewards;
using Platform.Core;

namespace PenguinCove.Scenes;

/// <summary>
/// What lives for the whole run: the sound manager, the shop, the curtain, the back key, the advertising
/// controller with its overlay, and the frame-rate overlays. The intro scene makes them; a run started straight in
/// another scene gets them from that scene, with its music.
/// </summary>
internal static class PersistentObjects
{
    public static void Ensure(World world)
    {
        string scene = world.Scenes.ActiveSceneName;
        if (SoundManager.Instance is null)
        {
            SoundManagerObject.Build(world);
        }
        if (!Live.Is(Shop.Instance))
        {
            new GameObject(world, "Shop").AddComponent<Shop>();
        }
        if (!Live.Is(LevelTransition.Instance))
        {
            Curtain.Build(world, scene == SceneNames.Intro ? null : scene);
        }
        if (world.FindFirst<EscapeButtonManager>() is null)
        {
            new GameObject(world, "EscapeButtonManager").AddComponent<EscapeButtonManager>();
        }
        if (!Live.Is(GoogleAdsController.instance))
        {
            AdOverlayBuilder.Build(world);
            AdsControllerObject.Build(world);
        }
        if (!Live.Is(DiagnosticsOverlays.Instance))
        {
            DiagnosticsObject.Build(world);
        }
        DesktopManners.Ensure(world);
    }
}
