using Platform.Core;
using Platform.Rendering;
using Platform.Ui;

namespace PenguinCove.Diagnostics;

/// <summary>
/// The frame rate averaged over <see cref="updateInterval"/>, written into the text on its own object: red below
/// 15, yellow below 25, green from there. Each frame's rate is scaled by the time scale, so a game held still
/// shows 0.00 FPS.
/// </summary>
public sealed class FPS_Counter : Behaviour, IUpdate
{
    public const float SlowFps = 15f;
    public const float FairFps = 25f;

    public float updateInterval = 0.5f;

    private float accum;
    private int frames;
    private float timeleft;
    private Text? FPS_Text;
    private readonly CachedText text = new();

    protected override void Start()
    {
        timeleft = updateInterval;
        FPS_Text = GetComponent<Text>();
    }

    public void Update()
    {
        // Real time: with a scaled one the interval would never end while the game is held still.
        float seconds = Time.UnscaledDeltaTime;
        timeleft -= seconds;
        if (seconds > 0)
        {
            accum += Time.TimeScale / seconds;
            ++frames;
        }
        if (timeleft > 0)
        {
            return;
        }
        float fps = frames > 0 ? accum / frames : 0f;
        if (FPS_Text is not null)
        {
            FPS_Text.Value = text.Clear().Append(fps, "F2").Append(" FPS").Keep();
            FPS_Text.Color = fps < SlowFps ? Color.Red : fps < FairFps ? Color.Yellow : Color.Green;
        }
        accum = 0;
        frames = 0;
        timeleft = updateInterval;
    }
}
