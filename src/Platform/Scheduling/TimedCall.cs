using Platform.Core;

namespace Platform.Scheduling;

/// <summary>A method called by name after a delay, once or repeatedly.</summary>
internal sealed class TimedCall
{
    public TimedCall(Behaviour owner, string methodName, Action call, double dueTime, float periodSeconds, long moment)
    {
        Owner = owner;
        MethodName = methodName;
        Call = call;
        DueTime = dueTime;
        PeriodSeconds = periodSeconds;
        RegisteredMoment = moment;
    }

    public Behaviour Owner { get; }
    public string MethodName { get; }
    public Action Call { get; }
    public double DueTime { get; set; }

    /// <summary>Zero or less: a single call.</summary>
    public float PeriodSeconds { get; }

    public long RegisteredMoment { get; }
    public bool Cancelled { get; set; }
}
