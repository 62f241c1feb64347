using System.Numerics;
using PenguinCove.Fishing;
using PenguinCove.GameState;
using PenguinCove.Menus;
using Platform.Animation;
using Platform.Core;
using Platform.Rendering;
using Platform.Ui;

namespace PenguinCove.Scenes;

/// <summary>
/// The level's controls: the pause button on the heads-up display, the pause popup, the broken-gear popup with its
/// ways out, and the fishing scene's shop popup.
/// </summary>
internal static class ControlPopups
{
    public sealed record PausePopup(GameObject Root, Animator Anim, Button Home, Button Restart, Button Settings, Button Play);

    public sealed record BrokenGear(GameObject Root, Text GearLeft, Button Home, Button Shop, Button WatchVideo, Button Buy);

    public sealed record LeavePopup(GameObject Root, Button Stay, Button Leave);

    public sealed record ShopPopup(GameObject Root, Text Balance, Text GearLeft, Button Close, Button WatchVideo);

    private static readonly Color Soft = new(0.25f, 0.4f, 0.55f);

    private static readonly ButtonOptions PauseHome = ButtonOptions.Round("ButtonHome", UiArt.Home, 120);
    private static readonly ButtonOptions PauseRestart = ButtonOptions.Round("ButtonRestart", UiArt.Restart, 120);
    private static readonly ButtonOptions PauseSettings = SettingsPopup.OpenButton(120);
    private static readonly ButtonOptions Resume = ButtonOptions.Wide("ButtonPlay", "Resume", new Vector2(360, 120), UiArt.Play, 48);
    private static readonly ButtonOptions BrokenHome = ButtonOptions.Round("ButtonHome", UiArt.Home, 110);
    private static readonly ButtonOptions BrokenShop = ButtonOptions.Round("ButtonShop", UiArt.Shop, 110);
    private static readonly ButtonOptions CloseShop = ButtonOptions.Round("ButtonCloseShop", UiArt.Close, 116);
    private static readonly ButtonOptions Stay = ButtonOptions.Wide("ButtonStay", "Stay", new Vector2(300, 116), UiArt.Play, 48);
    private static readonly ButtonOptions Leave = ButtonOptions.Wide("ButtonLeave", "Leave", new Vector2(300, 116), fontSize: 48) with { Look = UiArt.ButtonOrange };
    private static readonly Vector2 VideoButtonSize = new(350, 116);
    private static readonly Vector2 BuyButtonSize = new(300, 116);
    private static readonly Vector2 PenguinBrokenSize = new(342, 380);
    private static readonly Vector2 PenguinRestingSize = new(300, 300);
    private static readonly Vector2 CoinsPileSize = new(360, 270);
    private static readonly Vector2 ShopBalanceSize = new(360, 90);

    /// <summary>What these popups show, with the size each is drawn at in canvas units, for the splash to have them ready.</summary>
    public static IEnumerable<(string Picture, Vector2 Size)> Pictures()
    {
        var buttons = new[]
        {
            PauseHome, PauseRestart, PauseSettings, Resume, BrokenHome, BrokenShop, CloseShop, Stay, Leave,
            ButtonOptions.Wide("ButtonWatchVideo", "", VideoButtonSize, UiArt.Video),
            ButtonOptions.Wide("ButtonBuy", "", BuyButtonSize, UiArt.Coin),
        };
        foreach (var picture in buttons.SelectMany(b => b.Pictures()))
        {
            yield return picture;
        }
        yield return (UiArt.PenguinHome, PenguinRestingSize);
        yield return (UiArt.PenguinBrokenRod, PenguinBrokenSize);
        yield return (UiArt.PenguinBrokenNet, PenguinBrokenSize);
        yield return (UiArt.ShopCoins, CoinsPileSize);
        yield return (UiArt.BalanceCounter, ShopBalanceSize);
    }

    /// <summary>"ButtonPause": a round button with the pause sign, just left of the balance at the top right.</summary>
    public static Button PauseButton(World world, Transform hud) => Widgets.Button(world, hud, new ButtonOptions("ButtonPause")
    {
        Look = UiArt.ButtonRound,
        Size = new Vector2(104, 104),
        Icon = UiArt.Pause,
        Anchor = new Vector2(1, 1),
        Position = new Vector2(-432, -70),
    });

    /// <summary>"PopUpPause": the penguin resting beside a word of comfort, and home, restart and resume.</summary>
    public static PausePopup Pause(World world, Transform popUps)
    {
        var popup = PopupBuilder.Build(world, popUps, "PopUpPause", "Paused", 0.86f);
        PopupBuilder.LayOut(popup, [300, 500]);
        PopupBuilder.Picture(world, popup, "PenguinResting", UiArt.PenguinHome, PenguinRestingSize, nudge: new Vector2(0, -10));
        PopupBuilder.Message(world, popup, "The fish will wait for you.", new Vector2(560, 250));

        var settings = PopupBuilder.AddButton(world, popup, PauseSettings);
        var home = PopupBuilder.AddButton(world, popup, PauseHome);
        var restart = PopupBuilder.AddButton(world, popup, PauseRestart);
        var play = PopupBuilder.AddButton(world, popup, Resume);
        return new PausePopup(popup.Root, popup.Root.GetComponent<Animator>()!, home, restart, settings, play);
    }

