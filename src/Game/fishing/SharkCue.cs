using System.Numerics;
using Platform.Animation;
using Platform.Core;
using Platform.Scheduling;
using Platform.Ui;

namespace PenguinCove.Fishing;

/// <summary>
/// Why a tap did not cast while the shark is open-jawed: a short bubble at the tap, so a player learns to wait for
/// it to swim by. It pops up where the tap was, kept inside the window, and goes by itself.
/// </summary>
public sealed class SharkCue : Behaviour
{
    public const float ShownSeconds = 1.8f;

    /// <summary>The bubble, laid over the heads-up display; its tail points down at the tap.</summary>
    public RectTransform Bubble = null!;

    public Animator? BubbleAnim;

    private readonly Action _hideLater;

    public SharkCue() => _hideLater = HideLater;

    /// <summary>Shows the bubble over a screen point, or moves it there and shows it anew.</summary>
    public void Show(Vector2 screenPoint)
    {
        var canvas = Bubble.Parent as RectTransform;
        float scale = Canvas.RootOf(Bubble.GameObject)?.ScaleFactor ?? 1f;
        var screen = World.Screen;
        var size = Bubble.SizeDelta;
        // Canvas units from the middle of the screen, y up, with the tail's tip on the tap.
        var point = new Vector2(screenPoint.X - (screen.Width / 2f), (screen.Height / 2f) - screenPoint.Y) / scale;
        var place = point + new Vector2(0, size.Y / 2f);
        if (canvas is not null)
        {
            var half = (canvas.Size - size) / 2f;
            place = Vector2.Clamp(place, -half, half);
        }
        Bubble.AnchoredPosition = place;
        Bubble.GameObject.SetActive(true);
        BubbleAnim?.Play(PopState);
        StopAllRoutines();
        StartRoutine(nameof(HideLater), Wait.ForSeconds(ShownSeconds), _hideLater);
    }

    public void HideLater() => Bubble.GameObject.SetActive(false);

    /// <summary>The bubble's animation state: it pops up, holds, and fades at the end.</summary>
    public const string PopState = "Pop";
}
