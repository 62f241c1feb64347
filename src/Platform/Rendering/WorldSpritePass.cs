using System.Numerics;
using Platform.Core;

namespace Platform.Rendering;

/// <summary>Draws the world's sprites through the main camera: by sorting order, then far to near, then creation.</summary>
public sealed class WorldSpritePass : IRenderPass
{
    private readonly List<Entry> _entries = new();

    private readonly struct Entry(SpriteRenderer renderer, Matrix3x2 world, float z)
    {
        public readonly SpriteRenderer Renderer = renderer;
        public readonly Matrix3x2 World = world;
        public readonly float Z = z;
    }

    // A cached delegate: sorting through an IComparer would wrap it in a new one every frame.
    private static readonly Comparison<Entry> Order = static (a, b) =>
        {
            int c = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
            if (c != 0)
            {
                return c;
            }
            // Farther (larger z) first, so nearer sprites land on top.
            c = b.Z.CompareTo(a.Z);
            return c != 0 ? c : a.Renderer.GameObject.Id.CompareTo(b.Renderer.GameObject.Id);
        };

    public void Build(World world, RenderList list)
    {
        var camera = world.MainCamera;
        if (camera is null)
        {
            return;
        }
        var renderers = Ui.UiState.Of(world).SpriteRenderers;
        _entries.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Sprite is null || !r.IsActiveAndEnabled)
            {
                continue;
            }
            var transform = r.Transform;
            _entries.Add(new Entry(r, transform.WorldMatrix, transform.Position.Z));
        }
        // Creation order is the last key, so the unstable sort still gives one answer.
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_entries).Sort(Order);
        float height = world.Screen.Height;
        var toPixels = ScreenMath.WorldToPixelsYUp(camera, height);
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            var sprite = e.Renderer.Sprite!;
            var size = sprite.WorldSize;
            var local = new Ui.Rect(-sprite.Pivot * size, size);
            ref var item = ref list.Add();
            item.Kind = DrawKind.Quad;
            item.Sprite = sprite;
            item.Color = e.Renderer.Color;
            item.FlipX = e.Renderer.FlipX;
            item.FlipY = e.Renderer.FlipY;
            item.FillAmount = 1;
            item.Source = e.Renderer.GameObject;
            ScreenMath.Place(ref item, e.World * toPixels, local, height);
        }
    }
}
