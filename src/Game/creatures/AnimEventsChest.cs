using System.Numerics;
using PenguinCove.Audio;
using PenguinCove.Fishing;
using PenguinCove.GameState;
using Platform.Animation;
using Platform.Core;
using Platform.Scheduling;

namespace PenguinCove.Creatures;

/// <summary>
/// The chest popups' animation events, on the chest's animator: they pay the reward (three coins of 5 flying to
/// the level's coin counter, or 15 seconds on the clock), play the reward's sound and animate the penguin.
/// </summary>
public sealed class AnimEventsChest : Behaviour
{
    public const int CoinValue = 5;
    public const int ExtraSeconds = 15;

    public Transform Coin1 = null!;
    public Transform Coin2 = null!;
    public Transform Coin3 = null!;
    public Transform Coin1a = null!;
    public Transform Coin2a = null!;
    public Transform Coin3a = null!;
    public Transform CoinsDestination = null!;
    private Vector3 lp1;
    private Vector3 lp2;
    private Vector3 lp3;
    public Animator Pingvin = null!;

    public void AnimEvent_CollectCoins()
    {
        lp1 = Coin1.Position;
        lp2 = Coin2.Position;
        lp3 = Coin3.Position;
        Launch(Coin1a, lp1);
        Launch(Coin2a, lp2);
        Launch(Coin3a, lp3);
        StartRoutine(nameof(MoveToDestination), MoveToDestination());
    }

    private static void Launch(Transform coin, Vector3 from)
    {
        coin.GameObject.SetActive(true);
        coin.Position = from;
    }

    public void AnimEvent_EndCollectCoins() => StopRoutine(nameof(MoveToDestination));

    /// <summary>
    /// Flies the coins to the counter, the second and third a little after the first, two thirds of a second
    /// each; every coin that arrives pays 5.
    /// </summary>
    public IEnumerator<Wait> MoveToDestination()
    {
        float m = 0;
        var end = CoinsDestination.Position;
        for (bool first = true; ; first = false)
        {
            if (!first)
            {
                m += Time.DeltaTime * 1.5f;
                PayOneArrived(m);
            }
            if (m >= 2f)
            {
                break;
            }
            Coin1a.Position = Interpolate.Lerp(lp1, end, m);
            Coin2a.Position = Interpolate.Lerp(lp2, end, m - 0.6f);
            Coin3a.Position = Interpolate.Lerp(lp3, end, m - 0.8f);
            yield return Wait.EndOfFrame;
        }
        yield return Wait.EndOfFrame;
    }

    /// <summary>One coin at most a frame, so each arrival shows on the counter.</summary>
    private void PayOneArrived(float m)
    {
        if (Coin1a.GameObject.ActiveSelf && m > 1f)
        {
            Pay(Coin1a);
        }
        else if (Coin2a.GameObject.ActiveSelf && m > 1.6f)
        {
            Pay(Coin2a);
        }
        else if (Coin3a.GameObject.ActiveSelf && m > 1.8f)
        {
            Pay(Coin3a);
        }
    }

    private static void Pay(Transform coin)
    {
        coin.GameObject.SetActive(false);
        GameData.CollectedCoins += CoinValue;
        Gameplay.Instance?.UpdateCoins();
    }

    public void AnimEvent_CollectTime() => GameData.TimeLeft += ExtraSeconds;

    public void AnimEvent_CollectEmpty()
    {
        if (SoundManager.Instance is { } sounds)
        {
            sounds.Play_Sound(sounds.ChestPopupEmpty);
        }
        Pingvin.SetTrigger("tSad");
    }

    public void AnimEvent_PengunHappy()
    {
        string reward = Gameplay.Instance?.chestReward ?? "";
        if (reward == "time" && SoundManager.Instance is { } timeSounds)
        {
            timeSounds.Play_Sound(timeSounds.ChestPopupTime);
        }
        else if (reward == "gold" && SoundManager.Instance is { } goldSounds)
        {
            goldSounds.Play_Sound(goldSounds.ChestPopupCoins);
        }
        Pingvin.SetTrigger("tHappy");
    }

    public void AnimEvent_PengunIdle() => Pingvin.SetTrigger("tIdle");
}
