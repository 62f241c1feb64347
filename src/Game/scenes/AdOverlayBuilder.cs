using System.Numerics;
using PenguinCove.Rewards;
using Platform.Advertising;
using Platform.Core;
using Platform.Rendering;
using Platform.Ui;

namespace PenguinCove.Scenes;

/// <summary>
/// The advert overlay, one for the whole run: a canvas above everything, the curtain included. The spot covers
/// the window with a dark backdrop that takes every touch, the advert frame with its sun rays and sea, the game's
/// name over a turning burst, the penguin casting and catching, fish crossing the sea and a ribbon with the
/// tagline; the countdown at the top right gives way to "ButtonCloseAd". The banner is a slim strip of its own.
/// </summary>
internal static class AdOverlayBuilder
{
    public const int SortOrder = 200;

    // The spot's three swimmers, in the colours that read best on its blue sea.
    private static readonly string[] Species = ["fish-03", "fish-00", "fish-08"];

    public static AdOverlay Build(World world)
    {
        // Objects, back to front.
        var root = Widgets.Canvas(world, SortOrder, "AdOverlay");
        var spot = Widgets.Layer(world, "AdSpot", root.Transform);
        var backdrop = Widgets.Layer(world, "Backdrop", spot.Transform);
        backdrop.RectTransform.SizeDelta = new Vector2(8000, 8000);
        SceneKit.AddImage(backdrop, null, new Color(0.02f, 0.06f, 0.14f, 0.94f));

        // The frame's picture shrinks to a narrow (portrait) window's width; the countdown, its close button and the
        // reward note keep their size at the window's top right.
        var fit = SceneKit.Rect(world, "FrameFit", spot.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1920, 1080));
        fit.AddComponent<FitCanvasWidth>();
        var frame = SceneKit.Rect(world, "Frame", fit.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1920, 1080));
        SceneKit.AddImage(frame, world.Sprites.Get(UiArt.AdFrame), raycastTarget: false).PreserveAspect = true;
        var burst = Picture(world, "Burst", frame.Transform, UiArt.AdBurst, new Vector2(0, 150), new Vector2(860, 860));
        var sparkles = Picture(world, "Sparkles", frame.Transform, UiArt.AdSparkles, new Vector2(0, 210), new Vector2(1040, 546));
        var logo = Picture(world, "Logo", frame.Transform, UiArt.Logo, new Vector2(0, 200), new Vector2(940, 329));
        var penguin = Picture(world, "Penguin", frame.Transform, "penguin-idle", new Vector2(-560, -170), new Vector2(380, 422));
        var fish = new Image[3];
        for (int i = 0; i < fish.Length; i++)
        {
            fish[i] = Picture(world, $"Fish{i}", frame.Transform, Species[i] + "-a", new Vector2(2000, -430), new Vector2(170, 108));
        }
        var tagline = SceneKit.Rect(world, "Tagline", frame.Transform, new Vector2(0.5f, 0.5f), new Vector2(260, -150), new Vector2(820, 170));
        SceneKit.AddImage(tagline, world.Sprites.Get(UiArt.Ribbon), raycastTarget: false);
        var taglineText = Widgets.Caption(world, tagline.Transform, new TextOptions("TextTagline", "")
        {
            Position = new Vector2(0, 8),
            Size = new Vector2(600, 84),
            FontSize = 50,
        });

        // A dark pill under the countdown, so it reads on the sky and its clouds alike.
        var badge = SceneKit.Rect(world, "Countdown", spot.Transform, new Vector2(1, 1), new Vector2(-250, -110), new Vector2(390, 110));
        SceneKit.AddImage(badge, world.Sprites.Get(UiArt.Counter), raycastTarget: false);
        var caption = Widgets.Caption(world, badge.Transform, new TextOptions("TextCountdownCaption", "")
        {
            Anchor = new Vector2(0, 0.5f),
            Position = new Vector2(140, 2),
            Size = new Vector2(250, 70),
            FontSize = 36,
        });
        var round = SceneKit.Rect(world, "Seconds", badge.Transform, new Vector2(1, 0.5f), new Vector2(-58, 0), new Vector2(100, 100));
        SceneKit.AddImage(round, world.Sprites.Get(UiArt.ButtonRound), raycastTarget: false).PreserveAspect = true;
        var seconds = Widgets.Caption(world, round.Transform, new TextOptions("TextCountdown", "5")
        {
            Position = new Vector2(0, 4),
            Size = new Vector2(90, 80),
            FontSize = 56,
        });

        var overlay = root.AddComponent<AdOverlay>();
        var close = Widgets.Button(world, spot.Transform, ButtonOptions.Round("ButtonCloseAd", UiArt.Close, 124) with
        {
            Anchor = new Vector2(1, 1),
            Position = new Vector2(-120, -110),
        });
        var note = SceneKit.Rect(world, "RewardNote", spot.Transform, new Vector2(1, 1), new Vector2(-400, -110), new Vector2(380, 96));
        SceneKit.AddImage(note, world.Sprites.Get(UiArt.Counter), raycastTarget: false);
        Widgets.Caption(world, note.Transform, new TextOptions("TextRewardNote", "Reward earned!")
        {
            Position = new Vector2(0, 2),
            Size = new Vector2(340, 70),
            FontSize = 40,
            Color = Widgets.Gold,
        });

        var banner = Banner(world, root.Transform);
        // Narrow, the top right has the home screen's banner beside it: the countdown, the close button and the
        // note go a row lower.
        Widgets.WhenNarrow(badge, new Vector2(1, 1), new Vector2(-250, -230));
        Widgets.WhenNarrow(close.GameObject, new Vector2(1, 1), new Vector2(-120, -230));
        Widgets.WhenNarrow(note, new Vector2(1, 1), new Vector2(-400, -230));

        // Wiring and values.
        close.OnClick.Add(overlay.CloseAd);
        banner.Button.OnClick.Add(overlay.BannerClicked);
        overlay.Spot = spot;
        overlay.SpotGroup = spot.AddComponent<CanvasGroup>();
        overlay.Frame = frame.RectTransform;
        overlay.Burst = burst.RectTransform;
        overlay.Sparkles = sparkles;
        overlay.Logo = logo.RectTransform;
        overlay.Penguin = penguin;
        overlay.Fish = fish;
        overlay.Tagline = tagline.RectTransform;
        overlay.TaglineText = taglineText;
        overlay.CountdownBadge = badge;
        overlay.CountdownText = seconds;
        overlay.CountdownCaption = caption;
        overlay.ButtonCloseAd = close.GameObject;
        overlay.RewardNote = note;
        overlay.PenguinPoses =
        [
            (world.Sprites.Get("penguin-idle"), 0f), (world.Sprites.Get("penguin-cast"), 0.9f), (world.Sprites.Get("penguin-caught"), 2.2f),
            (world.Sprites.Get("penguin-happy"), 3.5f),
        ];
        overlay.FishFrames = [.. Species.Select(s => (world.Sprites.Get(s + "-a"), world.Sprites.Get(s + "-b")))];
        overlay.Taglines = ["Cast, catch, collect!", "Fish with a rod or a net!"];
        overlay.Banner = banner.Root;
        overlay.BannerRect = banner.Root.RectTransform;
        spot.SetActive(false);
        banner.Root.SetActive(false);
        world.Scenes.KeepOnLoad(root);
        if (world.Advertising is LocalAdvertisingService local)
        {
            local.Presenter = overlay;
        }
        return overlay;
    }

    /// <summary>The banner strip's size in canvas units: the advert's own size, doubled for the reference screen.</summary>
    public static readonly Vector2 BannerSize = new Vector2(AdSize.Banner.Width, AdSize.Banner.Height) * 2;

    /// <summary>"ButtonAdBanner": a gold strip with the game's name and a line about it.</summary>
    private static (GameObject Root, Button Button) Banner(World world, Transform parent)
    {
        var size = BannerSize;
        var strip = Widgets.Button(world, parent, new ButtonOptions("ButtonAdBanner") { Look = UiArt.BalanceCounter, Size = size, Anchor = new Vector2(0.5f, 1) });
        strip.GameObject.RectTransform.Pivot = new Vector2(0.5f, 1);
        strip.GetComponent<Image>()!.PreserveAspect = false;
        var tag = SceneKit.Rect(world, "AdTag", strip.Transform, new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2(64, 40));
        SceneKit.AddImage(tag, null, new Color(1f, 0.96f, 0.8f), raycastTarget: false);
        Widgets.Caption(world, tag.Transform, new TextOptions("TextAdTag", "AD") { Size = new Vector2(64, 40), FontSize = 26, Color = Widgets.Ink });
        var logo = SceneKit.Rect(world, "Logo", strip.Transform, new Vector2(0, 0.5f), new Vector2(200, 0), new Vector2(200, 70));
        SceneKit.AddImage(logo, world.Sprites.Get(UiArt.Logo), raycastTarget: false).PreserveAspect = true;
        Widgets.Caption(world, strip.Transform, new TextOptions("TextAdLine", "Catch them all!")
        {
            Anchor = new Vector2(0, 0.5f),
            Position = new Vector2(450, 0),
            Size = new Vector2(300, 70),
            FontSize = 32,
        });
        return (strip.GameObject, strip);
    }

    /// <summary>
    /// Places a picture relative to its parent's centre. The size is a box the sprite fits into
    /// with its proportions kept, so a sprite of another shape leaves part of the box empty.
    /// </summary>
    private static Image Picture(World world, string name, Transform parent, string sprite, Vector2 position, Vector2 size)
    {
        var rect = SceneKit.Rect(world, name, parent, new Vector2(0.5f, 0.5f), position, size);
        var image = SceneKit.AddImage(rect, world.Sprites.Get(sprite), raycastTarget: false);
        image.PreserveAspect = true;
        return image;
    }
}
