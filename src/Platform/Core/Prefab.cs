using System.Numerics;

namespace Platform.Core;

/// <summary>
/// A template: a builder that makes a fresh object tree each time it is copied into the scene. The tree's
/// components wake only after the whole tree is built, so the builder can set fields and wire references first.
/// A template that reuses its copies (<see cref="ReusesCopies"/>) takes a copy back once every object of it has
/// been destroyed, and gives it out again in place of a new build (see <see cref="PrefabCopy"/>).
/// </summary>
public sealed class Prefab
{
    private readonly Func<World, GameObject> _build;
    private readonly List<PrefabCopy> _free = new();

    public Prefab(string name, Vector3 localScale, Func<World, GameObject> build)
    {
        Name = name;
        LocalScale = localScale;
        _build = build;
    }

    public string Name { get; }

    /// <summary>The template root's own local scale.</summary>
    public Vector3 LocalScale { get; }

    /// <summary>
    /// Copies destroyed whole come back at the next copying, as the same objects the build made, instead of a new
    /// build: a template copied in play (a school for every catch) then allocates nothing once warm. Its
    /// components whose play changes their own fields go back to how the build left them in
    /// <see cref="Component.RestoreAsBuilt"/>. A reference kept to a destroyed object of a copy may find it alive
    /// again in a later one.
    /// </summary>
    public bool ReusesCopies { get; init; }

    /// <summary>Copies that are waiting to be given out again.</summary>
    public int FreeCopies => _free.Count;

    internal GameObject Build(World world)
    {
        var root = _build(world);
        root.Transform.LocalScale = LocalScale;
        return root;
    }

    internal void Free(PrefabCopy copy) => _free.Add(copy);

    /// <summary>The copy freed first that belongs to the world, taken out of the free ones; null when there is none.</summary>
    internal PrefabCopy? TakeFree(World world)
    {
        for (int i = 0; i < _free.Count; i++)
        {
            if (_free[i].World == world)
            {
                var copy = _free[i];
                _free.RemoveAt(i);
                return copy;
            }
        }
        return null;
    }
}
