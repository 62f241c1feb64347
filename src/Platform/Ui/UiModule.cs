using System.Numerics;
using Platform.Audio;
using Platform.Core;
using Platform.Rendering;

namespace Platform.Ui;

/// <summary>Wires the drawing, pointer location and sound of this layer into a world. Call once per world.</summary>
public static class UiModule
{
    /// <summary>Adds the world sprite pass, then the canvas pass, the rectangle locator and the sound mixer.</summary>
    public static void Install(World world)
    {
        var state = UiState.Of(world);
        if (state.Installed)
        {
            return;
        }
        state.Installed = true;
        world.AddRenderPass(new WorldSpritePass());
        world.AddRenderPass(new CanvasPass());
        world.ScreenLocators.Add(LocateRect);
        world.Audio = new AudioMixer();
    }

    /// <summary>How much larger than their own size the world's texts are drawn.</summary>
    public static float TextScale(World world) => UiState.Of(world).TextScale;

    /// <summary>Draws every text of the world this much larger (1 as built), from the next frame on.</summary>
    public static void SetTextScale(World world, float scale)
    {
        UiState.Of(world).TextScale = scale;
        world.InterfaceChanges++;
    }

    /// <summary>The centre of a rectangle under a canvas, in screen pixels; null for anything else.</summary>
    public static Vector2? LocateRect(GameObject gameObject)
    {
        if (gameObject.Transform is not RectTransform rect || Canvas.RootOf(gameObject) is not { } canvas)
        {
            return null;
        }
        canvas.RefreshLayout();
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2;
        return canvas.WorldToScreen(centre);
    }
}
