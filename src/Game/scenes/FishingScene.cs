using System.Numerics;
using PenguinCove.Fishing;
using PenguinCove.GameState;
using PenguinCove.Menus;
using Platform.Animation;
using Platform.Core;

namespace PenguinCove.Scenes;

/// <summary>
/// The two fishing scenes, "Gameplay1" with the rod and the net scene. From back to front: the sky and sea, the
/// water surface, plants and bubbles, the floe with the penguin and the bucket, the fish, the creatures, the
/// pointing hand of a gear's first levels, the line in a camera canvas, and the canvas with the heads-up display,
/// the popups and the input blocker. The camera shows 10 world units high, centred on the origin, and draws back
/// in a window too narrow for <see cref="FramedSize"/>.
/// </summary>
internal static class FishingScene
{
    public const float CameraHalfHeight = 5f;

    /// <summary>
    /// What every window shape shows whole: the fishing area with most of a fish to spare at each side, and from
    /// the sea floor up past the penguin's hat to room for the heads-up display.
    /// </summary>
    public static readonly Vector2 FramedSize = new(16.4f, 2 * CameraHalfHeight);
    public const float WaterLineY = 1.6f;

    /// <summary>
    /// The penguin stands right of the centre, so the clock has the top centre to itself, and the bucket stands
    /// on its rod's side: a caught fish flies from the hook into it without passing behind the penguin.
    /// </summary>
    public static readonly Vector3 PenguinFeet = new(2f, 2.6f, 0);
    public static readonly Vector3 BucketPlace = new(3.55f, 2.6f, 0);
    public const float BucketScale = 0.6f;

    // Drawing orders of the floe's residents; the fish swim at 10, the creatures up to 25.
    public const int BucketOrder = 18;
    public const int PenguinOrder = 20;
    public const int AimMarkerOrder = 30;

    /// <summary>The aiming marker's least width in world units, a little more than a fish's.</summary>
    public const float AimMarkerSmallest = 0.9f;

    // The fishing area, and the entry lines off both sides of the screen.
    public static readonly Vector3 AreaTopLeft = new(-7.6f, 0.9f, 0);
    public static readonly Vector3 AreaBottomRight = new(7.6f, -3.6f, 0);
    public const float EntryLineX = 11f;

    /// <summary>Line speed in world units a second: a cast to the far corner is out and back in about a second.</summary>
    public const float LineSpeed = 24f;

    /// <summary>Long enough that a fish lifted from the hook arcs into the bucket below the top of the window.</summary>
    public const float LineRestLength = 1.1f;

    public static void BuildRod(World world) => Build(world, withNet: false);

    public static void BuildNet(World world) => Build(world, withNet: true);

