/*
 * Assembles the home screen in a world and lists the pictures it needs at the start. Build works
 * in two stages: it first creates the scenery, the fish book and the canvas layers from back to
 * front, then attaches a HomeScene component to the camera object, hands it the texts, buttons and
 * popups it drives, and connects the clicks to it. The layout lives here, while the reactions to
 * presses live in HomeScene, MenuManager and the popups' own components. FirstPictures is a
 * separate entry that draws on the same button options and size constants, so the sizes it reports
 * follow the layout.
 */
using System.Numerics;
using PenguinCove.GameState;
using PenguinCove.Menus;
using PenguinCove.Rewards;
using Platform.Core;
using Platform.Ui;

namespace PenguinCove.Scenes;

/// <summary>
/// "HomeScene": the cove with its fish and the penguin resting on the floe; over it the game's name, the fish
/// caught so far with the species unlocked, the balance, the two big play buttons (rod and net, each with the gear
/// left), a bar of round buttons along the foot (the fish book, sound, shop, rate, free coins) and a small quit
/// button in the corner; the fish book, with its way back, over all of them; the shop, the rate prompt, the daily
/// reward and the message popup.
/// </summary>
internal static class HomeSceneBuilder
{
    /// <summary>
    /// The height matches FishingScene.PenguinFeet, 2.6, but the penguin rests further right here,
    /// at 3.35 instead of 2.
    /// </summary>
    private static readonly Vector3 PenguinPlace = new(3.35f, 2.6f, 0);
    private static readonly Vector2 PlayButtonSize = new(380, 380);
    private static readonly Vector2 GearLeftSize = new(210, 70);
    /// <summary>
    /// Sets both the side of the round buttons in the bar and the bar's height, so it also decides
    /// whether the row still fits the bar's width.
    /// </summary>
    private const float MenuButtonSide = 120;
    private static readonly ButtonOptions CatalogueButton = ButtonOptions.Round("ButtonShowFishCatalogue", UiArt.Catalogue, MenuButtonSide);
    private static readonly ButtonOptions Sound = ButtonOptions.Round("ButtonSound", UiArt.SoundOn, MenuButtonSide);
    private static readonly ButtonOptions ShopButton = ButtonOptions.Round("ButtonShop", UiArt.Shop, MenuButtonSide);
    private static readonly ButtonOptions RateButton = ButtonOptions.Round("ButtonRate", UiArt.Star, MenuButtonSide);
    private static readonly ButtonOptions FreeCoinsButton = ButtonOptions.Round("ButtonFreeCoins", UiArt.FreeCoins, MenuButtonSide);
    private static readonly ButtonOptions SettingsButton = SettingsPopup.OpenButton(MenuButtonSide);
    /// <summary>
    /// Anchored to the bottom left corner, 86 units in from both edges. A narrow window replaces
    /// this position in Build.
    /// </summary>
    private static readonly ButtonOptions Quit = new("ButtonQuit")
    {
        Look = UiArt.ButtonRound,
        Size = new Vector2(96, 96),
        Icon = UiArt.Exit,
        Anchor = Vector2.Zero,
        Position = new Vector2(86, 86),
    };

    /// <summary>
    /// Anchored to the top left corner, so the negative Y moves it down from the top edge.
    /// </summary>
    private static readonly ButtonOptions Back = ButtonOptions.Round("BtnBack", UiArt.Back, 140) with
    {
        Anchor = new Vector2(0, 1),
        Position = new Vector2(110, -100),
    };

    // A world unit in reference canvas units: the camera's 10 units fill the reference height.
    private const float CanvasPerWorld = 1080f / (2 * FishingScene.CameraHalfHeight);

