namespace Platform.Timing;

/// <summary>Frame and fixed-step time. Only the frame loop advances it; everything else reads it.</summary>
public sealed class GameTime
{
    /// <summary>The fixed physics step, in seconds of scaled time.</summary>
    public const float FixedStepSeconds = 0.02f;

    /// <summary>
    /// The longest frame the game lets pass: a stall (a breakpoint, a slow disk) would otherwise make the fixed
    /// steps and waits jump ahead all at once.
    /// </summary>
    public const float MaxFrameSeconds = 0.1f;

    /// <summary>Seconds of scaled time this frame (the fixed step length inside fixed steps).</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Seconds this frame, ignoring the time scale (capped like the scaled one).</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since the world began, as a double so long runs keep their precision.</summary>
    public double Time { get; internal set; }

    public double UnscaledTime { get; internal set; }

    public float FixedDeltaTime => FixedStepSeconds;

    public float TimeScale { get; set; } = 1f;

    public long FrameCount { get; internal set; }

}
