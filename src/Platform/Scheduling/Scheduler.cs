using Platform.Core;

namespace Platform.Scheduling;

/// <summary>
/// Routines and timed calls. One rule for both: a wait resumes on the first frame whose time has reached the due
/// time, and never at the moment it was made (every phase of a frame is a new "moment"; a waiter resumes only at a
/// later one). The frame loop calls the Run* methods at the points of the frame order.
/// </summary>
public sealed class Scheduler
{
    private readonly List<Routine> _frameWaiters = new();
    private readonly List<Routine> _frameWaitersNext = new();
    private readonly List<Routine> _endOfFrame = new();
    private readonly List<Routine> _endOfFrameNext = new();
    private readonly List<Routine> _fixedStep = new();
    private readonly List<Routine> _fixedStepNext = new();
    private readonly PriorityQueue<Routine, (double Due, long Seq)> _seconds = new();
    private readonly PriorityQueue<TimedCall, (double Due, long Seq)> _timedCalls = new();
    private readonly Action<Behaviour?, Exception> _reportError;
    private readonly Stack<StepsBody> _stepsBodies = new();
    private readonly Stack<Routine> _spareRoutines = new();
    private readonly Stack<List<Routine>> _spareRoutineLists = new();
    private long _seq;

    internal Scheduler(Action<Behaviour?, Exception> reportError) => _reportError = reportError;

    /// <summary>Advances at each phase of each frame.</summary>
    internal long Moment { get; private set; }

    internal long Frame { get; private set; }

    internal double Now { get; private set; }

    internal void BeginFrame(long frame, double now)
    {
        Frame = frame;
        Now = now;
        Moment++;
    }

    internal void NextMoment() => Moment++;

    public Routine Start(Behaviour? owner, string name, IEnumerator<Wait> body)
    {
        var routine = owner is null ? NewRoutine(null, name, body) : owner.RoutineToRun(name, body);
        Advance(routine);
        return routine;
    }

    /// <summary>A body that runs the steps, from the pool (a new one only when every one is in use).</summary>
    internal IEnumerator<Wait> Steps(RoutineStep[] steps) => StepsBody().Begin(steps);

    internal IEnumerator<Wait> Steps(RoutineStep single) => StepsBody().Begin(single);

    internal IEnumerator<Wait> Steps(Func<Wait?> step) => StepsBody().Begin(step);

    private StepsBody StepsBody() => _stepsBodies.TryPop(out var body) ? body : new StepsBody(_stepsBodies);

    /// <summary>A routine from the spares, or a new one when there are none.</summary>
    internal Routine NewRoutine(Behaviour? owner, string name, IEnumerator<Wait> body)
    {
        if (_spareRoutines.TryPop(out var spare))
        {
            spare.Renew(owner, name, body);
            return spare;
        }
        return new Routine(owner, name, body);
    }

    /// <summary>An ended routine no one holds any more, for a later start.</summary>
    internal void Recycle(Routine routine) => _spareRoutines.Push(routine);

    /// <summary>A list for a behaviour's routines, from those of behaviours gone.</summary>
    internal List<Routine> RoutineList() => _spareRoutineLists.TryPop(out var list) ? list : new List<Routine>(4);

    internal void RecycleList(List<Routine> list)
    {
        list.Clear();
        _spareRoutineLists.Push(list);
    }

    /// <summary>The scheduler lets go of the routine; an ended one that no behaviour keeps becomes a spare.</summary>
    private void Release(Routine routine)
    {
        routine.Held = false;
        if (routine.Orphaned && !routine.IsRunning)
        {
            routine.Orphaned = false;
            _spareRoutines.Push(routine);
        }
    }

    /// <summary>Runs the routine until it yields a wait other than a nested routine, then files it.</summary>
    private void Advance(Routine routine)
    {
        // Held while its body runs too, so that a start from inside the body never reuses it.
        routine.Held = true;
        if (!Run(routine))
        {
            Release(routine);
        }
    }

