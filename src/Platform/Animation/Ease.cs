namespace Platform.Animation;

/// <summary>How a value travels towards a key from the key before it.</summary>
public enum Ease : byte
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    /// <summary>Overshoots the key a little, then settles on it (pop-ups).</summary>
    OutBack,
    /// <summary>Holds the previous value and jumps at the key's time.</summary>
    Step,
}

/// <summary>A key: at this time (seconds into the clip) the track has this value.</summary>
public readonly record struct Key<T>(float Time, T Value, Ease Ease = Ease.Linear);

/// <summary>The easing curves, for code that animates by hand (a pose computed from a time).</summary>
public static class Easing
{
    public static float Apply(Ease ease, float t) => ease switch
    {
        Ease.InQuad => t * t,
        Ease.OutQuad => 1 - ((1 - t) * (1 - t)),
        Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - (MathF.Pow((-2 * t) + 2, 2) / 2),
        Ease.OutBack => OutBack(t),
        Ease.Step => t >= 1 ? 1 : 0,
        _ => t,
    };

    private static float OutBack(float t)
    {
        const float Overshoot = 1.70158f;
        float u = t - 1;
        return 1 + ((Overshoot + 1) * u * u * u) + (Overshoot * u * u);
    }
}
