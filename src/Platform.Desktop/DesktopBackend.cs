using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Platform.Core;
using Platform.Desktop.Display;
using Platform.Desktop.Input;
using Platform.Desktop.Rendering;
using Platform.Desktop.Text;
using Platform.Display;
using Platform.Hosting;
using Platform.Rendering;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// The desktop window through raylib: input into the world at the start of a frame, the render list drawn and
/// the sound device fed at its end, paced at 60 frames a second while someone is playing and kept quiet when
/// nobody is (see <see cref="FramePacing"/>).
/// </summary>
public sealed unsafe class DesktopBackend : IBackend
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string Title = "Penguin Cove";

    /// <summary>
    /// Set to 1 to print one line with the wall-clock time when the first frame is on screen, one as the first
    /// frame with every picture and text of its list goes to the screen, and one at the end with the number of
    /// frames and of late ones (more than half a frame over 1/60 s).
    /// </summary>
    public const string FirstFrameMarkerVariable = "PENGUIN_COVE_FIRST_FRAME_MARKER";

    /// <summary>
    /// Set to 1 to advance every frame by 1/60 s whatever the clock says, so that two runs with one seed show the
    /// same moments (for screenshots to compare).
    /// </summary>
    public const string FixedStepVariable = "PENGUIN_COVE_FIXED_STEP";

    /// <summary>
    /// Set to 1 to draw the plain way (a clear, the whole backdrop, bilinear sampling), to compare the pixels and
    /// the picture with what the renderer saves.
    /// </summary>
    public const string DrawAllVariable = "PENGUIN_COVE_DRAW_ALL";

    private const float LateFrameSeconds = 1.5f / 60f;

    /// <summary>The picture check starts by this frame at the latest, complete picture or not.</summary>
    private const int CheckLatestFrame = 30;

    private readonly HostOptions _options;
    private readonly TextRenderer _text = new();
    private readonly DesktopInput _input = new();
    private readonly ScreenshotNotice _notice = new();
    private readonly FrameSleeper _sleeper = new(FramePacing.FullRate);
    private readonly bool _marker = Environment.GetEnvironmentVariable(FirstFrameMarkerVariable) == "1";
    private readonly bool _fixedStep = Environment.GetEnvironmentVariable(FixedStepVariable) == "1";
    private SpriteTextures? _textures;
    private RenderListDrawer? _drawer;
    private AudioOutput? _audio;
    private World? _world;
    private Task<FontPixels?>? _fontTask;
    private Task<FontPixels?>? _boldTask;
    private Task<List<IconImage>>? _iconTask;
    private bool _windowOpen;
    private long _frames;
    private long _lateFrames;
    private bool _firstPresented;
    private bool _completePresented;
    private bool _checkStarted;
    private bool _audioTried;
    private bool _focused = true;
    private bool _minimised;
    private int _width;
    private int _height;
    private float _dpiScale = 1f;
    private string? _screenshotPath;
    private bool _screenshotByKey;
    private bool _closeRequested;
    private bool _drawThisFrame = true;
    private bool _polledSinceCollect;
    private bool _sleepBeforeFrame;
    private bool _fullRate;
    private long _lastBegin;
    private long _lastDraw;
    private long _quietSince;

    // When input last reached the window, for telling a window in the background.
    private long _lastInput = Stopwatch.GetTimestamp();
    private int _quietKind;
    private ScreenRect _windowed;
    private Task<ScreenRect?>? _desktop;
    private bool _fullscreen;

    public DesktopBackend(HostOptions options)
    {
        _options = options;
        if (DisplayCheck.Problem() is string problem)
        {
            throw new BackendStartException(problem, ExitCodes.NoDisplay);
        }
    }

    /// <summary>The name that begins the one line said when the window cannot open.</summary>
    public string ProgramName { get; init; } = Path.GetFileNameWithoutExtension(Environment.ProcessPath) ?? "game";

    public bool IsHeadless => false;

    public bool CloseRequested => _closeRequested;

    /// <summary>Whether the coming frame is drawn: not while minimised, a couple a second while quiet.</summary>
    public bool DrawsFrame => _drawThisFrame || _screenshotPath is not null;

    /// <summary>Whether text is drawn yet: the font arrives a few frames after the window opens.</summary>
    internal bool FontReady => _text.HasFont;

    /// <summary>
    /// Opens the window, hidden until <see cref="Start"/> has placed it. Needs no world, so the host can set the
    /// world up on another thread meanwhile.
    /// </summary>
    public void Open()
    {
        if (_windowOpen)
        {
            return;
        }
        LimitSoftwareRendererThreads();
        KeepLargeAllocationsApart();
        _desktop = Task.Run(WorkAreas.Desktop);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow | (HighDpi ? ConfigFlags.HighDpiWindow : 0));
        WindowOpening.Begin(ProgramName);
        try
        {
            Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        }
        finally
        {
            WindowOpening.End();
        }
        if (!Raylib.IsWindowReady())
        {
            throw new BackendStartException($"{WindowOpening.FailedMessage}; {WindowOpening.Advice}", ExitCodes.NoDisplay);
        }
        _windowOpen = true;
        // Minimised, the loop keeps running, so the game can be told it is paused and the sound keeps flowing.
        Raylib.SetWindowState(ConfigFlags.AlwaysRunWindow);
        Raylib.SetExitKey(KeyboardKey.Null);
        // The window's own connection is open now: its button events can be watched from the start.
        X11PointerEvents.Install();
        // The frames are paced here, by sleeping (see FrameSleeper), not by raylib's wait.
        Raylib.SetTargetFPS(0);
    }

    public void Start(World world)
    {
        _world = world;
        RasterCache? cache = null;
        if (_options.DataDir is string dataDir)
        {
            cache = RasterCache.InDataFolder(dataDir, world.Log);
            Task.Run(cache.Trim);
        }
        _textures = new SpriteTextures(world.Log, cache);
        _drawer = new RenderListDrawer(_textures, _text) { DrawAll = Environment.GetEnvironmentVariable(DrawAllVariable) == "1" };
        Open();
        Place(world);
        // The font rasteriser works while the first frames show; started before the window, it slowed its opening
        // down more than it gained. The picture check waits for the first complete picture (see Present).
        _fontTask = Task.Run(() => UiFont.Rasterise(bold: false));
        world.Pictures = _textures;
        UpdateScreen(world, force: true);
        _lastBegin = Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// Whether raylib is asked for a high-density window. Not on X11, which scales nothing itself: there raylib
    /// kept drawing at its start-up scale once the window was sized (the picture came out doubled on a 2x
    /// screen), while a plain window is simply as many pixels as it shows, and the game scales to it.
    /// </summary>
    private static bool HighDpi => !OperatingSystem.IsLinux();

    /// <summary>Sizes and places the window as remembered, or to fit its screen, then shows it.</summary>
    private void Place(World world)
    {
        var desktop = _desktop?.GetAwaiter().GetResult();
        var areas = WorkAreas.All(desktop);
        if (areas.Count == 0)
        {
            // No monitor to ask about: the desktop's work area, or the size the window opened at.
            areas.Add(desktop ?? new ScreenRect(0, 0, DefaultWidth, DefaultHeight));
        }
        var remembered = WindowPlacement.Remembered(world.Settings);
        var window = remembered is ScreenRect saved ? WindowPlacement.Restore(saved, areas) : WindowPlacement.First(areas[0]);
        if (HighDpi && OperatingSystem.IsWindows())
        {
            // Windows gives monitors in pixels and sizes a high-density window in units of the desktop's scale.
            // macOS gives both in points.
            float k = Math.Max(1f, Raylib.GetWindowScaleDPI().X);
            window = window with { Width = (int)(window.Width / k), Height = (int)(window.Height / k) };
        }
        Raylib.SetWindowMinSize(Math.Min(WindowPlacement.MinWidth, window.Width), Math.Min(WindowPlacement.MinHeight, window.Height));
        Raylib.SetWindowSize(window.Width, window.Height);
        Raylib.SetWindowPosition(window.X, window.Y);
        WindowPlacement.Remember(world.Settings, window);
        _windowed = window;
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (_options.Fullscreen || world.Settings.GetBool(WindowPlacement.FullscreenKey, false))
        {
            ToggleFullscreen(world);
        }
    }

    private void ToggleFullscreen(World world)
    {
        Raylib.ToggleBorderlessWindowed();
        _fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        world.App.Fullscreen = _fullscreen;
        world.Settings.SetBool(WindowPlacement.FullscreenKey, _fullscreen);
    }

    /// <summary>Keeps the windowed size and place in the settings; a full-screen window leaves them as they were.</summary>
    private void RememberWindow(World world)
    {
        if (_fullscreen || _minimised)
        {
            return;
        }
        var p = Raylib.GetWindowPosition();
        var now = new ScreenRect((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (now != _windowed)
        {
            _windowed = now;
            WindowPlacement.Remember(world.Settings, now);
        }
    }

    /// <summary>Threads Mesa's software renderer (llvmpipe) draws with, unless the user chose a number.</summary>
    public const string SoftwareRendererThreads = "2";

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    // Measured on a 15-core machine at 60 fps: llvmpipe's default of one thread per core spent 13-18 s of CPU per
    // 10 s, mostly handing tiles between threads; one thread cut that to 8-11 s but the fishing scene then missed
    // 60 fps; two threads held 60 fps at 10-14 s. It only applies to Mesa's software renderer; a GPU ignores it.
    private static void LimitSoftwareRendererThreads()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("LP_NUM_THREADS") is not null)
        {
            return;
        }
        try
        {
            // Mesa reads the C environment, which Environment.SetEnvironmentVariable does not change.
            SetEnv("LP_NUM_THREADS", SoftwareRendererThreads, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: keep Mesa's default.
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallocOption(int option, int value);

    private const int MallocMmapThreshold = -3;
    private const int LargeAllocationBytes = 128 * 1024;

    // glibc raises its threshold for serving allocations from the heap each time a large block is freed, so the
    // texture copies, rasters and shader compiles of the first seconds end up in a heap that never shrinks again
    // (measured: 13 MiB of the peak). A fixed threshold keeps large blocks mapped on their own and given back.
    private static void KeepLargeAllocationsApart()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            MallocOption(MallocMmapThreshold, LargeAllocationBytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: its allocator has its own rules.
        }
    }

    public float BeginFrame(World world)
    {
        if (!_windowOpen)
        {
            return HeadlessBackend.FrameSeconds;
        }
        _textures?.ThrowIfBroken();
        bool minimised = world.App.Paused || _minimised;
        // The settling frames start afresh whenever the reason to be quiet changes (a minimised window that comes
        // back unfocused shows its popup finishing too).
        // The screenshot notice comes and goes by itself, so it keeps the frames coming while it shows.
        bool still = world.App.Idle && _text.HasFont && !_textures!.Busy && !_notice.Showing;
        int quietKind = minimised ? 1 : still ? 2 : 0;
        if (quietKind != _quietKind)
        {
            _quietKind = quietKind;
            _quietSince = Stopwatch.GetTimestamp();
        }
        double quietSeconds = Stopwatch.GetElapsedTime(_quietSince).TotalSeconds;
        bool background = !_focused && Stopwatch.GetElapsedTime(_lastInput).TotalSeconds >= FramePacing.BackgroundAfterSeconds;
        var pace = FramePacing.For(minimised, still, quietSeconds, background);
        if (_sleepBeforeFrame)
        {
            // What the last frame's end polled is kept; a fresh poll after the sleep brings what came meanwhile.
            _sleepBeforeFrame = false;
            _input.Collect();
            _sleeper.SleepToNextFrame();
            _polledSinceCollect = false;
        }
        if (!_polledSinceCollect)
        {
            // The last frame was not drawn, so raylib's frame end did not poll the window's events.
            Raylib.PollInputEvents();
        }
        _input.Collect();
        _polledSinceCollect = false;
        bool woken = pace.Quiet && WaitForStep(pace);

        if (Raylib.WindowShouldClose())
        {
            _closeRequested = true;
        }
        UpdateScreen(world, force: false);
        bool focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            world.QueueFocus(focused);
        }
        bool iconified = Raylib.IsWindowMinimized();
        if (iconified != _minimised)
        {
            _minimised = iconified;
            world.QueuePause(iconified);
        }
        RememberWindow(world);

        var shortcuts = _input.Shortcuts;
        if (_input.Activity)
        {
            _lastInput = Stopwatch.GetTimestamp();
        }
        _input.Apply(world.Input);
        // The keys' shortcut, or the game's settings asking for one state or the other.
        bool toggle = (shortcuts & WindowShortcut.ToggleFullscreen) != 0;
        if (world.App.FullscreenWanted is bool wanted)
        {
            toggle = wanted != _fullscreen;
            world.App.FullscreenWanted = null;
        }
        if (toggle)
        {
            ToggleFullscreen(world);
        }
        if ((shortcuts & WindowShortcut.Screenshot) != 0)
        {
            RequestScreenshot(ScreenshotPath(_options.DataDir ?? ".", DateTime.Now));
            _screenshotByKey = true;
        }

        long now = Stopwatch.GetTimestamp();
        float dt = _frames == 0 || _fixedStep ? HeadlessBackend.FrameSeconds : (float)Stopwatch.GetElapsedTime(_lastBegin, now).TotalSeconds;
        _lastBegin = now;
        _drawThisFrame = !pace.Quiet || woken || Stopwatch.GetElapsedTime(_lastDraw, now).TotalSeconds >= pace.DrawIntervalSeconds;
        _frames++;
        if (!pace.Quiet && dt > LateFrameSeconds)
        {
            _lateFrames++;
        }
        _fullRate = !pace.Quiet;
        return dt;
    }

    /// <summary>
    /// Sleeps until the next quiet step is due, polling input and feeding the sound device meanwhile. Returns
    /// early, and true, when the player does something or the window changes: that frame is drawn at once.
    /// </summary>
    private bool WaitForStep(FramePace pace)
    {
        double interval = 1.0 / pace.StepsPerSecond;
        while (true)
        {
            double left = interval - Stopwatch.GetElapsedTime(_lastBegin).TotalSeconds;
            if (left <= 0)
            {
                return false;
            }
            // Whole milliseconds, at least one: a zero sleep only yields, and the loop would spin.
            int poll = _audio is null ? FramePacing.SilentPollMilliseconds : FramePacing.PollMilliseconds;
            Thread.Sleep(Math.Clamp((int)Math.Ceiling(left * 1000), 1, poll));
            Raylib.PollInputEvents();
            _input.Collect();
            _audio?.Pump();
            if (_input.Activity || Raylib.WindowShouldClose() || Raylib.IsWindowFocused() != _focused || Raylib.IsWindowMinimized() != _minimised
                || Raylib.GetScreenWidth() != _width || Raylib.GetScreenHeight() != _height)
            {
                return true;
            }
        }
    }

    private void UpdateScreen(World world, bool force)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // Pixels of the frame per unit drawn. raylib's own DPI scale stops describing the window once it has
        // been resized on X11 (it then reports the screen in pixels), so the ratio is what counts.
        float scale = w > 0 ? Raylib.GetRenderWidth() / (float)w : 1f;
        if (!(scale > 0))
        {
            scale = 1f;
        }
        if (force || w != _width || h != _height || scale != _dpiScale)
        {
            _width = w;
            _height = h;
            _dpiScale = scale;
            world.Screen.Resize(w, h, 96f * scale);
        }
    }

    internal static string ScreenshotPath(string dataDir, DateTime now) =>
        Path.Combine(dataDir, "screenshot-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".png");

    public void Present(World world, RenderList list)
    {
        if (!_windowOpen || _textures is null || _drawer is null)
        {
            return;
        }
        _textures.ThrowIfBroken();
        InstallFonts();
        InstallIcon();
        // Until the first complete picture every finished picture goes up at once; from then on a few a frame.
        _textures.UploadEverything = !_completePresented && _frames < CheckLatestFrame * 4;
        _textures.Upload();
        LoadingGarbage.GiveBackIfGrown();
        _audio?.Pump();
        if (!DrawsFrame)
        {
            return;
        }

        Raylib.BeginDrawing();
        var screen = new Vector2(_width, _height);
        _drawer.Draw(list, screen, _dpiScale);
        bool complete = _drawer.Missing == 0 && list.Count > 0;
        bool shooting = _screenshotPath is not null;
        if (_notice.Showing && _text.HasFont && !shooting)
        {
            _drawer.Draw(_notice.Build(screen), screen, _dpiScale, over: true);
        }
        _textures.EndFrame();
        if (!_checkStarted && (complete || _frames >= CheckLatestFrame))
        {
            // Every picture is parsed once on a worker, to find a broken one whether a frame draws it or not; it
            // would only slow the pictures the first frames need.
            _checkStarted = true;
            _textures.StartCheck(world.Sprites.All);
            // Nor does the window's icon: it follows a few frames later.
            if (WindowIcon.Supported && world.App.IconPicture is string icon && world.Sprites.TryGet(icon, out var iconSprite))
            {
                _iconTask = Task.Run(() => WindowIcon.Draw(iconSprite, WindowIcon.Sizes));
            }
        }
        if (!_completePresented && complete)
        {
            _completePresented = true;
            // Before the swap: the first new picture on screen after this moment is the complete one.
            if (_marker)
            {
                Console.Error.WriteLine("COMPLETE_FRAME " + UnixSeconds());
            }
        }

        Image shot = default;
        if (shooting)
        {
            // Without the flush the last batch of quads would be missing from the picture.
            Rlgl.DrawRenderBatchActive();
            shot = ReadScreen();
        }
        Raylib.EndDrawing();
        _polledSinceCollect = true;
        _sleepBeforeFrame = _fullRate;
        _lastDraw = Stopwatch.GetTimestamp();

        if (!_firstPresented)
        {
            _firstPresented = true;
            if (_marker)
            {
                Console.Error.WriteLine("FIRST_FRAME " + UnixSeconds());
            }
        }
        if (shooting)
        {
            string? problem = SaveScreenshot(world, shot, _screenshotPath!);
            if (_screenshotByKey)
            {
                // A script's screenshots stay quiet; F12's says where it went, on screen and in the log.
                _notice.Show(ScreenshotNotice.For(_screenshotPath!, problem));
                if (problem is null)
                {
                    world.Log.Write($"Screenshot saved: {_screenshotPath}");
                }
            }
            _screenshotPath = null;
            _screenshotByKey = false;
        }
        // The sound device opens after the first frame is up, so that it does not delay it.
        if (!_audioTried && world.Audio is not null)
        {
            _audioTried = true;
            if (_options.AudioOut is null)
            {
                _audio = AudioOutput.Open(world.Audio, world.Log);
            }
        }
    }

    private static string UnixSeconds() => (DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds.ToString("F6", CultureInfo.InvariantCulture);

    private void InstallFonts()
    {
        // No frame waits for the font: text shows from the first frame after its atlas is ready.
        if (!_text.HasFont && _fontTask is { IsCompleted: true })
        {
            var pixels = Result(_fontTask);
            _fontTask = null;
            if (pixels is not null)
            {
                _text.SetFonts(UiFont.Upload(pixels), null);
            }
            else
            {
                _world?.Log.Write("Text: no sans-serif TrueType font among the system's fonts; using raylib's built-in font");
                _text.SetFonts(UiFont.BuiltIn(), null);
            }
        }
        if (_text.BoldWanted && _boldTask is null && _text.Regular is { IsBuiltIn: false })
        {
            _boldTask = Task.Run(() => UiFont.Rasterise(bold: true));
        }
        if (_boldTask is { IsCompleted: true } && _text.Regular is UiFont regular)
        {
            if (Result(_boldTask) is FontPixels bold)
            {
                _text.SetFonts(regular, UiFont.Upload(bold));
            }
            _boldTask = Task.FromResult<FontPixels?>(null);
            _text.BoldWanted = false;
        }
    }

    private void InstallIcon()
    {
        if (_iconTask is not { IsCompleted: true })
        {
            return;
        }
        try
        {
            WindowIcon.Apply(_iconTask.GetAwaiter().GetResult());
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The picture check reports a broken picture by itself; the window just goes without its icon.
            _world?.Log.Write($"Window: no icon ({e.Message})");
        }
        _iconTask = null;
    }

    private FontPixels? Result(Task<FontPixels?> task)
    {
        try
        {
            return task.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _world?.Log.Write($"Text: the font could not be loaded ({e.Message})");
            return null;
        }
    }

    public void RequestScreenshot(string path) => _screenshotPath = Path.GetFullPath(path);

    /// <summary>
    /// The frame's pixels at the size the frame has. raylib's own screen grab multiplies the size by the
    /// desktop's scale even for a window that is not high-density, reading past the frame on a 2x screen.
    /// </summary>
    private static Image ReadScreen()
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        return new Image { Data = Rlgl.ReadScreenPixels(w, h), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>Writes the picture; the problem, logged, when it could not be, else null.</summary>
    private static string? SaveScreenshot(World world, Image shot, string path)
    {
        string? problem = null;
        try
        {
            if (shot.Data is null)
            {
                problem = "the screen could not be read";
            }
            else
            {
                if (Path.GetDirectoryName(path) is { Length: > 0 } folder)
                {
                    Directory.CreateDirectory(folder);
                }
                if (!Raylib.ExportImage(shot, path))
                {
                    problem = "the PNG could not be written";
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
        }
        finally
        {
            if (shot.Data is not null)
            {
                Raylib.UnloadImage(shot);
            }
        }
        if (problem is not null)
        {
            world.Log.Write($"Screenshot {path} failed: {problem}");
        }
        return problem;
    }

    private static void WaitQuietly(Task task)
    {
        try
        {
            task.Wait();
        }
        catch (AggregateException)
        {
            // The window error is the one to report.
        }
    }

    public void Dispose()
    {
        if (_marker && _frames > 0)
        {
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"FRAMES {_frames} LATE {_lateFrames}"));
        }
        _audio?.Dispose();
        _audio = null;
        if (_fontTask is not null)
        {
            WaitQuietly(_fontTask);
        }
        if (_boldTask is not null)
        {
            WaitQuietly(_boldTask);
        }
        if (_iconTask is not null)
        {
            WaitQuietly(_iconTask);
        }
        if (_windowOpen)
        {
            _drawer?.Dispose();
            _textures?.Dispose();
            _text.Dispose();
            X11PointerEvents.Uninstall();
            Raylib.CloseWindow();
            _windowOpen = false;
        }
    }
}
