using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Platform.Ui;

namespace PenguinCove.Scenes;

/// <summary>The fishing scene's own popups: the end of the level.</summary>
internal static class FishingPopups
{
    public sealed record EndOfLevel(GameObject Root, Text Title, Text Fish, Text Coins, Text Balance, Button Home, Button Restart, Button Next,
        GameObject[] Celebration, GameObject NoCatch);

    private static readonly ButtonOptions Home = ButtonOptions.Round("ButtonHome", UiArt.Home, 130);
    private static readonly ButtonOptions Restart = ButtonOptions.Round("ButtonRestart", UiArt.Restart, 130);
    private static readonly ButtonOptions Next = ButtonOptions.Wide("ButtonNextLevel", "Next level", new Vector2(400, 130), UiArt.Next);
    private static readonly Vector2 ConfettiSize = new(480, 240);
    private static readonly Vector2 TrophySize = new(320, 320);
    private static readonly Vector2 SadPenguinSize = new(300, 333);
    private static readonly Vector2 RowIconSize = new(80, 80);

    /// <summary>What the end popup shows, with the size each is drawn at in canvas units, for the splash to have them ready.</summary>
    public static IEnumerable<(string Picture, Vector2 Size)> Pictures() =>
        new[] { Home, Restart, Next }.SelectMany(b => b.Pictures())
            .Append((UiArt.Confetti, ConfettiSize)).Append((UiArt.Trophy, TrophySize)).Append((UiArt.PenguinSad, SadPenguinSize))
            .Concat(new[] { UiArt.Fish, UiArt.Coin, UiArt.Balance }.Select(icon => (icon, RowIconSize)));

    /// <summary>
    /// "PopUpLevelCompleted": the trophy under its confetti beside a column of this level's fish and coins and the
    /// balance counting up, and home, restart and next-level buttons. A level without a catch shows the penguin sad
    /// in the trophy's place, without confetti.
    /// </summary>
    public static EndOfLevel LevelCompleted(World world, Transform popUps)
    {
        var popup = PopupBuilder.Build(world, popUps, "PopUpLevelCompleted", "Level complete!");
        PopupBuilder.LayOut(popup, [360, 540], spacing: new Vector2(0, 22));
        // Confetti and trophy share the left column's whole height, the confetti bursting above the cup.
        var confetti = PopupBuilder.Picture(world, popup, "Confetti", UiArt.Confetti, ConfettiSize);
        Trophy(confetti, new Vector2(0, 60));
        var trophy = PopupBuilder.Picture(world, popup, "Trophy", UiArt.Trophy, TrophySize);
        Trophy(trophy, new Vector2(0, -10));
        var sad = PopupBuilder.Picture(world, popup, "PenguinNoCatch", UiArt.PenguinSad, SadPenguinSize);
        Trophy(sad, new Vector2(0, -10));
        sad.SetActive(false);
        var fish = Row(world, popup.Content, "FishRow", UiArt.Fish, "fish caught", "TextFish");
        var coins = Row(world, popup.Content, "CoinsRow", UiArt.Coin, "coins earned", "TextCoins");
        var balance = Row(world, popup.Content, "BalanceRow", UiArt.Balance, "balance", "TextBalance");

        var home = PopupBuilder.AddButton(world, popup, Home);
        var restart = PopupBuilder.AddButton(world, popup, Restart);
        var next = PopupBuilder.AddButton(world, popup, Next);
        return new EndOfLevel(popup.Root, popup.Header, fish, coins, balance, home, restart, next, [confetti, trophy], sad);
    }

    private static void Trophy(GameObject piece, Vector2 nudge) => piece.AddComponent<TableCell>(c =>
    {
        c.Column = 0;
        c.RowSpan = 3;
        c.Offset = nudge;
    });

    /// <summary>One line of the end popup, in the next row of its column: an icon, a number and what it counts.</summary>
    private static Text Row(World world, Transform content, string name, string icon, string caption, string textName)
    {
        var row = SceneKit.Rect(world, name, content, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540, 104));
        SceneKit.AddImage(row, null, new Color(0.1f, 0.35f, 0.6f, 0.12f), raycastTarget: false);
        var iconRect = SceneKit.Rect(world, "Icon", row.Transform, new Vector2(0, 0.5f), new Vector2(52, 0), RowIconSize);
        SceneKit.AddImage(iconRect, world.Sprites.Get(icon), raycastTarget: false).PreserveAspect = true;
        var value = Widgets.Caption(world, row.Transform, new TextOptions(textName, "0")
        {
            Anchor = new Vector2(0, 0.5f),
            Position = new Vector2(180, 0),
            Size = new Vector2(150, 84),
            FontSize = 56,
            Color = Widgets.Ink,
            Align = TextAlign.MiddleLeft,
        });
        Widgets.Caption(world, row.Transform, new TextOptions("Caption", caption)
        {
            Anchor = new Vector2(0, 0.5f),
            Position = new Vector2(390, 0),
            Size = new Vector2(250, 84),
            FontSize = 34,
            Color = new Color(0.25f, 0.4f, 0.55f),
            Align = TextAlign.MiddleLeft,
            Bold = false,
        });
        return value;
    }
}
