/*
 * Draws known scenes in a real window through DesktopBackend and judges them by decoding the PNG
 * screenshots it writes. Quad and Text append commands to a RenderList, Scene composes the main
 * picture, and the first test presents it until sprites and font are ready, then samples pixels at
 * points given in a 1280 by 720 layout. The same window then shows the backdrop scene and serves
 * the sound checks. The second test expects malformed pictures to make the frames throw.
 * BeginFrame and Present run in pairs after Start, and a screenshot is requested before the pair
 * that writes it.
 */
using System.Numerics;
using Platform.Art;
using Platform.Core;
using Platform.Display;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Ui;
using SkiaSharp;
using Color = Platform.Rendering.Color;

namespace Platform.Desktop.Tests;

/// <summary>
/// With parallelization disabled, xUnit does not run this collection beside other tests, so a real
/// window and its sound device are not competing with them. A test class joins by naming the
/// collection in its attribute, which is why the name is a constant.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Real window";
}

/// <summary>Opens the real window, draws a known render list and reads the screenshot back.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// In bytes this is about (26, 51, 102): three unequal channels, far from the pure red, green,
    /// blue and yellow of the shapes, so a sample that hits background cannot pass for a shape.
    /// </summary>
    private static readonly Color Background = new(0.1f, 0.2f, 0.4f);
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test gets a directory of its
    /// own and Dispose removes only that one.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "penguin-desktop-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test may end before anything has been written, and deleting a missing directory would
        // throw and hide the real failure.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    /// <summary>
    /// Returns a reference to the command inside the list, so a caller can set fill, flip or
    /// rotation on the stored command and not on a copy. Callers finish with the reference before
    /// they add the next command, so nothing here depends on the list keeping its commands in
    /// place.
    /// </summary>
    private static ref DrawCommand Quad(RenderList list, Vector2 position, Vector2 size, Vector2 pivot, Color color, Sprite? sprite = null)
    {
        ref var cmd = ref list.Add();
        cmd.Kind = DrawKind.Quad;
        cmd.Position = position;
        cmd.Size = size;
        cmd.Pivot = pivot;
        cmd.Color = color;
        cmd.Sprite = sprite;
        return ref cmd;
    }

    /// <summary>
    /// The rectangle's minimum corner becomes the position and no pivot is set. Wrapping is on, so
    /// a text too wide for its rectangle would spill into a second line, which the ink check below
    /// the first line would notice.
    /// </summary>
    private static void Text(RenderList list, Rect rect, string text, TextAlign align, bool rich = false)
    {
        ref var cmd = ref list.Add();
        cmd.Kind = DrawKind.Text;
        cmd.Position = rect.Min;
        cmd.Size = rect.Size;
        cmd.Text = text;
        cmd.FontSize = 40;
        cmd.Color = Color.White;
        cmd.Align = align;
        cmd.RichText = rich;
        cmd.Wrap = true;
    }

    private static RenderList Scene(Sprite circle, Sprite redBlue)
    {
        var list = new RenderList { ClearColor = Background };
        // Centred on its pivot, the circle spans 136 to 264 on both axes. The sample at (200, 142)
        // is 6 pixels inside the top edge, while (142, 142) is about 82 from the centre, beyond
        // the radius of 64.
        Quad(list, new(200, 200), new(128, 128), new(0.5f, 0.5f), Color.White, circle);
        ref var fill = ref Quad(list, new(400, 100), new(200, 100), Vector2.Zero, Color.Green);
        // Half of 200 pixels from x = 400 leaves green up to 500, so the samples at 450 and 550
        // fall on either side of the cut.
        fill.Fill = FillMethod.Horizontal;
        fill.FillAmount = 0.5f;
        ref var flipped = ref Quad(list, new(700, 100), new(200, 100), Vector2.Zero, Color.White, redBlue);
        flipped.FlipX = true;
        // A bar from its left end, turned 90 degrees: clockwise on screen, so it hangs down.
        ref var bar = ref Quad(list, new(1000, 100), new(200, 20), new(0, 0.5f), Color.Yellow);
        // The pivot sits at the middle of the left end, so that point stays at (1000, 100) and the
        // bar covers y from 100 to 300. Turned the other way it would cover the sample at y = 60,
        // which must be background.
        bar.RotationDegrees = 90;
        ref var pie = ref Quad(list, new(1150, 200), new(100, 100), new(0.5f, 0.5f), Color.Red);
        // A quarter of the full circle must fill the top right quadrant alone. The samples lie 25
        // pixels from the centre (1150, 200) on each axis, well inside their quadrants.
        pie.Fill = FillMethod.Radial360;
        pie.FillAmount = 0.25f;
        Quad(list, new(300, 620), new(100, 60), new(0.5f, 0.5f), new Color(1, 1, 1, 0.5f));
        Text(list, new Rect(new(100, 400), new(400, 60)), "Hello", TextAlign.UpperLeft);
        Text(list, new Rect(new(600, 400), new(400, 60)), "<b>Bold</b> <color=#ff0000>red</color>", TextAlign.UpperRight, rich: true);

        ref var clip = ref list.Add();
        clip.Kind = DrawKind.PushClip;
        // The clip leaves 700 to 800 by 550 to 600 of a quad that reaches from (650, 500) to (950,
        // 650). The samples at (675, 575) and (750, 625) are inside the quad but outside the clip,
        // so they turn yellow if clipping is lost.
        clip.ClipRect = new Rect(new(700, 550), new(100, 50));
        Quad(list, new(650, 500), new(300, 150), Vector2.Zero, Color.Yellow);
        list.Add().Kind = DrawKind.PopClip;
        return list;
    }

    private static (byte R, byte G, byte B) Expected(Color c) =>
        ((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255));

    // One window serves the drawing and the sound checks: opening a third raylib window in one process
    // crashed the test host now and then.
    [DisplayFact]
    public void The_window_draws_exactly_what_the_render_list_holds_and_feeds_the_sound_device()
    {
        // Locals declared with using are disposed in reverse order, so the backend closes before
        // the world it was started on.
        using var world = new World();
        var mixer = new CountingMixer();
        world.Audio = mixer;
        var circle = TestSvg.Add(world.Sprites, "circle", TestSvg.RedCircle);
        var redBlue = TestSvg.Add(world.Sprites, "red-blue", TestSvg.RedBlue);
        // The size the layout below is measured in, as if the player had left the window so.
        WindowPlacement.Remember(world.Settings, new ScreenRect(0, 0, 1280, 720));
        using var backend = new DesktopBackend(new HostOptions { DataDir = _dir });
        backend.Start(world);
        // The remembered placement must have reached the window, because the sample coordinates
        // below only make sense for this size.
        Assert.Equal((1280, 720), (world.Screen.Width, world.Screen.Height));
        Assert.IsNotType<AlwaysReadyPictures>(world.Pictures);
        // Start has put a picture source into the world that is not ready yet. Were the sprites
        // ready at once, the waiting loop below would prove nothing.
        Assert.False(world.Pictures.IsReady(circle));

        var list = Scene(circle, redBlue);
        // Sprites and font become ready while frames are presented, so the loop keeps drawing
        // until they are. The limit of 600 turns a load that never finishes into a failed
        // assertion and not a hang.
        for (int frame = 0; frame < 600 && !(world.Pictures.IsReady(circle) && world.Pictures.IsReady(redBlue) && backend.FontReady); frame++)
        {
            backend.BeginFrame(world);
            backend.Present(world, list);
        }
        Assert.True(world.Pictures.IsReady(circle) && world.Pictures.IsReady(redBlue), "the sprites were not rasterised within 600 frames");
        Assert.True(backend.FontReady, "the font was not loaded within 600 frames");
        Assert.Equal(1f, world.Pictures.Progress);

        string shotPath = Path.Combine(_dir, "shots", "frame.png");
        // The request is served by the next presented frame, so the file must exist as soon as
        // Present returns.
        backend.RequestScreenshot(shotPath);
        backend.BeginFrame(world);
        backend.Present(world, list);
        Assert.False(backend.CloseRequested);
        Assert.True(File.Exists(shotPath), "no screenshot was written");
        // Dispose deletes the test's directory, so a copy under a fixed name is left for a person
        // to look at; each run overwrites the last.
        File.Copy(shotPath, Path.Combine(Path.GetTempPath(), "penguin-desktop-smoke.png"), overwrite: true);

        using var shot = SKBitmap.Decode(shotPath);
        // Screenshots are in physical pixels; on a high-density screen the layout is scaled.
        float k = shot.Width / 1280f;
        // Width and height must be scaled alike, or one factor could not map both coordinates.
        Assert.Equal(720 * k, shot.Height, 0.5f);
        // Maps a layout point to a physical pixel: with a shot 2560 wide, k is 2 and (450, 150)
        // reads pixel (900, 300).
        SKColor At(int x, int y) => shot.GetPixel((int)(x * k), (int)(y * k));
        var bg = Expected(Background);
        // White at half opacity gives the mean of 255 and the background, here (140, 153, 178).
        // The bytes are widened to int before the sum, so it cannot overflow.
        var half = ((byte)((bg.R + 255) / 2), (byte)((bg.G + 255) / 2), (byte)((bg.B + 255) / 2));
        var cases = new (string What, int X, int Y, (byte R, byte G, byte B) Colour)[]
        {
            ("circle centre", 200, 200, (255, 0, 0)),
            ("circle near its top edge", 200, 142, (255, 0, 0)),
            ("outside the circle, in its box corner", 142, 142, bg),
            ("left half of the fill", 450, 150, (0, 255, 0)),
            ("right half of the fill", 550, 150, bg),
            ("flipped sprite: left shows the blue half", 750, 150, (0, 0, 255)),
            ("flipped sprite: right shows the red half", 850, 150, (255, 0, 0)),
            ("bar turned clockwise hangs down", 1000, 250, Expected(Color.Yellow)),
            ("nothing above the turned bar", 1000, 60, bg),
            ("quarter pie: top right", 1175, 175, (255, 0, 0)),
            ("quarter pie: top left", 1125, 175, bg),
            ("quarter pie: bottom right", 1175, 225, bg),
            ("half-transparent white over the background", 300, 620, half),
            ("inside the clip", 750, 575, Expected(Color.Yellow)),
            ("clipped away to the left", 675, 575, bg),
            ("clipped away below", 750, 625, bg),
            ("empty screen", 640, 700, bg),
        };
        // Mismatches are gathered and asserted together at the end, so one run reports each wrong
        // spot.
        var failures = new List<string>();
        foreach (var (what, x, y, colour) in cases)
        {
            var p = At(x, y);
            // Each channel may be off by 8, which allows for rounding in blending and rasterising
            // but not for a wrong shape.
            if (Math.Abs(p.Red - colour.R) > 8 || Math.Abs(p.Green - colour.G) > 8 || Math.Abs(p.Blue - colour.B) > 8)
            {
                failures.Add($"{what} at ({x},{y}): expected {colour}, got ({p.Red},{p.Green},{p.Blue})");
            }
        }

        // Text: ink inside the rectangle, on the aligned side only.
        int Ink(int x0, int y0, int x1, int y1)
        {
            int n = 0;
            for (int y = y0; y < y1; y++)
            {
                for (int x = x0; x < x1; x++)
                {
                    var p = At(x, y);
                    // The three channel differences are added, so faint edge pixels up to 60 do
                    // not count as ink. One pixel is read per layout unit whatever the screen
                    // density, which keeps the thresholds below independent of k.
                    if (Math.Abs(p.Red - bg.R) + Math.Abs(p.Green - bg.G) + Math.Abs(p.Blue - bg.B) > 60)
                    {
                        n++;
                    }
                }
            }
            return n;
        }
        int redInk = 0;
        for (int y = 400; y < 460; y++)
        {
            for (int x = 600; x < 1000; x++)
            {
                var p = At(x, y);
                // White glyphs fail the green and blue limits and the background fails the red
                // one, so only text coloured by the tag is counted.
                redInk += p.Red > 180 && p.Green < 80 && p.Blue < 80 ? 1 : 0;
            }
        }
        // The text rectangles span x from 100 to 500 and from 600 to 1000. Each text needs ink at
        // its aligned end and none at the other, so a wrong alignment breaks two cases.
        var inkCases = new (string What, bool Holds)[]
        {
            ("left-aligned text has ink at its left", Ink(100, 400, 250, 460) > 100),
            ("left-aligned text leaves its right side empty", Ink(350, 400, 500, 460) == 0),
            ("no ink below the text's first line", Ink(100, 460, 500, 500) == 0),
            ("right-aligned text has ink at its right", Ink(850, 400, 1000, 460) > 100),
            ("right-aligned text leaves its left side empty", Ink(600, 400, 700, 460) == 0),
            ("the <color> tag made red ink", redInk > 50),
        };
        foreach (var (what, holds) in inkCases)
        {
            if (!holds)
            {
                failures.Add(what);
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));

        // The stats of that frame: no backdrop, so a clear and every quad blended or small.
        Assert.True(list.Stats.Cleared);
        Assert.True(list.Stats.BlendedPixels > 0);

        // Reuses the open window and runs after the first list's statistics are checked, since it
        // presents a list of its own.
        DrawsAnOpaqueBackdropInsteadOfTheClearAndLeavesOutWhatIsHidden(world, backend);

        // Sound: pushed from the frame thread, or one line says there is no device.
        int silentLines = world.Log.Lines.Count(l => l == "Sound: no audio device; running silent");
        // Both outcomes are accepted, so the test also passes on a machine without an audio
        // device, but each must be consistent with the mixer's counters.
        if (silentLines == 0)
        {
            Assert.True(mixer.Frames > 0, "a device opened but the mixer was never asked for sound");
            // The test itself calls BeginFrame and Present, so its own thread is the frame thread
            // on which sound must be asked for.
            Assert.Equal(Environment.CurrentManagedThreadId, mixer.Thread);
        }
        else
        {
            // Hundreds of frames have run by now, and the message must still have been logged
            // once, not once a frame.
            Assert.Equal(1, silentLines);
            Assert.Equal(0, mixer.Frames);
        }
    }


    private void DrawsAnOpaqueBackdropInsteadOfTheClearAndLeavesOutWhatIsHidden(World world, DesktopBackend backend)
    {
        const string Halves = "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 640 360\">"
            + "<rect width=\"320\" height=\"360\" fill=\"#00ff00\"/><rect x=\"320\" width=\"320\" height=\"360\" fill=\"#0000ff\"/></svg>";
        var backdrop = TestSvg.Add(world.Sprites, "halves", Halves);
        // Magenta is expected at none of the samples, so any spot the backdrop fails to cover
        // shows up as a mismatch.
        var list = new RenderList { ClearColor = new Color(1, 0, 1) };
        Quad(list, new(640, 360), new(1280, 720), new(0.5f, 0.5f), Color.White, backdrop);
        // A solid rectangle hides its part of the backdrop; the white one half covers it and the backdrop.
        Quad(list, new(100, 100), new(200, 100), Vector2.Zero, Color.Red);
        // Spans x from 250 to 350 while the red rectangle ends at 300, so it blends over red at
        // the sample x = 275 and over the green backdrop at x = 325.
        Quad(list, new(250, 120), new(100, 40), Vector2.Zero, new Color(1, 1, 1, 0.5f));
        // The sprite was registered after the backend started, so it needs frames of its own
        // before it is ready.
        for (int frame = 0; frame < 600 && !world.Pictures.IsReady(backdrop); frame++)
        {
            backend.BeginFrame(world);
            backend.Present(world, list);
        }
        string shotPath = Path.Combine(_dir, "shots", "backdrop.png");
        backend.RequestScreenshot(shotPath);
        backend.BeginFrame(world);
        backend.Present(world, list);

        using var shot = SKBitmap.Decode(shotPath);
        float k = shot.Width / 1280f;
        var failures = new List<string>();
        foreach (var (what, x, y, colour) in new (string, int, int, (int R, int G, int B))[]
        {
            ("backdrop, left half", 50, 50, (0, 255, 0)),
            ("backdrop, right half", 1200, 700, (0, 0, 255)),
            ("backdrop's first column", 0, 360, (0, 255, 0)),
            ("backdrop's last row", 1279, 719, (0, 0, 255)),
            ("the hiding rectangle", 150, 150, (255, 0, 0)),
            ("white over the rectangle", 275, 140, (255, 128, 128)),
            ("white over the backdrop", 325, 140, (128, 255, 128)),
        })
        {
            var p = shot.GetPixel((int)(x * k), (int)(y * k));
            if (Math.Abs(p.Red - colour.R) > 8 || Math.Abs(p.Green - colour.G) > 8 || Math.Abs(p.Blue - colour.B) > 8)
            {
                failures.Add($"{what} at ({x},{y}): expected {colour}, got ({p.Red},{p.Green},{p.Blue})");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));

        var stats = list.Stats;
        long screen = stats.ScreenPixels;
        long hidden = (long)(200 * 100 * k * k);
        Assert.False(stats.Cleared);
        // The hidden area is subtracted from the opaque count and appears under blended pixels
        // instead. At k = 1 that is 200 * 100 = 20000 pixels, and with the translucent quad's 4000
        // the blended count must be 24000.
        Assert.Equal(screen - hidden, stats.OpaquePixels);
        Assert.Equal(hidden + (long)(100 * 40 * k * k), stats.BlendedPixels);
    }

    /// <summary>Counts what the device asks for and on which thread.</summary>
    private sealed class CountingMixer : Audio.IAudioRenderer
    {
        public int SampleRate => 48000;

        public long Frames;
        public int? Thread;

        /// <summary>
        /// The span holds left and right samples in turn, so 1024 floats count as 512 frames. Only
        /// the first calling thread is kept, and the buffer is cleared so that silence is played.
        /// </summary>
        public void Render(Span<float> interleavedStereo)
        {
            Frames += interleavedStereo.Length / 2;
            Thread ??= Environment.CurrentManagedThreadId;
            interleavedStereo.Clear();
        }
    }

    [DisplayFact]
    public void A_broken_picture_stops_the_first_frames_with_its_name_whether_drawn_or_not()
    {
        using var world = new World();
        var fine = TestSvg.Add(world.Sprites, "fine", TestSvg.RedCircle);
        // Registration reads only the root element, so it takes both; Skia cannot read either.
        const string Broken = "<svg width=\"10\" height=\"10\"><circle r=\"3\"></svg>";
        var drawn = TestSvg.Add(world.Sprites, "broken-drawn", Broken);
        // Registered last and not drawn, yet first by name, so neither registration order nor
        // drawing order could produce the name asserted below.
        TestSvg.Add(world.Sprites, "broken-aaa", Broken);
        using var backend = new DesktopBackend(new HostOptions { DataDir = _dir });
        backend.Start(world);
        var list = new RenderList { ClearColor = Background };
        Quad(list, new(100, 100), new(64, 64), new(0.5f, 0.5f), Color.White, fine);
        Quad(list, new(300, 100), new(64, 64), new(0.5f, 0.5f), Color.White, drawn);

        PictureException? error = null;
        for (int frame = 0; frame < 600 && error is null; frame++)
        {
            // No exception gives null and the loop goes on to the next frame. The cast also turns
            // an exception of another type into null, so only a PictureException ends the loop
            // early.
            error = Record.Exception(() =>
            {
                backend.BeginFrame(world);
                backend.Present(world, list);
            }) as PictureException;
        }
        Assert.NotNull(error);
        // The first broken one by name, not the one the frames happened to draw.
        Assert.Equal("broken-aaa", error.PictureName);
    }
}
