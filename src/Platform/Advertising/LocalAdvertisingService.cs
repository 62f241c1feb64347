using Platform.Core;
using Platform.Diagnostics;
using Platform.Scheduling;

namespace Platform.Advertising;

/// <summary>
/// An advertising service that needs no network: an advert loads after a set delay (or fails to, when told to),
/// and is shown by the presenter the game supplies. Its clock is real time, so it keeps loading while the game's
/// time stands still. Events wait in a queue and are raised once a frame, from <see cref="Update"/>.
/// </summary>
public sealed class LocalAdvertisingService : IAdvertisingService
{
    private static readonly AdReward GrantedReward = new("reward", 1);

    private readonly Queue<AdEvent> _events = new();
    private readonly List<LocalAd> _loading = new();
    private readonly Log _log;
    private double _now;

    public LocalAdvertisingService(LocalAdSettings settings, Log log)
    {
        Settings = settings;
        _log = log;
    }

    public LocalAdSettings Settings { get; set; }

    /// <summary>What shows the adverts; with none, every show fails.</summary>
    public IAdPresenter? Presenter { get; set; }

    public bool IsInitialized { get; private set; }

    /// <summary>The request of the last load, with the test devices it named.</summary>
    public AdRequest? LastRequest { get; private set; }

    /// <summary>A service for the world, advanced at every frame by a routine of its own.</summary>
    public static LocalAdvertisingService Attach(World world, LocalAdSettings settings)
    {
        var service = new LocalAdvertisingService(settings, world.Log);
        world.Scheduler.Start(null, "LocalAdvertising", service.EveryFrame(world));
        return service;
    }

    public void Initialize(string appKey)
    {
        IsInitialized = true;
        _log.Write(Settings.FailToLoad
            ? "Advertising: the local service is told to fail every load."
            : $"Advertising: the local service loads adverts in {Settings.LoadDelaySeconds:0.##} s.");
    }

    public AdRequest BuildRequest(IReadOnlyList<string> testDevices) => new([.. testDevices]);

