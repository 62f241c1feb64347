namespace Platform.Scheduling;

/// <summary>One step of a routine made of steps: a wait, then a call.</summary>
public readonly record struct RoutineStep(Wait Wait, Action Then);

/// <summary>
/// The body of a routine made of steps, as a routine method of <c>yield return wait; then();</c> pairs would run
/// them (or of a step function called at the start and at each resumption, which says what to wait for next),
/// but taken from its scheduler's pool and given back when the routine ends or is stopped, so a routine started
/// on every cast allocates nothing.
/// </summary>
internal sealed class StepsBody(Stack<StepsBody> pool) : IEnumerator<Wait>
{
    private RoutineStep[]? _steps;
    private RoutineStep _single;
    private Func<Wait?>? _step;
    private int _count;
    private int _next;
    // Moves on at every hand-out and every return, so a call that ended this run can be told apart.
    private int _run;

    public Wait Current { get; private set; }

    object System.Collections.IEnumerator.Current => Current;

    public StepsBody Begin(RoutineStep[] steps)
    {
        _step = null;
        _steps = steps;
        _count = steps.Length;
        _next = 0;
        _run++;
        return this;
    }

    public StepsBody Begin(RoutineStep single)
    {
        _step = null;
        _steps = null;
        _single = single;
        _count = 1;
        _next = 0;
        _run++;
        return this;
    }

    public StepsBody Begin(Func<Wait?> step)
    {
        _steps = null;
        _step = step;
        _count = 0;
        _next = 0;
        _run++;
        return this;
    }

    private RoutineStep At(int index) => _steps is null ? _single : _steps[index];

    public bool MoveNext()
    {
        if (_step is { } step)
        {
            int run = _run;
            var wait = step();
            if (run != _run || wait is not { } next)
            {
                return false;
            }
            Current = next;
            return true;
        }
        int index = _next++;
        if (index > 0 && index <= _count)
        {
            // The call may stop this routine, and even start another that takes this body again: then this run is
            // over and the body belongs to the other.
            int run = _run;
            At(index - 1).Then();
            if (run != _run || index == _count)
            {
                return false;
            }
            Current = At(index).Wait;
            return true;
        }
        if (index == 0 && _count > 0)
        {
            Current = At(0).Wait;
            return true;
        }
        return false;
    }

    public void Reset() => throw new NotSupportedException();

    // The scheduler disposes a body exactly once, when its routine ends or is stopped.
    public void Dispose()
    {
        _steps = null;
        _single = default;
        _step = null;
        _count = 0;
        _run++;
        pool.Push(this);
    }
}
