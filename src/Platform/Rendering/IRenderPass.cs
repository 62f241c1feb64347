using Platform.Core;

namespace Platform.Rendering;

/// <summary>A draw pass: adds its part of the frame to the render list.</summary>
public interface IRenderPass
{
    void Build(World world, RenderList list);
}
