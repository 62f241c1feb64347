using System.Numerics;
using PenguinCove.Creatures;
using Platform.Animation;
using Platform.Core;
using Platform.Rendering;

namespace PenguinCove.Scenes;

/// <summary>
/// The popups a caught creature opens, which close themselves: the three chest popups "PopUpChestGold",
/// "PopUpChestTime" and "PopUpChestEmpty", where the penguin watches the chest open on its reward, and
/// "PopUpOctopusInk", where the octopus squirts ink over the penguin. They have no buttons.
/// </summary>
internal static class CreaturePopups
{
    public sealed record Parts(GameObject GoldChest, GameObject TimeChest, GameObject EmptyChest, GameObject OctopusInk);

    // The chest is drawn this many canvas units to one pixel of its pictures.
    private const float ChestScale = 2.4f;

    // The chest's pieces share the open chest's frame (140 × 150 pixels); the closed chest and its lid are drawn
    // in the base's frame, which sits 40 pixels lower in it.
    private static readonly Vector2 OpenFrame = new Vector2(140, 150) * ChestScale;
    private static readonly Vector2 BaseFrame = new Vector2(140, 110) * ChestScale;

    /// <summary>Where a height in the open chest's frame (pixels from its top) lies in the chest, in canvas units.</summary>
    private static float OpenY(float pixelsFromTop) => (75 - pixelsFromTop) * ChestScale;

    private static readonly Vector2 PenguinSize = new(300, 333);

    // The hourglass rises from inside the chest to stand above it.
    private static readonly Vector2 HourglassSize = new(160, 228);
    private static readonly Vector2 HourglassLow = new(0, -40);
    private static readonly Vector2 HourglassHigh = new(0, 175);

    // Dark enough to read on the panel's sand.
    private static readonly Color RewardInk = new(0.6f, 0.33f, 0.04f);

    public static Parts Build(World world, Transform popUps, Transform coinsDestination) => new(
        Chest(world, popUps, "PopUpChestGold", "+15 coins", coinsDestination),
        Chest(world, popUps, "PopUpChestTime", "+15 seconds", coinsDestination),
        Chest(world, popUps, "PopUpChestEmpty", "Empty…", coinsDestination),
        Ink(world, popUps));

    /// <summary>The pictures these popups show, with the size each is drawn at in canvas units.</summary>
    public static IEnumerable<(string Picture, Vector2 Size)> Pictures()
    {
        foreach (var picture in new[] { "penguin-watching", "penguin-happy", "penguin-sad", "penguin-idle", "penguin-inked" })
        {
            yield return (picture, PenguinSize);
        }
        foreach (var picture in new[] { "chest-lid-open", "chest-gold-pile", "chest-front" })
        {
            yield return (picture, OpenFrame);
        }
        yield return ("chest-closed", BaseFrame);
        yield return ("chest-lid", BaseFrame);
        yield return ("chest-burst", new Vector2(640, 640));
        yield return ("hourglass", HourglassSize);
        yield return ("cobweb", new Vector2(300, 240));
        yield return ("icon-coin", new Vector2(74, 74));
        yield return ("coin-flying", new Vector2(96, 96));
        yield return ("sad-cloud", new Vector2(200, 140));
        yield return ("sparkle", new Vector2(64, 64));
        foreach (var picture in new[] { "octopus-a", "octopus-caught", "octopus-ink", "octopus-escape" })
        {
            yield return (picture, picture == "octopus-ink" ? InkPoseSize : new Vector2(320, 288));
        }
        yield return ("ink-drops", new Vector2(240, 180));
        yield return ("ink-splat", SplatSize);
    }

