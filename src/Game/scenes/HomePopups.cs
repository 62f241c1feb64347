using System.Numerics;
using PenguinCove.GameState;
using PenguinCove.Rewards;
using Platform.Animation;
using Platform.Core;
using Platform.Rendering;
using Platform.Ui;

namespace PenguinCove.Scenes;

/// <summary>
/// The home screen's popups: the shop, where gear is bought ahead and coins are earned by a video, the rate prompt
/// and the daily reward.
/// </summary>
internal static class HomePopups
{
    public sealed record ShopPopup(GameObject Root, Text Balance, Text RodsLeft, Text NetsLeft, Button BuyRods, Button BuyNets, Button FreeCoins,
        Button Close);

    private static readonly ButtonOptions CloseShop = ButtonOptions.Round("ButtonCloseShop", UiArt.Close, 116);
    private static readonly ButtonOptions FreeCoins = ButtonOptions.Wide("ButtonFreeCoinsShop", "Free coins", new Vector2(360, 116), UiArt.FreeCoins, 40);
    private static readonly ButtonOptions NoThanks = ButtonOptions.Wide("ButtonNoThanks", "No thanks", new Vector2(340, 110), fontSize: 44) with
    {
        Look = UiArt.ButtonOrange,
    };
    private static readonly ButtonOptions Collect = ButtonOptions.Wide("ButtonCollect", "Collect", new Vector2(340, 116), UiArt.Coin, 50);
    private static readonly CounterOptions DailyBalance = new("DailyBalance", "TextDailyBalance")
    {
        Pill = UiArt.BalanceCounter,
        Icon = UiArt.Balance,
        Size = new Vector2(340, 90),
    };
    private static readonly Vector2 GearRowSize = new(600, 104);
    private static readonly Vector2 StarSize = new(130, 130);
    private static readonly Vector2 DayTileSize = new(150, 300);
    private static readonly Vector2 DayPictureSize = new(136, 136);
    private static readonly Vector2 DayTickSize = new(64, 64);
    private static readonly Vector2 DayCoinSize = new(40, 40);

    /// <summary>What these popups show, with the size each is drawn at in canvas units, for the splash to have them ready.</summary>
    public static IEnumerable<(string Picture, Vector2 Size)> Pictures() =>
        new[] { CloseShop, FreeCoins, NoThanks, BuyButton("", Gear.Rod), Collect }.SelectMany(b => b.Pictures())
            .Append((UiArt.StarEmpty, StarSize)).Append((UiArt.Star, StarSize))
            .Append((UiArt.GearRod, new Vector2(84, 84))).Append((UiArt.GearNet, new Vector2(84, 84)))
            .Append((DailyBalance.Pill, DailyBalance.Size)).Append((DailyBalance.Icon, new Vector2(84, 84)))
            .Append((UiArt.DayTile, DayTileSize)).Append((UiArt.DayTileToday, DayTileSize))
            .Append((UiArt.DayCollected, DayTickSize)).Append((UiArt.Coin, DayCoinSize))
            .Concat(Enumerable.Range(1, DailyRewards.DayCount).Select(day => (UiArt.DayReward(day), DayPictureSize)));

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
        var balance = Widgets.Counter(world, popup.Content, new CounterOptions("ShopBalance", "TextShopBalance")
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

    private static ButtonOptions BuyButton(string name, Gear gear) => ButtonOptions.Wide(name, $"3 for {gear.Price}", new Vector2(280, 96), UiArt.Coin, 34);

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
        var left = Widgets.Caption(world, row.Transform, new TextOptions(gear.IsNet ? "TextNetsLeft" : "TextRodsLeft", "")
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
            var star = Widgets.Button(world, place.Transform, new ButtonOptions($"ButtonStar{n}") { Look = UiArt.StarEmpty, Size = StarSize });
            var lit = SceneKit.Rect(world, $"Star{n}", place.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, StarSize);
            SceneKit.AddImage(lit, world.Sprites.Get(UiArt.Star), raycastTarget: false).Enabled = false;
            star.OnClick.Add(() => rate.RateClicked(number));
        }
        PopupBuilder.AddButton(world, popup, NoThanks).OnClick.Add(rate.NoThanks);
        return rate;
    }

