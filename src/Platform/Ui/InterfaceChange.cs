using Platform.Core;

namespace Platform.Ui;

/// <summary>Settings that decide what the pointer hits: a new value is counted as a change of the interface.</summary>
internal static class InterfaceChange
{
    public static void Set<T>(Component owner, ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        Count(owner);
    }

    public static void Count(Component owner)
    {
        if (owner.AttachedTo is { } gameObject)
        {
            gameObject.World.InterfaceChanges++;
        }
    }
}