    /// <summary>
    /// Expects a world to fill and returns nothing: what must be reached later is held by the
    /// components it attaches. The click wiring has to stay at the end, as it needs both the
    /// buttons and the HomeScene instance.
    /// </summary>
    public static void Build(World world)
    {
        // Objects, back to front.
        var backdrop = Cove.BuildBackdrop(world);
        var cameraObject = backdrop.CameraObject;
        // The pivot is 1.25% up from the picture's bottom edge, so PenguinPlace is the point the
        // penguin rests on, not the picture's centre.
        SceneKit.Picture(world, "Penguin", UiArt.PenguinHome, PenguinPlace, 20, pivot: new Vector2(0.5f, 0.0125f), scale: PenguinRig.Scale);
        var area = Cove.BuildArea(world);
        var catalogue = FishCatalogueBuilder.Build(world);

        var canvas = Widgets.Canvas(world);
        // Whatever should disappear while the fish book is open goes under this layer, because
        // HomeScene receives it as the one object to hide.
        var home = Widgets.Layer(world, "Home", canvas.Transform);
        var logo = SceneKit.Rect(world, "Logo", home.Transform, new Vector2(0.5f, 1), new Vector2(-140, -160), new Vector2(780, 273));
        SceneKit.AddImage(logo, world.Sprites.Get(UiArt.Logo), raycastTarget: false).PreserveAspect = true;
        var fishTotal = Widgets.Counter(world, home.Transform, new CounterOptions("FishTotalCounter", "TextFishTotal")
        {
            Icon = UiArt.Fish,
            Anchor = new Vector2(0, 1),
            Position = new Vector2(190, -70),
        });
        var unlockedPill = SceneKit.Rect(world, "UnlockedCounter", home.Transform, new Vector2(0, 1), new Vector2(170, -150), new Vector2(260, 56));
        SceneKit.AddImage(unlockedPill, world.Sprites.Get(UiArt.Counter), raycastTarget: false);
        var unlocked = Widgets.Caption(world, unlockedPill.Transform, new TextOptions("TextUnlocked", "Unlocked: 0") { Size = new Vector2(240, 50), FontSize = 30 });
        var balance = Widgets.Counter(world, home.Transform, Widgets.BalanceCounter("TextBalance"));
        var (playRod, rodsLeft) = PlayButton(world, home.Transform, "ButtonPlayRod", new Vector2(-300, -100), UiArt.PlayRod, "Fishing rod", UiArt.GearRod);
        var (playNet, netsLeft) = PlayButton(world, home.Transform, "ButtonPlayNet", new Vector2(300, -100), UiArt.PlayNet, "Net", UiArt.GearNet);
        // Six buttons of 120 with five gaps of 36 take 720 + 180 = 900, exactly this width. Adding
        // a button or changing the side or the spacing means working out the width again.
        var bar = SceneKit.Rect(world, "MenuBar", home.Transform, new Vector2(0.5f, 0), new Vector2(0, 84), new Vector2(900, MenuButtonSide));
        bar.AddComponent<TableLayout>(t => t.Spacing = new Vector2(36, 0));
        var showCatalogue = Widgets.Button(world, bar.Transform, CatalogueButton);
        var sound = Widgets.Button(world, bar.Transform, Sound);
        // A child of the sound button and as large as its icon, so the mark covers the icon and
        // moves with the button. It takes no raycasts, which leaves presses to the button.
        var soundOff = SceneKit.Rect(world, "SoundOff", sound.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1, 1) * Widgets.IconSide(Sound));
        var soundOffMark = SceneKit.AddImage(soundOff, world.Sprites.Get(UiArt.MarkOff), raycastTarget: false);
        var shopButton = Widgets.Button(world, bar.Transform, ShopButton);
        var rateButton = Widgets.Button(world, bar.Transform, RateButton);
        var freeCoins = Widgets.Button(world, bar.Transform, FreeCoinsButton);
        var settingsButton = Widgets.Button(world, bar.Transform, SettingsButton);
        var quit = Widgets.Button(world, home.Transform, Quit);
        // A child of the canvas and not of the Home layer: that layer is hidden while the fish
        // book shows, and the way back would vanish with it.
        var back = Widgets.Button(world, canvas.Transform, Back);
        // Narrow, the counters go under the banner's row and the logo under them, the play buttons closer together
        // and the quit button above the bar.
        Widgets.WhenNarrow(fishTotal.Transform.Parent!.GameObject, new Vector2(0, 1), new Vector2(190, -170));
        Widgets.WhenNarrow(unlockedPill, new Vector2(0, 1), new Vector2(170, -250));
        // Widgets.Counter returns the text, whose parent is the pill behind it. The parent is what
        // has to move, or the number would leave its background.
        Widgets.WhenNarrow(balance.Transform.Parent!.GameObject, new Vector2(1, 1), new Vector2(-200, -170));
        Widgets.WhenNarrow(logo, new Vector2(0.5f, 1), new Vector2(0, -470));
        // The centres go from 600 to 500 units apart, so the gap between the two 380-wide buttons
        // shrinks from 220 to 120.
        Widgets.WhenNarrow(playRod.GameObject, new Vector2(0.5f, 0.5f), new Vector2(-250, -100));
        Widgets.WhenNarrow(playNet.GameObject, new Vector2(0.5f, 0.5f), new Vector2(250, -100));
        Widgets.WhenNarrow(quit.GameObject, Vector2.Zero, new Vector2(86, 220));
        // Created after the Home layer and the back button, which keeps the popups in front of
        // both.
        var popUps = Widgets.Layer(world, "PopUps", canvas.Transform);
        var shop = HomePopups.Shop(world, popUps.Transform);
        // The address comes from the settings, with the default used when the setting is absent,
        // and ends up in the Rate component on the popup's root.
        var rate = HomePopups.RatePopup(world, popUps.Transform, world.Settings.GetString(Rate.SettingRateUrl, Rate.DefaultRateUrl));
        var dailyReward = HomePopups.DailyRewardPopup(world, popUps.Transform);
        // Has to exist before the settings and message popups are built, since both take it as an
        // argument.
        var menus = canvas.AddComponent<MenuManager>();
        var settings = SettingsPopup.Build(world, popUps.Transform, menus);
        PopupBuilder.MessagePopup(world, popUps.Transform, menus);
        Widgets.BlockAll(world, canvas.Transform);

