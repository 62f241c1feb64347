using System.Numerics;
using PenguinCove.Menus;
using Platform.Animation;
using Platform.Rendering;

namespace PenguinCove.Scenes;

/// <summary>
/// The animator controllers of the interface, made once and shared: popups, buttons, the clock's blink and the
/// curtain. Their parameters and events are the ones the menu and level components drive.
/// </summary>
internal static class UiAnimations
{
    /// <summary>Seconds a popup takes to open.</summary>
    public const float PopupOpenSeconds = 0.3f;

    public const float PopupCloseSeconds = 0.25f;

    /// <summary>A popup's state with nothing shown, as the pause on a lost focus plays it.</summary>
    public const string EmptyState = "MainMenuEmpty";

    /// <summary>The seconds the curtain takes to open, shorter than the closing so the new scene shows soon.</summary>
    public const float CurtainOpenSeconds = 0.9f;

    public static readonly AnimatorController Popup = MakePopup();

    public static readonly AnimatorController Button = MakeButton();

    public static readonly AnimatorController ClockBlink = MakeClockBlink();

    public static readonly AnimatorController FocusRing = MakeFocusRing();

    /// <summary>Seconds the fish catalogue takes to open and to close.</summary>
    public const float CatalogueShowSeconds = 0.3f;

    public const float CatalogueHideSeconds = 0.25f;

    /// <summary>
    /// The fish catalogue, on the carousel's parent: "tShow" fades it in with its cards and arrows springing to
    /// size, "tHide" fades and shrinks them and switches the carousel off at the end; "bDefaultVisible" shows it
    /// at once. The carousel itself is never scaled, so the pages keep their places in the world while it opens.
    /// </summary>
    public static AnimatorController Catalogue(string carousel, string[] springing)
    {
        var small = new Vector3(0.8f, 0.8f, 1);
        var hidden = new AnimationClip("CatalogueHidden", 0f)
            .Alpha("", new Key<float>(0, 0))
            .Active(carousel, new Key<bool>(0, false));
        var shown = new AnimationClip("CatalogueShown", 0f)
            .Alpha("", new Key<float>(0, 1))
            .Active(carousel, new Key<bool>(0, true));
        var show = new AnimationClip("CatalogueShow", CatalogueShowSeconds)
            .Alpha("", new Key<float>(0, 0), new Key<float>(0.18f, 1, Ease.OutQuad))
            .Active(carousel, new Key<bool>(0, true))
            .AddEvent(0, nameof(AnimationEvents.StartParticles))
            .AddEvent(CatalogueShowSeconds, nameof(AnimationEvents.CarouselSelectRoomShowAnimationEnded));
        var hide = new AnimationClip("CatalogueHide", CatalogueHideSeconds)
            .Alpha("", new Key<float>(0, 1), new Key<float>(CatalogueHideSeconds, 0, Ease.InQuad))
            .Active(carousel, new Key<bool>(0, true))
            .AddEvent(CatalogueHideSeconds, nameof(AnimationEvents.CarouselSelectRoomHideAnimationEnded));
        foreach (string path in springing)
        {
            shown.LocalScale(path, new Key<Vector3>(0, Vector3.One));
            show.LocalScale(path, new Key<Vector3>(0, small), new Key<Vector3>(CatalogueShowSeconds, Vector3.One, Ease.OutBack));
            hide.LocalScale(path, new Key<Vector3>(0, Vector3.One), new Key<Vector3>(CatalogueHideSeconds, new Vector3(0.85f, 0.85f, 1), Ease.InQuad));
        }
        var controller = new AnimatorController().AddTrigger("tShow").AddTrigger("tHide").AddBool("bDefaultVisible");
        controller.AddState(hidden.Name, hidden);
        controller.AddState(shown.Name, shown);
        controller.AddState(show.Name, show);
        controller.AddState(hide.Name, hide);
        controller.AddTransition(hidden.Name, shown.Name, Condition.If("bDefaultVisible"));
        // Each trigger only from the other side, so a stray one never flashes the catalogue up or replays it.
        controller.AddTransition(hidden.Name, show.Name, Condition.If("tShow"));
        controller.AddTransition(hide.Name, show.Name, Condition.If("tShow"));
        controller.AddTransition(shown.Name, hide.Name, Condition.If("tHide"));
        controller.AddTransition(show.Name, hide.Name, Condition.If("tHide"));
        controller.AddExitTransition(show.Name, shown.Name);
        controller.AddExitTransition(hide.Name, hidden.Name);
        return controller;
    }