    public IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position) => new LocalBanner(this, size, position);

    public IInterstitialAd CreateInterstitial(string unitId) => new LocalFullWindowAd(this, AdFormat.Interstitial);

    public IRewardedAd CreateRewarded(string unitId) => new LocalFullWindowAd(this, AdFormat.Rewarded);

    /// <summary>
    /// Finishes the loads that are due, then raises the events queued before this call; those that their
    /// handlers cause wait for the next one, so a handler that reloads at once cannot spin within a frame.
    /// </summary>
    public void Update(float unscaledDeltaSeconds)
    {
        _now += unscaledDeltaSeconds;
        for (int i = _loading.Count - 1; i >= 0; i--)
        {
            var ad = _loading[i];
            if (ad.LoadDue <= _now + 1e-9)
            {
                _loading.RemoveAt(i);
                ad.FinishLoad(IsInitialized && !Settings.FailToLoad);
            }
        }
        for (int count = _events.Count; count > 0; count--)
        {
            var e = _events.Dequeue();
            try
            {
                e.Ad.Raise(e.Kind, e.Message);
            }
            catch (Exception problem)
            {
                _log.Write($"Advertising: a handler of {e.Kind} failed: {problem.GetType().Name}: {problem.Message}");
            }
        }
    }

    private IEnumerator<Wait> EveryFrame(World world)
    {
        while (true)
        {
            Update(world.Time.UnscaledDeltaTime);
            yield return Wait.NextFrame;
        }
    }

    private void Post(LocalAd ad, AdEventKind kind, string message = "") => _events.Enqueue(new AdEvent(ad, kind, message));

    private enum AdEventKind : byte { Loaded, FailedToLoad, Opening, FailedToShow, EarnedReward, Closed }

    private readonly record struct AdEvent(LocalAd Ad, AdEventKind Kind, string Message);

    private enum AdState : byte { Created, Loading, Loaded, Failed, Showing, Shown, Destroyed }

    /// <summary>What every kind of advert shares: its load, and events that stop once it is destroyed.</summary>
    private abstract class LocalAd(LocalAdvertisingService service)
    {
        protected LocalAdvertisingService Service { get; } = service;

        protected AdState State { get; set; } = AdState.Created;

        public double LoadDue { get; private set; }

        public void Load(AdRequest request)
        {
            Service.LastRequest = request;
            if (State is AdState.Showing or AdState.Shown or AdState.Destroyed)
            {
                Service.Post(this, AdEventKind.FailedToLoad, "this advert was already shown or destroyed; create a new one");
                return;
            }
            State = AdState.Loading;
            LoadDue = Service._now + Service.Settings.LoadDelaySeconds;
            if (!Service._loading.Contains(this))
            {
                Service._loading.Add(this);
            }
        }

        public void FinishLoad(bool succeeded)
        {
            if (State != AdState.Loading)
            {
                return;
            }
            if (succeeded)
            {
                State = AdState.Loaded;
                OnLoaded();
                Service.Post(this, AdEventKind.Loaded);
            }
            else
            {
                State = AdState.Failed;
                Service.Post(this, AdEventKind.FailedToLoad, Service.IsInitialized ? "no fill: the local service is told to fail" : "the service is not initialised");
            }
        }

        public void Destroy()
        {
            if (State == AdState.Destroyed)
            {
                return;
            }
            Service._loading.Remove(this);
            OnDestroyed();
            State = AdState.Destroyed;
        }

        public event Action? Loaded;

        public event Action<string>? FailedToLoad;

        public event Action? Opening;

        public void Raise(AdEventKind kind, string message)
        {
            if (State == AdState.Destroyed)
            {
                return;
            }
            switch (kind)
            {
                case AdEventKind.Loaded:
                    Loaded?.Invoke();
                    break;
                case AdEventKind.FailedToLoad:
                    FailedToLoad?.Invoke(message);
                    break;
                case AdEventKind.Opening:
                    Opening?.Invoke();
                    break;
                default:
                    OnEvent(kind, message);
                    break;
            }
        }

        protected virtual void OnLoaded()
        {
        }

        protected virtual void OnDestroyed()
        {
        }

        /// <summary>The events only some kinds of advert have.</summary>
        protected virtual void OnEvent(AdEventKind kind, string message)
        {
        }
    }

    private sealed class LocalBanner : LocalAd, IBannerAd
    {
        private readonly BannerShowing _showing;

        public LocalBanner(LocalAdvertisingService service, AdSize size, AdPosition position)
            : base(service) => _showing = new BannerShowing(size, position, () => Service.Post(this, AdEventKind.Opening));

        protected override void OnLoaded() => Service.Presenter?.ShowBanner(_showing);

        protected override void OnDestroyed()
        {
            if (State == AdState.Loaded)
            {
                Service.Presenter?.HideBanner(_showing);
            }
        }
    }

    /// <summary>An interstitial, or a rewarded video when it grants a reward at the end of its spot.</summary>
    private sealed class LocalFullWindowAd(LocalAdvertisingService service, AdFormat format) : LocalAd(service), IRewardedAd
    {
        public event Action<string>? FailedToShow;

        public event Action<AdReward>? UserEarnedReward;

        public event Action? Closed;

        public bool IsLoaded => State == AdState.Loaded;

        public void Show()
        {
            if (State != AdState.Loaded)
            {
                Service.Post(this, AdEventKind.FailedToShow, "the advert is not loaded");
                return;
            }
            var showing = new FullWindowShowing(format, PlayedToEnd, WasClosed);
            if (Service.Presenter?.ShowFullWindow(showing) != true)
            {
                Service.Post(this, AdEventKind.FailedToShow, "nothing can show an advert now");
                return;
            }
            State = AdState.Showing;
            Service.Post(this, AdEventKind.Opening);
        }

        private void PlayedToEnd()
        {
            if (format == AdFormat.Rewarded)
            {
                Service.Post(this, AdEventKind.EarnedReward);
            }
        }

        private void WasClosed()
        {
            if (State == AdState.Showing)
            {
                State = AdState.Shown;
            }
            Service.Post(this, AdEventKind.Closed);
        }

        protected override void OnEvent(AdEventKind kind, string message)
        {
            switch (kind)
            {
                case AdEventKind.FailedToShow:
                    FailedToShow?.Invoke(message);
                    break;
                case AdEventKind.EarnedReward:
                    UserEarnedReward?.Invoke(GrantedReward);
                    break;
                case AdEventKind.Closed:
                    Closed?.Invoke();
                    break;
            }
        }
    }
}
