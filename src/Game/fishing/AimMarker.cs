using System.Numerics;
using PenguinCove.Menus;
using Platform.Core;

namespace PenguinCove.Fishing;

/// <summary>
/// The aim of the keys and the gamepad: the arrows (or the D-pad and the left stick) move a marker over the
/// water, within the fishing area, and the cast keys cast at it through the level's one way to cast, exactly as
/// a tap on that spot would. It starts in the middle of the area, shows while the keys are in use and hides when
/// the mouse is.
/// </summary>
public sealed class AimMarker : Behaviour, IUpdate
{
    /// <summary>World units a second at the start of a push, for a fine aim, and after it has lasted a while.</summary>
    public const float SlowSpeed = 2.5f;
    public const float FastSpeed = 10f;
    public const float RampSeconds = 0.5f;

    public Gameplay Level = null!;
    public Transform LimitTopLeft = null!;
    public Transform LimitBottomRight = null!;
    public GameObject Marker = null!;

    private Vector2 position;
    private float pushSeconds;
    private Vector2 lastPointer;
    private bool shown;

    /// <summary>Where the marker aims, in the world.</summary>
    public Vector2 Position => position;

    public bool Shown => shown;

    protected override void Start()
    {
        var (min, max) = Area();
        position = (min + max) / 2;
        lastPointer = Input.PointerPosition;
        Place();
    }

    public void Update()
    {
        if (Input.PointerDown || Input.PointerPosition != lastPointer)
        {
            shown = false;
        }
        lastPointer = Input.PointerPosition;
        var bindings = World.Bindings;
        var push = new Vector2(bindings.Value(GameBindings.Right) - bindings.Value(GameBindings.Left),
            bindings.Value(GameBindings.Up) - bindings.Value(GameBindings.Down));
        // Paused, the keys belong to the popup's buttons.
        if (push != Vector2.Zero && !Level.bPause)
        {
            if (push.LengthSquared() > 1)
            {
                push = Vector2.Normalize(push);
            }
            pushSeconds += Time.DeltaTime;
            float speed = SlowSpeed + ((FastSpeed - SlowSpeed) * MathF.Min(1, pushSeconds / RampSeconds));
            var (min, max) = Area();
            position = Vector2.Clamp(position + (push * speed * Time.DeltaTime), min, max);
            shown = true;
            MenuFocus.Instance?.Navigator.Hide();
        }
        else
        {
            pushSeconds = 0;
        }
        // A focused button takes the press keys, which are the cast keys too.
        if (bindings.Pressed(GameBindings.Cast) && MenuFocus.Instance?.Navigator.Shown != true)
        {
            shown = true;
            Level.TryCast(World.MainCamera!.WorldToScreen(new Vector3(position, 0)));
        }
        Place();
    }

    private void Place()
    {
        Marker.SetActive(shown);
        Marker.Transform.Position = new Vector3(position, 0);
    }

    private (Vector2 Min, Vector2 Max) Area()
    {
        var a = LimitTopLeft.Position;
        var b = LimitBottomRight.Position;
        return (new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
    }
}