    /// <summary>How a day's picture looks until the streak reaches it.</summary>
    public static readonly Color DayWaiting = new(0.62f, 0.7f, 0.78f, 0.7f);

    // Declared after DayWaiting, which it reads.
    /// <summary>The daily reward's day tile: "EnableImage" lights its picture once the streak reaches that day.</summary>
    public static readonly AnimatorController DayTile = MakeDayTile();

    /// <summary>A day's tick springs in when it shows.</summary>
    public static readonly AnimatorController TickPop = Single(new AnimationClip("TickPop", 0.3f)
        .LocalScale("", new Key<Vector3>(0, new Vector3(0.2f, 0.2f, 1)), new Key<Vector3>(0.3f, Vector3.One, Ease.OutBack)));

    /// <summary>The keys' focus ring breathes while it waits, and gives a little when its button is pressed ("tPress").</summary>
    private static AnimatorController MakeFocusRing()
    {
        var breathe = new AnimationClip("Breathe", 1.1f, loop: true)
            .LocalScale("", new Key<Vector3>(0, Vector3.One, Ease.InOutQuad), new Key<Vector3>(0.55f, new Vector3(1.04f, 1.04f, 1), Ease.InOutQuad),
                new Key<Vector3>(1.1f, Vector3.One));
        var press = new AnimationClip("Press", 0.25f)
            .LocalScale("", new Key<Vector3>(0, new Vector3(0.92f, 0.92f, 1), Ease.OutBack), new Key<Vector3>(0.25f, Vector3.One));
        var controller = new AnimatorController().AddTrigger("tPress");
        controller.AddState(breathe.Name, breathe);
        controller.AddState(press.Name, press);
        controller.AddTransition(null, press.Name, Condition.If("tPress"));
        controller.AddExitTransition(press.Name, breathe.Name);
        return controller;
    }

    // The waiting state animates nothing, so the tint the tile is built with stays until the trigger.
    private static AnimatorController MakeDayTile()
    {
        var waiting = new AnimationClip("DayWaiting", 0f);
        var reached = new AnimationClip("DayReached", 0.4f)
            .Color("Image", new Key<Color>(0, DayWaiting), new Key<Color>(0.25f, Color.White, Ease.OutQuad))
            .LocalScale("Image", new Key<Vector3>(0, new Vector3(0.85f, 0.85f, 1)), new Key<Vector3>(0.4f, Vector3.One, Ease.OutBack));
        var controller = new AnimatorController().AddTrigger("EnableImage");
        controller.AddState(waiting.Name, waiting);
        controller.AddState(reached.Name, reached);
        controller.AddTransition(waiting.Name, reached.Name, Condition.If("EnableImage"));
        return controller;
    }

    /// <summary>A controller with one state that plays the clip.</summary>
    public static AnimatorController Single(AnimationClip clip)
    {
        var controller = new AnimatorController();
        controller.AddState(clip.Name, clip);
        return controller;
    }

    /// <summary>The popup's opening, as a state of its animator.</summary>
    public const string PopupOpenState = "PopUpOpen";

