using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// Overlap queries on named layers. Results come in a stable order: the order in which the colliders were
/// enabled, oldest first (for scene data that is the order objects were built).
/// </summary>
public sealed class Physics2D
{
    private readonly List<Collider2D?> _colliders = new();
    private int _holes;

    internal void Register(Collider2D collider) => _colliders.Add(collider);

    internal void Unregister(Collider2D collider)
    {
        int index = _colliders.IndexOf(collider);
        if (index >= 0)
        {
            _colliders[index] = null;
            _holes++;
        }
    }

    /// <summary>Fills the buffer with the enabled colliders on the layer that overlap the circle; returns how many.</summary>
    public int OverlapCircleAll(Vector2 centre, float radius, string layer, Collider2D[] results)
    {
        int count = 0;
        foreach (var collider in _colliders)
        {
            if (count == results.Length)
            {
                break;
            }
            if (collider is not null && collider.IsActiveAndEnabled && collider.GameObject.Layer == layer
                && collider.OverlapsCircle(centre, radius))
            {
                results[count++] = collider;
            }
        }
        return count;
    }

    /// <summary>Drops the holes left by disabled colliders; run once a frame.</summary>
    internal void Compact()
    {
        if (_holes > 0)
        {
            _colliders.RemoveAll(static c => c is null);
            _holes = 0;
        }
    }
}