    private static void Build(World world, bool withNet)
    {
        // Objects, back to front.
        var backdrop = Cove.BuildBackdrop(world);
        var cameraObject = backdrop.CameraObject;
        var penguin = PenguinRig.Build(world, PenguinFeet, withNet);
        var bucket = SceneKit.Picture(world, "Bucket", "bucket", BucketPlace, BucketOrder, pivot: new Vector2(0.5f, 0.02f), scale: BucketScale);

        var area = Cove.BuildArea(world);

        var creatures = Creatures.Build(world);
        TutorialHand.Build(world);
        var marker = BuildAimMarker(world, Gear.Of(withNet));
        var line = FishingLine.Build(world, PenguinRig.RodTip(PenguinFeet), withNet);

        var canvas = Widgets.Canvas(world);
        var hud = Hud.Build(world, canvas.Transform, Gear.Of(withNet));
        var pauseButton = ControlPopups.PauseButton(world, canvas.Transform.Find("HUD")!);
        var sharkCue = Hud.SharkCue(world, canvas.Transform.Find("HUD")!);
        var popUps = Widgets.Layer(world, "PopUps", canvas.Transform);
        var endOfLevel = FishingPopups.LevelCompleted(world, popUps.Transform);
        var broken = ControlPopups.BrokenItem(world, popUps.Transform, Gear.Of(withNet));
        var shop = ControlPopups.Shop(world, popUps.Transform, Gear.Of(withNet));
        var pause = ControlPopups.Pause(world, popUps.Transform);
        var leave = ControlPopups.LeaveLevel(world, popUps.Transform);
        var caughtPopUps = CreaturePopups.Build(world, popUps.Transform, hud.LevelCoins.Transform.Parent!.Find("Icon")!);
        var menus = canvas.AddComponent<MenuManager>();
        var settings = SettingsPopup.Build(world, popUps.Transform, menus);
        PopupBuilder.MessagePopup(world, popUps.Transform, menus);
        Widgets.BlockAll(world, canvas.Transform);

        // Wiring and values.
        Cove.Fill(area);
        var gameplay = cameraObject.AddComponent<Gameplay>(g =>
        {
            g.FishingString = line.String;
            g.FishingStringEnd = line.End;
            g.NetOpen = line.NetOpen;
            g.NetClosed = line.NetClosed;
            g.stringSpeed = LineSpeed;
            g.PenguinAnim = penguin;
            g.Bucket = bucket.Transform;
            g.FishCount = hud.FishCount;
            g.GearLeft = [hud.GearLeft, broken.GearLeft, shop.GearLeft];
            g.GameCoins = [hud.LevelCoins, endOfLevel.Coins];
            g.TxtCoins = [hud.Balance, endOfLevel.Balance, shop.Balance];
            g.menuManager = menus;
            g.PopUpEndGame = endOfLevel.Root;
            g.PopUpBrokenItem = broken.Root;
            g.PopUpGoldChest = caughtPopUps.GoldChest;
            g.PopUpTimeChest = caughtPopUps.TimeChest;
            g.PopUpEmptyChest = caughtPopUps.EmptyChest;
            g.PopUpOctopusInk = caughtPopUps.OctopusInk;
            g.medusa = creatures.Medusa;
            g.oktopod = creatures.Octopus;
            g.shark = creatures.Shark;
            g.sharkCue = sharkCue;
            g.BlockOnOutOfTime = [endOfLevel.Home, endOfLevel.Restart, endOfLevel.Next];
            g.EndGameTitle = endOfLevel.Title;
            g.EndGameFish = endOfLevel.Fish;
            g.EndGameCelebration = endOfLevel.Celebration;
            g.EndGameNoCatch = endOfLevel.NoCatch;
            g.PopUpPause = pause.Root;
            g.PopUpLeaveLevel = leave.Root;
            g.PopUpPauseAnim = pause.Anim;
            g.PopUpShop = shop.Root;
            g.ButtonWatchVideo = broken.WatchVideo;
            g.ButtonWatchVideoShop = shop.WatchVideo;
        });
        cameraObject.AddComponent<GameTimer>(t => t.txtTimeLeft = hud.Clock);
        Cove.Frame(backdrop, area);
        cameraObject.AddComponent<AimMarker>(m =>
        {
            m.Level = gameplay;
            m.LimitTopLeft = area.TopLeft;
            m.LimitBottomRight = area.BottomRight;
            m.Marker = marker;
        });
        endOfLevel.Home.OnClick.Add(gameplay.ButtonHomeClicked);
        endOfLevel.Restart.OnClick.Add(gameplay.ButtonRestartClicked);
        endOfLevel.Next.OnClick.Add(gameplay.ButtonNextLevelClicked);
        broken.Home.OnClick.Add(gameplay.ButtonHomeClicked);
        broken.Shop.OnClick.Add(gameplay.ButtonShopClicked);
        broken.Buy.OnClick.Add(gameplay.ButtonBuyClicked);
        Action watchVideo = withNet ? gameplay.WatchVideoForNewNet : gameplay.WatchVideoForNewRod;
        broken.WatchVideo.OnClick.Add(watchVideo);
        shop.WatchVideo.OnClick.Add(watchVideo);
        shop.Close.OnClick.Add(gameplay.ButtonCloseShopClicked);
        pauseButton.OnClick.Add(gameplay.ButtonPauseClicked);
        pause.Play.OnClick.Add(gameplay.ButtonPlayClicked);
        pause.Restart.OnClick.Add(() => gameplay.LeaveFromPause(world.Scenes.ActiveSceneName));
        pause.Home.OnClick.Add(() => gameplay.LeaveFromPause(SceneNames.Home));
        pause.Settings.OnClick.Add(() => menus.ShowPopUpFromButton(settings.GameObject));
        leave.Stay.OnClick.Add(gameplay.ButtonStayClicked);
        leave.Leave.OnClick.Add(gameplay.ButtonLeaveClicked);
    }

