using System.Numerics;
using PenguinCove.Menus;
using PenguinCove.Rewards;
using PenguinCove.Scenes;
using Platform.Core;
using Platform.Desktop;
using Platform.Display;
using Platform.Hosting;
using Platform.Rendering;
using SkiaSharp;
using Color = Platform.Rendering.Color;

namespace Game.Tests.Window;

/// <summary>A test that opens the game's window in this process: skipped, with the reason, where no display is available.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (DisplayCheck.Problem() is not null)
        {
            Skip = "needs a display: DISPLAY is not set (run under xvfb-run -a -s \"-screen 0 1280x800x24\")";
        }
    }
}

/// <summary>
/// Every text of the game reads against what is behind it: each screen and popup is drawn in the real window
/// twice, with its texts and without, and wherever a text's glyphs fall its colour must stand out 4.5 to 1 from
/// the picture the frame without texts shows there.
/// </summary>
public sealed class TextContrastTests : IDisposable
{
    private const double LeastContrast = 4.5;

    private readonly string _dir = Directory.CreateTempSubdirectory("pc-contrast").FullName;
    private readonly List<string> _failures = new();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void Every_text_on_every_screen_and_popup_stands_out_from_its_background()
    {
        using var fixture = new GameFixture(SceneNames.Intro);
        var world = fixture.World;
        WindowPlacement.Remember(world.Settings, new ScreenRect(0, 0, 1280, 720));
        using var backend = new DesktopBackend(new HostOptions { DataDir = _dir });
        backend.Start(world);

        void Frame()
        {
            backend.BeginFrame(world);
            world.BuildsDrawList = true;
            world.Step(GameFixture.Frame);
            backend.Present(world, world.RenderList);
        }
        void Run(double seconds)
        {
            for (double t = 0; t < seconds; t += GameFixture.Frame)
            {
                Frame();
            }
        }
        void Until(Func<bool> condition, string what)
        {
            for (int i = 0; !condition(); i++)
            {
                Assert.True(i < 1200, $"timed out waiting for {what} in {fixture.Scene} (popup \"{MenuManager.activeMenu}\", blocked {fixture.Blocked}, advert {world.FindFirst<AdOverlay>()?.IsShowing})");
                Frame();
            }
        }
        void Tap(string name)
        {
            var point = world.ScreenPointOf(world.Find(name)!);
            world.Input.PressPointer(point);
            Frame();
            world.Input.ReleasePointer(point);
            Frame();
        }
        void Check(string what)
        {
            // Pictures appear a few frames after they are first drawn.
            Until(() => AllDrawn(world, backend), $"the pictures of {what}");
            CheckContrast(world, backend, what);
        }
        void CheckPopups()
        {
            var menus = world.FindFirst<MenuManager>()!;
            foreach (var popup in world.Find("Canvas/PopUps")!.Transform.Children.Select(c => c.GameObject).ToArray())
            {
                menus.ShowPopUpMenu(popup);
                Run(0.5);
                Check(popup.Name);
                menus.ClosePopUpMenu(popup);
                Run(0.4);
            }
        }

        Run(1.5);
        Check("the intro");
        Until(() => fixture.Scene == SceneNames.Splash, "the splash");
        Check("the splash");
        Until(() => fixture.Scene == SceneNames.Home && !fixture.Blocked, "the home screen");
        Run(1);
        Check("the home screen");
        CheckPopups();
        var ads = GoogleAdsController.instance!;
        Until(ads.IsVideoAdsAvailable, "a video");
        ads.ShowRewardedAds();
        Run(2);
        Check("the advert");
        Until(() => world.Find("ButtonCloseAd") is not null, "the advert's close button");
        Run(0.5);
        Check("the advert, its reward earned");
        Tap("ButtonCloseAd");
        Run(1);

        Tap("ButtonPlayRod");
        Until(() => fixture.Scene == SceneNames.RodLevel && !fixture.Blocked, "the rod level");
        Run(2);
        Check("the rod level");
        CheckPopups();

        Assert.True(_failures.Count == 0, string.Join("\n", _failures));
    }

    private static bool AllDrawn(World world, DesktopBackend backend)
    {
        foreach (ref readonly var item in world.RenderList.Items)
        {
            if (item.Sprite is { } sprite && !world.Pictures.IsReady(sprite))
            {
                return false;
            }
        }
        return backend.FontReady;
    }

