using System.Numerics;
using PenguinCove.GameState;
using PenguinCove.Rewards;
using Platform.Core;
using Platform.Rendering;
using Platform.Ui;

namespace PenguinCove.Scenes;

/// <summary>The home screen's popups: the shop, where gear is bought ahead and coins are earned by a video, and the rate prompt.</summary>
internal static class HomePopups
{
    public sealed record ShopPopup(GameObject Root, Text Balance, Text RodsLeft, Text NetsLeft, Button BuyRods, Button BuyNets, Button FreeCoins,
        Button Close);

    private static readonly ButtonSpec CloseShop = ButtonSpec.Round("ButtonCloseShop", UiArt.Close, 116);
    private static readonly ButtonSpec FreeCoins = ButtonSpec.Wide("ButtonFreeCoinsShop", "Free coins", new Vector2(360, 116), UiArt.FreeCoins, 40);
    private static readonly ButtonSpec NoThanks = ButtonSpec.Wide("ButtonNoThanks", "No thanks", new Vector2(340, 110), fontSize: 44) with
    {
        Look = UiArt.ButtonOrange,
    };
    private static readonly Vector2 GearRowSize = new(600, 104);
    private static readonly Vector2 StarSize = new(130, 130);

    /// <summary>What these popups show, with the size each is drawn at in canvas units, for the splash to have them ready.</summary>
    public static IEnumerable<(string Picture, Vector2 Size)> Pictures() =>
        new[] { CloseShop, FreeCoins, NoThanks, BuyButton("", Gear.Rod) }.SelectMany(b => b.Pictures())
            .Append((UiArt.StarEmpty, StarSize)).Append((UiArt.Star, StarSize))
            .Append((UiArt.GearRod, new Vector2(84, 84))).Append((UiArt.GearNet, new Vector2(84, 84)));

    /// <summary>
    /// "PopUpShop" of the home screen: the coins pile beside the balance, the rods and the nets left with a button
    /// each that buys three more, a video for free coins, and the way back.
    /// </summary>
    public static ShopPopup Shop(World world, Transform popUps)
    {
        var popup = PopupBuilder.Build(world, popUps, "PopUpShop", "Shop");
        PopupBuilder.LayOut(popup, [340, 620], spacing: new Vector2(0, 24));
        PopupBuilder.Picture(world, popup, "CoinsPile", UiArt.ShopCoins, new Vector2(360, 270)).AddComponent<TableCell>(c =>
        {
            c.Column = 0;
            c.RowSpan = 3;
            c.Offset = new Vector2(0, -10);
        });
        var balance = Widgets.Counter(world, popup.Content, new CounterSpec("ShopBalance", "TextShopBalance")
        {
            Pill = UiArt.BalanceCounter,
            Icon = UiArt.Balance,
            Size = new Vector2(360, 90),
        });
        var (rodsLeft, buyRods) = GearRow(world, popup.Content, "RodsRow", Gear.Rod, "ButtonBuyRods");
        var (netsLeft, buyNets) = GearRow(world, popup.Content, "NetsRow", Gear.Net, "ButtonBuyNets");

        var close = PopupBuilder.AddButton(world, popup, CloseShop);
        var freeCoins = PopupBuilder.AddButton(world, popup, FreeCoins);
        return new ShopPopup(popup.Root, balance, rodsLeft, netsLeft, buyRods, buyNets, freeCoins, close);
    }

    private static ButtonSpec BuyButton(string name, Gear gear) => ButtonSpec.Wide(name, $"3 for {gear.Price}", new Vector2(280, 96), UiArt.Coin, 34);

    /// <summary>One gear's line of the shop: its icon and what is left, then the button that buys three more.</summary>
    private static (Text Left, Button Buy) GearRow(World world, Transform content, string name, Gear gear, string buyName)
    {
        var row = SceneKit.Rect(world, name, content, new Vector2(0.5f, 0.5f), Vector2.Zero, GearRowSize);
        SceneKit.AddImage(row, null, new Color(0.1f, 0.35f, 0.6f, 0.12f), raycastTarget: false);
        row.AddComponent<TableLayout>(t =>
        {
            t.ColumnWidths = [90, 210, 280];
            t.Spacing = new Vector2(4, 0);
        });
        var icon = SceneKit.Rect(world, "Icon", row.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84, 84));
        SceneKit.AddImage(icon, world.Sprites.Get(gear.IsNet ? UiArt.GearNet : UiArt.GearRod), raycastTarget: false).PreserveAspect = true;
        var left = Widgets.Caption(world, row.Transform, new TextSpec(gear.IsNet ? "TextNetsLeft" : "TextRodsLeft", "")
        {
            Size = new Vector2(210, 84),
            FontSize = 40,
            Color = Widgets.Ink,
            Align = TextAlign.MiddleLeft,
        });
        var buy = Widgets.Button(world, row.Transform, BuyButton(buyName, gear));
        return (left, buy);
    }

    /// <summary>
    /// "PopUps/PopUpRate": five stars to rate the game with and "ButtonNoThanks". Star N is the button "ButtonStarN"
    /// in "StarsHolder/StarBG{N}", under the lit star "Star{N}" that the press shows.
    /// </summary>
    public static Rate RatePopup(World world, Transform popUps, string rateUrl)
    {
        var popup = PopupBuilder.Build(world, popUps, "PopUpRate", "Enjoying the cove?");
        PopupBuilder.LayOut(popup, [0], spacing: new Vector2(0, 20));
        PopupBuilder.Message(world, popup, "If the fish treat you well, tell the world!\nTap a star to rate Penguin Cove.", new Vector2(820, 150));
        var stars = SceneKit.Rect(world, "StarsHolder", popup.Content, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 150));
        stars.AddComponent<TableLayout>(t => t.Spacing = new Vector2(24, 0));
        var rate = popup.Root.AddComponent<Rate>(r => r.rateUrlAndroid = rateUrl);
        for (int n = 1; n <= 5; n++)
        {
            int number = n;
            var place = SceneKit.Rect(world, $"StarBG{n}", stars.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, StarSize);
            var star = Widgets.Button(world, place.Transform, new ButtonSpec($"ButtonStar{n}") { Look = UiArt.StarEmpty, Size = StarSize });
            var lit = SceneKit.Rect(world, $"Star{n}", place.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, StarSize);
            SceneKit.AddImage(lit, world.Sprites.Get(UiArt.Star), raycastTarget: false).Enabled = false;
            star.OnClick.Add(() => rate.RateClicked(number));
        }
        PopupBuilder.AddButton(world, popup, NoThanks).OnClick.Add(rate.NoThanks);
        return rate;
    }
}