        // Wiring and values.
        Cove.Fill(area);
        Cove.Frame(backdrop, area);
        cameraObject.AddComponent<GoogleBannerAds>();
        // The instance is kept in a local because the click handlers below call its methods.
        var screen = cameraObject.AddComponent<HomeScene>(h =>
        {
            h.menuManager = menus;
            // The balance appears in two places, on the home screen and in the shop, so both texts
            // are handed over together. The rods and nets left are paired in the same way below.
            h.txtCoins = [balance, shop.Balance];
            h.collectible1 = fishTotal;
            h.unlockedFish = unlocked;
            h.SoundOff = soundOffMark;
            h.PopUpShop = shop.Root;
            // Rate sits on the popup's root, so its GameObject is the whole popup. DailyReward, in
            // contrast, is given as the component.
            h.PopupRate = rate.GameObject;
            h.DailyReward = dailyReward;
            h.txtRodsLeft = [rodsLeft, shop.RodsLeft];
            h.txtNetsLeft = [netsLeft, shop.NetsLeft];
            h.ButtonBuyRods = shop.BuyRods;
            h.ButtonBuyNets = shop.BuyNets;
            h.fishCatalogue = catalogue.Slider;
            h.catalogueFishTotal = catalogue.FishTotal;
            h.BtnBack = back.GameObject;
            // Only the Home layer is listed. The back button, the popups and the input blocker are
            // its siblings on the canvas and are not hidden with it.
            h.HideWhenCatalougeIsVisible = [home];
        });
        playRod.OnClick.Add(() => screen.btnPlayClicked(SceneNames.RodLevel));
        playNet.OnClick.Add(() => screen.btnPlayClicked(SceneNames.NetLevel));
        showCatalogue.OnClick.Add(screen.ButtonShowFishCatalogue);
        back.OnClick.Add(screen.ButtonHideFishCatalogue);
        sound.OnClick.Add(screen.btnSoundClicked);
        shopButton.OnClick.Add(screen.ButtonShopClicked);
        rateButton.OnClick.Add(screen.ButtonRateClicked);
        freeCoins.OnClick.Add(screen.VideoPlayClicked);
        // Opening the settings goes straight to the menu manager, without passing through
        // HomeScene.
        settingsButton.OnClick.Add(() => menus.ShowPopUpFromButton(settings.GameObject));
        quit.OnClick.Add(screen.ButtonQuitClicked);
        shop.Close.OnClick.Add(screen.ButtonCloseShopClicked);
        shop.FreeCoins.OnClick.Add(screen.VideoPlayClicked);
        // The gear passed here must match the one the shop row was built with, because the row's
        // label takes its price from that same Gear.
        shop.BuyRods.OnClick.Add(() => screen.ButtonBuyGearClicked(Gear.Rod));
        shop.BuyNets.OnClick.Add(() => screen.ButtonBuyGearClicked(Gear.Net));
    }

    /// <summary>A big play button with its caption below and, on its shoulder, how much of its gear is left.</summary>
    private static (Button Button, Text GearLeft) PlayButton(World world, Transform parent, string name, Vector2 position, string picture, string caption,
        string gearIcon)
    {
        var button = Widgets.Button(world, parent, new ButtonOptions(name) { Look = picture, Size = PlayButtonSize, Position = position });
        // Anchored to the middle of the button's bottom edge and shifted 34 units down, and a
        // child of the button, so it follows when a narrow window moves the button.
        var label = SceneKit.Rect(world, "Caption", button.Transform, new Vector2(0.5f, 0), new Vector2(0, -34), new Vector2(300, 76));
        SceneKit.AddImage(label, world.Sprites.Get(UiArt.Counter), raycastTarget: false);
        Widgets.Caption(world, label.Transform, new TextOptions("Label", caption) { Size = new Vector2(280, 70), FontSize = 44 });
        var left = Widgets.Counter(world, button.Transform, new CounterOptions("GearLeft", "TextGearLeft")
        {
            Icon = gearIcon,
            Size = GearLeftSize,
            Anchor = new Vector2(1, 1),
            Position = new Vector2(-40, -20),
        });
        left.FontSize = 36;
        // The pill lies over the button's top right corner. With raycasts off, a press there
        // reaches the play button instead of stopping at the counter. This relies on the text's
        // parent carrying an Image.
        left.Transform.Parent!.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        return (button, left);
    }

    /// <summary>
    /// The pictures the home screen shows on its first frame and the size each is drawn at in reference canvas
    /// units, for the splash to have them ready.
    /// </summary>
    public static IEnumerable<(string Picture, Vector2 Size)> FirstPictures(World world)
    {
        // A picture may be listed more than once when it is drawn at different sizes, as the
        // balance counter is here. Sizes written as plain numbers, such as the logo's 780 by 273,
        // repeat those in Build and must be changed in both places.
        foreach (var (picture, size) in new[]
        {
            (UiArt.Logo, new Vector2(780, 273)), (UiArt.Counter, new Vector2(300, 90)), (UiArt.BalanceCounter, new Vector2(320, 90)),
            (UiArt.Fish, new Vector2(84, 84)), (UiArt.Balance, new Vector2(84, 84)), (UiArt.PlayRod, PlayButtonSize), (UiArt.PlayNet, PlayButtonSize),
            (UiArt.BalanceCounter, AdOverlayBuilder.BannerSize), (UiArt.GearRod, new Vector2(84, 84)), (UiArt.GearNet, new Vector2(84, 84)),
            (UiArt.MarkOff, new Vector2(1, 1) * Widgets.IconSide(Sound)),
        })
        {
            yield return (picture, size);
        }
        // Includes the pictures of popups that open later, so those are ready too.
        foreach (var picture in new[] { CatalogueButton, Sound, ShopButton, RateButton, FreeCoinsButton, SettingsButton, Quit }.SelectMany(b => b.Pictures())
            .Concat(HomePopups.Pictures()).Concat(SettingsPopup.Pictures()))
        {
            yield return picture;
        }
        foreach (var (picture, scale) in SeaDecor.Pictures)
        {
            // World size times scale gives world units, and CanvasPerWorld is 1080 / 10 = 108. A
            // picture 1.5 units wide at scale 2 is therefore listed as 324 wide.
            yield return (picture, world.Sprites.Get(picture).WorldSize * scale * CanvasPerWorld);
        }
        yield return (UiArt.PenguinHome, world.Sprites.Get(UiArt.PenguinHome).WorldSize * PenguinRig.Scale * CanvasPerWorld);
        // Stops after the first SchoolCount species, so the order of SpeciesTable.All decides
        // which fish are prepared.
        foreach (var species in SpeciesTable.All.Take(SpeciesTable.SchoolCount))
        {
            // Measured from PictureA and used for PictureB as well, with the X scale applied to
            // both width and height. This holds as long as a species' two pictures share a size
            // and the school scale is uniform.
            var fishSize = world.Sprites.Get(species.PictureA).WorldSize * FishSchoolTemplates.SchoolScale.X * CanvasPerWorld;
            yield return (species.PictureA, fishSize);
            yield return (species.PictureB, fishSize);
        }
    }
}