    /// <summary>
    /// A popup: its canvas group fades and its "AnimationHolder" springs from small to full size, with
    /// <see cref="Menu.MenuOpened"/> at the end; closing shrinks and fades it, with <see cref="Menu.MenuClosed"/>.
    /// </summary>
    private static AnimatorController MakePopup()
    {
        var small = new Vector3(0.6f, 0.6f, 1);
        var hidden = new AnimationClip("PopUpHidden", 0f)
            .Alpha("", new Key<float>(0, 0))
            .LocalScale("AnimationHolder", new Key<Vector3>(0, small));
        var open = new AnimationClip(PopupOpenState, PopupOpenSeconds)
            .Alpha("", new Key<float>(0, 0), new Key<float>(0.18f, 1, Ease.OutQuad))
            .LocalScale("AnimationHolder", new Key<Vector3>(0, small), new Key<Vector3>(PopupOpenSeconds, Vector3.One, Ease.OutBack))
            .AddEvent(PopupOpenSeconds, nameof(Menu.MenuOpened));
        var close = new AnimationClip("PopUpClose", PopupCloseSeconds)
            .Alpha("", new Key<float>(0, 1), new Key<float>(PopupCloseSeconds, 0, Ease.InQuad))
            .LocalScale("AnimationHolder", new Key<Vector3>(0, Vector3.One), new Key<Vector3>(PopupCloseSeconds, new Vector3(0.75f, 0.75f, 1), Ease.InQuad))
            .AddEvent(PopupCloseSeconds, nameof(Menu.MenuClosed));
        var controller = new AnimatorController().AddTrigger("tOpen").AddTrigger("tClose");
        controller.AddState(hidden.Name, hidden);
        // The pose a popup is reset to before it opens afresh over the scene (the pause a lost focus forces).
        controller.AddState(EmptyState, hidden);
        controller.AddState(open.Name, open);
        controller.AddState(close.Name, close);
        controller.AddTransition(null, open.Name, Condition.If("tOpen"));
        controller.AddTransition(null, close.Name, Condition.If("tClose"));
        return controller;
    }

    /// <summary>A button shrinks while "bPointerIn" holds it and springs back when let go; "Highlighted" wobbles it.</summary>
    private static AnimatorController MakeButton()
    {
        var pressedScale = new Vector3(0.9f, 0.9f, 1);
        var normal = new AnimationClip("Normal", 0f).LocalScale("", new Key<Vector3>(0, Vector3.One));
        var pressed = new AnimationClip("Pressed", 0.08f)
            .LocalScale("", new Key<Vector3>(0, Vector3.One), new Key<Vector3>(0.08f, pressedScale, Ease.OutQuad));
        var released = new AnimationClip("Released", 0.22f)
            .LocalScale("", new Key<Vector3>(0, pressedScale), new Key<Vector3>(0.22f, Vector3.One, Ease.OutBack));
        var highlighted = new AnimationClip("Highlighted", 0.3f)
            .LocalScale("", new Key<Vector3>(0, pressedScale), new Key<Vector3>(0.12f, new Vector3(1.06f, 0.96f, 1), Ease.OutQuad),
                new Key<Vector3>(0.3f, Vector3.One, Ease.OutBack));
        var controller = new AnimatorController().AddBool("bPointerIn").AddTrigger("Highlighted");
        controller.AddState(normal.Name, normal);
        controller.AddState(pressed.Name, pressed);
        controller.AddState(released.Name, released);
        controller.AddState(highlighted.Name, highlighted);
        controller.AddTransition(normal.Name, pressed.Name, Condition.If("bPointerIn"));
        controller.AddTransition(released.Name, pressed.Name, Condition.If("bPointerIn"));
        controller.AddTransition(highlighted.Name, pressed.Name, Condition.If("bPointerIn"));
        controller.AddTransition(pressed.Name, released.Name, Condition.IfNot("bPointerIn"));
        controller.AddTransition(null, highlighted.Name, Condition.If("Highlighted"));
        controller.AddExitTransition(released.Name, normal.Name);
        controller.AddExitTransition(highlighted.Name, normal.Name);
        return controller;
    }