    /// <summary>The frame as it is, then again without its texts, both read back; each text's glyphs against the second.</summary>
    private void CheckContrast(World world, DesktopBackend backend, string what)
    {
        var list = world.RenderList;
        var bare = new RenderList { ClearColor = list.ClearColor };
        foreach (ref readonly var item in list.Items)
        {
            if (item.Kind != DrawKind.Text)
            {
                bare.Add() = item;
            }
        }
        using var drawn = Shot(world, backend, list, "drawn");
        using var behind = Shot(world, backend, bare, "behind");
        float k = drawn.Width / (float)world.Screen.Width;

        var items = list.Items;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (item.Kind != DrawKind.Text || string.IsNullOrWhiteSpace(item.Text) || item.Color.A < 0.99f || Covered(items, i))
            {
                continue;
            }
            var colours = new List<Color> { item.Color };
            if (item.RichText)
            {
                var runs = new List<TextRun>();
                RichText.Parse(item.Text, runs);
                colours.AddRange(runs.Where(r => r.Color is not null).Select(r => r.Color!.Value));
            }
            var topLeft = item.Position - (item.Pivot * item.Size);
            // Glyphs may reach a little past their rectangle.
            int x0 = Math.Max(0, (int)((topLeft.X - 4) * k)), y0 = Math.Max(0, (int)((topLeft.Y - 4) * k));
            int x1 = Math.Min(drawn.Width, (int)((topLeft.X + item.Size.X + 4) * k)), y1 = Math.Min(drawn.Height, (int)((topLeft.Y + item.Size.Y + 4) * k));
            var contrasts = new List<double>();
            for (int y = y0; y < y1; y++)
            {
                for (int x = x0; x < x1; x++)
                {
                    var ink = drawn.GetPixel(x, y);
                    var back = behind.GetPixel(x, y);
                    if (Math.Abs(ink.Red - back.Red) + Math.Abs(ink.Green - back.Green) + Math.Abs(ink.Blue - back.Blue) < 60)
                    {
                        continue;
                    }
                    // A rimmed text's glyphs stand against their rim, whatever lies behind it.
                    var edge = item.Outline.A > 0.99f ? new SKColor(Byte(item.Outline.R), Byte(item.Outline.G), Byte(item.Outline.B)) : back;
                    double worst = double.MaxValue;
                    foreach (var colour in colours)
                    {
                        worst = Math.Min(worst, Contrast(colour, edge));
                    }
                    contrasts.Add(worst);
                }
            }
            if (contrasts.Count == 0)
            {
                continue;
            }
            contrasts.Sort();
            // A tenth of the glyphs may cross a stray edge of the picture behind (a pill's rim, a sparkle).
            double contrast = contrasts[contrasts.Count / 10];
            if (contrast < LeastContrast)
            {
                _failures.Add($"\"{RichText.Strip(item.Text)}\" ({item.Source?.Path}) in {what}: {contrast:F2}:1");
            }
        }
    }

    private static byte Byte(float c) => (byte)MathF.Round(Math.Clamp(c, 0, 1) * 255);

    /// <summary>
    /// Whether something drawn later lies over most of a text: the dimmed screen behind a popup, a popup over a
    /// button. Such a text is not the one being read.
    /// </summary>
    private static bool Covered(ReadOnlySpan<DrawCommand> items, int text)
    {
        var rect = Bounds(items[text]);
        for (int i = text + 1; i < items.Length; i++)
        {
            ref readonly var over = ref items[i];
            if (over.Kind == DrawKind.Quad && over.Color.A > 0.1f && over.RotationDegrees == 0)
            {
                var cover = Bounds(over).Intersect(rect);
                if (cover.Width * cover.Height > 0.5f * rect.Width * rect.Height)
                {
                    return true;
                }
            }
        }
        return false;
    }

    private static Platform.Ui.Rect Bounds(in DrawCommand item) => new(item.Position - (item.Pivot * item.Size), item.Size);

    private SKBitmap Shot(World world, DesktopBackend backend, RenderList list, string name)
    {
        string path = Path.Combine(_dir, name + ".png");
        backend.RequestScreenshot(path);
        backend.Present(world, list);
        return SKBitmap.Decode(path);
    }

    /// <summary>The contrast ratio of two colours as the web's accessibility guidelines define it.</summary>
    internal static double Contrast(Color text, SKColor back)
    {
        double a = Luminance(text.R, text.G, text.B), b = Luminance(back.Red / 255f, back.Green / 255f, back.Blue / 255f);
        return (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);
    }

    private static double Luminance(float r, float g, float b) => (0.2126 * Linear(r)) + (0.7152 * Linear(g)) + (0.0722 * Linear(b));

    private static double Linear(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
}
