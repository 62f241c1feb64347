using System.Numerics;
using PenguinCove.Audio;
using Platform.Advertising;
using Platform.Animation;
using Platform.Art;
using Platform.Core;
using Platform.Ui;

namespace PenguinCove.Rewards;

/// <summary>
/// Shows the local service's adverts: a full-window spot for the game itself, with a countdown and then a close
/// button, and a banner strip. While the spot is up the game beneath stands still, as a phone's game does behind
/// an advert, so a level granted by a video only runs once the player is back. The spot is posed from real time.
/// </summary>
public sealed class AdOverlay : Behaviour, IUpdate, IAdPresenter
{
    public const float SpotSeconds = 5f;

    // The spot's parts, back to front.
    public GameObject Spot = null!;
    public CanvasGroup SpotGroup = null!;
    public RectTransform Frame = null!;
    public RectTransform Burst = null!;
    public Image Sparkles = null!;
    public RectTransform Logo = null!;
    public Image Penguin = null!;
    public Image[] Fish = [];
    public RectTransform Tagline = null!;
    public Text TaglineText = null!;
    public GameObject CountdownBadge = null!;
    public Text CountdownText = null!;
    public Text CountdownCaption = null!;
    public GameObject ButtonCloseAd = null!;
    public GameObject RewardNote = null!;

    /// <summary>The penguin's poses in the order the spot shows them, and when each begins.</summary>
    public (Sprite Pose, float FromSeconds)[] PenguinPoses = [];

    /// <summary>Two frames for each fish, swapped as it swims.</summary>
    public (Sprite A, Sprite B)[] FishFrames = [];

    public string[] Taglines = [];

    public GameObject Banner = null!;
    public RectTransform BannerRect = null!;

    private static readonly string[] Seconds = ["0", "1", "2", "3", "4", "5"];

    // Where each fish swims across the sea at the foot of the frame, head first from the right, and when it sets off.
    private static readonly (float Y, float StartSeconds, float Bob)[] Swims = [(-440, 0.5f, 12), (-480, 1.3f, 8), (-420, 2.1f, 14)];
    private const float SwimSeconds = 3.2f;
    private const float SwimReach = 1150f;

    private FullWindowShowing? showing;
    private BannerShowing? banner;
    private float elapsed;
    private bool spotOver;
    private float timeScaleBefore = 1f;
    private int poseShown = -1;
    private float poseSince;

    /// <summary>Whether a full-window advert is up (for the back key, dumps and tests).</summary>
    public bool IsShowing => showing is not null;

    /// <summary>Seconds of the spot still to play; 0 once the close button shows.</summary>
    public float SecondsLeft => showing is null ? 0 : MathF.Max(0, SpotSeconds - elapsed);

    public bool ShowFullWindow(FullWindowShowing advert)
    {
        if (showing is not null)
        {
            return false;
        }
        showing = advert;
        elapsed = 0;
        spotOver = false;
        poseShown = -1;
        bool rewarded = advert.Format == AdFormat.Rewarded;
        CountdownCaption.Value = rewarded ? "Reward in" : "Advert ends in";
        CountdownBadge.SetActive(true);
        ButtonCloseAd.SetActive(false);
        RewardNote.SetActive(false);
        Spot.SetActive(true);
        timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0;
        Pose(0);
        return true;
    }

    public void ShowBanner(BannerShowing shown)
    {
        banner = shown;
        // The service measures banners in density-independent pixels; two canvas units each read the same here.
        BannerRect.SizeDelta = new Vector2(shown.Size.Width, shown.Size.Height) * 2;
        var edge = new Vector2(0.5f, shown.Position == AdPosition.Top ? 1 : 0);
        BannerRect.Anchor = edge;
        BannerRect.Pivot = edge;
        Banner.SetActive(true);
    }

    public void HideBanner(BannerShowing shown)
    {
        if (banner == shown)
        {
            banner = null;
            Banner.SetActive(false);
        }
    }

    /// <summary>The banner strip was pressed.</summary>
    public void BannerClicked() => banner?.ReportClicked();