    /// <summary>
    /// A chest popup: the penguin on the left at "AnimationHolder/Body/PenguinCharacter 1/AnimationHolder", the
    /// chest on the right at "AnimationHolder/Body/CHEST/AnimatorChest" with what each reward shows inside it, and
    /// the three coins that fly to the level's coin counter.
    /// </summary>
    private static GameObject Chest(World world, Transform popUps, string name, string rewardText, Transform coinsDestination)
    {
        var popup = PopupBuilder.Build(world, popUps, name, "Treasure chest!");
        var body = popup.Content.Parent!;
        var centre = new Vector2(0.5f, 0.5f);

        var penguinRoot = SceneKit.Rect(world, "PenguinCharacter 1", body, centre, new Vector2(-270, 0), PenguinSize);
        var penguin = SceneKit.Rect(world, "AnimationHolder", penguinRoot.Transform, centre, Vector2.Zero, PenguinSize);
        Pose(world, penguin.Transform, "Watching", "penguin-watching", true);
        Pose(world, penguin.Transform, "Happy", "penguin-happy", false);
        Pose(world, penguin.Transform, "Sad", "penguin-sad", false);
        var cloud = SceneKit.Rect(world, "SadCloud", penguin.Transform, centre, new Vector2(-10, 205), new Vector2(200, 140));
        SceneKit.AddImage(cloud, world.Sprites.Get("sad-cloud"), raycastTarget: false).PreserveAspect = true;
        cloud.SetActive(false);
        var pingvin = penguin.AddComponent<Animator>(a => a.Controller = ChestPenguinAnimations);

        var chestRoot = SceneKit.Rect(world, "CHEST", body, centre, new Vector2(170, -30), OpenFrame);
        var chest = SceneKit.Rect(world, "AnimatorChest", chestRoot.Transform, centre, Vector2.Zero, OpenFrame);
        var chestParts = chest.Transform;
        Piece(world, chestParts, "Glow", "chest-burst", new Vector2(0, OpenY(80)), new Vector2(640, 640));
        Piece(world, chestParts, "LidOpen", "chest-lid-open", new Vector2(0, OpenY(86)), OpenFrame, new Vector2(0.5f, 64f / 150f));
        Piece(world, chestParts, "GoldPile", "chest-gold-pile", new Vector2(0, OpenY(92)), OpenFrame, new Vector2(0.5f, 58f / 150f));
        var coins = new[]
        {
            Piece(world, chestParts, "Coin1", "icon-coin", new Vector2(-62, 44), new Vector2(74, 74)),
            Piece(world, chestParts, "Coin2", "icon-coin", new Vector2(14, 66), new Vector2(74, 74)),
            Piece(world, chestParts, "Coin3", "icon-coin", new Vector2(78, 38), new Vector2(74, 74)),
        };
        Piece(world, chestParts, "Hourglass", "hourglass", HourglassLow, HourglassSize);
        Piece(world, chestParts, "Cobweb", "cobweb", new Vector2(0, 70), new Vector2(300, 240));
        Piece(world, chestParts, "Front", "chest-front", Vector2.Zero, OpenFrame);
        Piece(world, chestParts, "Closed", "chest-closed", new Vector2(0, OpenY(95)), BaseFrame).SetActive(true);
        Piece(world, chestParts, "Lid", "chest-lid", new Vector2(0, OpenY(92)), BaseFrame, new Vector2(0.5f, 58f / 110f));
        foreach (var (sparkle, at) in new[] { ("Sparkle1", new Vector2(-150, 150)), ("Sparkle2", new Vector2(140, 190)), ("Sparkle3", new Vector2(40, 240)) })
        {
            Piece(world, chestParts, sparkle, "sparkle", at, new Vector2(64, 64));
        }
        // The reward's caption sits on the panel's tray, below the penguin and the chest.
        var caption = Widgets.Caption(world, chestParts, new TextOptions("TextReward", rewardText)
        {
            Position = new Vector2(-170, -266),
            Size = new Vector2(700, 110),
            FontSize = 64,
            Color = RewardInk,
        });
        caption.GameObject.SetActive(false);

        var flying = SceneKit.Rect(world, "FlyingCoins", body, centre, Vector2.Zero, Vector2.Zero);
        var flyingCoins = new Transform[3];
        for (int i = 0; i < flyingCoins.Length; i++)
        {
            var coin = Piece(world, flying.Transform, $"Coin{i + 1}a", "coin-flying", Vector2.Zero, new Vector2(96, 96));
            flyingCoins[i] = coin.Transform;
        }

        chest.AddComponent<Animator>(a => a.Controller = ChestAnimations);
        chest.AddComponent<AnimEventsChest>(e =>
        {
            e.Coin1 = coins[0].Transform;
            e.Coin2 = coins[1].Transform;
            e.Coin3 = coins[2].Transform;
            e.Coin1a = flyingCoins[0];
            e.Coin2a = flyingCoins[1];
            e.Coin3a = flyingCoins[2];
            e.CoinsDestination = coinsDestination;
            e.Pingvin = pingvin;
        });
        return popup.Root;
    }

