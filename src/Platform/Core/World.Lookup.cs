namespace Platform.Core;

// Finding objects and components: active ones only, roots in order, depth first.
public sealed partial class World
{
    /// <summary>An active object by name, or by a path from a root ("Canvas/BlockAll").</summary>
    public GameObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            int slash = nameOrPath.IndexOf('/');
            var rootName = nameOrPath.AsSpan(0, slash);
            foreach (var root in _roots)
            {
                if (rootName.SequenceEqual(root.Name) && root.ActiveInHierarchy && !root.IsDestroyed)
                {
                    var found = root.Transform.Find(nameOrPath.AsSpan(slash + 1));
                    if (found is not null && found.GameObject.ActiveInHierarchy)
                    {
                        return found.GameObject;
                    }
                }
            }
            return null;
        }
        foreach (var root in _roots)
        {
            var found = FindByName(root.Transform, nameOrPath);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private static GameObject? FindByName(Transform transform, string name)
    {
        if (!transform.GameObject.ActiveInHierarchy || transform.IsDestroyed)
        {
            return null;
        }
        if (transform.GameObject.Name == name)
        {
            return transform.GameObject;
        }
        for (int i = 0; i < transform.ChildCount; i++)
        {
            var found = FindByName(transform.GetChild(i), name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The first live component of the type on an active object, roots in order, depth first.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var root in _roots)
        {
            if (root.IsDestroyed)
            {
                continue;
            }
            var found = root.GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every live component of the type on active objects.</summary>
    public void FindAll<T>(List<T> results) where T : class
    {
        foreach (var root in _roots)
        {
            if (!root.IsDestroyed)
            {
                root.GetComponentsInChildren(results);
            }
        }
    }
}
