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
        var fish = Widgets.Counter(world, "FishCounter", hud.Transform, topLeft, new Vector2(190, -70), UiArt.Counter, UiArt.Fish, "FishCount");
        var coins = Widgets.Counter(world, "LevelCoinsCounter", hud.Transform, topLeft, new Vector2(510, -70), UiArt.Counter, UiArt.Coin, "GameCoins", 280);
        var balance = Widgets.Counter(world, "BalanceCounter", hud.Transform, new Vector2(1, 1), new Vector2(-200, -70), UiArt.BalanceCounter,
            UiArt.Balance, "TxtCoins", 320);
        var clock = Widgets.Counter(world, "Clock", hud.Transform, new Vector2(0.5f, 1), new Vector2(0, -76), UiArt.ClockPill, UiArt.Clock,
            "TxtTimeLeft", 260, 110);
        clock.Value = "1:00";
        clock.GameObject.AddComponent<Animator>(a => a.Controller = UiAnimations.ClockBlink);
        return new Texts(fish, coins, balance, clock);
    }
}