    private static void Pose(World world, Transform parent, string name, string picture, bool shown)
    {
        var pose = SceneKit.Rect(world, name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, PenguinSize);
        SceneKit.AddImage(pose, world.Sprites.Get(picture), raycastTarget: false).PreserveAspect = true;
        pose.SetActive(shown);
    }

    /// <summary>A picture of the chest or its contents, switched off until an animation shows it.</summary>
    private static GameObject Piece(World world, Transform parent, string name, string picture, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var piece = SceneKit.Rect(world, name, parent, new Vector2(0.5f, 0.5f), position, size, pivot);
        SceneKit.AddImage(piece, world.Sprites.Get(picture), raycastTarget: false).PreserveAspect = true;
        piece.SetActive(false);
        return piece;
    }

    // What a chest can hold; these come before the controllers made from them.
    private static readonly string[] Inside = ["GoldPile", "Hourglass", "Cobweb", "Sparkle1", "Sparkle2", "Sparkle3"];

    private static readonly string[] CoinsInside = ["Coin1", "Coin2", "Coin3"];

    private static readonly AnimatorController ChestPenguinAnimations = MakeChestPenguinAnimations();

    /// <summary>The popup's penguin watches the chest, jumps for joy at a reward, and droops under a rain cloud at none.</summary>
    private static AnimatorController MakeChestPenguinAnimations()
    {
        var idle = Poses("PenguinIdle", 2.4f, true, "Watching")
            .LocalScale("Watching", new Key<Vector3>(0, Vector3.One), new Key<Vector3>(1.2f, new Vector3(1.02f, 0.98f, 1), Ease.InOutQuad),
                new Key<Vector3>(2.4f, Vector3.One, Ease.InOutQuad));
        var happy = Poses("PenguinHappy", 0.5f, true, "Happy")
            .AnchoredPosition("Happy", new Key<Vector2>(0, Vector2.Zero), new Key<Vector2>(0.25f, new Vector2(0, 46), Ease.OutQuad),
                new Key<Vector2>(0.5f, Vector2.Zero, Ease.InQuad))
            .LocalScale("Happy", new Key<Vector3>(0, new Vector3(1.06f, 0.94f, 1)), new Key<Vector3>(0.12f, new Vector3(0.97f, 1.04f, 1), Ease.OutQuad),
                new Key<Vector3>(0.5f, new Vector3(1.06f, 0.94f, 1), Ease.InQuad));
        var sad = Poses("PenguinSad", 1.6f, true, "Sad")
            .Active("SadCloud", new Key<bool>(0, true))
            .AnchoredPosition("SadCloud", new Key<Vector2>(0, new Vector2(-10, 205)), new Key<Vector2>(0.8f, new Vector2(-4, 215), Ease.InOutQuad),
                new Key<Vector2>(1.6f, new Vector2(-10, 205), Ease.InOutQuad))
            .LocalScale("Sad", new Key<Vector3>(0, Vector3.One), new Key<Vector3>(0.8f, new Vector3(1.02f, 0.96f, 1), Ease.InOutQuad),
                new Key<Vector3>(1.6f, Vector3.One, Ease.InOutQuad));
        return ByTriggers(idle, ("tIdle", idle), ("tHappy", happy), ("tSad", sad));
    }

    private static AnimationClip Poses(string name, float seconds, bool loop, string shown)
    {
        var clip = ShowingOnly(name, seconds, loop, shown, "Watching", "Happy", "Sad");
        if (shown != "Sad")
        {
            clip.Active("SadCloud", new Key<bool>(0, false));
        }
        return clip;
    }

    private static readonly AnimatorController ChestAnimations = MakeChestAnimations();

    // When the lid flips over, and how long each reward's show lasts (within the five seconds it is given).
    private const float LidUp = 0.5f;
    private const float LidOver = 0.64f;
    private const float ShowSeconds = 4.6f;

