using System.Numerics;
using PenguinCove.Audio;
using PenguinCove.Creatures;
using PenguinCove.GameState;
using Platform.Core;
using Platform.Scheduling;
using Platform.Ui;

namespace PenguinCove.Fishing;

/// <summary>
/// The cast: a tap on the water sends the line out to the tapped point, the catch test decides what was hit, the
/// line comes back and the catch goes into the bucket. The line is a rectangle whose pivot sits at the rod tip:
/// its rotation aims it and its height is its length. The whole cast is one <see cref="CastPhase"/>, moved on in
/// <see cref="FixedUpdate"/>: Idle, Extending to full length, Holding while a hold routine closes the hook (not
/// on a miss), Retracting to rest length, Settling its angle for 0.1 s, and Idle again with the catch landed.
/// </summary>
public sealed partial class Gameplay
{
    // The creatures in the sea; the shark is gone in levels without one.
    public MedusaScript medusa = null!;
    public OctopusScript oktopod = null!;
    public SharkScript? shark;

    /// <summary>Says at the tap why it did not cast while the shark is open-jawed.</summary>
    public SharkCue? sharkCue;

    public void Update()
    {
        if (Input.PointerDown)
        {
            TryCast(Input.PointerPosition);
        }
    }

    /// <summary>
    /// A cast at a screen point, by a tap or by the keys' aiming marker alike: nothing while a cast is out, while
    /// paused or over the user interface; the shark's jaws while it is open-jawed. True when the line went out.
    /// </summary>
    public bool TryCast(Vector2 screenPoint)
    {
        if (bFishing || bPause || IsPointerOverUIObject(screenPoint))
        {
            return false;
        }
        if (SharkScript.bSharkActive)
        {
            shark?.OpenJaws();
            sharkCue?.Show(screenPoint);
            return false;
        }
        phase = CastPhase.Extending;
        caught = CastCatch.Nothing;

        var camera = World.MainCamera!;
        var world = camera.ScreenToWorld(screenPoint);
        TargetPos = new Vector2(world.X, world.Y);

        PenguinAnim.SetBool("bFishing", true);
        PenguinAnim.Play(LevelGear.CastState);

        if (CatchCreature())
        {
            return true;
        }
        if (bFisnigWithNet)
        {
            IspitivanjePecanjaMrezom();
        }
        else
        {
            StartRoutine(nameof(IspitivanjePecanjaStapom), Wait.EndOfFrame, _ispitivanjePecanjaStapom);
        }
        return true;
    }

    /// <summary>
    /// The test on the layer "Octopus", where only the first collider counts: the jellyfish inside the fishing
    /// area's x range gives up its chest, the octopus comes along itself (with the fish around it, in the net).
    /// True when one was hit.
    /// </summary>
    private bool CatchCreature()
    {
        if (World.Physics.OverlapCircleAll(TargetPos, catchTestSize, "Octopus", _hits) == 0)
        {
            return false;
        }
        var hit = _hits[0];
        if (hit.GameObject.Name == "medusa")
        {
            var area = AllFishesController.Instance!;
            float x = hit.Transform.Position.X;
            float left = area.LimitTopLeft.Position.X;
            float right = area.LimitBottomRight.Position.X;
            if (!(x > Math.Min(left, right) && x < Math.Max(left, right)))
            {
                return false;
            }
            caught = CastCatch.Jellyfish;
            chestReward = medusa.chestReward;
            medusa.MedusaCaught();
            var aim = (chestReward.Length > 0 ? medusa.chest : medusa.octopus).Position;
            TargetPos = new Vector2(aim.X, aim.Y);
            AimLine();
            return true;
        }
        caught = CastCatch.Octopus;
        chestReward = "";
        var position = hit.Transform.Position;
        TargetPos = new Vector2(position.X, position.Y);
        oktopod.OctopusCaught();
        AimLine();
        var sounds = SoundManager.Instance;
        sounds?.Play_Sound(sounds.FishCaught);
        if (bFisnigWithNet)
        {
            IspitivanjePecanjaMrezom();
        }
        return true;
    }

    /// <summary>Whether any user-interface element lies under the pointer.</summary>
    public bool IsPointerOverUIObject() => IsPointerOverUIObject(Input.PointerPosition);

