using System.Numerics;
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
    public readonly record struct Texts(Text FishCount, Text LevelCoins, Text Balance, Text Clock);

    public static Texts Build(World world, Transform canvas)
    {
        var hud = Widgets.Layer(world, "HUD", canvas);
        var topLeft = new Vector2(0, 1);
        var fish = Widgets.Counter(world, hud.Transform, new CounterSpec("FishCounter", "FishCount")
        {
            Icon = UiArt.Fish,
            Anchor = topLeft,
            Position = new Vector2(190, -70),
        });
        var coins = Widgets.Counter(world, hud.Transform, new CounterSpec("LevelCoinsCounter", "GameCoins")
        {
            Size = new Vector2(280, 90),
            Anchor = topLeft,
            Position = new Vector2(510, -70),
        });
        var balance = Widgets.Counter(world, hud.Transform, Widgets.BalanceCounter("TxtCoins"));
        var clock = Widgets.Counter(world, hud.Transform, new CounterSpec("Clock", "TxtTimeLeft")
        {
            Pill = UiArt.ClockPill,
            Icon = UiArt.Clock,
            Size = new Vector2(260, 110),
            Anchor = new Vector2(0.5f, 1),
            Position = new Vector2(0, -76),
        });
        clock.Value = "1:00";
        clock.GameObject.AddComponent<Animator>(a => a.Controller = UiAnimations.ClockBlink);
        return new Texts(fish, coins, balance, clock);
    }
}
