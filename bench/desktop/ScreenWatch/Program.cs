using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

// ScreenWatch OUTFILE SECONDS -- COMMAND ARGS...: starts the command and reads the X server's picture of the
// window's place (1280x720 at the top-left corner) as often as it can for SECONDS, so that a program's first
// frames are timed by when they reach the screen, whatever the program says about itself. The screen must be
// black before (Xvfb -br). Writes to OUTFILE, as seconds since the Unix epoch: "start T", then "change T DRAWN"
// for each new picture (DRAWN 1 when anything on it is not black), "polls N" (the reads made), then "cpu T
// SECONDS" of the command's process tree every 0.1 s after the watch, for CPU over steady play. Exits with the
// command's exit code.
if (args.Length < 4 || args[2] != "--" || !double.TryParse(args[1], CultureInfo.InvariantCulture, out double watchSeconds))
{
    Console.Error.WriteLine("usage: ScreenWatch OUTFILE SECONDS -- COMMAND ARGS...");
    return 2;
}
const int Width = 1280, Height = 720;
IntPtr display = X.XOpenDisplay(IntPtr.Zero);
if (display == IntPtr.Zero)
{
    Console.Error.WriteLine("ScreenWatch: no X display");
    return 2;
}
ulong root = X.XDefaultRootWindow(display);
// Through shared memory a read takes a fraction of a millisecond; over the socket it took 11.
IntPtr image = X.SharedImage(display, Width, Height);
if (image == IntPtr.Zero)
{
    Console.Error.WriteLine("ScreenWatch: the screen cannot be read through shared memory (MIT-SHM)");
    return 2;
}
using var output = new StreamWriter(args[0]);
static double Now() => (DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds;
string Stamp(double t) => t.ToString("F6", CultureInfo.InvariantCulture);

var start = new ProcessStartInfo(args[3]) { UseShellExecute = false };
foreach (var a in args[4..])
{
    start.ArgumentList.Add(a);
}
output.WriteLine("start " + Stamp(Now()));
using var child = Process.Start(start)!;
ulong last = Hash(image, out _);
double until = Now() + watchSeconds;
int polls = 0;
while (!child.HasExited && Now() < until)
{
    polls++;
    X.XShmGetImage(display, root, image, 0, 0, ulong.MaxValue);
    double t = Now();
    ulong hash = Hash(image, out bool drawn);
    if (hash != last)
    {
        last = hash;
        output.WriteLine($"change {Stamp(t)} {(drawn ? 1 : 0)}");
    }
    // A millisecond between reads leaves the X server most of its time for the program watched.
    Thread.Sleep(1);
}
output.WriteLine($"polls {polls}");
double most = 0;
while (!child.HasExited)
{
    // A process that has just ended reads as nothing: only growing figures are kept.
    double cpu = TreeCpuSeconds(child.Id);
    if (cpu >= most)
    {
        most = cpu;
        output.WriteLine($"cpu {Stamp(Now())} {cpu.ToString("F3", CultureInfo.InvariantCulture)}");
    }
    child.WaitForExit(100);
}
child.WaitForExit();
return child.ExitCode;

// The picture's rows folded into one number; whether any pixel is not black (the alpha byte aside).
static unsafe ulong Hash(IntPtr image, out bool drawn)
{
    var header = (X.Image*)image;
    ulong h = 1469598103934665603UL;
    ulong any = 0;
    for (int y = 0; y < header->Height; y++)
    {
        var row = new ReadOnlySpan<ulong>(header->Data + ((long)y * header->BytesPerLine), header->Width / 2);
        foreach (ulong two in row)
        {
            h = (h ^ two) * 1099511628211UL;
            any |= two & 0x00FFFFFF00FFFFFFUL;
        }
    }
    drawn = any != 0;
    return h;
}

// User and system seconds of a process and its descendants still running.
static double TreeCpuSeconds(int pid)
{
    double ticks = 0;
    var pending = new Stack<int>();
    pending.Push(pid);
    while (pending.Count > 0)
    {
        int p = pending.Pop();
        try
        {
            string stat = File.ReadAllText($"/proc/{p}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            ticks += double.Parse(fields[11], CultureInfo.InvariantCulture) + double.Parse(fields[12], CultureInfo.InvariantCulture);
            foreach (var task in Directory.GetDirectories($"/proc/{p}/task"))
            {
                foreach (var c in File.ReadAllText(Path.Combine(task, "children")).Split(' ', StringSplitOptions.RemoveEmptyEntries))
                {
                    pending.Push(int.Parse(c, CultureInfo.InvariantCulture));
                }
            }
        }
        catch (IOException)
        {
            // It ended meanwhile.
        }
    }
    return ticks / 100.0;
}

internal static unsafe class X
{
    public const int ZPixmap = 2;

    /// <summary>The start of Xlib's image record, as far as it is read here.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct Image
    {
        public int Width;
        public int Height;
        public int XOffset;
        public int Format;
        public byte* Data;
        public int ByteOrder;
        public int BitmapUnit;
        public int BitmapBitOrder;
        public int BitmapPad;
        public int Depth;
        public int BytesPerLine;
        public int BitsPerPixel;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct ShmSegment
    {
        public ulong Segment;
        public int Id;
        public byte* Address;
        public int ReadOnly;
    }

    /// <summary>An image of the screen's format whose pixels live in a segment the X server writes into.</summary>
    public static IntPtr SharedImage(IntPtr display, int width, int height)
    {
        if (XShmQueryExtension(display) == 0)
        {
            return IntPtr.Zero;
        }
        var segment = (ShmSegment*)NativeMemory.AllocZeroed((nuint)sizeof(ShmSegment));
        var image = (Image*)XShmCreateImage(display, XDefaultVisual(display, 0), (uint)XDefaultDepth(display, 0), ZPixmap, null, segment, (uint)width, (uint)height);
        if (image == null)
        {
            return IntPtr.Zero;
        }
        segment->Id = shmget(0, (nuint)(image->BytesPerLine * image->Height), 0x200 | 0x1C0);
        segment->Address = (byte*)shmat(segment->Id, null, 0);
        image->Data = segment->Address;
        if (segment->Id < 0 || XShmAttach(display, segment) == 0)
        {
            return IntPtr.Zero;
        }
        XSync(display, 0);
        // Marked for removal now, so that it goes with the last process attached to it.
        shmctl(segment->Id, 0, null);
        return (IntPtr)image;
    }

    [DllImport("libX11.so.6")]
    public static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    public static extern ulong XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XDefaultVisual(IntPtr display, int screen);

    [DllImport("libX11.so.6")]
    private static extern int XDefaultDepth(IntPtr display, int screen);

    [DllImport("libX11.so.6")]
    private static extern int XSync(IntPtr display, int discard);

    [DllImport("libXext.so.6")]
    private static extern int XShmQueryExtension(IntPtr display);

    [DllImport("libXext.so.6")]
    private static extern IntPtr XShmCreateImage(IntPtr display, IntPtr visual, uint depth, int format, byte* data, ShmSegment* segment, uint width, uint height);

    [DllImport("libXext.so.6")]
    private static extern int XShmAttach(IntPtr display, ShmSegment* segment);

    [DllImport("libXext.so.6")]
    public static extern int XShmGetImage(IntPtr display, ulong drawable, IntPtr image, int x, int y, ulong planeMask);

    [DllImport("libc")]
    private static extern int shmget(int key, nuint size, int flags);

    [DllImport("libc")]
    private static extern void* shmat(int id, void* address, int flags);

    [DllImport("libc")]
    private static extern int shmctl(int id, int command, void* buffer);
}
