using Platform.Core;

namespace Platform.Scheduling;

/// <summary>A resumable routine: a stack of iterators (nested routines on top) and what the top one waits for.</summary>
public sealed class Routine
{
    private readonly List<IEnumerator<Wait>> _stack = new(2);

    internal Routine(Behaviour? owner, string name, IEnumerator<Wait> body)
    {
        Owner = owner;
        Name = name;
        _stack.Add(body);
        IsRunning = true;
    }

    /// <summary>The method name it was started under; routines are stopped and found by it.</summary>
    public string Name { get; }

    public Behaviour? Owner { get; }

    /// <summary>False once it has finished or been stopped.</summary>
    public bool IsRunning { get; private set; }

    internal Wait Waiting { get; set; }

    /// <summary>Absolute scaled time at which a seconds wait is due.</summary>
    internal double DueTime { get; set; }

    /// <summary>The scheduler moment at which the routine yielded; it resumes only at a later moment.</summary>
    internal long YieldMoment { get; set; }

    internal long YieldFrame { get; set; }

    internal IEnumerator<Wait> Top => _stack[^1];

    internal int Depth => _stack.Count;

    internal void Push(IEnumerator<Wait> inner) => _stack.Add(inner);

    internal void Pop()
    {
        _stack[^1].Dispose();
        _stack.RemoveAt(_stack.Count - 1);
    }

    internal void Stop()
    {
        if (!IsRunning)
        {
            return;
        }
        IsRunning = false;
        for (int i = _stack.Count - 1; i >= 0; i--)
        {
            _stack[i].Dispose();
        }
        _stack.Clear();
    }
}