    /// <summary>
    /// The chest: closed until "tGold", "tTime" or "tEmpty" open it on its reward, "default" shuts it again. Each
    /// opening shakes the closed chest, swings the lid back over its hinge (its outside shrinks away and its
    /// inside comes up) and shows what is inside; the events pay the reward and move the penguin.
    /// </summary>
    private static AnimatorController MakeChestAnimations()
    {
        var closed = Contents(new AnimationClip("ChestClosed", 2f, loop: true), shown: [])
            .Active("Closed", new Key<bool>(0, true))
            .Active("Front", new Key<bool>(0, false))
            .Active("Lid", new Key<bool>(0, false))
            .Active("LidOpen", new Key<bool>(0, false))
            .Active("Glow", new Key<bool>(0, false))
            .Active("TextReward", new Key<bool>(0, false))
            .LocalRotationZ("Closed", new Key<float>(0, 0))
            .LocalScale("Closed", new Key<Vector3>(0, Vector3.One), new Key<Vector3>(1f, new Vector3(1.02f, 0.98f, 1), Ease.InOutQuad),
                new Key<Vector3>(2f, Vector3.One, Ease.InOutQuad));

        var gold = Opening("ChestGold", glow: true, "GoldPile", "Coin1", "Coin2", "Coin3", "Sparkle1", "Sparkle2", "Sparkle3")
            .LocalScale("GoldPile", new Key<Vector3>(0, new Vector3(1, 0, 1)), new Key<Vector3>(LidOver, new Vector3(1, 0, 1)),
                new Key<Vector3>(LidOver + 0.2f, new Vector3(1, 1.15f, 1), Ease.OutQuad), new Key<Vector3>(LidOver + 0.35f, Vector3.One, Ease.InOutQuad))
            // The coins in the chest leave it as the flying ones set off from their places.
            .Active("Coin1", new Key<bool>(0, false), new Key<bool>(LidOver + 0.2f, true), new Key<bool>(1.3f, false))
            .Active("Coin2", new Key<bool>(0, false), new Key<bool>(LidOver + 0.25f, true), new Key<bool>(1.3f, false))
            .Active("Coin3", new Key<bool>(0, false), new Key<bool>(LidOver + 0.3f, true), new Key<bool>(1.3f, false))
            .AddEvent(0.9f, nameof(AnimEventsChest.AnimEvent_PengunHappy))
            .AddEvent(1.3f, nameof(AnimEventsChest.AnimEvent_CollectCoins))
            .AddEvent(3.6f, nameof(AnimEventsChest.AnimEvent_EndCollectCoins))
            .AddEvent(4.2f, nameof(AnimEventsChest.AnimEvent_PengunIdle));
        Caption(gold, 1.4f);
        Twinkle(gold);

        var time = Opening("ChestTime", glow: true, "Hourglass", "Sparkle1", "Sparkle2", "Sparkle3")
            // The hourglass rises out of the chest and turns over once, the sand starting to run.
            .AnchoredPosition("Hourglass", new Key<Vector2>(0, HourglassLow), new Key<Vector2>(LidOver, HourglassLow),
                new Key<Vector2>(1.2f, HourglassHigh, Ease.OutBack))
            .LocalRotationZ("Hourglass", new Key<float>(0, 0), new Key<float>(1.25f, 0), new Key<float>(1.75f, 180, Ease.InOutQuad),
                new Key<float>(ShowSeconds, 180))
            .LocalScale("Hourglass", new Key<Vector3>(0, new Vector3(0.7f, 0.7f, 1)), new Key<Vector3>(1.2f, Vector3.One, Ease.OutQuad),
                new Key<Vector3>(1.75f, new Vector3(1.15f, 1.15f, 1), Ease.OutQuad), new Key<Vector3>(2.1f, Vector3.One, Ease.InOutQuad))
            .AddEvent(0.9f, nameof(AnimEventsChest.AnimEvent_PengunHappy))
            .AddEvent(1.6f, nameof(AnimEventsChest.AnimEvent_CollectTime))
            .AddEvent(4.2f, nameof(AnimEventsChest.AnimEvent_PengunIdle));
        Caption(time, 1.6f);
        Twinkle(time);

        var empty = Opening("ChestEmpty", glow: false, "Cobweb")
            // A cobweb unfolds across the empty chest and sways in the draught of the lid.
            .LocalScale("Cobweb", new Key<Vector3>(0, new Vector3(0.3f, 0.3f, 1)), new Key<Vector3>(LidOver, new Vector3(0.3f, 0.3f, 1)),
                new Key<Vector3>(1.0f, Vector3.One, Ease.OutBack))
            .LocalRotationZ("Cobweb", new Key<float>(0, 0), new Key<float>(1.0f, 0), new Key<float>(1.8f, 4, Ease.InOutQuad),
                new Key<float>(2.6f, -3, Ease.InOutQuad), new Key<float>(3.4f, 2, Ease.InOutQuad), new Key<float>(ShowSeconds, 0, Ease.InOutQuad))
            .AddEvent(1.1f, nameof(AnimEventsChest.AnimEvent_CollectEmpty));
        Caption(empty, 1.2f);

        return ByTriggers(closed, ("tGold", gold), ("tTime", time), ("tEmpty", empty), ("default", closed));
    }

