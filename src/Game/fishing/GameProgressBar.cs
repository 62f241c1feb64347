using System.Numerics;
using Platform.Core;
using Platform.Scheduling;
using Platform.Ui;

namespace PenguinCove.Fishing;

/// <summary>
/// A bar that slides down into view, fills in equal steps and slides up out of view, on request of the scene's
/// own data; the fishing play does not call it.
/// </summary>
public sealed class GameProgressBar : Behaviour
{
    public Image ProgressFill = null!;
    public int TotalSteps;
    private float step;
    private readonly Vector2 hidePos = new(0, 80);
    private readonly Vector2 endPosition = new(0, -226);
    private RectTransform recTr = null!;

    protected override void Start()
    {
        ProgressFill.FillAmount = 0;
        recTr = GameObject.RectTransform;
        // Out of sight until shown: the bar's canvas places it above the top edge here.
        recTr.AnchoredPosition = hidePos;
    }

    public void ShowProgressBar()
    {
        ProgressFill.FillAmount = 0;
        step = 1f / TotalSteps;
        recTr.AnchoredPosition = hidePos;
        StartRoutine(nameof(MoveDown), MoveDown());
    }

    public void HideProgressBar() => StartRoutine(nameof(MoveUp), MoveUp());

    public void IncreaseBar() => StartRoutine(nameof(Incrising), Incrising());

    public IEnumerator<Wait> MoveDown() => Slide(endPosition);

    public IEnumerator<Wait> MoveUp() => Slide(hidePos);

    /// <summary>Eases in over about a second, fast at first: each frame closes the fraction u of what is left.</summary>
    private IEnumerator<Wait> Slide(Vector2 to)
    {
        float u = 0;
        do
        {
            u += Time.DeltaTime;
            recTr.AnchoredPosition = Vector2.Lerp(recTr.AnchoredPosition, to, MathF.Min(u, 1f));
            yield return Wait.EndOfFrame;
        }
        while (u < 1f);
        recTr.AnchoredPosition = to;
    }

    /// <summary>Fills one step in about half a second; before the bar is first shown a step is nothing.</summary>
    public IEnumerator<Wait> Incrising()
    {
        float p = 0;
        while (p <= step && step > 0)
        {
            float add = step * Time.DeltaTime * 2f;
            ProgressFill.FillAmount += add;
            p += add;
            yield return Wait.EndOfFrame;
        }
    }
}
