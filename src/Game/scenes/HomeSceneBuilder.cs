using System.Numerics;
using PenguinCove.GameState;
using PenguinCove.Menus;
using PenguinCove.Rewards;
using Platform.Core;
using Platform.Ui;

namespace PenguinCove.Scenes;

/// <summary>
/// "HomeScene": the cove with its fish and the penguin resting on the floe; over it the game's name, the fish
/// caught so far with the species unlocked, the balance, and the two big play buttons, rod and net.
/// </summary>
internal static class HomeSceneBuilder
{
    private static readonly Vector3 PenguinPlace = new(3.35f, 2.6f, 0);
    private static readonly Vector2 PlayButtonSize = new(400, 400);

    // A world unit in reference canvas units: the camera's 10 units fill the reference height.
    private const float CanvasPerWorld = 1080f / (2 * FishingScene.CameraHalfHeight);

    public static void Build(World world)
    {
        // Objects, back to front.
        var backdrop = Cove.BuildBackdrop(world);
        var cameraObject = backdrop.CameraObject;
        SceneKit.Picture(world, "Penguin", UiArt.PenguinHome, PenguinPlace, 20, pivot: new Vector2(0.5f, 0.0125f), scale: PenguinRig.Scale);
        var area = Cove.BuildArea(world);

        var canvas = Widgets.Canvas(world);
        var home = Widgets.Layer(world, "Home", canvas.Transform);
        var logo = SceneKit.Rect(world, "Logo", home.Transform, new Vector2(0.5f, 1), new Vector2(-140, -160), new Vector2(780, 273));
        SceneKit.AddImage(logo, world.Sprites.Get(UiArt.Logo), raycastTarget: false).PreserveAspect = true;
        var fishTotal = Widgets.Counter(world, home.Transform, new CounterSpec("FishTotalCounter", "TextFishTotal")
        {
            Icon = UiArt.Fish,
            Anchor = new Vector2(0, 1),
            Position = new Vector2(190, -70),
        });
        var unlockedPill = SceneKit.Rect(world, "UnlockedCounter", home.Transform, new Vector2(0, 1), new Vector2(170, -150), new Vector2(260, 56));
        SceneKit.AddImage(unlockedPill, world.Sprites.Get(UiArt.Counter), raycastTarget: false);
        var unlocked = Widgets.Caption(world, unlockedPill.Transform, new TextSpec("TextUnlocked", "Unlocked: 0") { Size = new Vector2(240, 50), FontSize = 30 });
        var balance = Widgets.Counter(world, home.Transform, Widgets.BalanceCounter("TextBalance"));
        var playRod = PlayButton(world, home.Transform, "ButtonPlayRod", new Vector2(-300, -150), UiArt.PlayRod, "Fishing rod");
        var playNet = PlayButton(world, home.Transform, "ButtonPlayNet", new Vector2(300, -150), UiArt.PlayNet, "Net");
        var popUps = Widgets.Layer(world, "PopUps", canvas.Transform);
        var menus = canvas.AddComponent<MenuManager>();
        PopupBuilder.MessagePopup(world, popUps.Transform, menus);
        Widgets.BlockAll(world, canvas.Transform);

        // Wiring and values.
        Cove.Fill(area);
        Cove.Frame(backdrop, area);
        cameraObject.AddComponent<GoogleBannerAds>();
        var screen = cameraObject.AddComponent<HomeScene>(h =>
        {
            h.menuManager = menus;
            h.txtCoins = [balance];
            h.collectible1 = fishTotal;
            h.unlockedFish = unlocked;
        });
        playRod.OnClick.Add(() => screen.btnPlayClicked(SceneNames.RodLevel));
        playNet.OnClick.Add(() => screen.btnPlayClicked(SceneNames.NetLevel));
    }

    private static Button PlayButton(World world, Transform parent, string name, Vector2 position, string picture, string caption)
    {
        var button = Widgets.Button(world, parent, new ButtonSpec(name) { Look = picture, Size = PlayButtonSize, Position = position });
        var label = SceneKit.Rect(world, "Caption", button.Transform, new Vector2(0.5f, 0), new Vector2(0, -34), new Vector2(300, 76));
        SceneKit.AddImage(label, world.Sprites.Get(UiArt.Counter), raycastTarget: false);
        Widgets.Caption(world, label.Transform, new TextSpec("Label", caption) { Size = new Vector2(280, 70), FontSize = 44 });
        return button;
    }

    /// <summary>
    /// The pictures the home screen shows on its first frame and the size each is drawn at in reference canvas
    /// units, for the splash to have them ready.
    /// </summary>
    public static IEnumerable<(string Picture, Vector2 Size)> FirstPictures(World world)
    {
        foreach (var (picture, size) in new[]
        {
            (UiArt.Logo, new Vector2(780, 273)), (UiArt.Counter, new Vector2(300, 90)), (UiArt.BalanceCounter, new Vector2(320, 90)),
            (UiArt.Fish, new Vector2(84, 84)), (UiArt.Balance, new Vector2(84, 84)), (UiArt.PlayRod, PlayButtonSize), (UiArt.PlayNet, PlayButtonSize),
            (UiArt.BalanceCounter, AdOverlayBuilder.BannerSize),
        })
        {
            yield return (picture, size);
        }
        foreach (var (picture, scale) in SeaDecor.Pictures)
        {
            yield return (picture, world.Sprites.Get(picture).WorldSize * scale * CanvasPerWorld);
        }
        yield return (UiArt.PenguinHome, world.Sprites.Get(UiArt.PenguinHome).WorldSize * PenguinRig.Scale * CanvasPerWorld);
        foreach (var species in SpeciesTable.All.Take(SpeciesTable.SchoolCount))
        {
            var fishSize = world.Sprites.Get(species.PictureA).WorldSize * FishSchoolTemplates.SchoolScale.X * CanvasPerWorld;
            yield return (species.PictureA, fishSize);
            yield return (species.PictureB, fishSize);
        }
    }
}
