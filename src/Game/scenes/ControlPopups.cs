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
    public sealed record PausePopup(GameObject Root, Animator Anim, Button Home, Button Restart, Button Play);

    public sealed record BrokenGear(GameObject Root, Button Home, Button Shop, Button WatchVideo, Button Buy);

    public sealed record ShopPopup(GameObject Root, Text Balance, Button Close, Button WatchVideo);

    private static readonly Color Soft = new(0.25f, 0.4f, 0.55f);

    /// <summary>"ButtonPause": a round button with the pause sign, just left of the balance at the top right.</summary>
    public static Button PauseButton(World world, Transform hud) =>
        Widgets.Button(world, "ButtonPause", hud, new Vector2(1, 1), new Vector2(-432, -70), new Vector2(104, 104), UiArt.ButtonRound, icon: UiArt.Pause);

    /// <summary>"PopUpPause": the penguin resting, and home, restart and resume.</summary>
    public static PausePopup Pause(World world, Transform popUps)
    {
        var popup = PopupBuilder.Build(world, popUps, "PopUpPause", "Paused", 0.86f);
        var penguin = SceneKit.Rect(world, "PenguinResting", popup.Content, new Vector2(0.5f, 0.5f), new Vector2(-250, -10), new Vector2(300, 300));
        SceneKit.AddImage(penguin, world.Sprites.Get(UiArt.PenguinHome), raycastTarget: false).PreserveAspect = true;
        PopupBuilder.Message(world, popup, "The fish will wait for you.", new Vector2(150, 0), new Vector2(560, 250));

        var home = PopupBuilder.AddButton(world, popup, "ButtonHome", Widgets.Look.RoundOrange, new Vector2(120, 120), icon: UiArt.Home);
        var restart = PopupBuilder.AddButton(world, popup, "ButtonRestart", Widgets.Look.RoundOrange, new Vector2(120, 120), icon: UiArt.Restart);
        var play = PopupBuilder.AddButton(world, popup, "ButtonPlay", Widgets.Look.Green, new Vector2(360, 120), "Resume", UiArt.Play, 48);
        return new PausePopup(popup.Root, popup.Root.GetComponent<Animator>()!, home, restart, play);
    }

    /// <summary>
    /// "PopUpBrokenItem": the penguin with the broken gear, and four ways out: home, the shop, a video for one more
    /// level ("ButtonWatchVideo", its label the second child) and buying new gear ("ButtonBuy" with the price).
    /// </summary>
    public static BrokenGear BrokenItem(World world, Transform popUps, Gear gear)
    {
        string what = gear.IsNet ? "net" : "fishing rod";
        var popup = PopupBuilder.Build(world, popUps, "PopUpBrokenItem", gear.IsNet ? "Your net broke!" : "Your rod broke!");
        var penguin = SceneKit.Rect(world, "PenguinBroken", popup.Content, new Vector2(0.5f, 0.5f), new Vector2(-300, -6), new Vector2(342, 380));
        SceneKit.AddImage(penguin, world.Sprites.Get(gear.IsNet ? UiArt.PenguinBrokenNet : UiArt.PenguinBrokenRod), raycastTarget: false)
            .PreserveAspect = true;
        PopupBuilder.Message(world, popup,
            $"Every level wears out one {what}, and that was the last one.\n\nBuy three new ones for {gear.Price} coins, or watch a video for one free game.",
            new Vector2(170, 0), new Vector2(620, 380));

        var home = PopupBuilder.AddButton(world, popup, "ButtonHome", Widgets.Look.RoundOrange, new Vector2(110, 110), icon: UiArt.Home);
        var shop = PopupBuilder.AddButton(world, popup, "ButtonShop", Widgets.Look.RoundOrange, new Vector2(110, 110), icon: UiArt.Shop);
        var video = VideoButton(world, popup, "ButtonWatchVideo");
        var buy = PopupBuilder.AddButton(world, popup, "ButtonBuy", Widgets.Look.Green, new Vector2(300, 116), $"Buy {gear.Price}", UiArt.Coin, 40);
        return new BrokenGear(popup.Root, home, shop, video, buy);
    }

    /// <summary>"PopUpShop" of the fishing scene: the balance, what gear costs, a video for one more level, and a way back.</summary>
    public static ShopPopup Shop(World world, Transform popUps)
    {
        var popup = PopupBuilder.Build(world, popUps, "PopUpShop", "Shop");
        var coins = SceneKit.Rect(world, "CoinsPile", popup.Content, new Vector2(0.5f, 0.5f), new Vector2(-300, -10), new Vector2(360, 270));
        SceneKit.AddImage(coins, world.Sprites.Get(UiArt.ShopCoins), raycastTarget: false).PreserveAspect = true;
        var balance = Widgets.Counter(world, "ShopBalance", popup.Content, new Vector2(0.5f, 0.5f), new Vector2(170, 130), UiArt.BalanceCounter,
            UiArt.Balance, "TextShopBalance", 360);
        balance.Value = GameData.TotalCoins.ToString();
        var prices = Widgets.Caption(world, "TextPrices", popup.Content, new Vector2(0.5f, 0.5f), new Vector2(170, -60), new Vector2(600, 230),
            $"Three new fishing rods: {GameData.BrokenItemPriceFishingRod} coins\nThree new nets: {GameData.BrokenItemPriceNet} coins\n\nEach fish you catch earns a coin.",
            36, Soft);
        prices.Bold = false;

        var close = PopupBuilder.AddButton(world, popup, "ButtonCloseShop", Widgets.Look.RoundOrange, new Vector2(116, 116), icon: UiArt.Close);
        var video = VideoButton(world, popup, "ButtonWatchVideoShop");
        return new ShopPopup(popup.Root, balance, close, video);
    }

    /// <summary>
    /// A video button: its icon, then its label, which says whether a video is ready. It stays disabled while none
    /// is: a press on it does not make it clickable, as a press on other buttons does.
    /// </summary>
    private static Button VideoButton(World world, PopupBuilder.Parts popup, string name)
    {
        var button = PopupBuilder.AddButton(world, popup, name, Widgets.Look.Green, new Vector2(350, 116), Gameplay.LabelWatchVideo, UiArt.Video, 36);
        button.GetComponent<ButtonControll>()!.changeInteractable = false;
        return button;
    }
}
