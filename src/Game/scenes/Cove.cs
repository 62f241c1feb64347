using System.Numerics;
using PenguinCove.Creatures;
using PenguinCove.Fishing;
using Platform.Core;
using Platform.Display;
using Platform.Rendering;
using Platform.Ui;

namespace PenguinCove.Scenes;

/// <summary>
/// The sea that the home screen and the levels share: the camera over the cove, the event system, the backdrop,
/// and the fishing area whose schools swim in it. A scene builds the backdrop first, its own floe's residents,
/// then the area, and fills the area with schools among its wiring.
/// </summary>
internal static class Cove
{
    public sealed record Backdrop(GameObject CameraObject, Camera Camera, SeaDecor.Fills Fills);

    /// <summary>"AllFishes", and "FishingArea" with its corners and the entry lines off both sides of the screen.</summary>
    public sealed record Area(GameObject Fishes, Transform TopLeft, Transform BottomRight, Transform EntryLeft, Transform EntryRight);

    /// <summary>"Main Camera", 10 world units high and drawing back in a window too narrow for the framed size; the backdrop.</summary>
    public static Backdrop BuildBackdrop(World world)
    {
        var cameraObject = new GameObject(world, "Main Camera");
        var camera = cameraObject.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = FishingScene.CameraHalfHeight;
            c.MinimumVisibleSize = FishingScene.FramedSize;
            c.BackgroundColor = new Color(0.18f, 0.62f, 0.85f);
        });
        new GameObject(world, "EventSystem").AddComponent<EventSystem>();
        return new Backdrop(cameraObject, camera, SeaDecor.Build(world));
    }

    public static Area BuildArea(World world)
    {
        var fishes = new GameObject(world, "AllFishes");
        var limits = new GameObject(world, "FishingArea");
        return new Area(fishes,
            Marker(world, "LimitTopLeft", FishingScene.AreaTopLeft, limits.Transform),
            Marker(world, "LimitBottomRight", FishingScene.AreaBottomRight, limits.Transform),
            Marker(world, "InstPosLeft", new Vector3(-FishingScene.EntryLineX, 0, 0), limits.Transform),
            Marker(world, "InstPosRight", new Vector3(FishingScene.EntryLineX, 0, 0), limits.Transform));
    }

    /// <summary>The schools of every species, filling the area when the scene starts.</summary>
    public static AllFishesController Fill(Area area) => area.Fishes.AddComponent<AllFishesController>(c =>
    {
        c.LimitTopLeft = area.TopLeft;
        c.LimitBottomRight = area.BottomRight;
        c.InstPosLeft = area.EntryLeft;
        c.InstPosRight = area.EntryRight;
        c.schoolTemplates = FishSchoolTemplates.For(area.Fishes.World);
    });

    /// <summary>Keeps the cove whole in any window shape, with new fish entering from beyond the window's sides.</summary>
    public static SeaFraming Frame(Backdrop backdrop, Area area) => SeaDecor.Frame(backdrop.Camera, backdrop.Fills, area.EntryLeft, area.EntryRight);

    private static Transform Marker(World world, string name, Vector3 position, Transform parent)
    {
        var marker = new GameObject(world, name, parent: parent);
        marker.Transform.LocalPosition = position;
        return marker.Transform;
    }
}
