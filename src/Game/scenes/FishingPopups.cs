/*
 * Builds the popup that closes a fishing level and hands its live parts back to the caller.
 * LevelCompleted takes the shell from PopupBuilder, sets pictures on the left and three Row lines
 * on the right, then adds the buttons. It writes no results and attaches no click handlers:
 * FishingScene passes the returned texts and buttons to Gameplay and does the wiring there.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.Ui;

namespace PenguinCove.Scenes;

/// <summary>The fishing scene's own popups: the end of the level.</summary>
internal static class FishingPopups
{
    /// <summary>
    /// Coins and Balance each go into an array on Gameplay next to the matching heads-up text, so
    /// the popup and the display can show the same amount.
    /// </summary>
    public sealed record EndOfLevel(GameObject Root, Text Title, Text Fish, Text Coins, Text Balance, Button Home, Button Restart, Button Next);

    /// <summary>
    /// "PopUpLevelCompleted": the trophy, this level's fish and coins, the balance counting up, and home, restart
    /// and next-level buttons.
    /// </summary>
    public static EndOfLevel LevelCompleted(World world, Transform popUps)
    {
        var popup = PopupBuilder.Build(world, popUps, "PopUpLevelCompleted", "Level complete!");
        // The confetti must be made before the trophy: later siblings draw on top, and the two
        // overlap.
        var confetti = SceneKit.Rect(world, "Confetti", popup.Content, new Vector2(0.5f, 0.5f), new Vector2(-270, 60), new Vector2(480, 240));
        SceneKit.AddImage(confetti, world.Sprites.Get(UiArt.Confetti), raycastTarget: false).PreserveAspect = true;
        var trophy = SceneKit.Rect(world, "Trophy", popup.Content, new Vector2(0.5f, 0.5f), new Vector2(-270, -10), new Vector2(320, 320));
        SceneKit.AddImage(trophy, world.Sprites.Get(UiArt.Trophy), raycastTarget: false).PreserveAspect = true;
        // Rows are 126 units apart and 104 high, which leaves a gap of 22 between them. Keep that
        // step if a row is added.
        var fish = Row(world, popup.Content, "FishRow", new Vector2(180, 126), UiArt.Fish, "fish caught", "TextFish");
        var coins = Row(world, popup.Content, "CoinsRow", new Vector2(180, 0), UiArt.Coin, "coins earned", "TextCoins");
        var balance = Row(world, popup.Content, "BalanceRow", new Vector2(180, -126), UiArt.Balance, "balance", "TextBalance");

        var home = PopupBuilder.AddButton(world, popup, "ButtonHome", Widgets.Look.RoundOrange, new Vector2(130, 130), icon: UiArt.Home);
        var restart = PopupBuilder.AddButton(world, popup, "ButtonRestart", Widgets.Look.RoundOrange, new Vector2(130, 130), icon: UiArt.Restart);
        var next = PopupBuilder.AddButton(world, popup, "ButtonNextLevel", Widgets.Look.Green, new Vector2(400, 130), "Next level", UiArt.Next);
        return new EndOfLevel(popup.Root, popup.Header, fish, coins, balance, home, restart, next);
    }

    /// <summary>One line of the end popup: an icon, a number and what it counts.</summary>
    private static Text Row(World world, Transform content, string name, Vector2 position, string icon, string caption, string textName)
    {
        var row = SceneKit.Rect(world, name, content, new Vector2(0.5f, 0.5f), position, new Vector2(540, 104));
        // There is no sprite here, only a faint tint behind the line.
        SceneKit.AddImage(row, null, new Color(0.1f, 0.35f, 0.6f, 0.12f), raycastTarget: false);
        var iconRect = SceneKit.Rect(world, "Icon", row.Transform, new Vector2(0, 0.5f), new Vector2(52, 0), new Vector2(80, 80));
        SceneKit.AddImage(iconRect, world.Sprites.Get(icon), raycastTarget: false).PreserveAspect = true;
        // Only this text is returned, because the icon and the caption stay fixed. It reads "0"
        // until a caller writes a value.
        var value = Widgets.Caption(world, textName, row.Transform, new Vector2(0, 0.5f), new Vector2(180, 0), new Vector2(150, 84), "0", 56, Widgets.Ink,
            TextAlign.MiddleLeft);
        Widgets.Caption(world, "Caption", row.Transform, new Vector2(0, 0.5f), new Vector2(390, 0), new Vector2(250, 84), caption, 34,
            new Color(0.25f, 0.4f, 0.55f), TextAlign.MiddleLeft).Bold = false;
        return value;
    }
}