    /// <summary>Keeps every content piece off except those shown, which come on as the lid flips over.</summary>
    private static AnimationClip Contents(AnimationClip clip, string[] shown)
    {
        foreach (var piece in Inside)
        {
            clip.Active(piece, Array.IndexOf(shown, piece) < 0 ? [new Key<bool>(0, false)] : [new Key<bool>(0, false), new Key<bool>(LidOver, true)]);
        }
        foreach (var coin in CoinsInside)
        {
            // The gold chest shows its coins itself.
            if (Array.IndexOf(shown, coin) < 0)
            {
                clip.Active(coin, new Key<bool>(0, false));
            }
        }
        return clip;
    }

    /// <summary>The shake, the lid's swing over its hinge and, for a reward, the glow behind the open chest.</summary>
    private static AnimationClip Opening(string name, bool glow, params string[] shown)
    {
        var clip = Contents(new AnimationClip(name, ShowSeconds), shown)
            .Active("Closed", new Key<bool>(0, true), new Key<bool>(LidUp, false))
            .LocalRotationZ("Closed", new Key<float>(0, 0), new Key<float>(0.1f, -5), new Key<float>(0.2f, 5), new Key<float>(0.3f, -5),
                new Key<float>(0.4f, 4), new Key<float>(LidUp, 0))
            .LocalScale("Closed", new Key<Vector3>(0, Vector3.One), new Key<Vector3>(LidUp, new Vector3(1.06f, 0.94f, 1), Ease.InQuad))
            .Active("Front", new Key<bool>(0, false), new Key<bool>(LidUp, true))
            .LocalScale("Front", new Key<Vector3>(0, new Vector3(1.06f, 0.94f, 1)), new Key<Vector3>(LidUp, new Vector3(1.06f, 0.94f, 1)),
                new Key<Vector3>(LidUp + 0.3f, Vector3.One, Ease.OutBack))
            .Active("Lid", new Key<bool>(0, false), new Key<bool>(LidUp, true), new Key<bool>(LidOver, false))
            .LocalScale("Lid", new Key<Vector3>(0, Vector3.One), new Key<Vector3>(LidUp, Vector3.One), new Key<Vector3>(LidOver, new Vector3(1.02f, 0, 1), Ease.InQuad))
            .Active("LidOpen", new Key<bool>(0, false), new Key<bool>(LidOver, true))
            .LocalScale("LidOpen", new Key<Vector3>(0, new Vector3(1, 0, 1)), new Key<Vector3>(LidOver, new Vector3(1, 0, 1)),
                new Key<Vector3>(LidOver + 0.14f, new Vector3(1, 1.12f, 1), Ease.OutQuad), new Key<Vector3>(LidOver + 0.3f, Vector3.One, Ease.InOutQuad));
        if (!glow)
        {
            return clip.Active("Glow", new Key<bool>(0, false));
        }
        return clip
            .Active("Glow", new Key<bool>(0, false), new Key<bool>(LidOver, true))
            .Alpha("Glow", new Key<float>(0, 0), new Key<float>(LidOver, 0), new Key<float>(LidOver + 0.3f, 1, Ease.OutQuad))
            .LocalScale("Glow", new Key<Vector3>(0, new Vector3(0.5f, 0.5f, 1)), new Key<Vector3>(LidOver, new Vector3(0.5f, 0.5f, 1)),
                new Key<Vector3>(LidOver + 0.35f, new Vector3(1.1f, 1.1f, 1), Ease.OutQuad), new Key<Vector3>(ShowSeconds, Vector3.One))
            .LocalRotationZ("Glow", new Key<float>(0, 0), new Key<float>(LidOver, 0), new Key<float>(ShowSeconds, 24));
    }

    /// <summary>The reward's caption pops up on the tray.</summary>
    private static void Caption(AnimationClip clip, float at) =>
        clip.Active("TextReward", new Key<bool>(0, false), new Key<bool>(at, true))
            .LocalScale("TextReward", new Key<Vector3>(0, new Vector3(0.4f, 0.4f, 1)), new Key<Vector3>(at, new Vector3(0.4f, 0.4f, 1)),
                new Key<Vector3>(at + 0.3f, Vector3.One, Ease.OutBack));

