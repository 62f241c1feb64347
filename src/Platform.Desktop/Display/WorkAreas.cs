using System.Runtime.InteropServices;
using Platform.Display;
using Raylib_cs;

namespace Platform.Desktop.Display;

/// <summary>
/// The part of each monitor a window may use, without the panels and task bars: the desktop's work area cut
/// to each monitor. raylib only knows the monitors, so the work area comes from the window system (the
/// _NET_WORKAREA property on X11, the monitor info on Windows, each screen's visible frame on macOS, without
/// the menu bar and the Dock); without one a monitor counts whole.
/// </summary>
internal static partial class WorkAreas
{
    /// <summary>
    /// The desktop's work area as the window system publishes it, or null. Asks the window system on a connection
    /// of its own, so it may run on any thread while the window opens.
    /// </summary>
    public static ScreenRect? Desktop() => OperatingSystem.IsLinux() ? X11WorkArea() : null;

    /// <summary>Every monitor's work area, the window's own monitor first. Needs the window open.</summary>
    public static List<ScreenRect> All(ScreenRect? desktop)
    {
        var areas = new List<ScreenRect>();
        int count = Raylib.GetMonitorCount();
        int current = Raylib.GetCurrentMonitor();
        for (int n = 0; n < count; n++)
        {
            int i = n == 0 ? current : n <= current ? n - 1 : n;
            var p = Raylib.GetMonitorPosition(i);
            var monitor = new ScreenRect((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            var work = OperatingSystem.IsWindows() ? WindowsWorkArea(monitor) : OperatingSystem.IsMacOS() ? MacWorkArea(monitor) : desktop;
            areas.Add(work is ScreenRect w && Intersect(monitor, w) is ScreenRect cut ? cut : monitor);
        }
        return areas;
    }

    public static ScreenRect? Intersect(ScreenRect a, ScreenRect b)
    {
        int x = Math.Max(a.X, b.X), y = Math.Max(a.Y, b.Y);
        int right = Math.Min(a.Right, b.Right), bottom = Math.Min(a.Bottom, b.Bottom);
        return right > x && bottom > y ? new ScreenRect(x, y, right - x, bottom - y) : null;
    }

    private const string X11 = "libX11.so.6";
    private static readonly IntPtr CardinalAtom = 6;

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, IntPtr offset, IntPtr length, int delete,
        IntPtr type, out IntPtr actualType, out int actualFormat, out IntPtr items, out IntPtr bytesAfter, out IntPtr data);

    [LibraryImport(X11)]
    private static partial int XFree(IntPtr data);

    /// <summary>The first desktop's work area as the window manager publishes it; null when there is none.</summary>
    private static ScreenRect? X11WorkArea()
    {
        IntPtr display = IntPtr.Zero;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return null;
            }
            IntPtr atom = XInternAtom(display, "_NET_WORKAREA", 1);
            if (atom == IntPtr.Zero)
            {
                return null;
            }
            int status = XGetWindowProperty(display, XDefaultRootWindow(display), atom, 0, 4, 0, CardinalAtom,
                out _, out int format, out IntPtr items, out _, out IntPtr data);
            if (status != 0 || data == IntPtr.Zero)
            {
                return null;
            }
            try
            {
                if (format != 32 || items < 4)
                {
                    return null;
                }
                // Format 32 arrives as C longs, whatever their size.
                long Item(int i) => IntPtr.Size == 8 ? Marshal.ReadInt64(data, i * 8) : Marshal.ReadInt32(data, i * 4);
                var area = new ScreenRect((int)Item(0), (int)Item(1), (int)Item(2), (int)Item(3));
                return area.Width > 0 && area.Height > 0 ? area : null;
            }
            finally
            {
                XFree(data);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        finally
        {
            if (display != IntPtr.Zero)
            {
                XCloseDisplay(display);
            }
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Win32Rect
    {
        public int Left, Top, Right, Bottom;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MonitorInfo
    {
        public int Size;
        public Win32Rect Monitor;
        public Win32Rect Work;
        public uint Flags;
    }

    [LibraryImport("user32.dll")]
    private static partial IntPtr MonitorFromPoint(long point, uint flags);

    [LibraryImport("user32.dll", EntryPoint = "GetMonitorInfoW")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetMonitorInfo(IntPtr monitor, ref MonitorInfo info);

    private static ScreenRect? WindowsWorkArea(ScreenRect monitor)
    {
        try
        {
            // A POINT passed by value is its two ints packed in one 64-bit argument.
            int cx = monitor.X + (monitor.Width / 2), cy = monitor.Y + (monitor.Height / 2);
            IntPtr handle = MonitorFromPoint((uint)cx | ((long)cy << 32), 2);
            var info = new MonitorInfo { Size = Marshal.SizeOf<MonitorInfo>() };
            if (handle == IntPtr.Zero || !GetMonitorInfo(handle, ref info))
            {
                return null;
            }
            var w = info.Work;
            return new ScreenRect(w.Left, w.Top, w.Right - w.Left, w.Bottom - w.Top);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    internal struct CocoaRect
    {
        public double X, Y, Width, Height;
    }

    private const string ObjectiveC = "/usr/lib/libobjc.A.dylib";

    [LibraryImport(ObjectiveC, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr objc_getClass(string name);

    [LibraryImport(ObjectiveC, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr sel_registerName(string name);

    [LibraryImport(ObjectiveC, EntryPoint = "objc_msgSend")]
    private static partial IntPtr SendForObject(IntPtr receiver, IntPtr selector);

    [LibraryImport(ObjectiveC, EntryPoint = "objc_msgSend")]
    private static partial nuint SendForCount(IntPtr receiver, IntPtr selector);

    [LibraryImport(ObjectiveC, EntryPoint = "objc_msgSend")]
    private static partial IntPtr SendForItem(IntPtr receiver, IntPtr selector, nuint index);

    // A rectangle is four doubles: on arm64 it comes back in registers through the plain send, on x64 through
    // memory, which needs the send that returns a structure.
    [LibraryImport(ObjectiveC, EntryPoint = "objc_msgSend")]
    private static partial CocoaRect SendForRect(IntPtr receiver, IntPtr selector);

    [LibraryImport(ObjectiveC, EntryPoint = "objc_msgSend_stret")]
    private static partial CocoaRect SendForRectInMemory(IntPtr receiver, IntPtr selector);

    [LibraryImport(ObjectiveC)]
    private static partial IntPtr objc_autoreleasePoolPush();

    [LibraryImport(ObjectiveC)]
    private static partial void objc_autoreleasePoolPop(IntPtr pool);

    /// <summary>
    /// The visible frame (the screen without the menu bar and the Dock) of the screen whose top-left corner is
    /// the monitor's. Main thread only, as all of AppKit.
    /// </summary>
    private static ScreenRect? MacWorkArea(ScreenRect monitor)
    {
        try
        {
            IntPtr pool = objc_autoreleasePoolPush();
            try
            {
                IntPtr screens = SendForObject(objc_getClass("NSScreen"), sel_registerName("screens"));
                nuint count = screens == IntPtr.Zero ? 0 : SendForCount(screens, sel_registerName("count"));
                if (count == 0)
                {
                    return null;
                }
                var frames = new CocoaRect[(int)count];
                var visible = new CocoaRect[(int)count];
                for (nuint i = 0; i < count; i++)
                {
                    IntPtr screen = SendForItem(screens, sel_registerName("objectAtIndex:"), i);
                    frames[i] = Rect(screen, sel_registerName("frame"));
                    visible[i] = Rect(screen, sel_registerName("visibleFrame"));
                }
                return MacVisibleArea(monitor, frames, visible);
            }
            finally
            {
                objc_autoreleasePoolPop(pool);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static CocoaRect Rect(IntPtr receiver, IntPtr selector) =>
        RuntimeInformation.ProcessArchitecture == Architecture.X64 ? SendForRectInMemory(receiver, selector) : SendForRect(receiver, selector);

    /// <summary>
    /// Cocoa measures from the bottom-left corner of the first screen, upwards; monitors and windows are placed
    /// from the top-left, downwards. The screen whose frame starts nearest the monitor's corner is the monitor's.
    /// </summary>
    internal static ScreenRect? MacVisibleArea(ScreenRect monitor, IReadOnlyList<CocoaRect> frames, IReadOnlyList<CocoaRect> visible)
    {
        if (frames.Count == 0 || frames.Count != visible.Count)
        {
            return null;
        }
        double primaryTop = frames[0].Y + frames[0].Height;
        ScreenRect Flip(CocoaRect r) =>
            new((int)Math.Round(r.X), (int)Math.Round(primaryTop - (r.Y + r.Height)), (int)Math.Round(r.Width), (int)Math.Round(r.Height));
        int best = 0;
        long bestDistance = long.MaxValue;
        for (int i = 0; i < frames.Count; i++)
        {
            var frame = Flip(frames[i]);
            long dx = frame.X - monitor.X, dy = frame.Y - monitor.Y;
            if ((dx * dx) + (dy * dy) < bestDistance)
            {
                bestDistance = (dx * dx) + (dy * dy);
                best = i;
            }
        }
        var area = Flip(visible[best]);
        return area.Width > 0 && area.Height > 0 ? area : null;
    }
}
