using System.Numerics;

namespace Platform.Core;

/// <summary>Interpolation with the fraction clamped to [0, 1], as movement code expects.</summary>
public static class Interpolate
{
    // Whether the library's vector lerp fuses its multiply-add on this machine; asked once, here, so that no
    // per-frame method needs the run-time compiler.
    private static readonly bool VectorLerpFuses = ProbeVectorLerp();

    public static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => LerpUnclamped(a, b, Math.Clamp(t, 0f, 1f));

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => LerpUnclamped(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>
    /// Bit for bit <see cref="Vector3.Lerp(Vector3, Vector3, float)"/>. The library's own can only be compiled at
    /// run time, which kept every method that called it out of the ahead-of-time build.
    /// </summary>
    internal static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t)
    {
        // Read once: in the ahead-of-time build each read of the flag is a call that makes sure it is set.
        bool fuses = VectorLerpFuses;
        return new(LerpLane(a.X, b.X, t, fuses), LerpLane(a.Y, b.Y, t, fuses), LerpLane(a.Z, b.Z, t, fuses));
    }

    /// <summary>Bit for bit <see cref="Vector2.Lerp(Vector2, Vector2, float)"/>.</summary>
    internal static Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t)
    {
        bool fuses = VectorLerpFuses;
        return new(LerpLane(a.X, b.X, t, fuses), LerpLane(a.Y, b.Y, t, fuses));
    }

    /// <summary>Whether <see cref="LerpLane"/> fuses; callers that blend many lanes read it once.</summary>
    internal static bool LanesFuse => VectorLerpFuses;

    /// <summary>One component of the library's vector lerp: a·(1 − t) + b·t, <paramref name="fuses"/> as <see cref="LanesFuse"/>.</summary>
    internal static float LerpLane(float a, float b, float t, bool fuses) =>
        fuses ? MathF.FusedMultiplyAdd(a, 1 - t, b * t) : (a * (1 - t)) + (b * t);

    private static bool ProbeVectorLerp()
    {
        // From 0.1 to itself: fused, the lerp gives 0.1 back; rounded twice, 0.099999994.
        const float A = 0.1f, T = 0.1f;
        return Vector3.Lerp(new Vector3(A), new Vector3(A), T).X == MathF.FusedMultiplyAdd(A, 1 - T, A * T);
    }
}
