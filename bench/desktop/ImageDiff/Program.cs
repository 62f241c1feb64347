using System.Globalization;
using Raylib_cs;

// ImageDiff A.png B.png: how far two screenshots of one moment are apart, one line: pixels compared, pixels that
// differ at all, pixels more than 8 levels apart in a channel, the mean difference per channel and the largest one.
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: ImageDiff A.png B.png");
    return 2;
}
Raylib.SetTraceLogLevel(TraceLogLevel.Error);
var a = Raylib.LoadImage(args[0]);
var b = Raylib.LoadImage(args[1]);
if (a.Width == 0 || b.Width == 0)
{
    Console.Error.WriteLine($"ImageDiff: cannot read {(a.Width == 0 ? args[0] : args[1])}");
    return 2;
}
if (a.Width != b.Width || a.Height != b.Height)
{
    Console.WriteLine($"sizes differ: {a.Width}x{a.Height} and {b.Width}x{b.Height}");
    return 1;
}
Raylib.ImageFormat(ref a, PixelFormat.UncompressedR8G8B8A8);
Raylib.ImageFormat(ref b, PixelFormat.UncompressedR8G8B8A8);
long pixels = (long)a.Width * a.Height, apart = 0, differ = 0, sum = 0;
int worst = 0;
unsafe
{
    var pa = new ReadOnlySpan<byte>(a.Data, (int)pixels * 4);
    var pb = new ReadOnlySpan<byte>(b.Data, (int)pixels * 4);
    for (long p = 0; p < pixels; p++)
    {
        int most = 0;
        for (int c = 0; c < 3; c++)
        {
            int d = Math.Abs(pa[(int)(p * 4) + c] - pb[(int)(p * 4) + c]);
            sum += d;
            most = Math.Max(most, d);
        }
        worst = Math.Max(worst, most);
        apart += most > 8 ? 1 : 0;
        differ += most > 0 ? 1 : 0;
    }
}
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{pixels} pixels, {differ} differ, {apart} ({100.0 * apart / pixels:F3}%) more than 8 levels apart, mean difference {(double)sum / (pixels * 3):F3} levels, largest {worst}"));
Raylib.UnloadImage(a);
Raylib.UnloadImage(b);
return 0;
