namespace Platform.Core;

// Window events (focus, pause), delivered at the start of a frame, and the end of a run.
public sealed partial class World
{
    private readonly List<(bool IsFocus, bool Value)> _windowEvents = new();

    /// <summary>Queued by the backend or a script; delivered at the start of the next frame.</summary>
    public void QueueFocus(bool hasFocus) => _windowEvents.Add((true, hasFocus));

    public void QueuePause(bool paused) => _windowEvents.Add((false, paused));

    private void DeliverWindowEvents()
    {
        if (_windowEvents.Count == 0)
        {
            return;
        }
        // Handlers may queue more; those wait for the next frame.
        var events = _windowEvents.ToArray();
        _windowEvents.Clear();
        foreach (var (isFocus, value) in events)
        {
            if (isFocus)
            {
                App.Focused = value;
                var handlers = _callbacks.FocusHandlers;
                for (int i = 0, count = handlers.Count; i < count; i++)
                {
                    if (handlers[i] is { } handler)
                    {
                        Call((Component)handler, c => ((IFocusHandler)c).OnApplicationFocus(value));
                    }
                }
                if (!value)
                {
                    Store.Flush();
                }
            }
            else
            {
                App.Paused = value;
                var handlers = _callbacks.PauseHandlers;
                for (int i = 0, count = handlers.Count; i < count; i++)
                {
                    if (handlers[i] is { } handler)
                    {
                        Call((Component)handler, c => ((IPauseHandler)c).OnApplicationPause(value));
                    }
                }
            }
        }
    }

    /// <summary>The last thing a run does: quit callbacks, then the store is written.</summary>
    public void Quit()
    {
        var handlers = _callbacks.QuitHandlers;
        for (int i = 0, count = handlers.Count; i < count; i++)
        {
            if (handlers[i] is { } handler)
            {
                Call((Component)handler, static c => ((IQuitHandler)c).OnApplicationQuit());
            }
        }
        Store.Flush();
        Settings.Save();
    }
}
