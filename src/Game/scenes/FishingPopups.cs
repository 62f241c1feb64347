using System.Numerics;
using PenguinCove.GameState;
using Platform.Core;
using Platform.Rendering;
using Platform.Ui;

namespace PenguinCove.Scenes;

/// <summary>The fishing scene's own popups: the end of the level and the broken gear.</summary>
internal static class FishingPopups
{
    public sealed record EndOfLevel(GameObject Root, Text Title, Text Fish, Text Coins, Text Balance, Button Home, Button Restart, Button Next);

    public sealed record BrokenGear(GameObject Root, Button Home);

    /// <summary>
    /// "PopUpLevelCompleted": the trophy, this level's fish and coins, the balance counting up, and home, restart
    /// and next-level buttons.
    /// </summary>
    public static EndOfLevel LevelCompleted(World world, Transform popUps)
    {
        var popup = PopupBuilder.Build(world, popUps, "PopUpLevelCompleted", "Level complete!", new Vector2(1000, 720));
        var trophy = SceneKit.Rect(world, "Trophy", popup.Content, new Vector2(0.5f, 0.5f), new Vector2(-260, 10), new Vector2(300, 300));
        SceneKit.AddImage(trophy, world.Sprites.Get(UiArt.Trophy), raycastTarget: false).PreserveAspect = true;
        var fish = Row(world, popup.Content, "FishRow", new Vector2(150, 110), UiArt.Fish, "fish caught", "TextFish");
        var coins = Row(world, popup.Content, "CoinsRow", new Vector2(150, 0), UiArt.Coin, "coins earned", "TextCoins");
        var balance = Row(world, popup.Content, "BalanceRow", new Vector2(150, -110), UiArt.Balance, "balance", "TextBalance");

        var home = PopupBuilder.AddButton(world, popup, "ButtonHome", Widgets.Look.RoundOrange, new Vector2(140, 140), "⌂");
        var restart = PopupBuilder.AddButton(world, popup, "ButtonRestart", Widgets.Look.RoundOrange, new Vector2(140, 140), "↻");
        var next = PopupBuilder.AddButton(world, popup, "ButtonNextLevel", Widgets.Look.Green, new Vector2(380, 140), "Next level");
        return new EndOfLevel(popup.Root, popup.Header, fish, coins, balance, home, restart, next);
    }

    /// <summary>"PopUpBrokenItem": the penguin with the broken gear and what a new one costs.</summary>
    public static BrokenGear BrokenItem(World world, Transform popUps, Gear gear)
    {
        string what = gear.IsNet ? "net" : "fishing rod";
        var popup = PopupBuilder.Build(world, popUps, "PopUpBrokenItem", gear.IsNet ? "Your net broke!" : "Your rod broke!", new Vector2(1000, 720));
        var penguin = SceneKit.Rect(world, "PenguinBroken", popup.Content, new Vector2(0.5f, 0.5f), new Vector2(-270, 0), new Vector2(290, 322));
        SceneKit.AddImage(penguin, world.Sprites.Get(gear.IsNet ? UiArt.PenguinBrokenNet : UiArt.PenguinBrokenRod), raycastTarget: false)
            .PreserveAspect = true;
        var message = SceneKit.Rect(world, "TextBG", popup.Content, new Vector2(0.5f, 0.5f), new Vector2(150, 0), new Vector2(520, 340));
        var text = Widgets.Caption(world, "TextMessage", message.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 330),
            $"Every level wears out one {what}, and that was the last one.\nA new {what} costs {gear.Price} coins.", 40, Widgets.Ink);
        text.Bold = false;
        var home = PopupBuilder.AddButton(world, popup, "ButtonHome", Widgets.Look.RoundOrange, new Vector2(140, 140), "⌂");
        return new BrokenGear(popup.Root, home);
    }

    /// <summary>One line of the end popup: an icon, a number and what it counts.</summary>
    private static Text Row(World world, Transform content, string name, Vector2 position, string icon, string caption, string textName)
    {
        var row = SceneKit.Rect(world, name, content, new Vector2(0.5f, 0.5f), position, new Vector2(460, 96));
        SceneKit.AddImage(row, null, new Color(0.1f, 0.35f, 0.6f, 0.12f), raycastTarget: false);
        var iconRect = SceneKit.Rect(world, "Icon", row.Transform, new Vector2(0, 0.5f), new Vector2(52, 0), new Vector2(80, 80));
        SceneKit.AddImage(iconRect, world.Sprites.Get(icon), raycastTarget: false).PreserveAspect = true;
        var value = Widgets.Caption(world, textName, row.Transform, new Vector2(0, 0.5f), new Vector2(170, 0), new Vector2(130, 80), "0", 54, Widgets.Ink,
            TextAlign.MiddleLeft);
        Widgets.Caption(world, "Caption", row.Transform, new Vector2(0, 0.5f), new Vector2(345, 0), new Vector2(220, 80), caption, 32,
            new Color(0.25f, 0.4f, 0.55f), TextAlign.MiddleLeft).Bold = false;
        return value;
    }
}
