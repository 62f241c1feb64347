using Platform.Core;

namespace Platform.Rendering;

/// <summary>A draw pass: adds its part of the frame to the render list.</summary>
public interface IRenderPass
{
    void Build(World world, RenderList list);

    /// <summary>
    /// Runs instead of <see cref="Build"/> in a frame that nothing draws: whatever Build settles in the scene besides
    /// the list (layouts) is settled here too, so drawn and undrawn frames leave the same state.
    /// </summary>
    void Settle(World world)
    {
    }
}