    /// <summary>
    /// "PopUpLeaveLevel": asked over the pause popup before its home or restart drops a catch; "ButtonStay" goes
    /// back to the pause, "ButtonLeave" leaves.
    /// </summary>
    public static LeavePopup LeaveLevel(World world, Transform popUps)
    {
        var popup = PopupBuilder.Build(world, popUps, "PopUpLeaveLevel", "Leave the level?", 0.8f);
        PopupBuilder.LayOut(popup, [0]);
        PopupBuilder.Message(world, popup, "Leave this level? Its catch will be lost.", new Vector2(740, 300));
        var stay = PopupBuilder.AddButton(world, popup, Stay);
        var leave = PopupBuilder.AddButton(world, popup, Leave);
        return new LeavePopup(popup.Root, stay, leave);
    }

    /// <summary>
    /// "PopUpBrokenItem": the penguin with the broken gear, and four ways out: home, the shop, a video for one more
    /// level ("ButtonWatchVideo", its label the second child) and buying new gear ("ButtonBuy" with the price).
    /// </summary>
    public static BrokenGear BrokenItem(World world, Transform popUps, Gear gear)
    {
        string what = gear.IsNet ? "net" : "fishing rod";
        var popup = PopupBuilder.Build(world, popUps, "PopUpBrokenItem", gear.IsNet ? "Your net broke!" : "Your rod broke!");
        PopupBuilder.LayOut(popup, [340, 600]);
        var penguin = PopupBuilder.Picture(world, popup, "PenguinBroken", gear.IsNet ? UiArt.PenguinBrokenNet : UiArt.PenguinBrokenRod, PenguinBrokenSize,
            nudge: new Vector2(0, -6));
        PopupBuilder.Message(world, popup,
            $"Every level wears out one {what}, and that was the last one.\n\nBuy three new ones for {gear.Price} coins, or watch a video for one free game.",
            new Vector2(620, 380));
        // The stock, at the penguin's feet, so the popup says plainly why it came.
        var left = GearCounter(world, penguin.Transform, gear, "GearLeftBroken", new Vector2(0, 6));

        var home = PopupBuilder.AddButton(world, popup, BrokenHome);
        var shop = PopupBuilder.AddButton(world, popup, BrokenShop);
        var video = VideoButton(world, popup, "ButtonWatchVideo");
        var buy = PopupBuilder.AddButton(world, popup, ButtonOptions.Wide("ButtonBuy", $"Buy {gear.Price}", BuyButtonSize, UiArt.Coin, 40));
        return new BrokenGear(popup.Root, left, home, shop, video, buy);
    }

    /// <summary>"PopUpShop" of the fishing scene: the coins, the balance above what gear costs, a video for one more level, and a way back.</summary>
    public static ShopPopup Shop(World world, Transform popUps, Gear gear)
    {
        var popup = PopupBuilder.Build(world, popUps, "PopUpShop", "Shop");
        PopupBuilder.LayOut(popup, [340, 600], spacing: new Vector2(0, 30));

        // The pile stands beside both lines of the right-hand column.
        var pile = PopupBuilder.Picture(world, popup, "CoinsPile", UiArt.ShopCoins, CoinsPileSize);
        // The level's gear left, at the pile's foot.
        var left = GearCounter(world, pile.Transform, gear, "GearLeftShop", new Vector2(0, -40));
        pile.AddComponent<TableCell>(c =>
        {
            c.Column = 0;
            c.RowSpan = 2;
            c.Offset = new Vector2(0, -10);
        });
        var balance = Widgets.Counter(world, popup.Content, new CounterOptions("ShopBalance", "TextShopBalance")
        {
            Pill = UiArt.BalanceCounter,
            Icon = UiArt.Balance,
            Size = ShopBalanceSize,
        });
        balance.Value = GameData.TotalCoins.ToString();
        Widgets.Caption(world, popup.Content, new TextOptions("TextPrices",
            $"Three new fishing rods: {GameData.BrokenItemPriceFishingRod} coins\nThree new nets: {GameData.BrokenItemPriceNet} coins\n\nEach fish you catch earns a coin.")
        {
            Size = new Vector2(600, 230),
            FontSize = 36,
            Color = Soft,
            Bold = false,
        });

        var close = PopupBuilder.AddButton(world, popup, CloseShop);
        var video = VideoButton(world, popup, "ButtonWatchVideoShop");
        return new ShopPopup(popup.Root, balance, left, close, video);
    }

    /// <summary>The counter of a gear's stock as the heads-up display shows it, at the foot of a picture.</summary>
    private static Text GearCounter(World world, Transform picture, Gear gear, string name, Vector2 position)
    {
        var text = Widgets.Counter(world, picture, new CounterOptions(name, "TextGearLeft")
        {
            Icon = gear.IsNet ? UiArt.GearNet : UiArt.GearRod,
            Size = Hud.GearCounterSize,
            Anchor = new Vector2(0.5f, 0),
            Position = position,
        });
        text.FontSize = 36;
        return text;
    }

    /// <summary>
    /// A video button: its icon, then its label, which says whether a video is ready. It stays disabled while none
    /// is: a press on it does not make it clickable, as a press on other buttons does.
    /// </summary>
    private static Button VideoButton(World world, PopupBuilder.Parts popup, string name)
    {
        var button = PopupBuilder.AddButton(world, popup, ButtonOptions.Wide(name, Gameplay.LabelWatchVideo, VideoButtonSize, UiArt.Video, 36));
        button.GetComponent<ButtonControll>()!.changeInteractable = false;
        return button;
    }
}
