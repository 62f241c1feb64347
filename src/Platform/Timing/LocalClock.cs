namespace Platform.Timing;

/// <summary>Local date and time; tests set it.</summary>
public sealed class LocalClock
{
    private DateTime? _fixed;

    public DateTime Now => _fixed ?? DateTime.Now;

    /// <summary>Pins the clock to a moment (null lets it run again).</summary>
    public void Set(DateTime? now) => _fixed = now;
}