    /// <summary>
    /// "PopUps/DailyReward": the six days of the streak as tiles in a row, "Day{N}" with its name, its coins'
    /// picture "Image" (and the tick "Image/Collected" once paid) and its amount "NumberText"; a line on how days
    /// count; and along the foot the balance that counts up and "ButtonCollect".
    /// </summary>
    public static DailyRewards DailyRewardPopup(World world, Transform popUps)
    {
        var popup = PopupBuilder.Build(world, popUps, "DailyReward", "Daily reward");
        PopupBuilder.LayOut(popup, [0], spacing: new Vector2(0, 18));
        var days = SceneKit.Rect(world, "Days", popup.Content, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(970, DayTileSize.Y));
        days.AddComponent<TableLayout>(t => t.Spacing = new Vector2(14, 0));
        for (int day = 1; day <= DailyRewards.DayCount; day++)
        {
            DayTile(world, days.Transform, day);
        }
        Widgets.Caption(world, popup.Content, new TextOptions("TextHint", "Come back every day: each day in a row pays more!")
        {
            Size = new Vector2(940, 52),
            FontSize = 34,
            Color = Widgets.Ink,
            Bold = false,
        });
        var balance = Widgets.Counter(world, popup.Buttons, DailyBalance);
        var collect = PopupBuilder.AddButton(world, popup, Collect);
        var rewards = popup.Root.AddComponent<DailyRewards>(d =>
        {
            d.moneyText = balance;
            d.todayTile = world.Sprites.Get(UiArt.DayTileToday);
            d.ButtonCollect = collect;
        });
        collect.OnClick.Add(rewards.Collect);
        return rewards;
    }

    /// <summary>One day's tile: its name on the band at the top, its coins in the middle and their amount at the foot.</summary>
    private static void DayTile(World world, Transform days, int day)
    {
        var tile = SceneKit.Rect(world, $"Day{day}", days, new Vector2(0.5f, 0.5f), Vector2.Zero, DayTileSize);
        SceneKit.AddImage(tile, world.Sprites.Get(UiArt.DayTile), raycastTarget: false);
        // The rows match the tile picture: the band, the middle, the light strip at the foot.
        tile.AddComponent<TableLayout>(t =>
        {
            t.ColumnWidths = [DayCoinSize.X, 80];
            t.RowHeights = [52, 166, 52];
            t.Spacing = new Vector2(4, 8);
        });
        var name = Widgets.Caption(world, tile.Transform, new TextOptions("DayName", $"Day {day}") { Size = new Vector2(136, 52), FontSize = 36 });
        WholeRow(name.GameObject, 0);
        var picture = SceneKit.Rect(world, "Image", tile.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, DayPictureSize);
        SceneKit.AddImage(picture, world.Sprites.Get(UiArt.DayReward(day)), UiAnimations.DayWaiting, raycastTarget: false).PreserveAspect = true;
        WholeRow(picture, 1);
        var tick = SceneKit.Rect(world, "Collected", picture.Transform, new Vector2(1, 0), new Vector2(-8, 12), DayTickSize);
        SceneKit.AddImage(tick, world.Sprites.Get(UiArt.DayCollected), raycastTarget: false);
        tick.AddComponent<Animator>(a => a.Controller = UiAnimations.TickPop);
        tick.SetActive(false);
        var coin = SceneKit.Rect(world, "Coin", tile.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, DayCoinSize);
        SceneKit.AddImage(coin, world.Sprites.Get(UiArt.Coin), raycastTarget: false).PreserveAspect = true;
        Widgets.Caption(world, tile.Transform, new TextOptions("NumberText", "")
        {
            Size = new Vector2(80, 52),
            FontSize = 40,
            Color = Widgets.Ink,
            Align = TextAlign.MiddleLeft,
        });
        tile.AddComponent<Animator>(a => a.Controller = UiAnimations.DayTile);
    }

    private static void WholeRow(GameObject piece, int row) => piece.AddComponent<TableCell>(c =>
    {
        c.Column = 0;
        c.Row = row;
        c.ColumnSpan = 2;
    });
}
