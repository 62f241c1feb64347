using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Platform.Desktop.Input;

/// <summary>
/// The left button's presses and releases on an X11 window, in the order the X server sent them. raylib compares
/// the button from one event poll to the next only, so a press and its release that arrive together (a quick
/// click, a touchpad's tap) leave no trace in it. Xlib lets a program convert each event as it is read off the
/// connection, whoever reads it, so every edge is caught here exactly once. Main thread only: raylib reads the
/// window's connection on the thread that runs the frames, and so do the converters.
/// </summary>
internal static unsafe partial class X11PointerEvents
{
    private const string X11 = "libX11.so.6";
    private const string Glx = "libGL.so.1";
    private const int ButtonPress = 4;
    private const int ButtonRelease = 5;
    private const uint LeftButton = 1;

    /// <summary>More edges than this between two frames are dropped, the oldest kept (nobody clicks that fast).</summary>
    private const int Capacity = 64;

    private static readonly (bool Down, float X, float Y)[] Edges = new (bool, float, float)[Capacity];
    private static int _count;
    private static delegate* unmanaged<IntPtr, XButtonEvent*, IntPtr, int> _pressConverter;
    private static delegate* unmanaged<IntPtr, XButtonEvent*, IntPtr, int> _releaseConverter;

    private static IntPtr _display;

    /// <summary>Whether the edges come from here; false where the window is not on X11 (raylib's own reading then).</summary>
    public static bool Installed => _display != IntPtr.Zero;

    // The part of Xlib's event record a button event fills, as Xlib lays it out on a 64-bit system.
    [StructLayout(LayoutKind.Sequential)]
    private struct XButtonEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public nuint Window;
        public nuint Root;
        public nuint Subwindow;
        public nuint Time;
        public int X;
        public int Y;
        public int XRoot;
        public int YRoot;
        public uint State;
        public uint Button;
        public int SameScreen;
    }

    [LibraryImport(Glx)]
    private static partial IntPtr glXGetCurrentDisplay();

    [LibraryImport(X11)]
    private static partial IntPtr XESetWireToEvent(IntPtr display, int eventNumber, IntPtr converter);

    /// <summary>
    /// Starts watching button events on the connection the window's OpenGL context uses: the window is the only
    /// one on it that takes clicks. False (and nothing changed) where there is none: another window system, or a
    /// context not made through GLX.
    /// </summary>
    public static bool Install()
    {
        if (!OperatingSystem.IsLinux() || IntPtr.Size != 8)
        {
            return false;
        }
        IntPtr display;
        try
        {
            display = glXGetCurrentDisplay();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        if (display == IntPtr.Zero || display == _display)
        {
            return Installed;
        }
        _count = 0;
        _pressConverter = (delegate* unmanaged<IntPtr, XButtonEvent*, IntPtr, int>)XESetWireToEvent(display, ButtonPress,
            (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, XButtonEvent*, IntPtr, int>)&OnPress);
        _releaseConverter = (delegate* unmanaged<IntPtr, XButtonEvent*, IntPtr, int>)XESetWireToEvent(display, ButtonRelease,
            (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, XButtonEvent*, IntPtr, int>)&OnRelease);
        _display = display;
        return true;
    }

    /// <summary>Forgets the connection when the window closes: the next window has a connection of its own.</summary>
    public static void Uninstall()
    {
        _display = IntPtr.Zero;
        _count = 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnPress(IntPtr display, XButtonEvent* converted, IntPtr wire)
    {
        int keep = _pressConverter(display, converted, wire);
        Record(converted, down: true);
        return keep;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnRelease(IntPtr display, XButtonEvent* converted, IntPtr wire)
    {
        int keep = _releaseConverter(display, converted, wire);
        Record(converted, down: false);
        return keep;
    }

    private static void Record(XButtonEvent* e, bool down)
    {
        if (e->Button == LeftButton && _count < Capacity)
        {
            Edges[_count++] = (down, e->X, e->Y);
        }
    }

    /// <summary>The edges read since <see cref="Clear"/>, oldest first.</summary>
    public static ReadOnlySpan<(bool Down, float X, float Y)> Pending => Edges.AsSpan(0, _count);

    public static void Clear() => _count = 0;
}