    private bool IsPointerOverUIObject(Vector2 screenPoint)
    {
        var events = World.FindFirst<EventSystem>();
        return events is not null && events.IsPointerOverUi(screenPoint);
    }

    /// <summary>The rod's catch test, at the end of the cast's frame: the single fish nearest the tap.</summary>
    public void IspitivanjePecanjaStapom()
    {
        fc = null;
        int count = World.Physics.OverlapCircleAll(TargetPos, catchTestSize, "Fish", _hits);
        if (count > 0)
        {
            caught |= CastCatch.Fish;
            var nearest = _hits[0];
            float best = Distance2D(nearest.Transform.Position, TargetPos);
            for (int i = 1; i < count; i++)
            {
                float d = Distance2D(_hits[i].Transform.Position, TargetPos);
                if (d < best)
                {
                    best = d;
                    nearest = _hits[i];
                }
            }
            var position = nearest.Transform.Position;
            TargetPos = new Vector2(position.X, position.Y);
            fc = nearest.GetComponent<FishController>();
            if (fc is not null)
            {
                fc.FishCaught();
                // The rod's fish stops its own movement; the line carries it from here.
                fc.Enabled = false;
                TakeFromSchool(fc);
            }
        }
        AimLine();
    }

    /// <summary>The net's catch test, at once: up to five fish around the tap.</summary>
    public void IspitivanjePecanjaMrezom()
    {
        int count = World.Physics.OverlapCircleAll(TargetPos, catchTestSize, "Fish", _hits);
        if (count > 0)
        {
            caught |= CastCatch.Fish;
            fcNet = new FishController?[Math.Min(count, Gear.Net.MostFish)];
            for (int i = 0; i < fcNet.Length; i++)
            {
                var fish = _hits[i].GetComponent<FishController>();
                if (fish is null)
                {
                    continue;
                }
                fishCount++;
                newfishCount++;
                FishCount.Value = NumberText.Of(fishCount);
                fcNet[i] = fish;
                fish.FishCaught();
                TakeFromSchool(fish);
            }
        }
        AimLine();
    }

    /// <summary>
    /// Moves a caught fish to the line's parent. A school goes, after the gear's delay, once its last fish is
    /// taken; counting fish rather than children keeps the slots, which stay behind, from holding it in the sea.
    /// </summary>
    private void TakeFromSchool(FishController fish)
    {
        var school = fish.Transform.Parent;
        bool lastFish = school is not null && FishIn(school) == 1;
        fish.Transform.SetParent(FishingString.Parent);
        if (lastFish)
        {
            Destroy(school!.GameObject, LevelGear.SchoolRemovalDelaySeconds);
        }
    }

