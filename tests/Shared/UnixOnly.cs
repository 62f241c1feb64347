namespace TestSupport;

/// <summary>
/// A test that needs Unix: signals sent with kill, a device such as /dev/zero, or symbolic links (which Windows
/// lets only administrators and developer mode make). Skipped elsewhere, saying what it needs.
/// </summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute(string needs)
    {
        if (OperatingSystem.IsWindows())
        {
            Skip = $"needs Unix ({needs})";
        }
    }
}

/// <summary>A table of cases that needs Unix (see <see cref="UnixFactAttribute"/>).</summary>
public sealed class UnixTheoryAttribute : TheoryAttribute
{
    public UnixTheoryAttribute(string needs)
    {
        if (OperatingSystem.IsWindows())
        {
            Skip = $"needs Unix ({needs})";
        }
    }
}
