using PenguinCove.Fishing;
using PenguinCove.Rewards;
using Platform.Core;

namespace PenguinCove.Menus;

/// <summary>
/// Tells the player what the engine has to tell (a save set aside, loaded from an older copy, or one that cannot
/// be written) in the scene's message popup, each notice once and one at a time, as soon as a scene with a popup
/// framework is up and nothing is in the way: no other popup, no curtain, no advert, no input being blocked. A
/// level is told only while it runs, between casts; it pauses behind the message and runs again a second after the
/// message closes, by the level's own rule for a closed popup.
/// </summary>
public sealed class NoticePresenter : Behaviour, IUpdate
{
    public static NoticePresenter? Instance;

    private MenuManager? menus;
    private GameObject? message;
    private Transform? popUps;
    private AdOverlay? ads;

    /// <summary>The level paused for the message on show, until the message closes.</summary>
    private Gameplay? pausedLevel;

    protected override void Awake() => Instance = this;

    public void Update()
    {
        if (pausedLevel is not null && !(Live.Is(message) && message!.ActiveSelf))
        {
            if (Live.Is(pausedLevel))
            {
                pausedLevel!.PlayAfterASecond();
            }
            pausedLevel = null;
        }
        if (World.App.Notices.Count == 0 || !CanShow(out var level) || !World.App.Notices.TryTake(out var notice))
        {
            return;
        }
        menus!.ShowPopUpMessage(notice.Title, notice.Message);
        Log.Write($"Told the player: {notice.Title}");
        if (level is not null)
        {
            level.bPause = true;
            pausedLevel = level;
        }
    }

    private bool CanShow(out Gameplay? level)
    {
        level = Live.Is(Gameplay.Instance) ? Gameplay.Instance : null;
        if (!Live.Is(menus))
        {
            menus = World.FindFirst<MenuManager>();
            message = menus?.Transform.Find(MenuManager.MessagePopUp)?.GameObject;
            popUps = message?.Transform.Parent;
        }
        if (!Live.Is(ads))
        {
            ads = World.FindFirst<AdOverlay>();
        }
        if (message is null || popUps is null || MenuManager.activeMenu.Length > 0 || pausedLevel is not null
            || BlockClicks.Instance?.IsBlocking == true || LevelTransition.Instance?.IsClosing == true || ads?.IsShowing == true
            || (level is not null && (level.bPause || level.bFishing)))
        {
            return false;
        }
        for (int i = 0; i < popUps.ChildCount; i++)
        {
            if (popUps.GetChild(i).GameObject.ActiveSelf)
            {
                return false;
            }
        }
        return true;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
