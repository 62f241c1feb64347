namespace Game.Tests.Window;

/// <summary>A test that plays the game in a window on an X session of its own: skipped, with the reason, where the programs for one are missing.</summary>
public sealed class XSessionFactAttribute : FactAttribute
{
    public XSessionFactAttribute(bool pointerFocusWindowManager)
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "needs an X server (Xvfb)";
        }
        else if (XSession.Missing(pointerFocusWindowManager) is string missing)
        {
            Skip = $"needs {missing} (apt-get install xvfb xdotool x11-apps twm)";
        }
    }
}
