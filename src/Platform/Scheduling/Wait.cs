namespace Platform.Scheduling;

/// <summary>
/// What a routine waits for. Built only by the factories, so a routine cannot yield a stray value.
/// Every wait follows one rule: the routine resumes on the first frame whose time has reached the due time.
/// </summary>
public readonly struct Wait
{
    internal enum Kind : byte { NextFrame, Seconds, EndOfFrame, FixedStep, Until, Routine }

    internal Kind WaitKind { get; }
    internal float Seconds { get; }
    internal Func<bool>? Condition { get; }
    internal IEnumerator<Wait>? Inner { get; }

    private Wait(Kind kind, float seconds = 0, Func<bool>? condition = null, IEnumerator<Wait>? inner = null)
    {
        WaitKind = kind;
        Seconds = seconds;
        Condition = condition;
        Inner = inner;
    }

    /// <summary>Resume in the next frame, with the other frame routines.</summary>
    public static Wait NextFrame => new(Kind.NextFrame);

    /// <summary>Resume on the first frame at or after this many seconds of scaled time. Zero or less means the next frame.</summary>
    public static Wait ForSeconds(float seconds) => new(Kind.Seconds, seconds);

    /// <summary>Resume after this frame has been drawn.</summary>
    public static Wait EndOfFrame => new(Kind.EndOfFrame);

    /// <summary>Resume after the next fixed step.</summary>
    public static Wait FixedStep => new(Kind.FixedStep);

    /// <summary>Resume on the first frame on which the condition holds (tested once a frame).</summary>
    public static Wait Until(Func<bool> condition) => new(Kind.Until, condition: condition);

    /// <summary>Run another routine and resume when it has finished.</summary>
    public static Wait ForRoutine(IEnumerator<Wait> routine) => new(Kind.Routine, inner: routine);
}
