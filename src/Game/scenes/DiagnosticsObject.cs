using System.Numerics;
using PenguinCove.Diagnostics;
using Platform.Core;
using Platform.Rendering;
using Platform.Ui;

namespace PenguinCove.Scenes;

/// <summary>
/// The frame-rate overlays, one set for the whole run on a canvas above everything, adverts included: the smoothed
/// frame time in the top-left corner, and in the bottom-right the averaged frame rate over the screens of pixels a
/// frame fills, on a dark plate. All of it starts hidden.
/// </summary>
internal static class DiagnosticsObject
{
    public const int SortOrder = 300;

    private const float Margin = 12f;
    private const float LineHeight = 34f;
    private const float FontSize = Widgets.SmallestFont;
    private static readonly Vector2 PlateSize = new(440, (3 * LineHeight) + 16);
    private static readonly Color Plate = new(0.02f, 0.06f, 0.14f, 0.86f);
    private static readonly Color Figures = new(0.92f, 0.95f, 1f);

    public static DiagnosticsOverlays Build(World world)
    {
        // Objects, back to front.
        var root = Widgets.Canvas(world, SortOrder, "Diagnostics");
        var overlays = Widgets.Layer(world, "Overlays", root.Transform);
        new GameObject(world, nameof(FPSDisplay), parent: overlays.Transform).AddComponent<FPSDisplay>();
        // Narrow, in the bottom-right corner, clear of the buttons along the home screen's bottom edge.
        var plate = SceneKit.Rect(world, "Plate", overlays.Transform, new Vector2(1, 0), new Vector2(-Margin, Margin), PlateSize, pivot: new Vector2(1, 0));
        SceneKit.AddImage(plate, null, Plate, raycastTarget: false);
        var counter = Lines(world, plate.Transform, nameof(FPS_Counter), row: 0, count: 1);
        var pixels = Lines(world, plate.Transform, nameof(ScreensOfPixelsDisplay), row: 1, count: 2);

        // Wiring and values.
        counter.GetComponent<Text>()!.Bold = true;
        counter.AddComponent<FPS_Counter>();
        pixels.AddComponent<ScreensOfPixelsDisplay>();
        overlays.SetActive(false);
        world.Scenes.KeepOnLoad(root);
        return root.AddComponent<DiagnosticsOverlays>(d => d.overlays = overlays);
    }

    /// <summary>Lines of the plate, counted from the top.</summary>
    private static GameObject Lines(World world, Transform plate, string name, int row, int count)
    {
        var line = SceneKit.Rect(world, name, plate, new Vector2(0, 1), new Vector2(16, -8 - (row * LineHeight)),
            new Vector2(PlateSize.X - 32, count * LineHeight), pivot: new Vector2(0, 1));
        var text = SceneKit.AddText(line, "", FontSize, Figures, TextAlign.MiddleLeft);
        text.Wrap = false;
        return line;
    }
}
