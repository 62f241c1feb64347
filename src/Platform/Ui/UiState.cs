using System.Runtime.CompilerServices;
using Platform.Core;
using Platform.Rendering;

namespace Platform.Ui;

/// <summary>
/// What the drawing and pointer code of one world keeps track of: components register here when enabled, so no
/// pass walks the whole scene to find them.
/// </summary>
internal sealed class UiState
{
    private static readonly ConditionalWeakTable<World, UiState> States = new();

    public readonly List<SpriteRenderer> SpriteRenderers = new();
    public readonly List<Canvas> Canvases = new();
    public readonly HashSet<RectTransform> Viewports = new();

    /// <summary>Enabled grid and table layouts: without any, a frame that is not drawn has no layout to settle below the canvas roots.</summary>
    public int EnabledLayouts;

    /// <summary>How much larger than their own size texts are drawn (a player's choice); 1 as built.</summary>
    public float TextScale = 1f;

    /// <summary>Set once the world's passes are installed, so a second install does not draw twice.</summary>
    public bool Installed;

    /// <summary>The enabled root canvases by sort order; equal orders keep creation order.</summary>
    public void SortedRootCanvases(List<Canvas> into)
    {
        into.Clear();
        foreach (var canvas in Canvases)
        {
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas)
            {
                continue;
            }
            int i = into.Count;
            while (i > 0 && Later(into[i - 1], canvas))
            {
                i--;
            }
            into.Insert(i, canvas);
        }
    }

    private static bool Later(Canvas a, Canvas b) =>
        a.SortOrder > b.SortOrder || (a.SortOrder == b.SortOrder && a.GameObject.Id > b.GameObject.Id);

    public static UiState Of(World world) => States.GetValue(world, static _ => new UiState());
}
