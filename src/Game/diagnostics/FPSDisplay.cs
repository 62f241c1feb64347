using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.Ui;

namespace PenguinCove.Diagnostics;

/// <summary>
/// The smoothed frame time and its rate as a label in the top-left corner, dark blue on a pale plate so it reads
/// over the sky and the sea alike.
/// </summary>
public sealed class FPSDisplay : Behaviour, IUpdate, IGuiHandler
{
    private const float Smoothing = 0.1f;

    public static readonly Color TextColor = new(0f, 0f, 0.5f, 1f);
    public static readonly Color PlateColor = new(1f, 1f, 1f, 0.8f);

    // A little over the label's average character width, so the plate fits it whatever the figures.
    private const float PlateEmsPerChar = 0.5f;

    private float deltaTime;
    private readonly CachedText text = new();

    /// <summary>
    /// Real frame time: a game held still (time scale 0, behind an advert) still draws its frames, and a scaled
    /// time would smooth towards zero and an endless rate.
    /// </summary>
    public void Update() => deltaTime += (Time.UnscaledDeltaTime - deltaTime) * Smoothing;

    public void OnGui(ImmediateGui gui)
    {
        int height = World.Screen.Height;
        // A fiftieth of the window's height, never below what reads.
        int size = Math.Max((int)Platform.Ui.Text.ReadablePixels, 2 * height / 100);
        float fps = deltaTime > 0 ? 1f / deltaTime : 0f;
        string label = text.Clear().Append(deltaTime * 1000f, "F1").Append(" ms (").Append(fps, "F0").Append(" fps)").Keep();
        float pad = MathF.Ceiling(size * 0.3f);
        gui.Box(new Rect(Vector2.Zero, new Vector2(MathF.Ceiling((label.Length * PlateEmsPerChar * size) + (2 * pad)), size + pad)), PlateColor);
        gui.Label(new Rect(new Vector2(pad, pad / 2), new Vector2(World.Screen.Width - pad, size)), label, size, TextColor);
    }
}