    /// <summary>
    /// The clock's text pulses red and grows a little, twice a second, while "bTimerBlink" holds; with "bTimerCalm"
    /// (reduced motion) it turns red and stays still instead.
    /// </summary>
    private static AnimatorController MakeClockBlink()
    {
        var red = new Color(1f, 0.25f, 0.2f);
        var steady = new AnimationClip("TimerSteady", 0f)
            .Color("", new Key<Color>(0, Color.White))
            .LocalScale("", new Key<Vector3>(0, Vector3.One));
        var blink = new AnimationClip("TimerBlink", 0.5f, loop: true)
            .Color("", new Key<Color>(0, red), new Key<Color>(0.25f, red, Ease.InOutQuad), new Key<Color>(0.5f, Color.White, Ease.InOutQuad))
            .LocalScale("", new Key<Vector3>(0, new Vector3(1.18f, 1.18f, 1)), new Key<Vector3>(0.5f, Vector3.One, Ease.OutQuad));
        var calm = new AnimationClip("TimerRed", 0f)
            .Color("", new Key<Color>(0, red))
            .LocalScale("", new Key<Vector3>(0, Vector3.One));
        var controller = new AnimatorController().AddBool("bTimerBlink").AddBool("bTimerCalm");
        controller.AddState(steady.Name, steady);
        controller.AddState(blink.Name, blink);
        controller.AddState(calm.Name, calm);
        controller.AddTransition(steady.Name, blink.Name, Condition.If("bTimerBlink"), Condition.IfNot("bTimerCalm"));
        controller.AddTransition(steady.Name, calm.Name, Condition.If("bTimerBlink"), Condition.If("bTimerCalm"));
        controller.AddTransition(blink.Name, calm.Name, Condition.If("bTimerCalm"));
        controller.AddTransition(calm.Name, blink.Name, Condition.If("bTimerBlink"), Condition.IfNot("bTimerCalm"));
        controller.AddTransition(blink.Name, steady.Name, Condition.IfNot("bTimerBlink"));
        controller.AddTransition(calm.Name, steady.Name, Condition.IfNot("bTimerBlink"));
        return controller;
    }

    /// <summary>
    /// The curtain: "bClose" slides the two halves in from the sides over <see cref="LevelTransition.CloseSeconds"/>
    /// and back out again; its "Shield" swallows every touch while the curtain is anything but open.
    /// </summary>
    public static AnimatorController Curtain(Vector2 leftOpen, Vector2 leftClosed, Vector2 rightOpen, Vector2 rightClosed)
    {
        const float Shut = LevelTransition.CloseSeconds - 0.1f;
        var open = new AnimationClip("CurtainOpen", 0f)
            .AnchoredPosition("CurtainLeft", new Key<Vector2>(0, leftOpen))
            .AnchoredPosition("CurtainRight", new Key<Vector2>(0, rightOpen))
            .Active("Shield", new Key<bool>(0, false));
        var closing = new AnimationClip("CurtainClosing", LevelTransition.CloseSeconds)
            .AnchoredPosition("CurtainLeft", new Key<Vector2>(0, leftOpen), new Key<Vector2>(Shut, leftClosed, Ease.OutBack))
            .AnchoredPosition("CurtainRight", new Key<Vector2>(0, rightOpen), new Key<Vector2>(Shut, rightClosed, Ease.OutBack))
            .Active("Shield", new Key<bool>(0, true));
        var closed = new AnimationClip("CurtainClosed", 0f)
            .AnchoredPosition("CurtainLeft", new Key<Vector2>(0, leftClosed))
            .AnchoredPosition("CurtainRight", new Key<Vector2>(0, rightClosed))
            .Active("Shield", new Key<bool>(0, true));
        var opening = new AnimationClip("CurtainOpening", CurtainOpenSeconds)
            .AnchoredPosition("CurtainLeft", new Key<Vector2>(0, leftClosed), new Key<Vector2>(CurtainOpenSeconds, leftOpen, Ease.InOutQuad))
            .AnchoredPosition("CurtainRight", new Key<Vector2>(0, rightClosed), new Key<Vector2>(CurtainOpenSeconds, rightOpen, Ease.InOutQuad))
            .Active("Shield", new Key<bool>(0, true))
            .AddEvent(CurtainOpenSeconds, nameof(LevelTransition.AnimEventShowSceneAnimFinished));
        var controller = new AnimatorController().AddBool("bClose");
        controller.AddState(open.Name, open);
        controller.AddState(closing.Name, closing);
        controller.AddState(closed.Name, closed);
        controller.AddState(opening.Name, opening);
        controller.AddTransition(open.Name, closing.Name, Condition.If("bClose"));
        controller.AddTransition(opening.Name, closing.Name, Condition.If("bClose"));
        controller.AddTransition(closing.Name, opening.Name, Condition.IfNot("bClose"));
        controller.AddTransition(closed.Name, opening.Name, Condition.IfNot("bClose"));
        controller.AddExitTransition(closing.Name, closed.Name);
        controller.AddExitTransition(opening.Name, open.Name);
        return controller;
    }
}
