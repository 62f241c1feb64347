using System.Numerics;
using Platform.Core;

namespace Platform.Display;

/// <summary>
/// An orthographic camera: it shows <see cref="OrthographicSize"/> world units above and below its centre, and as
/// much on the sides as the window's shape allows; with a <see cref="MinimumVisibleSize"/> it draws back in a
/// window too narrow for that, so the size always shows whole. The first enabled camera tagged main is the
/// world's main camera.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Half the visible height, in world units, in a window wide enough for the minimum size.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>World units, width and height, that stay in view in every window shape; zero for none.</summary>
    public Vector2 MinimumVisibleSize { get; set; }

    public bool IsMain { get; set; } = true;

    public Rendering.Color BackgroundColor { get; set; } = new(0.1f, 0.3f, 0.5f);

    private ScreenInfo Screen => World.Screen;

    /// <summary>Half the height shown in this window: the orthographic size, or more where the minimum needs it.</summary>
    public float VisibleHalfHeight
    {
        get
        {
            float aspect = (float)Screen.Width / Screen.Height;
            return MathF.Max(OrthographicSize, MathF.Max(MinimumVisibleSize.Y / 2f, MinimumVisibleSize.X / 2f / aspect));
        }
    }

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => Screen.Height / (2f * VisibleHalfHeight);

    public float HalfWidth => VisibleHalfHeight * Screen.Width / Screen.Height;

    /// <summary>Screen pixels (top-left origin, y down) to a world point; z is the camera's plus the depth.</summary>
    public Vector3 ScreenToWorld(Vector2 screen, float depth = 0)
    {
        var centre = Transform.Position;
        float ppu = PixelsPerUnit;
        float x = centre.X + ((screen.X - (Screen.Width / 2f)) / ppu);
        float y = centre.Y - ((screen.Y - (Screen.Height / 2f)) / ppu);
        return new Vector3(x, y, centre.Z + depth);
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        var centre = Transform.Position;
        float ppu = PixelsPerUnit;
        return new Vector2((Screen.Width / 2f) + ((world.X - centre.X) * ppu), (Screen.Height / 2f) - ((world.Y - centre.Y) * ppu));
    }

    /// <summary>World to screen for a whole 2D matrix: flips y and scales by pixels per unit.</summary>
    public Matrix3x2 WorldToScreenMatrix
    {
        get
        {
            var centre = Transform.Position;
            float ppu = PixelsPerUnit;
            return Matrix3x2.CreateTranslation(-centre.X, -centre.Y) * Matrix3x2.CreateScale(ppu, -ppu)
                * Matrix3x2.CreateTranslation(Screen.Width / 2f, Screen.Height / 2f);
        }
    }

    protected internal override void OnEnable() => World.RegisterCamera(this);

    protected internal override void OnDisable() => World.UnregisterCamera(this);
}