    /// <summary>Three sparkles twinkle over the open chest, out of step with each other.</summary>
    private static void Twinkle(AnimationClip clip)
    {
        for (int i = 0; i < 3; i++)
        {
            float start = LidOver + 0.2f + (0.35f * i);
            var keys = new List<Key<Vector3>> { new(0, Vector3.Zero), new(start, Vector3.Zero) };
            for (float t = start; t + 0.9f <= ShowSeconds; t += 0.9f)
            {
                keys.Add(new Key<Vector3>(t + 0.3f, new Vector3(1.2f, 1.2f, 1), Ease.OutQuad));
                keys.Add(new Key<Vector3>(t + 0.9f, new Vector3(0.2f, 0.2f, 1), Ease.InQuad));
            }
            clip.LocalScale($"Sparkle{i + 1}", keys.ToArray());
        }
    }

    /// <summary>
    /// "PopUpOctopusInk": the octopus, cross at being caught, squirts a jet of ink at the penguin; a splat lands
    /// over the popup and runs down, and the octopus makes off. The scene's own animation fires the four events.
    /// </summary>
    private static GameObject Ink(World world, Transform popUps)
    {
        var popup = PopupBuilder.Build(world, popUps, "PopUpOctopusInk", "Splat!");
        var body = popup.Content.Parent!;
        var centre = new Vector2(0.5f, 0.5f);
        var scene = SceneKit.Rect(world, "InkScene", body, centre, Vector2.Zero, PopupBuilder.PanelPixels);

        var penguin = SceneKit.Rect(world, "Penguin", scene.Transform, centre, new Vector2(-250, -10), PenguinSize);
        InkPose(world, penguin.Transform, "Idle", "penguin-idle", PenguinSize, true);
        InkPose(world, penguin.Transform, "Inked", "penguin-inked", PenguinSize, false);
        var penguinAnim = penguin.AddComponent<Animator>(a => a.Controller = InkPenguinAnimations);

        var octopusSize = new Vector2(320, 288);
        var octopus = SceneKit.Rect(world, "Octopus", scene.Transform, centre, new Vector2(250, 10), octopusSize);
        InkPose(world, octopus.Transform, "Wait", "octopus-a", octopusSize, true);
        InkPose(world, octopus.Transform, "Angry", "octopus-caught", octopusSize, false);
        InkPose(world, octopus.Transform, "Ink", "octopus-ink", InkPoseSize, false, InkPoseAt);
        InkPose(world, octopus.Transform, "Escape", "octopus-escape", octopusSize, false);
        var octopusAnim = octopus.AddComponent<Animator>(a => a.Controller = InkOctopusAnimations);

        InkPose(world, scene.Transform, "InkDrops", "ink-drops", new Vector2(240, 180), false);
        InkPose(world, scene.Transform, "InkSplat", "ink-splat", SplatSize, false);
        var caption = Widgets.Caption(world, scene.Transform, new TextOptions("TextInk", "Inked by the octopus!")
        {
            Position = new Vector2(0, -296),
            Size = new Vector2(760, 110),
            FontSize = 56,
            Color = RewardInk,
        });
        caption.GameObject.SetActive(false);

        scene.AddComponent<Animator>(a => a.Controller = InkSequence);
        scene.AddComponent<PopUpInkScript>(s =>
        {
            s.octopusAnim = octopusAnim;
            s.penguinAnim = penguinAnim;
        });
        return popup.Root;
    }

    private static void InkPose(World world, Transform parent, string name, string picture, Vector2 size, bool shown, Vector2 position = default)
    {
        var pose = SceneKit.Rect(world, name, parent, new Vector2(0.5f, 0.5f), position, size);
        SceneKit.AddImage(pose, world.Sprites.Get(picture), raycastTarget: false).PreserveAspect = true;
        pose.SetActive(shown);
    }

    // When the ink popup's events fire, within the five seconds it shows.
    private const float StartAnimAt = 0.3f;
    private const float StartInkAt = 1.2f;
    private const float PenguinInkAt = 1.5f;
    private const float StopInkAt = 3.2f;
    private const float InkSeconds = 4.8f;

    private static readonly Vector2 SplatSize = new(600, 500);

