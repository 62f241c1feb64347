using Platform.Core;
using Platform.Rendering;

namespace Platform.Ui;

/// <summary>Draws every enabled root canvas by sort order, each tree depth first (children on top of parents).</summary>
public sealed class CanvasPass : IRenderPass
{
    private readonly List<Canvas> _canvases = new();
    private readonly CanvasWalker _walker = new();

    public void Build(World world, RenderList list)
    {
        UiState.Of(world).SortedRootCanvases(_canvases);
        foreach (var canvas in _canvases)
        {
            _walker.Draw(canvas, list);
        }
    }

    /// <summary>The layouts a draw would apply (canvas roots, grids, tables), for a frame that is not drawn.</summary>
    public void Settle(World world)
    {
        var state = UiState.Of(world);
        state.SortedRootCanvases(_canvases);
        foreach (var canvas in _canvases)
        {
            if (state.EnabledLayouts > 0)
            {
                _walker.Settle(canvas);
            }
            else
            {
                canvas.RefreshLayout();
            }
        }
    }
}
