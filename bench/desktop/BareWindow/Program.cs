using System.Globalization;
using System.Numerics;
using Raylib_cs;

// The floors the desktop window is measured against, with the game's flags and frame rate; measure.sh builds it
// the way the game ships (native) as well as JIT-compiled.
//   BareWindow SECONDS                           a window that only clears itself
//   BareWindow SECONDS CLEARS OPAQUE BLENDED     the drawing floor of the game's frame: a clear when the game's
//                                                frame begins with one (CLEARS 1), then as many screens of pixels
//                                                drawn with blending off (texel for pixel, point sampled) and
//                                                blended (bilinear) as the game draws besides
double Arg(int i, double fallback) => args.Length > i ? double.Parse(args[i], CultureInfo.InvariantCulture) : fallback;
int frames = (int)(Arg(0, 10) * 60);
bool drawing = args.Length > 1;
bool clears = !drawing || Arg(1, 0) > 0;
double opaque = Arg(2, 0), blended = Arg(3, 0);

Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(1280, 720, "Bare window");
Raylib.SetExitKey(KeyboardKey.Null);
Raylib.SetTargetFPS(60);

Texture2D solid = default, glass = default;
if (drawing)
{
    // Premultiplied, as the game's pictures are: the glass is a third transparent.
    var image = Raylib.GenImageGradientLinear(1280, 720, 0, new Color(40, 140, 210, 255), new Color(210, 240, 255, 255));
    solid = Raylib.LoadTextureFromImage(image);
    Raylib.SetTextureFilter(solid, TextureFilter.Point);
    Raylib.UnloadImage(image);
    image = Raylib.GenImageGradientLinear(1280, 720, 45, new Color(170, 170, 170, 170), new Color(40, 90, 40, 170));
    glass = Raylib.LoadTextureFromImage(image);
    Raylib.SetTextureFilter(glass, TextureFilter.Bilinear);
    Raylib.UnloadImage(image);
}

// Whole screens, then the fraction left over as a band across the top.
void Screens(Texture2D texture, double count)
{
    for (double left = count; left > 1e-3; left -= 1)
    {
        float h = 720 * (float)Math.Min(1, left);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, 1280, h), new Rectangle(0, 0, 1280, h), Vector2.Zero, 0, Color.White);
    }
}

for (int frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
{
    Raylib.BeginDrawing();
    if (clears)
    {
        Raylib.ClearBackground(new Color(26, 77, 128, 255));
    }
    if (drawing)
    {
        Rlgl.DisableColorBlend();
        Screens(solid, opaque);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Screens(glass, blended);
        Raylib.EndBlendMode();
    }
    Raylib.EndDrawing();
}
if (drawing)
{
    Raylib.UnloadTexture(solid);
    Raylib.UnloadTexture(glass);
}
Raylib.CloseWindow();
