using Platform.Desktop.Display;
using Platform.Display;

namespace Platform.Desktop.Tests.Display;

public sealed class WorkAreasTests
{
    [Theory]
    // A 1440x900 laptop screen with a 25-point menu bar and a 70-point Dock, and a 1920x1080 screen to its right
    // that stands 200 points higher (Cocoa counts upwards from the laptop's bottom edge).
    [InlineData(0, 0, 1440, 900, 0, 25, 1440, 805)]
    [InlineData(1440, -380, 1920, 1080, 1440, -355, 1920, 1055)]
    public void A_mac_screens_visible_frame_is_its_work_area_from_the_top_left(int mx, int my, int mw, int mh, int x, int y, int w, int h)
    {
        WorkAreas.CocoaRect[] frames = [new() { X = 0, Y = 0, Width = 1440, Height = 900 }, new() { X = 1440, Y = 200, Width = 1920, Height = 1080 }];
        WorkAreas.CocoaRect[] visible = [new() { X = 0, Y = 70, Width = 1440, Height = 805 }, new() { X = 1440, Y = 200, Width = 1920, Height = 1055 }];

        Assert.Equal(new ScreenRect(x, y, w, h), WorkAreas.MacVisibleArea(new ScreenRect(mx, my, mw, mh), frames, visible));
    }
}
