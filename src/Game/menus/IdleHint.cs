using System.Numerics;
using System.Runtime.CompilerServices;
using PenguinCove.Fishing;
using PenguinCove.Rewards;
using Platform.Core;
using Platform.Scheduling;
using Platform.Ui;

namespace PenguinCove.Menus;

/// <summary>
/// Tells the window when nothing the game shows needs 60 frames a second: a level paused behind popups that have
/// all finished opening, with nothing of its own about to move (no popup that closes itself, no advert, no
/// curtain, input not blocked while something animates). The window then draws only a few frames a second. The
/// hint clears the moment anything starts: a popup opens or closes, the player taps, moves the mouse or presses a
/// key, or a text or a button of the interface changes (a balance counting up, a video that becomes ready); it
/// waits half a second after that before it is given again. The sound goes on as the level's own pause rules have it.
/// </summary>
public sealed class IdleHint : Behaviour
{
    public static IdleHint? Instance;

    /// <summary>Real seconds after the last change before the window may go quiet.</summary>
    public const float SettleSeconds = 0.5f;

    private GameObject? sceneCanvas;
    private Transform? popUps;
    private AdOverlay? ads;
    private double changedAt;
    private string lastMenu = "";
    private int lastOpenPopups;
    private int lastShown;
    private readonly List<bool> buttons = new();
    private Vector2 lastPointer;

    protected override void Awake() => Instance = this;

    protected override void Start() => StartRoutine(nameof(Watch), Watch());

    /// <summary>Decided at the end of every frame, after whatever the frame opened, closed or pressed.</summary>
    public IEnumerator<Wait> Watch()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            World.App.Idle = Decide();
        }
    }

    private bool Decide()
    {
        if (!Live.Is(sceneCanvas))
        {
            sceneCanvas = World.Find("Canvas");
            popUps = sceneCanvas?.Transform.Find("PopUps");
        }
        if (!Live.Is(ads))
        {
            ads = World.FindFirst<AdOverlay>();
        }
        int open = 0;
        bool settled = true;
        if (popUps is not null)
        {
            for (int i = 0; i < popUps.ChildCount; i++)
            {
                var popup = popUps.GetChild(i).GameObject;
                if (popup.ActiveSelf)
                {
                    open++;
                    settled &= popup.GetComponent<Menu>() is { IsOpen: true };
                }
            }
        }
        var input = Input;
        var pointer = input.PointerPosition;
        int shown = open > 0 ? Shown() : 0;
        if (input.PointerDown || input.PointerUp || input.AnyKeyOrButtonDown || input.ScrollDelta != 0 || pointer != lastPointer
            || !ReferenceEquals(MenuManager.activeMenu, lastMenu) || open != lastOpenPopups || shown != lastShown)
        {
            changedAt = Time.UnscaledTime;
        }
        lastPointer = pointer;
        lastMenu = MenuManager.activeMenu;
        lastOpenPopups = open;
        lastShown = shown;

        var level = Gameplay.Instance;
        return Live.Is(level) && level!.bPause && !level.bPopUpAutoHide && open > 0 && settled
            && BlockClicks.Instance?.IsBlocking != true
            && ads?.IsShowing != true
            && LevelTransition.Instance?.IsClosing != true
            && Time.UnscaledTime - changedAt >= SettleSeconds;
    }

    /// <summary>
    /// A fingerprint of what the interface shows that can change under a still popup: every text (a balance that
    /// counts up, a video button's label) and whether each button can be pressed.
    /// </summary>
    private int Shown()
    {
        var hash = new HashCode();
        Collect(sceneCanvas!, ref hash);
        foreach (bool interactable in buttons)
        {
            hash.Add(interactable);
        }
        buttons.Clear();
        return hash.ToHashCode();
    }

    // One walk, every frame: the active objects depth first, as GetComponentsInChildren visits them; the texts go
    // into the fingerprint as they are met, the buttons after all of them.
    private void Collect(GameObject gameObject, ref HashCode hash)
    {
        if (!gameObject.ActiveInHierarchy)
        {
            return;
        }
        var components = gameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Text { IsDestroyed: false } text:
                    hash.Add(RuntimeHelpers.GetHashCode(text.Value));
                    break;
                case Button { IsDestroyed: false } button:
                    buttons.Add(button.Interactable);
                    break;
            }
        }
        var transform = gameObject.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            Collect(transform.GetChild(i).GameObject, ref hash);
        }
    }

    protected override void OnDestroy()
    {
        World.App.Idle = false;
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
