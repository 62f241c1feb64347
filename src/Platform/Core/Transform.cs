using System.Numerics;
using System.Runtime.CompilerServices;

namespace Platform.Core;

/// <summary>
/// Position, rotation (Euler degrees; only z turns anything in 2D) and scale, relative to the parent. Positive z
/// rotation turns anticlockwise in the world. The world placement is kept until this transform or one above it
/// changes: any local change or move to another parent marks the transform and its whole subtree to be placed
/// anew, so reading world positions every frame does not walk the parent chain.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Vector3 _localEulerAngles;
    private Vector3 _localScale = Vector3.One;
    // A clean transform always has clean ancestors, so a dirty one's whole subtree is dirty too.
    private bool _worldDirty = true;
    private Matrix3x2 _worldMatrix;
    // The inverse, for children placed by world position (a school's fish each frame); kept with the placement.
    private bool _inverseStale = true;
    private Matrix3x2 _worldInverse;
    private float _worldZ;
    // A rectangle transform: its changes are counted as changes of the interface.
    private protected bool CountsForInterface;

    public Transform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public ChildList Children => new(_children);

    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (!SameBits(_localPosition, value))
            {
                _localPosition = value;
                LocalChanged();
            }
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => _localEulerAngles;
        set
        {
            if (!SameBits(_localEulerAngles, value))
            {
                _localEulerAngles = value;
                LocalChanged();
            }
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (!SameBits(_localScale, value))
            {
                _localScale = value;
                LocalChanged();
            }
        }
    }

    /// <summary>Something the local placement is made of has changed: this transform and all below are placed anew.</summary>
    protected void LocalChanged()
    {
        if (CountsForInterface && AttachedTo is { } owner)
        {
            owner.World.InterfaceChanges++;
        }
        if (!_worldDirty)
        {
            MarkSubtreeDirty();
        }
    }

    private void MarkSubtreeDirty()
    {
        _worldDirty = true;
        for (int i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            if (!child._worldDirty)
            {
                child.MarkSubtreeDirty();
            }
        }
    }

    /// <summary>Equal to the bit, so that a value set again unchanged keeps the placement, and -0 still counts as new.</summary>
    /// <remarks>Inlined: every animated property passes through it each frame, and the call cost more than the test.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected static bool SameBits(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    /// <summary>The local 2D matrix (scale, then rotation, then translation), row-vector convention.</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            var p = LocalPosition;
            var s = LocalScale;
            var (sin, cos) = SinCosDegrees(LocalEulerAngles.Z);
            return new Matrix3x2(s.X * cos, s.X * sin, -s.Y * sin, s.Y * cos, p.X, p.Y);
        }
    }

    /// <summary>
    /// Exact at whole quarter turns, where the rounded constants would leave a speck of the other axis; and not
    /// through the library's rotation matrix, which first reduces every angle with a costly remainder.
    /// </summary>
    private static (float Sin, float Cos) SinCosDegrees(float degrees)
    {
        if (degrees == 0)
        {
            // Most transforms are not turned at all.
            return (0f, 1f);
        }
        float quarters = degrees / 90f;
        if (quarters == MathF.Floor(quarters) && MathF.Abs(quarters) < 1e9f)
        {
            return ((long)quarters & 3) switch
            {
                0 => (0f, 1f),
                1 => (1f, 0f),
                2 => (0f, -1f),
                _ => (-1f, 0f),
            };
        }
        return MathF.SinCos(degrees * (MathF.PI / 180f));
    }

    public Matrix3x2 WorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                PlaceInWorld();
            }
            return _worldMatrix;
        }
    }

    private Matrix3x2 WorldInverse
    {
        get
        {
            var world = WorldMatrix;
            if (_inverseStale)
            {
                Matrix3x2.Invert(world, out _worldInverse);
                _inverseStale = false;
            }
            return _worldInverse;
        }
    }

    /// <summary>The sum of the local z values up the chain: depth is not scaled or turned.</summary>
    private float WorldZ
    {
        get
        {
            if (_worldDirty)
            {
                PlaceInWorld();
            }
            return _worldZ;
        }
    }

    private void PlaceInWorld()
    {
        var local = LocalMatrix;
        float z = LocalPosition.Z;
        if (Parent is { } parent)
        {
            local *= parent.WorldMatrix;
            z += parent._worldZ;
        }
        _worldMatrix = local;
        _worldZ = z;
        _worldDirty = false;
        _inverseStale = true;
    }

    public Vector3 Position
    {
        get
        {
            if (_worldDirty)
            {
                return UnplacedPosition();
            }
            return new Vector3(_worldMatrix.M31, _worldMatrix.M32, _worldZ);
        }
        set
        {
            if (Parent is not { } parent)
            {
                LocalPosition = value;
                return;
            }
            var local = Vector2.Transform(new Vector2(value.X, value.Y), parent.WorldInverse);
            LocalPosition = new Vector3(local, value.Z - parent._worldZ);
        }
    }

    /// <summary>
    /// The world position of a transform not placed since it changed, without placing it: a school's fish read
    /// theirs each frame only to move again, so their whole placement would be worked out for nothing. The row of
    /// the world matrix that holds the position comes from the local position and the parent's placement alone,
    /// summed in the order the library's matrix product sums it, so it matches the placement bit for bit.
    /// </summary>
    private Vector3 UnplacedPosition()
    {
        var p = LocalPosition;
        if (Parent is not { } parent)
        {
            return p;
        }
        if (parent._worldDirty)
        {
            parent.PlaceInWorld();
        }
        ref readonly var m = ref parent._worldMatrix;
        return new Vector3((p.X * m.M11) + (p.Y * m.M21) + m.M31, (p.X * m.M12) + (p.Y * m.M22) + m.M32, p.Z + parent._worldZ);
    }

    /// <summary>World rotation; only z is derived (x and y are the local ones).</summary>
    public Vector3 EulerAngles
    {
        get
        {
            Decompose(WorldMatrix, out _, out float degrees, out _);
            return LocalEulerAngles with { Z = degrees };
        }
        set
        {
            float parentDegrees = 0;
            if (Parent is not null)
            {
                Decompose(Parent.WorldMatrix, out _, out parentDegrees, out _);
            }
            LocalEulerAngles = value with { Z = value.Z - parentDegrees };
        }
    }

    /// <summary>The world scale, read off the world matrix (a mirrored chain shows as a negative x).</summary>
    public Vector3 LossyScale
    {
        get
        {
            Decompose(WorldMatrix, out _, out _, out var scale);
            float z = LocalScale.Z;
            for (var p = Parent; p is not null; p = p.Parent)
            {
                z *= p.LocalScale.Z;
            }
            return new Vector3(scale, z);
        }
    }

    /// <summary>Splits a matrix without skew into translation, rotation in degrees and scale; a reflection goes to x.</summary>
    public static void Decompose(Matrix3x2 m, out Vector2 translation, out float degrees, out Vector2 scale)
    {
        translation = new Vector2(m.M31, m.M32);
        float sx = MathF.Sqrt((m.M11 * m.M11) + (m.M12 * m.M12));
        float det = (m.M11 * m.M22) - (m.M12 * m.M21);
        if (det < 0)
        {
            sx = -sx;
        }
        if (sx == 0)
        {
            degrees = 0;
            scale = Vector2.Zero;
            return;
        }
        float radians = MathF.Atan2(m.M12 / sx, m.M11 / sx);
        degrees = radians * 180f / MathF.PI;
        float sy = (-MathF.Sin(radians) * m.M21) + (MathF.Cos(radians) * m.M22);
        scale = new Vector2(sx, sy);
    }

    /// <summary>Moves the transform under a new parent (or to the root), by default keeping its world placement.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"{GameObject.Path} cannot become a child of its own descendant.");
            }
        }
        var world = WorldMatrix;
        float worldZ = WorldZ;
        var worldScaleZ = LossyScale.Z;
        bool wasActive = GameObject.ActiveInHierarchy;

        Parent?._children.Remove(this);
        Parent = parent;
        if (parent is null)
        {
            World.AddRoot(GameObject);
        }
        else
        {
            if (GameObject.IsRoot)
            {
                World.RemoveRoot(GameObject);
            }
            parent._children.Add(this);
        }
        GameObject.IsRoot = parent is null;
        LocalChanged();

        if (worldPositionStays)
        {
            var local = world;
            float parentZ = 0;
            float parentScaleZ = 1;
            if (parent is not null)
            {
                local = world * parent.WorldInverse;
                parentZ = parent.WorldZ;
                parentScaleZ = parent.LossyScale.Z;
            }
            Decompose(local, out var t, out float degrees, out var s);
            LocalPosition = new Vector3(t, worldZ - parentZ);
            LocalEulerAngles = LocalEulerAngles with { Z = degrees };
            LocalScale = new Vector3(s, parentScaleZ == 0 ? worldScaleZ : worldScaleZ / parentScaleZ);
        }
        GameObject.HierarchyActivityChanged(wasActive);
    }

    /// <summary>Finds a descendant by a path of child names ("a/b/c"), inactive ones included.</summary>
    public Transform? Find(string path) => Find(path.AsSpan());

    /// <summary>A descendant by its path of names; the path is read in place, so a lookup allocates nothing.</summary>
    public Transform? Find(ReadOnlySpan<char> path)
    {
        var current = this;
        foreach (var range in path.Split('/'))
        {
            var part = path[range];
            if (part.Length == 0)
            {
                continue;
            }
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (part.SequenceEqual(child.GameObject.Name) && !child.IsDestroyed)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    internal void DetachFromParentForDestroy() => Parent?._children.Remove(this);

    /// <summary>A reused copy is put together again from its build's tree.</summary>
    internal void DropChildrenForRenew() => _children.Clear();

    internal void RestoreForRenew(Transform? parent, Vector3 position, Vector3 eulerAngles, Vector3 scale)
    {
        Parent = parent;
        parent?._children.Add(this);
        GameObject.IsRoot = false;
        _localPosition = position;
        _localEulerAngles = eulerAngles;
        _localScale = scale;
        _worldDirty = true;
        _inverseStale = true;
    }

}
