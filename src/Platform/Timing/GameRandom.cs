namespace Platform.Timing;

/// <summary>
/// The one seedable random source. An integer range [a, b) never returns b; a float range [a, b] may return
/// either end.
/// </summary>
public sealed class GameRandom
{
    private readonly Random _random;

    public GameRandom(int? seed = null)
    {
        _random = seed is int s ? new Random(s) : new Random();
        IsSeeded = seed is not null;
    }

    /// <summary>Made from a given seed, so that its draws repeat from run to run.</summary>
    public bool IsSeeded { get; }

    /// <summary>A whole number in [minInclusive, maxExclusive); equal ends give that value; reversed ends swap roles.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (minInclusive == maxExclusive)
        {
            return minInclusive;
        }
        if (minInclusive > maxExclusive)
        {
            // Counting down: the first bound is reached, the second is not.
            return maxExclusive + 1 + _random.Next(minInclusive - maxExclusive);
        }
        return _random.Next(minInclusive, maxExclusive);
    }

    /// <summary>A float in [a, b], both ends possible, in either order of the bounds.</summary>
    public float Range(float a, float b)
    {
        // 2^24 + 1 evenly spaced values so that both ends are reachable.
        float t = _random.Next(16_777_217) / 16_777_216f;
        return a + ((b - a) * t);
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);

    /// <summary>A point inside the unit circle.</summary>
    public System.Numerics.Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var p = new System.Numerics.Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }
}
