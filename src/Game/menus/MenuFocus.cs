using System.Numerics;
using PenguinCove.Fishing;
using PenguinCove.Rewards;
using Platform.Animation;
using Platform.Core;
using Platform.Ui;

namespace PenguinCove.Menus;

/// <summary>
/// The keys' and the gamepad's way through the menus, for the whole run. The focus goes over the buttons of what
/// is on top: an advert that shows, else the topmost open popup under the scene's "Canvas/PopUps", else the
/// screen's own buttons. On a level's own screen the arrows aim and the cast keys cast, so there only next and
/// previous bring the focus to the display's buttons, and the pause key presses its pause button. A gold ring
/// round the focused button shows it.
/// </summary>
public sealed class MenuFocus : Behaviour, IUpdate
{
    public static MenuFocus? Instance;

    /// <summary>The ring is this much taller than the button's picture, so its inner edge clears the picture.</summary>
    public const float RingHeightRatio = 1 / 0.72f;

    /// <summary>The buttons a popup's focus starts on: the way on rather than the way out.</summary>
    private static readonly HashSet<string> FirstChoices = new(StringComparer.Ordinal)
    {
        "ButtonPlay", "ButtonNextLevel", "ButtonClose", "ButtonBuy", "ButtonWatchVideoShop", "ButtonPlayRod", "ButtonCloseAd",
    };

    // The ring's parts, in this component's own canvas above everything else.
    public Canvas RingCanvas = null!;
    public RectTransform Ring = null!;
    public RectTransform LeftCap = null!;
    public RectTransform Band = null!;
    public RectTransform RightCap = null!;
    public Animator RingAnim = null!;

    public FocusNavigator Navigator { get; private set; } = null!;

    // The scene's own interface, found again whenever the scene is new.
    private GameObject? sceneCanvas;
    private Transform? popUps;
    private Button? pauseButton;
    private AdOverlay? ads;

    protected override void Awake()
    {
        Instance = this;
        Navigator = new FocusNavigator(World)
        {
            NextAction = GameBindings.Next,
            PreviousAction = GameBindings.Previous,
            PressAction = GameBindings.Press,
            LeftAction = GameBindings.Left,
            RightAction = GameBindings.Right,
            UpAction = GameBindings.Up,
            DownAction = GameBindings.Down,
            FirstChoice = static b => FirstChoices.Contains(b.GameObject.Name),
        };
    }

    public void Update()
    {
        if (!Live.Is(sceneCanvas))
        {
            sceneCanvas = World.Find("Canvas");
            popUps = sceneCanvas?.Transform.Find("PopUps");
            pauseButton = sceneCanvas?.Transform.Find("HUD/ButtonPause")?.GameObject.GetComponent<Button>();
        }
        if (!Live.Is(ads))
        {
            ads = World.FindFirst<AdOverlay>();
        }
        var scope = Scope();
        bool levelScreen = scope is not null && scope == sceneCanvas?.Transform && Live.Is(Gameplay.Instance);
        Navigator.ArrowsMove = !levelScreen;
        Navigator.AutoFocus = !levelScreen;
        if (levelScreen && pauseButton is not null && World.Bindings.Pressed(GameBindings.Pause))
        {
            Navigator.Press(pauseButton);
        }
        bool pressed = Navigator.Step(scope);
        ShowRing(pressed);
    }

    /// <summary>What the focus goes over now: the advert, the popup on top, or the screen.</summary>
    private Transform? Scope()
    {
        if (ads is { IsShowing: true })
        {
            return ads.Spot.Transform;
        }
        if (popUps is not null)
        {
            for (int i = popUps.ChildCount - 1; i >= 0; i--)
            {
                var popup = popUps.GetChild(i);
                if (popup.GameObject.ActiveSelf)
                {
                    return popup;
                }
            }
        }
        return sceneCanvas?.Transform;
    }

    /// <summary>Lays the ring round the focused button's picture, as wide as it with round ends.</summary>
    private void ShowRing(bool pressed)
    {
        bool shown = Navigator.Shown;
        Ring.GameObject.SetActive(shown);
        if (!shown)
        {
            return;
        }
        var focus = Navigator.FocusRect;
        var screen = new Vector2(World.Screen.Width, World.Screen.Height);
        float unitsPerPixel = 1f / RingCanvas.ScaleFactor;
        var size = focus.Size * unitsPerPixel;
        float height = size.Y * RingHeightRatio;
        float width = MathF.Max(height, size.X + (height - size.Y));
        Ring.AnchoredPosition = new Vector2(focus.Center.X - (screen.X / 2), (screen.Y / 2) - focus.Center.Y) * unitsPerPixel;
        Ring.SizeDelta = new Vector2(width, height);
        LeftCap.SizeDelta = new Vector2(height / 2, 0);
        RightCap.SizeDelta = new Vector2(height / 2, 0);
        Band.SizeDelta = new Vector2(-height, 0);
        if (pressed)
        {
            RingAnim.SetTrigger("tPress");
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
