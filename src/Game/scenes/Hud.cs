using System.Numerics;
using PenguinCove.Fishing;
using PenguinCove.GameState;
using Platform.Animation;
using Platform.Core;
using Platform.Ui;

namespace PenguinCove.Scenes;

/// <summary>
/// The fishing scene's heads-up display: at the top left the fish caught and this level's coins, the clock at the
/// top centre where the eye goes first, and the balance at the top right in the bank's gold.
/// </summary>
internal static class Hud
{
    public readonly record struct Texts(Text FishCount, Text LevelCoins, Text Balance, Text Clock, Text GearLeft);

    /// <summary>The gear counter's size: under the fish counter, smaller, as it changes only at a level's start.</summary>
    public static readonly Vector2 GearCounterSize = new(230, 66);

    public static Texts Build(World world, Transform canvas, Gear gear)
    {
        var hud = Widgets.Layer(world, "HUD", canvas);
        var topLeft = new Vector2(0, 1);
        var fish = Widgets.Counter(world, hud.Transform, new CounterOptions("FishCounter", "FishCount")
        {
            Icon = UiArt.Fish,
            Anchor = topLeft,
            Position = new Vector2(190, -70),
        });
        var coins = Widgets.Counter(world, hud.Transform, new CounterOptions("LevelCoinsCounter", "GameCoins")
        {
            Size = new Vector2(280, 90),
            Anchor = topLeft,
            Position = new Vector2(510, -70),
        });
        var gearLeft = Widgets.Counter(world, hud.Transform, new CounterOptions("GearCounter", "GearLeft")
        {
            Icon = gear.IsNet ? UiArt.GearNet : UiArt.GearRod,
            Size = GearCounterSize,
            Anchor = topLeft,
            Position = new Vector2(160, -148),
        });
        gearLeft.FontSize = 36;
        var balance = Widgets.Counter(world, hud.Transform, Widgets.BalanceCounter("TxtCoins"));
        var clock = Widgets.Counter(world, hud.Transform, new CounterOptions("Clock", "TxtTimeLeft")
        {
            Pill = UiArt.ClockPill,
            Icon = UiArt.Clock,
            Size = new Vector2(260, 110),
            Anchor = new Vector2(0.5f, 1),
            Position = new Vector2(0, -76),
        });
        clock.Value = "1:00";
        // Narrow, the level's coins go under the fish and the gear under them, and the clock to the middle of the
        // second row: the top row keeps the fish, the pause button and the balance.
        Widgets.WhenNarrow(coins.Transform.Parent!.GameObject, topLeft, new Vector2(175, -165));
        Widgets.WhenNarrow(gearLeft.Transform.Parent!.GameObject, topLeft, new Vector2(160, -250));
        Widgets.WhenNarrow(clock.Transform.Parent!.GameObject, new Vector2(0.5f, 1), new Vector2(0, -180));
        clock.GameObject.AddComponent<Animator>(a => a.Controller = UiAnimations.ClockBlink);
        return new Texts(fish, coins, balance, clock, gearLeft);
    }

    public static readonly Vector2 SharkCueSize = new(600, 180);

    /// <summary>
    /// "HUD/SharkCue": the bubble that says why a tap did not cast while the shark is open-jawed, over the display and
    /// under the popups, switched off until then. Its component sits on the display, which is always on.
    /// </summary>
    public static SharkCue SharkCue(World world, Transform hud)
    {
        var bubble = SceneKit.Rect(world, "SharkCue", hud, new Vector2(0.5f, 0.5f), Vector2.Zero, SharkCueSize);
        SceneKit.AddImage(bubble, world.Sprites.Get(UiArt.CueBubble), raycastTarget: false);
        Widgets.Caption(world, bubble.Transform, new TextOptions("TextSharkCue", "Snap! The shark is in the way.\nWait till it swims by.")
        {
            Position = new Vector2(0, 14),
            Size = new Vector2(550, 110),
            FontSize = 34,
            Color = Widgets.Ink,
        });
        bubble.AddComponent<CanvasGroup>();
        float seconds = PenguinCove.Fishing.SharkCue.ShownSeconds;
        var pop = new AnimationClip(PenguinCove.Fishing.SharkCue.PopState, seconds)
            .LocalScale("", new Key<Vector3>(0, new Vector3(0.5f, 0.5f, 1), Ease.OutBack), new Key<Vector3>(0.22f, Vector3.One))
            .Alpha("", new Key<float>(0, 0), new Key<float>(0.12f, 1), new Key<float>(seconds - 0.4f, 1), new Key<float>(seconds, 0));
        var anim = bubble.AddComponent<Animator>(a => a.Controller = UiAnimations.Single(pop));
        bubble.SetActive(false);
        return hud.GameObject.AddComponent<SharkCue>(c =>
        {
            c.Bubble = bubble.RectTransform;
            c.BubbleAnim = anim;
        });
    }
}
