using PenguinCove.Audio;
using PenguinCove.GameState;
using PenguinCove.Menus;
using Platform.Animation;
using Platform.Core;
using Platform.Ui;

namespace PenguinCove.Fishing;

/// <summary>
/// The level clock, beside the fishing controller: once a second it counts the time left down while the level
/// runs, shows it as minutes and seconds, blinks and ticks through the last ten seconds, and ends the level.
/// </summary>
public sealed class GameTimer : Behaviour
{
    public Text txtTimeLeft = null!;
    private Animator? animTimeLeft;

    // Every text the clock can show, made once: the tick never builds a string.
    private static readonly string[] Shown = MakeShown(75 * 4);

    protected override void Start()
    {
        animTimeLeft = txtTimeLeft.GameObject.GetComponent<Animator>();
        InvokeRepeating(nameof(TimerTick), 0f, 1f);
    }

    public void TimerTick()
    {
        var level = Gameplay.Instance;
        if (level is { bPause: false })
        {
            GameData.TimeLeft--;
            if (GameData.TimeLeft <= 0)
            {
                GameData.TimeLeft = 0;
                level.OutOfTime();
                GameData.bOutOfTime = true;
            }
        }
        int left = GameData.TimeLeft;
        txtTimeLeft.Value = Format(left);
        animTimeLeft?.SetBool("bTimerBlink", left is >= 1 and <= 10);
        animTimeLeft?.SetBool("bTimerCalm", PlayerSettings.ReducedMotion);

        if (SoundManager.Instance is not { } sounds)
        {
            return;
        }
        bool pausedBehindPause = level is { bPause: true } && MenuManager.activeMenu == "PopUpPause";
        if (left > 10 || left <= 0 || pausedBehindPause)
        {
            sounds.Stop_Sound(sounds.TimeCountdown);
        }
        else
        {
            sounds.Play_Sound(sounds.TimeCountdown);
        }
    }

    /// <summary>"0:00" for no time left; otherwise minutes, then the seconds in two digits: 75 is "1:15".</summary>
    public static string Format(int timeLeft)
    {
        if (timeLeft <= 0)
        {
            return "0:00";
        }
        return timeLeft < Shown.Length ? Shown[timeLeft] : Compose(timeLeft);
    }

    private static string Compose(int timeLeft) => $"{timeLeft / 60}:{timeLeft % 60:00}";

    private static string[] MakeShown(int count)
    {
        var shown = new string[count];
        for (int i = 0; i < count; i++)
        {
            shown[i] = Compose(i);
        }
        return shown;
    }
}
