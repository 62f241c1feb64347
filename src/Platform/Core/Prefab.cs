using System.Numerics;

namespace Platform.Core;

/// <summary>
/// A template: a builder that makes a fresh object tree each time it is copied into the scene. The tree's
/// components wake only after the whole tree is built, so the builder can set fields and wire references first.
/// </summary>
public sealed class Prefab
{
    private readonly Func<World, GameObject> _build;

    public Prefab(string name, Vector3 localScale, Func<World, GameObject> build)
    {
        Name = name;
        LocalScale = localScale;
        _build = build;
    }

    public string Name { get; }

    /// <summary>The template root's own local scale.</summary>
    public Vector3 LocalScale { get; }

    internal GameObject Build(World world)
    {
        var root = _build(world);
        root.Transform.LocalScale = LocalScale;
        return root;
    }
}