    /// <summary>True when the routine was filed to wait; false when it has ended.</summary>
    private bool Run(Routine routine)
    {
        while (routine.IsRunning)
        {
            bool more;
            try
            {
                more = routine.Top.MoveNext();
            }
            catch (Exception e)
            {
                routine.Stop();
                _reportError(routine.Owner, e);
                return false;
            }
            if (!routine.IsRunning)
            {
                return false; // it stopped itself from inside its body
            }
            if (!more)
            {
                if (routine.Depth == 1)
                {
                    routine.Stop();
                    return false;
                }
                routine.Pop();
                continue;
            }
            var wait = routine.Top.Current;
            if (wait.WaitKind == Wait.Kind.Routine)
            {
                routine.Push(wait.Inner!);
                continue;
            }
            File(routine, wait);
            return true;
        }
        return false;
    }

    private void File(Routine routine, Wait wait)
    {
        routine.Waiting = wait;
        routine.YieldMoment = Moment;
        routine.YieldFrame = Frame;
        switch (wait.WaitKind)
        {
            case Wait.Kind.Seconds when wait.Seconds > 0:
                routine.DueTime = Now + wait.Seconds;
                _seconds.Enqueue(routine, (routine.DueTime, _seq++));
                break;
            case Wait.Kind.EndOfFrame:
                _endOfFrameNext.Add(routine);
                break;
            case Wait.Kind.FixedStep:
                _fixedStepNext.Add(routine);
                break;
            default:
                _frameWaitersNext.Add(routine);
                break;
        }
    }

    /// <summary>After each fixed step: routines that were waiting for one.</summary>
    internal void RunFixedStep() => RunList(_fixedStep, _fixedStepNext, requireEarlierFrame: false);

    internal void RunEndOfFrame() => RunList(_endOfFrame, _endOfFrameNext, requireEarlierFrame: false);

    /// <summary>Due timed calls first, then routines waiting for a frame, a condition or seconds.</summary>
    internal void RunFrame()
    {
        RunTimedCalls();
        RunList(_frameWaiters, _frameWaitersNext, requireEarlierFrame: true);
        while (_seconds.TryPeek(out var routine, out var key) && key.Due <= Now)
        {
            if (routine.YieldMoment >= Moment)
            {
                break; // filed during this very phase; its time cannot have passed yet
            }
            _seconds.Dequeue();
            if (routine.IsRunning)
            {
                routine.Held = false;
                Advance(routine);
            }
            else
            {
                Release(routine);
            }
        }
    }

    private void RunList(List<Routine> current, List<Routine> incoming, bool requireEarlierFrame)
    {
        current.AddRange(incoming);
        incoming.Clear();
        int count = current.Count;
        for (int i = 0; i < count; i++)
        {
            var routine = current[i];
            if (!routine.IsRunning)
            {
                Release(routine);
                continue;
            }
            bool due = routine.YieldMoment < Moment && (!requireEarlierFrame || routine.YieldFrame < Frame);
            if (due && routine.Waiting.WaitKind == Wait.Kind.Until)
            {
                try
                {
                    due = routine.Waiting.Condition!();
                }
                catch (Exception e)
                {
                    routine.Stop();
                    Release(routine);
                    _reportError(routine.Owner, e);
                    continue;
                }
                if (!due)
                {
                    routine.YieldFrame = Frame;
                }
            }
            if (due)
            {
                routine.Held = false;
                Advance(routine);
            }
            else
            {
                incoming.Add(routine);
            }
        }
        // Resumed routines filed themselves into `incoming` again.
        current.Clear();
    }

    internal TimedCall AddTimedCall(Behaviour owner, string methodName, Action call, float delaySeconds, float periodSeconds)
    {
        var timed = new TimedCall(owner, methodName, call, Now + Math.Max(0f, delaySeconds), periodSeconds, Moment);
        _timedCalls.Enqueue(timed, (timed.DueTime, _seq++));
        return timed;
    }

    private void RunTimedCalls()
    {
        while (_timedCalls.TryPeek(out var call, out var key) && key.Due <= Now)
        {
            if (call.RegisteredMoment >= Moment)
            {
                break;
            }
            _timedCalls.Dequeue();
            if (call.Cancelled)
            {
                continue;
            }
            if (call.PeriodSeconds > 0)
            {
                // The next due time counts from the last due time, so a repeating call does not drift.
                call.DueTime += call.PeriodSeconds;
                _timedCalls.Enqueue(call, (call.DueTime, _seq++));
            }
            else
            {
                call.Cancelled = true;
                call.Owner.ForgetTimedCall(call);
            }
            try
            {
                call.Call();
            }
            catch (Exception e)
            {
                _reportError(call.Owner, e);
            }
        }
    }
}
