/*
 * Tests circles and boxes against a query circle for Physics2D. Enabling a collider registers it
 * there and disabling unregisters it; each test works out centre and scale afresh from the world
 * matrix.
 */
using System.Numerics;
using Platform.Core;

namespace Platform.Physics;

/// <summary>A 2D collider on its object's layer; only used by overlap queries.</summary>
public abstract class Collider2D : Behaviour
{
    public Vector2 Offset { get; set; }

    /// <summary>Whether the collider overlaps the circle (world units).</summary>
    internal abstract bool OverlapsCircle(Vector2 centre, float radius);

    protected Vector2 WorldCentre(out Vector2 scale)
    {
        var m = Transform.WorldMatrix;
        Transform.Decompose(m, out _, out _, out scale);
        // The offset goes through the whole matrix, so it scales and turns with the object, even
        // for a box.
        return Vector2.Transform(Offset, m);
    }

    protected internal override void OnEnable() => World.Physics.Register(this);

    protected internal override void OnDisable() => World.Physics.Unregister(this);
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    internal override bool OverlapsCircle(Vector2 centre, float radius)
    {
        var own = WorldCentre(out var scale);
        // The larger axis scale keeps the shape round: radius 0.5 at scale (2, -3) gives 1.5.
        float r = Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        return Vector2.DistanceSquared(own, centre) <= (r + radius) * (r + radius);
    }
}

/// <summary>An axis-aligned box (the object's rotation is ignored).</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    internal override bool OverlapsCircle(Vector2 centre, float radius)
    {
        var own = WorldCentre(out var scale);
        // Without Abs, a mirrored object would give Clamp a minimum above its maximum.
        var half = Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) / 2;
        // A centre inside the box is its own nearest point, at distance zero.
        var nearest = Vector2.Clamp(centre, own - half, own + half);
        return Vector2.DistanceSquared(nearest, centre) <= radius * radius;
    }
}
