using System.Globalization;
using Platform.Core;
using Platform.Desktop.Rendering;
using Platform.Desktop.Text;
using Platform.Hosting;
using Platform.Input;
using Platform.Rendering;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// The desktop window through raylib: input into the world at the start of a frame, the render list drawn and
/// the sound device fed at its end, paced at 60 frames a second.
/// </summary>
public sealed unsafe class DesktopBackend : IBackend
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string Title = "Penguin Cove";

    /// <summary>
    /// Set to 1 to print one line with the wall-clock time when the first frame is on screen, and one at the end
    /// with the number of frames and of late ones (more than half a frame over 1/60 s).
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

    private static readonly (KeyboardKey Raylib, Key Key)[] Keys =
    [
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.P, Key.P), (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.F11, Key.F11),
        (KeyboardKey.F12, Key.F12), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
    ];

    private readonly HostOptions _options;
    private readonly bool[] _keyHeld = new bool[Keys.Length];
    private readonly TextRenderer _text = new();
    private SpriteTextures? _textures;
    private RenderListDrawer? _drawer;
    private AudioOutput? _audio;
    private World? _world;
    private Task<FontPixels?>? _fontTask;
    private Task<FontPixels?>? _boldTask;
    private bool _windowOpen;
    private bool _firstFrame = true;
    private readonly bool _marker = Environment.GetEnvironmentVariable(FirstFrameMarkerVariable) == "1";
    private readonly bool _fixedStep = Environment.GetEnvironmentVariable(FixedStepVariable) == "1";
    private long _frames;
    private long _lateFrames;
    private bool _firstPresented;
    private bool _audioTried;
    private bool _focused = true;
    private bool _minimised;
    private bool _mouseDown;
    private int _width;
    private int _height;
    private float _dpiScale = 1f;
    private string? _screenshotPath;
    private bool _closeRequested;

    public DesktopBackend(HostOptions options)
    {
        _options = options;
        if (DisplayCheck.Problem() is string problem)
        {
            throw new BackendStartException(problem, ExitCodes.NoDisplay);
        }
    }

    public bool IsHeadless => false;

    public bool CloseRequested => _closeRequested;

    /// <summary>Whether text is drawn yet: the font arrives a few frames after the window opens.</summary>
    internal bool FontReady => _text.HasFont;

    public void Start(World world)
    {
        _world = world;
        _textures = new SpriteTextures(world.Log);
        _drawer = new RenderListDrawer(_textures, _text) { DrawAll = Environment.GetEnvironmentVariable(DrawAllVariable) == "1" };


        LimitSoftwareRendererThreads();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            throw new BackendStartException("the window or its OpenGL 3.3 context could not be created; run with --headless, or check the graphics driver", ExitCodes.NoDisplay);
        }
        _windowOpen = true;
        // The picture check and the font rasteriser work while the first frames show; started before the window,
        // they slowed its opening down more than they gained.
        _textures.StartCheck(world.Sprites.All);
        _fontTask = Task.Run(() => UiFont.Rasterise(bold: false));
        // Minimised, the loop keeps running, so the game can be told it is paused and the sound keeps flowing.
        Raylib.SetWindowState(ConfigFlags.AlwaysRunWindow);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        if (_options.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        world.Pictures = _textures;
        UpdateScreen(world, force: true);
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

    public float BeginFrame(World world)
    {
        if (!_windowOpen)
        {
            return HeadlessBackend.FrameSeconds;
        }
        _textures?.ThrowIfBroken();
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
        bool minimised = Raylib.IsWindowMinimized();
        if (minimised != _minimised)
        {
            _minimised = minimised;
            world.QueuePause(minimised);
        }

        ReadKeys(world.Input);
        ReadPointer(world.Input);

        float dt = _firstFrame || _fixedStep ? HeadlessBackend.FrameSeconds : Raylib.GetFrameTime();
        _firstFrame = false;
        _frames++;
        if (dt > LateFrameSeconds)
        {
            _lateFrames++;
        }
        return dt;
    }

    private void UpdateScreen(World world, bool force)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        float scale = Raylib.GetWindowScaleDPI().X;
        if (scale <= 0)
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

    private void ReadKeys(InputState input)
    {
        // The queue keeps taps that go down and up between two polls; IsKeyPressed would miss them.
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            int slot = KeySlot((KeyboardKey)code);
            if (slot < 0)
            {
                continue;
            }
            var key = Keys[slot].Key;
            input.PressKey(key);
            _keyHeld[slot] = true;
            if (key == Key.F11)
            {
                Raylib.ToggleBorderlessWindowed();
            }
            else if (key == Key.F12)
            {
                RequestScreenshot(ScreenshotPath(_options.DataDir ?? ".", DateTime.Now));
            }
        }
        for (int i = 0; i < Keys.Length; i++)
        {
            if (_keyHeld[i] && !Raylib.IsKeyDown(Keys[i].Raylib))
            {
                _keyHeld[i] = false;
                input.ReleaseKey(Keys[i].Key);
            }
        }
    }

    internal static int KeySlot(KeyboardKey key)
    {
        for (int i = 0; i < Keys.Length; i++)
        {
            if (Keys[i].Raylib == key)
            {
                return i;
            }
        }
        return -1;
    }

    internal static Key MapKey(KeyboardKey key) => KeySlot(key) is int slot and >= 0 ? Keys[slot].Key : Key.None;

    internal static string ScreenshotPath(string dataDir, DateTime now) =>
        Path.Combine(dataDir, "screenshot-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".png");

    private void ReadPointer(InputState input)
    {
        var position = Raylib.GetMousePosition();
        input.MovePointer(position);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if ((down || Raylib.IsMouseButtonPressed(MouseButton.Left)) && !_mouseDown)
        {
            _mouseDown = true;
            input.PressPointer(position);
        }
        if (_mouseDown && !down)
        {
            _mouseDown = false;
            input.ReleasePointer(position);
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
        {
            input.Scroll(wheel);
        }
    }

    public void Present(World world, RenderList list)
    {
        if (!_windowOpen || _textures is null || _drawer is null)
        {
            return;
        }
        _textures.ThrowIfBroken();
        InstallFonts();
        _textures.Upload();
        _audio?.Pump();

        Raylib.BeginDrawing();
        _drawer.Draw(list, new System.Numerics.Vector2(_width, _height), _dpiScale);
        _textures.EndFrame();

        Image shot = default;
        bool shooting = _screenshotPath is not null;
        if (shooting)
        {
            // Without the flush the last batch of quads would be missing from the picture.
            Rlgl.DrawRenderBatchActive();
            shot = Raylib.LoadImageFromScreen();
        }
        Raylib.EndDrawing();

        if (!_firstPresented)
        {
            _firstPresented = true;
            if (_marker)
            {
                double now = (DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds;
                Console.Error.WriteLine("FIRST_FRAME " + now.ToString("F6", CultureInfo.InvariantCulture));
            }
        }
        if (shooting)
        {
            SaveScreenshot(world, shot, _screenshotPath!);
            _screenshotPath = null;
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
                _world?.Log.Write("Text: no TrueType font found (fc-match sans, DejaVu Sans); using raylib's built-in font");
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

    private static void SaveScreenshot(World world, Image shot, string path)
    {
        try
        {
            if (shot.Data is null)
            {
                world.Log.Write($"Screenshot {path} failed: the screen could not be read");
                return;
            }
            if (Path.GetDirectoryName(path) is { Length: > 0 } folder)
            {
                Directory.CreateDirectory(folder);
            }
            if (!Raylib.ExportImage(shot, path))
            {
                world.Log.Write($"Screenshot {path} failed: the PNG could not be written");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            world.Log.Write($"Screenshot {path} failed: {e.Message}");
        }
        finally
        {
            if (shot.Data is not null)
            {
                Raylib.UnloadImage(shot);
            }
        }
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
        if (_windowOpen)
        {
            _textures?.Dispose();
            _text.Dispose();
            Raylib.CloseWindow();
            _windowOpen = false;
        }
    }
}