    void IUpdate.Update()
    {
        if (showing is null)
        {
            return;
        }
        elapsed += Time.UnscaledDeltaTime;
        Pose(elapsed);
        if (!spotOver && elapsed >= SpotSeconds)
        {
            spotOver = true;
            CountdownBadge.SetActive(false);
            ButtonCloseAd.SetActive(true);
            RewardNote.SetActive(showing.Format == AdFormat.Rewarded);
            showing.ReportPlayedToEnd();
        }
    }

    /// <summary>"ButtonCloseAd": the player is back in the game, which runs on from where it stood.</summary>
    public void CloseAd()
    {
        if (showing is null || !spotOver)
        {
            return;
        }
        var closed = showing;
        showing = null;
        Spot.SetActive(false);
        Time.TimeScale = timeScaleBefore;
        SoundManager.Instance?.Play_ButtonClick();
        closed.ReportClosed();
    }

    /// <summary>Every moving part of the spot at a time into it; nothing here allocates.</summary>
    private void Pose(float t)
    {
        SpotGroup.Alpha = Eased(Ease.OutQuad, t / 0.3f);
        float frame = 0.94f + (0.06f * Eased(Ease.OutBack, t / 0.45f));
        Frame.LocalScale = new Vector3(frame, frame, 1);

        float pulse = 1 + (0.04f * MathF.Sin(t * MathF.Tau * 0.8f));
        Burst.LocalEulerAngles = new Vector3(0, 0, -24 * t);
        Burst.LocalScale = new Vector3(pulse, pulse, 1);
        Sparkles.Color = Sparkles.Color with { A = t < 0.8f ? 0 : 0.55f + (0.45f * MathF.Sin((t - 0.8f) * 6)) };

        float logo = t < 0.2f ? 0.2f : 0.2f + (0.8f * Eased(Ease.OutBack, (t - 0.2f) / 0.6f));
        Logo.LocalScale = new Vector3(logo, logo, 1);
        Logo.LocalEulerAngles = new Vector3(0, 0, 3 * MathF.Sin(t * 2.2f));

        PosePenguin(t);
        for (int i = 0; i < Fish.Length && i < Swims.Length; i++)
        {
            PoseFish(i, t);
        }

        float ribbon = Eased(Ease.OutBack, (t - 1.5f) / 0.5f);
        Tagline.LocalScale = new Vector3(ribbon, ribbon, 1);
        if (Taglines.Length > 0)
        {
            TaglineText.Value = Taglines[t < 3.4f || Taglines.Length == 1 ? 0 : 1];
        }
        CountdownText.Value = Seconds[Math.Clamp((int)MathF.Ceiling(SpotSeconds - t), 0, Seconds.Length - 1)];
    }

    /// <summary>The penguin changes pose as the spot goes on, with a little hop at each change.</summary>
    private void PosePenguin(float t)
    {
        int pose = 0;
        for (int i = 1; i < PenguinPoses.Length; i++)
        {
            if (t >= PenguinPoses[i].FromSeconds)
            {
                pose = i;
            }
        }
        if (pose != poseShown && PenguinPoses.Length > 0)
        {
            poseShown = pose;
            poseSince = t;
            Penguin.Sprite = PenguinPoses[pose].Pose;
        }
        float hop = 1 + (0.12f * (1 - Eased(Ease.OutQuad, (t - poseSince) / 0.3f)));
        Penguin.Transform.LocalScale = new Vector3(hop, hop, 1);
    }

    private void PoseFish(int i, float t)
    {
        var (y, start, bob) = Swims[i];
        float along = (t - start) / SwimSeconds;
        var fish = Fish[i];
        bool swimming = along is >= 0 and <= 1;
        fish.Enabled = swimming;
        if (!swimming)
        {
            return;
        }
        var rect = fish.RectTransform;
        rect.AnchoredPosition = new Vector2(SwimReach - (2 * SwimReach * along), y + (bob * MathF.Sin((t * 5) + i)));
        var (a, b) = FishFrames[i % FishFrames.Length];
        fish.Sprite = (int)(t * 5) % 2 == 0 ? a : b;
    }

    private static float Eased(Ease ease, float t) => Easing.Apply(ease, Math.Clamp(t, 0, 1));

    protected override void OnDestroy()
    {
        if (showing is not null)
        {
            Time.TimeScale = timeScaleBefore;
        }
    }
}
