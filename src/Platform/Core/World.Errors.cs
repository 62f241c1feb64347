namespace Platform.Core;

// A failing callback is logged with where it failed, and play goes on.
public sealed partial class World
{
    private readonly bool _strict;

    /// <summary>The first error of a strict run, if any.</summary>
    public Exception? StrictFailure { get; private set; }

    /// <summary>Runs a callback; an error is logged with the object's path and play goes on.</summary>
    private void Call(Component component, Action<Component> callback)
    {
        try
        {
            callback(component);
        }
        catch (Exception e)
        {
            ReportError(component, e);
        }
    }

    internal void ReportError(Component? component, Exception e)
    {
        string where = component is null || component.IsDestroyed && component.GameObject is null
            ? "a routine"
            : $"{component.GameObject.Path} ({component.GetType().Name})";
        string frame = e.StackTrace?.Split('\n', 2)[0].Trim() ?? "";
        Log.Write($"Error in {where}: {e.GetType().Name}: {e.Message} {frame}");
        if (_strict)
        {
            StrictFailure ??= e;
        }
    }
}