    private static readonly AnimatorController InkSequence = MakeInkSequence();

    /// <summary>The ink popup's own time line: the jet crosses, the splat lands and runs down, the caption shows.</summary>
    private static AnimatorController MakeInkSequence()
    {
        var jetFrom = new Vector2(130, 40);
        var jetTo = new Vector2(-200, 80);
        var splatAt = new Vector2(-220, 70);
        var sequence = new AnimationClip("InkSequence", InkSeconds)
            .Active("InkDrops", new Key<bool>(0, false), new Key<bool>(StartInkAt, true), new Key<bool>(PenguinInkAt + 0.05f, false))
            .AnchoredPosition("InkDrops", new Key<Vector2>(0, jetFrom), new Key<Vector2>(StartInkAt, jetFrom), new Key<Vector2>(PenguinInkAt, jetTo, Ease.InQuad))
            .LocalScale("InkDrops", new Key<Vector3>(0, new Vector3(0.5f, 0.5f, 1)), new Key<Vector3>(StartInkAt, new Vector3(0.5f, 0.5f, 1)),
                new Key<Vector3>(PenguinInkAt, new Vector3(1.3f, 1.1f, 1)))
            .Active("InkSplat", new Key<bool>(0, false), new Key<bool>(PenguinInkAt, true), new Key<bool>(3.9f, false))
            .LocalScale("InkSplat", new Key<Vector3>(0, new Vector3(0.2f, 0.2f, 1)), new Key<Vector3>(PenguinInkAt, new Vector3(0.2f, 0.2f, 1)),
                new Key<Vector3>(PenguinInkAt + 0.15f, new Vector3(1.12f, 1.08f, 1), Ease.OutQuad), new Key<Vector3>(PenguinInkAt + 0.3f, Vector3.One, Ease.InOutQuad),
                new Key<Vector3>(InkSeconds, new Vector3(0.98f, 1.12f, 1)))
            // The splat runs down the popup and thins away, leaving the inked penguin to be seen.
            .AnchoredPosition("InkSplat", new Key<Vector2>(0, splatAt), new Key<Vector2>(PenguinInkAt + 0.3f, splatAt),
                new Key<Vector2>(3.9f, splatAt + new Vector2(0, -110), Ease.InQuad))
            .Alpha("InkSplat", new Key<float>(0, 0.92f), new Key<float>(2.5f, 0.92f), new Key<float>(3.9f, 0, Ease.InQuad))
            .Active("TextInk", new Key<bool>(0, false), new Key<bool>(PenguinInkAt + 0.2f, true))
            .LocalScale("TextInk", new Key<Vector3>(0, new Vector3(0.4f, 0.4f, 1)), new Key<Vector3>(PenguinInkAt + 0.2f, new Vector3(0.4f, 0.4f, 1)),
                new Key<Vector3>(PenguinInkAt + 0.5f, Vector3.One, Ease.OutBack))
            .AddEvent(StartAnimAt, nameof(PopUpInkScript.AnimEvent_OctopusStartAnim))
            .AddEvent(StartInkAt, nameof(PopUpInkScript.AnimEvent_OctopusStartInk))
            .AddEvent(PenguinInkAt, nameof(PopUpInkScript.AnimEvent_PenguinInk))
            .AddEvent(StopInkAt, nameof(PopUpInkScript.AnimEvent_OctopusStopInk));
        var controller = new AnimatorController();
        controller.AddState(sequence.Name, sequence);
        return controller;
    }

    private static readonly AnimatorController InkPenguinAnimations = MakeInkPenguinAnimations();

    private static AnimatorController MakeInkPenguinAnimations()
    {
        var idle = new AnimationClip("PenguinIdle", 2.4f, loop: true)
            .Active("Idle", new Key<bool>(0, true))
            .Active("Inked", new Key<bool>(0, false))
            .LocalScale("Idle", new Key<Vector3>(0, Vector3.One), new Key<Vector3>(1.2f, new Vector3(1.02f, 0.98f, 1), Ease.InOutQuad),
                new Key<Vector3>(2.4f, Vector3.One, Ease.InOutQuad));
        // Hit by the ink it reels back, then stands there dripping and shivering.
        var inked = new AnimationClip("PenguinInked", 0.9f)
            .Active("Idle", new Key<bool>(0, false))
            .Active("Inked", new Key<bool>(0, true))
            .LocalRotationZ("Inked", new Key<float>(0, 10), new Key<float>(0.2f, -4, Ease.OutQuad), new Key<float>(0.35f, 3), new Key<float>(0.5f, -2),
                new Key<float>(0.65f, 1.5f), new Key<float>(0.9f, 0))
            .AnchoredPosition("Inked", new Key<Vector2>(0, new Vector2(-24, 0)), new Key<Vector2>(0.3f, Vector2.Zero, Ease.OutQuad));
        return ByTriggers(idle, ("tIdle", idle), ("tInk", inked));
    }