    private static int FishIn(Transform school)
    {
        int count = 0;
        var children = school.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject.GetComponent<FishController>() is not null)
            {
                count++;
            }
        }
        return count;
    }

    private void AimLine()
    {
        var origin = FishingString.Position;
        TargetDist = Distance2D(origin, TargetPos);
        float angle = (MathF.Atan2(TargetPos.Y - origin.Y, TargetPos.X - origin.X) * 57.29578f) + 90f;
        FishingStringEndRot = new Vector3(0, 0, angle);
        FishingString.LocalEulerAngles = FishingStringEndRot;
        FishingStringEndSize = new Vector2(FishingStringStartSize.X, FishingStringStartLength * TargetDist / FishingStringStartDist);
    }

    /// <summary>
    /// The line's motion, one fixed step of it. A pause holds the cast where it is. A miss turns back in the step
    /// that reaches full length, and the line settles in the step that brings it back to rest.
    /// </summary>
    public void FixedUpdate()
    {
        if (bPause)
        {
            return;
        }
        float dt = Time.FixedDeltaTime;
        switch (phase)
        {
            case CastPhase.Extending:
                Extend(dt);
                if (phase == CastPhase.Retracting)
                {
                    goto case CastPhase.Retracting;
                }
                break;
            case CastPhase.Retracting:
                Retract(dt);
                if (phase == CastPhase.Settling)
                {
                    goto case CastPhase.Settling;
                }
                break;
            case CastPhase.Settling:
                Settle(dt);
                break;
            case CastPhase.Idle:
            case CastPhase.Holding:
                break;
        }
    }

    /// <summary>The line grows towards the target; at full length a catch is held, a miss turns back.</summary>
    private void Extend(float dt)
    {
        var size = FishingString.SizeDelta;
        if (size.Y < FishingStringEndSize.Y)
        {
            FishingString.SizeDelta = size with { Y = size.Y + (stringSpeed * dt) };
            if (bScaleEnd)
            {
                var end = FishingStringEnd.Transform;
                end.LocalScale = Interpolate.Lerp(end.LocalScale, 4f * FishingStringEndStartScale, 2f * dt);
            }
            if (bFisnigWithNet)
            {
                foreach (var fish in fcNet)
                {
                    if (fish is not null && fish.bScaleWhenCaught)
                    {
                        Grow(fish, dt);
                    }
                }
            }
            else if (fc is not null && fc.bScaleWhenCaught)
            {
                Grow(fc, dt);
            }
            return;
        }
        if (caught == CastCatch.Nothing)
        {
            phase = CastPhase.Retracting;
            return;
        }
        phase = CastPhase.Holding;
        if (bFishCaught)
        {
            StartRoutine(nameof(PlayAnimCatchFish), Wait.ForSeconds(HoldSeconds), _playAnimCatchFish);
            if (bOctopusCaught && bFisnigWithNet)
            {
                StartRoutine(nameof(OctopodCaught), Wait.ForSeconds(HoldSeconds), _octopodCaught);
            }
        }
        else if (bMedusaCaught)
        {
            StartRoutine(nameof(MedusaCaught), Wait.ForSeconds(HoldSeconds), _medusaCaught);
        }
        else
        {
            StartRoutine(nameof(OctopodCaught), Wait.ForSeconds(HoldSeconds), _octopodCaught);
        }
    }

    private void Grow(FishController fish, float dt)
    {
        float size = LevelGear.GrowthWhenCaught;
        var scale = fish.Transform.LocalScale;
        // The sign of x is the fish's facing and stays as it is.
        var target = scale.X > 0 ? new Vector3(size, size, size) : new Vector3(-size, size, size);
        fish.Transform.LocalScale = Interpolate.Lerp(scale, target, 2f * dt);
    }

    /// <summary>The line shrinks; back at rest length the penguin shows the catch or the miss, and it settles.</summary>
    private void Retract(float dt)
    {
        var size = FishingString.SizeDelta;
        if (size.Y > FishingStringStartSize.Y)
        {
            FishingString.SizeDelta = size with { Y = size.Y - (stringSpeed * dt) };
            if (bFisnigWithNet)
            {
                foreach (var fish in fcNet)
                {
                    if (fish is not null)
                    {
                        fish.TargetPostition = NetClosed?.Transform;
                        fish.enablePositionOffset = false;
                    }
                }
            }
            return;
        }
        phase = CastPhase.Settling;
        settleSeconds = 0;
        var sounds = SoundManager.Instance;
        if (bFishCaught)
        {
            PenguinAnim.Play(LevelGear.CaughtState);
            sounds?.Play_Sound(sounds.FishCaught);
        }
        else if (caught == CastCatch.Nothing)
        {
            PenguinAnim.Play("PenguinFishMissedAnimation");
            sounds?.Play_Sound(sounds.FishMissed);
        }
    }

    /// <summary>The line turns back to its rest angle for 0.1 s, then the cast ends and its catch lands.</summary>
    private void Settle(float dt)
    {
        settleSeconds += dt;
        if (settleSeconds <= 0.1f)
        {
            FishingString.LocalEulerAngles = Interpolate.Lerp(FishingStringEndRot, FishingStringStartRot, settleSeconds * 10f);
            PenguinAnim.SetBool("bFishing", false);
            return;
        }
        FishingString.SizeDelta = FishingStringStartSize;
        FishingString.LocalEulerAngles = FishingStringStartRot;
        phase = CastPhase.Idle;
        FishingStringEnd.Transform.LocalScale = FishingStringEndStartScale;
        EndOfCast();
    }

    /// <summary>How long the hook or net holds at full length before the line comes back.</summary>
    private const float HoldSeconds = 0.3f;

    /// <summary>A hold routine's 0.3 s are up: the line comes back with what the hook or net closed on.</summary>
    private void EndHold()
    {
        if (phase == CastPhase.Holding)
        {
            phase = CastPhase.Retracting;
        }
    }

    private void EndOfCast()
    {
        if (bMedusaCaught)
        {
            OpenChest();
        }
        else if (bOctopusCaught)
        {
            ShowOpenNet();
            oktopod.OctopusCaughtEnd();
            bPause = true;
            ShowPopUpThatClosesItself(PopUpOctopusInk, nameof(closePopupInk), closePopupInk);
        }
        if (!bFishCaught)
        {
            return;
        }
        if (bFisnigWithNet)
        {
            ShowOpenNet();
            for (int i = 0; i < fcNet.Length; i++)
            {
                if (fcNet[i] is { } fish)
                {
                    GameData.CollectedCoins++;
                    fish.MoveToBucket(Bucket);
                    fcNet[i] = null;
                }
            }
            FishCount.Value = NumberText.Of(fishCount);
            ShowAll(GameCoins, GameData.CollectedCoins);
            return;
        }
        GameData.CollectedCoins++;
        fishCount++;
        newfishCount++;
        FishCount.Value = NumberText.Of(fishCount);
        ShowAll(GameCoins, GameData.CollectedCoins);
        fc?.MoveToBucket(Bucket);
        fc = null;
    }

    /// <summary>Held at full length with fish: close the hook or net on them and bring them home.</summary>
    public void PlayAnimCatchFish()
    {
        EndHold();
        FishingStringEnd.Transform.LocalScale = FishingStringEndStartScale;
        if (!bFisnigWithNet)
        {
            fc?.Transform.SetParent(FishingStringEnd.Transform);
        }
        else if (bScaleEnd)
        {
            NetOpen?.Enabled = false;
            NetClosed?.Enabled = true;
            foreach (var fish in fcNet)
            {
                fish?.Transform.SetParent(FishingStringEnd.Transform);
            }
        }
    }

    /// <summary>
    /// The chest is home: its reward's popup opens and the level pauses behind it. Without a popup for the reward
    /// (a jellyfish caught before its first crossing) nothing would ever close it again, so the level plays on.
    /// </summary>
    private void OpenChest()
    {
        var popup = chestReward switch
        {
            "gold" => PopUpGoldChest,
            "time" => PopUpTimeChest,
            "empty" => PopUpEmptyChest,
            _ => null,
        };
        if (popup is null)
        {
            Log.Write($"No chest popup for the reward \"{chestReward}\"; the level plays on");
        }
        ShowPopUpThatClosesItself(popup, nameof(closePopupCatched), closePopupCatched);
        medusa.MedusaCaughtEnd();
        ShowOpenNet();
        if (popup is not null)
        {
            bPause = true;
        }
        else
        {
            medusa.ChestCaptured();
        }
    }

    private void ShowPopUpThatClosesItself(GameObject? popup, string routineName, RoutineStep[] closing)
    {
        if (popup is null)
        {
            return;
        }
        menuManager.ShowPopUpMenu(popup);
        closingPopUp = popup;
        bPopUpAutoHide = true;
        StartRoutine(routineName, closing);
    }

    /// <summary>Held at full length on the jellyfish: the chest (or the jellyfish itself) follows the hook home.</summary>
    public void MedusaCaught()
    {
        EndHold();
        medusa.bCopyPos = true;
        medusa.CopyPos = FishingStringEnd.Transform;
        CloseHookOnCreature();
    }

    /// <summary>Held at full length on the octopus: it follows the hook home.</summary>
    public void OctopodCaught()
    {
        EndHold();
        oktopod.bCopyPos = true;
        oktopod.CopyPos = FishingStringEnd.Transform;
        CloseHookOnCreature();
    }

    private void CloseHookOnCreature()
    {
        FishingStringEnd.Transform.LocalScale = FishingStringEndStartScale;
        if (bScaleEnd)
        {
            NetOpen?.Enabled = false;
            NetClosed?.Enabled = true;
        }
    }

    private void ShowOpenNet()
    {
        NetOpen?.Enabled = true;
        NetClosed?.Enabled = false;
    }
}
