using System.Numerics;
using Platform.Core;
using Platform.Display;

namespace Platform.Ui;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything in screen pixels, scaled from the reference resolution.</summary>
    ScreenSpaceOverlay,
    /// <summary>Laid over the main camera's view in world units, so its rectangles have true world positions.</summary>
    ScreenSpaceCamera,
}

/// <summary>
/// The root of a user-interface tree. Its rectangle is the screen in canvas units: the reference resolution
/// scaled to the window (see <see cref="OverlayScale"/>).
/// </summary>
public sealed class Canvas : Behaviour, IUpdate
{
    private CanvasRenderMode _renderMode = CanvasRenderMode.ScreenSpaceOverlay;
    private int _sortOrder;
    /// <summary>The canvas size a layout is made for, scaled to the window.</summary>
    public static readonly Vector2 DefaultReferenceResolution = new(1920, 1080);

    private Vector2 _referenceResolution = DefaultReferenceResolution;
    private float _planeDistance = 10f;
    private Camera? _worldCamera;

    public CanvasRenderMode RenderMode
    {
        get => _renderMode;
        set => InterfaceChange.Set(this, ref _renderMode, value);
    }

    /// <summary>Canvases draw in ascending order, camera and overlay canvases alike.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set => InterfaceChange.Set(this, ref _sortOrder, value);
    }

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set => InterfaceChange.Set(this, ref _referenceResolution, value);
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>Camera mode: how far in front of the camera the canvas sits, in world units.</summary>
    public float PlaneDistance
    {
        get => _planeDistance;
        set => InterfaceChange.Set(this, ref _planeDistance, value);
    }

    /// <summary>Camera mode: the camera to cover; the main camera when unset.</summary>
    public Camera? WorldCamera
    {
        get => _worldCamera;
        set => InterfaceChange.Set(this, ref _worldCamera, value);
    }

    public RectTransform RectTransform => GameObject.RectTransform;

    /// <summary>A canvas inside another canvas's tree is drawn as part of that tree.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var p = Transform.Parent; p is not null; p = p.Parent)
            {
                if (p.GameObject.GetComponent<Canvas>() is { IsDestroyed: false })
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>The outermost canvas above (or at) an object, if any.</summary>
    public static Canvas? RootOf(GameObject gameObject)
    {
        Canvas? found = null;
        for (var t = gameObject.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { } canvas)
            {
                found = canvas;
            }
        }
        return found;
    }

    private Camera? CoveredCamera => RenderMode == CanvasRenderMode.ScreenSpaceCamera ? WorldCamera ?? World.MainCamera : null;

    /// <summary>
    /// Sizes and places the root for the current screen and camera. Runs on wake, every frame before the other
    /// per-frame calls of the scene (canvases are built before their contents) and again before drawing, so world
    /// positions read in Start and Update are already right.
    /// </summary>
    public void RefreshLayout()
    {
        if (!IsRootCanvas)
        {
            return;
        }
        var screen = World.Screen;
        float width = screen.Width;
        float height = screen.Height;
        // A camera canvas spans the reference height over the camera's orthographic size, so its units stay the
        // same world size in every window shape (a camera that draws back to keep its minimum size in view shows
        // more of them); an overlay scales as the overlay rule has it.
        var covered = CoveredCamera;
        ScaleFactor = covered is not null
            ? height / ReferenceResolution.Y * (covered.OrthographicSize / covered.VisibleHalfHeight)
            : OverlayScale(width, height, ReferenceResolution);
        var size = new Vector2(width, height) / ScaleFactor;
        var rect = RectTransform;
        rect.Anchor = new Vector2(0.5f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.LocalEulerAngles = Vector3.Zero;
        if (covered is { } camera)
        {
            var centre = camera.Transform.Position;
            float scale = 2f * camera.OrthographicSize / ReferenceResolution.Y;
            rect.LocalPosition = new Vector3(centre.X, centre.Y, centre.Z + PlaneDistance);
            rect.LocalScale = new Vector3(scale, scale, 1);
        }
        else
        {
            // Overlay: canvas space is screen pixels with y up, the root centred on the screen.
            rect.LocalPosition = new Vector3(width / 2f, height / 2f, 0);
            rect.LocalScale = new Vector3(ScaleFactor, ScaleFactor, 1);
        }
    }

    /// <summary>
    /// Screen pixels per unit of an overlay: the reference fits the window with its long side along the window's
    /// long side, so a portrait window scales as the reference turned on its side would. Its texts are then as
    /// big as in a landscape window of the same size, and its canvas is narrower than the reference and taller
    /// (at 9:16, 1080 units across): layouts keep to the corners and the middle, and stack where it is narrow.
    /// </summary>
    public static float OverlayScale(float width, float height, Vector2 reference) =>
        MathF.Min(MathF.Max(width, height) / MathF.Max(reference.X, reference.Y), MathF.Min(width, height) / MathF.Min(reference.X, reference.Y));

    /// <summary>From this canvas's world space to screen pixels with y up.</summary>
    internal Matrix3x2 ToPixelsYUp => CoveredCamera is { } camera
        ? Rendering.ScreenMath.WorldToPixelsYUp(camera, World.Screen.Height)
        : Matrix3x2.Identity;

    /// <summary>A point of this canvas's world space in screen pixels (top-left origin, y down).</summary>
    public Vector2 WorldToScreen(Vector2 world)
    {
        var p = Vector2.Transform(world, ToPixelsYUp);
        return new Vector2(p.X, World.Screen.Height - p.Y);
    }

    /// <summary>A screen point (y down) in this canvas's world space.</summary>
    public Vector2 ScreenToWorld(Vector2 screen)
    {
        Matrix3x2.Invert(ToPixelsYUp, out var inverse);
        return Vector2.Transform(new Vector2(screen.X, World.Screen.Height - screen.Y), inverse);
    }

    protected internal override void Awake()
    {
        _ = GameObject.RectTransform;
        RefreshLayout();
    }

    protected internal override void OnEnable()
    {
        UiState.Of(World).Canvases.Add(this);
        RefreshLayout();
    }

    protected internal override void OnDisable() => UiState.Of(World).Canvases.Remove(this);

    protected internal override void Start() => RefreshLayout();

    void IUpdate.Update() => RefreshLayout();
}