    // The squirting octopus's picture is wider on the left, for its ink cloud; its body stays where the others' is.
    private static readonly Vector2 InkPoseSize = new(320 * 216f / 200f, 288);
    private static readonly Vector2 InkPoseAt = new(-320 * 16f / 200f / 2, 0);

    private static readonly AnimatorController InkOctopusAnimations = MakeInkOctopusAnimations();

    /// <summary>The popup's octopus: it bobs, shakes with anger, squeezes out its ink jet, and makes off up and away.</summary>
    private static AnimatorController MakeInkOctopusAnimations()
    {
        var wait = OctopusPose("OctopusWait", 1.2f, true, "Wait")
            .AnchoredPosition("Wait", new Key<Vector2>(0, Vector2.Zero), new Key<Vector2>(0.6f, new Vector2(0, 14), Ease.InOutQuad),
                new Key<Vector2>(1.2f, Vector2.Zero, Ease.InOutQuad));
        var angry = OctopusPose("OctopusAngry", 0.2f, true, "Angry")
            .LocalRotationZ("Angry", new Key<float>(0, -6), new Key<float>(0.1f, 6, Ease.InOutQuad), new Key<float>(0.2f, -6, Ease.InOutQuad));
        var ink = OctopusPose("OctopusInk", 0.6f, false, "Ink")
            .LocalScale("Ink", new Key<Vector3>(0, new Vector3(1.12f, 0.88f, 1)), new Key<Vector3>(0.12f, new Vector3(0.92f, 1.08f, 1), Ease.OutQuad),
                new Key<Vector3>(0.6f, Vector3.One, Ease.InOutQuad))
            .AnchoredPosition("Ink", new Key<Vector2>(0, InkPoseAt), new Key<Vector2>(0.12f, InkPoseAt + new Vector2(30, 0), Ease.OutQuad),
                new Key<Vector2>(0.6f, InkPoseAt, Ease.InOutQuad));
        var escape = OctopusPose("OctopusEscape", 1.2f, false, "Escape")
            .AnchoredPosition("Escape", new Key<Vector2>(0, Vector2.Zero), new Key<Vector2>(0.2f, new Vector2(-20, -16), Ease.OutQuad),
                new Key<Vector2>(1.2f, new Vector2(420, 260), Ease.InQuad))
            .Alpha("Escape", new Key<float>(0, 1), new Key<float>(0.7f, 1), new Key<float>(1.2f, 0));
        return ByTriggers(wait, ("tCaught", angry), ("tInk", ink), ("tEscape", escape));
    }

    private static AnimationClip OctopusPose(string name, float seconds, bool loop, string shown) =>
        ShowingOnly(name, seconds, loop, shown, "Wait", "Angry", "Ink", "Escape");

    /// <summary>A clip that shows one of a drawing's poses and hides the others.</summary>
    private static AnimationClip ShowingOnly(string name, float seconds, bool loop, string shown, params string[] poses)
    {
        var clip = new AnimationClip(name, seconds, loop);
        foreach (var pose in poses)
        {
            clip.Active(pose, new Key<bool>(0, pose == shown));
        }
        return clip;
    }

    /// <summary>
    /// A controller that starts in <paramref name="first"/> and goes from any state to each of the others (or back
    /// to the first) when its trigger is set, the triggers checked in the order given.
    /// </summary>
    private static AnimatorController ByTriggers(AnimationClip first, params (string Trigger, AnimationClip Clip)[] entered)
    {
        var controller = new AnimatorController();
        controller.AddState(first.Name, first);
        foreach (var (trigger, clip) in entered)
        {
            controller.AddTrigger(trigger);
            if (clip != first)
            {
                controller.AddState(clip.Name, clip);
            }
            controller.AddTransition(null, clip.Name, Condition.If(trigger));
        }
        return controller;
    }
}
