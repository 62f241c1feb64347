using Platform.Core;

namespace Platform.Scheduling;

/// <summary>
/// A resumable routine: a stack of iterators (nested routines on top) and what the top one waits for. Once it has
/// ended, its behaviour may run a later routine of the same name in it, or give it back to the scheduler for any
/// later routine, so that routines started in play allocate nothing: a handle tells about its routine only while
/// that runs.
/// </summary>
public sealed class Routine
{
    // The running iterator, and the callers of a nested routine beneath it (allocated only when nesting).
    private IEnumerator<Wait>? _top;
    private List<IEnumerator<Wait>>? _callers;

    internal Routine(Behaviour? owner, string name, IEnumerator<Wait> body) => Renew(owner, name, body);

    /// <summary>Starts over as a new routine (one taken back from the scheduler's spares).</summary>
    internal void Renew(Behaviour? owner, string name, IEnumerator<Wait> body)
    {
        Owner = owner;
        Name = name;
        _top = body;
        IsRunning = true;
        Waiting = default;
        DueTime = 0;
        YieldMoment = 0;
        YieldFrame = 0;
        // A routine without an owner is no behaviour's to reuse: the scheduler takes it back when it is done with it.
        Orphaned = owner is null;
    }

    /// <summary>The method name it was started under; routines are stopped and found by it.</summary>
    public string Name { get; private set; } = "";

    public Behaviour? Owner { get; private set; }

    /// <summary>No behaviour keeps it: once the scheduler lets go of it, it becomes a spare.</summary>
    internal bool Orphaned { get; set; }

    /// <summary>False once it has finished or been stopped.</summary>
    public bool IsRunning { get; private set; }

    internal Wait Waiting { get; set; }

    /// <summary>Absolute scaled time at which a seconds wait is due.</summary>
    internal double DueTime { get; set; }

    /// <summary>The scheduler moment at which the routine yielded; it resumes only at a later moment.</summary>
    internal long YieldMoment { get; set; }

    internal long YieldFrame { get; set; }

    /// <summary>True while the scheduler holds it (running its body, or filed to wait); it cannot be reused until then.</summary>
    internal bool Held { get; set; }

    internal IEnumerator<Wait> Top => _top!;

    internal int Depth => 1 + (_callers?.Count ?? 0);

    /// <summary>Runs a new body in this ended routine.</summary>
    internal void Restart(IEnumerator<Wait> body)
    {
        _top = body;
        IsRunning = true;
    }

    internal void Push(IEnumerator<Wait> inner)
    {
        (_callers ??= new List<IEnumerator<Wait>>(2)).Add(_top!);
        _top = inner;
    }

    internal void Pop()
    {
        _top!.Dispose();
        _top = _callers![^1];
        _callers.RemoveAt(_callers.Count - 1);
    }

    internal void Stop()
    {
        if (!IsRunning)
        {
            return;
        }
        IsRunning = false;
        _top?.Dispose();
        _top = null;
        if (_callers is not null)
        {
            for (int i = _callers.Count - 1; i >= 0; i--)
            {
                _callers[i].Dispose();
            }
            _callers.Clear();
        }
    }
}
