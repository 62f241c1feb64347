using PenguinCove.Fishing;
using PenguinCove.Rewards;
using PenguinCove.Scenes;
using Platform.Animation;
using Platform.Core;
using Platform.Ui;

namespace PenguinCove.Menus;

/// <summary>
/// The keys' and the gamepad's way through the menus, for the whole run. The focus goes over the buttons of what
/// is on top: an advert that shows, else the topmost open popup under the scene's "Canvas/PopUps", else the
/// screen's own buttons. On a level's own screen the arrows aim and the cast keys cast, so there only next and
/// previous bring the focus to the display's buttons, and the pause key presses its pause button. The focused
/// button shows its gold ring.
/// </summary>
public sealed class MenuFocus : Behaviour, IUpdate
{
    public static MenuFocus? Instance;

    /// <summary>
    /// The buttons a popup's focus starts on, best first: the way on rather than the way out, and never one that
    /// spends coins, so a key pressed once too often costs nothing.
    /// </summary>
    private static readonly string[] FirstChoices =
    [
        "ButtonPlay", "ButtonNextLevel", "ButtonClose", "ButtonCloseAd", "ButtonWatchVideo", "ButtonWatchVideoShop", "ButtonPlayRod", "ButtonShop",
        "ButtonFreeCoinsShop", "ButtonNoThanks",
    ];

    public FocusNavigator Navigator { get; private set; } = null!;

    // The scene's own interface, found again whenever the scene is new.
    private GameObject? sceneCanvas;
    private Transform? popUps;
    private Button? pauseButton;
    private AdOverlay? ads;

    // The ring on show and the button it belongs to.
    private Button? ringButton;
    private GameObject? ring;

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
            FirstChoice = static b =>
            {
                int rank = Array.IndexOf(FirstChoices, b.GameObject.Name);
                return rank < 0 ? int.MaxValue : rank;
            },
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
        // The settings list takes the arrows for its rows; Tab still goes from button to button.
        bool ownArrows = scope?.GameObject.GetComponent<SettingsMenu>() is not null;
        Navigator.ArrowsMove = !levelScreen && !ownArrows;
        Navigator.AutoFocus = !levelScreen;
        // The fish catalogue turns its pages with the sideways keys; up and down still reach its back button.
        bool catalogueScreen = scope is not null && scope == sceneCanvas?.Transform && HomeScene.Instance is { IsFishCatalogueShown: true };
        Navigator.SidewaysMove = !catalogueScreen;
        if (levelScreen && pauseButton is not null && World.Bindings.Pressed(GameBindings.Pause))
        {
            Navigator.Press(pauseButton);
        }
        bool pressed = Navigator.Step(scope);
        ShowRing(Navigator.Shown ? Navigator.Focused : null, pressed);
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

    private void ShowRing(Button? focused, bool pressed)
    {
        if (!ReferenceEquals(focused, ringButton))
        {
            if (Live.Is(ring))
            {
                ring!.SetActive(false);
            }
            ringButton = focused;
            ring = focused is null ? null : RingOf(focused.Transform);
            ring?.SetActive(true);
        }
        if (pressed && Live.Is(ring))
        {
            ring!.GetComponent<Animator>()?.SetTrigger("tPress");
        }
    }

    private static GameObject? RingOf(Transform button)
    {
        for (int i = 0; i < button.ChildCount; i++)
        {
            if (button.GetChild(i).GameObject.Name == Widgets.FocusRingName)
            {
                return button.GetChild(i).GameObject;
            }
        }
        return null;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
