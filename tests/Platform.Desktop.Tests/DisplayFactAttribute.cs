using Platform.Desktop;

namespace Platform.Desktop.Tests;

/// <summary>A test that opens a real window: skipped, with the reason, where no display is available.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (DisplayCheck.Problem() is not null)
        {
            Skip = "needs a display: DISPLAY is not set (run under xvfb-run -a -s \"-screen 0 1280x800x24\")";
        }
    }
}