    /// <summary>
    /// What a level draws only once play starts (every pose, the hook, the nets, the bucket, the creatures, the
    /// pointing hand and every popup), with the size each is drawn at in reference canvas units, for the splash to
    /// have them ready before the first cast.
    /// </summary>
    public static IEnumerable<(string Picture, Vector2 Size)> FirstCastPictures(World world)
    {
        const float CanvasPerWorld = 1080f / (2 * CameraHalfHeight);
        foreach (var (_, picture) in PenguinRig.Poses)
        {
            yield return (picture, world.Sprites.Get(picture).WorldSize * PenguinRig.Scale * CanvasPerWorld);
        }
        yield return ("hook", FishingLine.HookSize * CanvasPerWorld);
        yield return ("net-open", FishingLine.NetOpenSize * FishingLine.ThrownNetScale * CanvasPerWorld);
        yield return ("net-closed", FishingLine.NetClosedSize * CanvasPerWorld);
        yield return ("bucket", world.Sprites.Get("bucket").WorldSize * BucketScale * CanvasPerWorld);
        yield return (UiArt.CueBubble, Hud.SharkCueSize);
        foreach (var (picture, scale) in Creatures.Pictures().Concat(TutorialHand.Pictures()))
        {
            yield return (picture, world.Sprites.Get(picture).WorldSize * scale * CanvasPerWorld);
        }
        foreach (var picture in CreaturePopups.Pictures().Concat(PopupBuilder.Pictures()).Concat(FishingPopups.Pictures()).Concat(ControlPopups.Pictures()))
        {
            yield return picture;
        }
    }

    /// <summary>
    /// The keys' aiming marker: a dashed ring that turns slowly round a beating centre, over the fish and the
    /// creatures, as wide as the gear's catch where that is wider than a fish.
    /// </summary>
    private static GameObject BuildAimMarker(World world, Gear gear)
    {
        var marker = new GameObject(world, "AimMarker");
        float scale = MathF.Max(AimMarkerSmallest, 2 * gear.CatchRadius) / world.Sprites.Get("aim-marker-ring").WorldSize.X;
        marker.Transform.LocalScale = new Vector3(scale, scale, 1);
        var ring = SceneKit.Picture(world, "Ring", "aim-marker-ring", Vector3.Zero, AimMarkerOrder, marker.Transform);
        var turn = new AnimationClip("Turn", 6f, loop: true).LocalRotationZ("", new Key<float>(0, 0), new Key<float>(6f, -360));
        ring.AddComponent<Animator>(a => a.Controller = UiAnimations.Single(turn));
        var centre = SceneKit.Picture(world, "Centre", "aim-marker-centre", Vector3.Zero, AimMarkerOrder, marker.Transform);
        var beat = new AnimationClip("Beat", 0.9f, loop: true).LocalScale("",
            new Key<Vector3>(0, Vector3.One, Ease.InOutQuad), new Key<Vector3>(0.45f, new Vector3(0.82f, 0.82f, 1), Ease.InOutQuad), new Key<Vector3>(0.9f, Vector3.One));
        centre.AddComponent<Animator>(a => a.Controller = UiAnimations.Single(beat));
        marker.SetActive(false);
        return marker;
    }

}
