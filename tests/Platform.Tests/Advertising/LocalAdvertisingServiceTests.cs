/*
 * Checks the local advertising service without a window or a real advert: a fake presenter records
 * what it is asked to show, and the tests play the user by reporting on that showing. Time passes
 * only when Run or a test calls Update, except in the one test that attaches the service to a
 * world. Loads, shows and reports only queue their events, and the next due Update raises them, so
 * the tests assert both before and after an update. Record turns the events into a list of strings
 * whose order can be compared.
 */
using Platform.Advertising;
using Platform.Diagnostics;
using Platform.Storage;

namespace Platform.Tests.Advertising;

public class LocalAdvertisingServiceTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Shows whatever it is given, or refuses when told to, and remembers it.</summary>
    private sealed class Presenter : IAdPresenter
    {
        /// <summary>
        /// Refusing makes ShowFullWindow return false and leave Shown untouched, which is how the
        /// service learns that no advert came up.
        /// </summary>
        public bool Refuse { get; set; }

        public FullWindowShowing? Shown { get; private set; }

        public BannerShowing? Banner { get; private set; }

        public bool ShowFullWindow(FullWindowShowing showing)
        {
            if (Refuse)
            {
                return false;
            }
            Shown = showing;
            return true;
        }

        public void ShowBanner(BannerShowing banner) => Banner = banner;

        /// <summary>
        /// Clears the slot only for the banner that is in it, so hiding an older banner would not
        /// remove a newer one.
        /// </summary>
        public void HideBanner(BannerShowing banner) => Banner = Banner == banner ? null : Banner;
    }

    /// <summary>
    /// The default delay of 0.8 seconds is shorter than the one second that tests pass to Run, so a
    /// single Run(service, 1) completes a load. Without initialize the service is left as
    /// constructed, for the case where loading must fail.
    /// </summary>
    private static (LocalAdvertisingService Service, Presenter Presenter) Service(float delay = 0.8f, bool fail = false, bool initialize = true)
    {
        var presenter = new Presenter();
        var service = new LocalAdvertisingService(new LocalAdSettings(delay, fail), Log.InMemory()) { Presenter = presenter };
        if (initialize)
        {
            service.Initialize("app-key");
        }
        return (service, presenter);
    }

    private static void Run(LocalAdvertisingService service, double seconds)
    {
        // The small slack keeps rounding in the summed frames from adding a step: 0.45 seconds
        // make 27 updates and 0.1 seconds make 6.
        for (double t = 0; t < seconds - 1e-9; t += Frame)
        {
            service.Update(Frame);
        }
    }

    /// <summary>Every event of a rewarded video, in the order raised.</summary>
    private static List<string> Record(IRewardedAd ad)
    {
        // The list is returned while the handlers still hold it, so it keeps growing and a test
        // can read it again after later updates.
        var events = new List<string>();
        ad.Loaded += () => events.Add("loaded");
        ad.FailedToLoad += m => events.Add("failed to load: " + m);
        ad.Opening += () => events.Add("opening");
        ad.FailedToShow += m => events.Add("failed to show: " + m);
        ad.UserEarnedReward += r => events.Add($"reward {r.Amount}");
        ad.Closed += () => events.Add("closed");
        return events;
    }

    [Theory]
    [InlineData(false, true, "loaded")]
    [InlineData(true, true, "failed to load: no fill: the local service is told to fail")]
    [InlineData(false, false, "failed to load: the service is not initialised")]
    public void A_load_ends_after_the_delay_and_its_event_comes_from_an_update(bool fail, bool initialize, string outcome)
    {
        var (service, _) = Service(delay: 0.5f, fail: fail, initialize: initialize);
        var video = service.CreateRewarded("unit");
        var events = Record(video);

        video.Load(service.BuildRequest(["A1"]));
        // After 27 updates 0.45 of the 0.5 seconds have passed, and the 6 updates further down
        // bring it to 0.55. Failures keep to the same delay as successes, even for a service that
        // was not initialised.
        Run(service, 0.45);
        Assert.Empty(events);
        Assert.False(video.IsLoaded);

        Run(service, 0.1);
        Assert.Equal([outcome], events);
        Assert.Equal(outcome == "loaded", video.IsLoaded);
        // The request is remembered whatever the outcome of the load.
        Assert.Equal(["A1"], service.LastRequest!.TestDevices);
    }

    [Fact]
    public void A_service_attached_to_a_world_loads_in_real_time_while_the_game_time_stands_still()
    {
        using var world = TestWorld.Create();
        // Attach ties the service to the world's frames, so this test never calls Update itself.
        var service = LocalAdvertisingService.Attach(world, new LocalAdSettings(0.5f, false));
        service.Initialize("app-key");
        var video = service.CreateRewarded("unit");
        video.Load(service.BuildRequest([]));
        world.Time.TimeScale = 0;

        // At 60 frames a second, 25 frames are 0.42 seconds and the 10 after them make 0.58, on
        // either side of the 0.5 second delay. The time scale of zero must not hold the load back.
        world.Run(25);
        Assert.False(video.IsLoaded);
        world.Run(10);

        Assert.True(video.IsLoaded);
        Assert.Equal(0, world.Time.Time);
    }

    [Fact]
    public void A_rewarded_video_opens_earns_its_reward_at_the_end_of_its_spot_closes_and_shows_only_once()
    {
        var (service, presenter) = Service();
        var video = service.CreateRewarded("unit");
        var events = Record(video);
        video.Load(service.BuildRequest([]));
        Run(service, 1);

        // Show hands the advert to the presenter and uses it up within the call, although the
        // opening event waits for an update.
        video.Show();
        Assert.False(video.IsLoaded, "a shown advert is used up");
        Assert.Equal(AdFormat.Rewarded, presenter.Shown!.Format);
        presenter.Shown.ReportPlayedToEnd();
        // A presenter may report the same thing twice; the viewer must still get one reward and
        // one closing.
        presenter.Shown.ReportPlayedToEnd();
        presenter.Shown.ReportClosed();
        presenter.Shown.ReportClosed();
        // Nothing has updated the service since Show, so opening, reward and closing are still
        // waiting.
        Assert.Equal(["loaded"], events);

        service.Update(Frame);
        video.Show();
        service.Update(Frame);
        Assert.Equal(["loaded", "opening", "reward 1", "closed", "failed to show: the advert is not loaded"], events);
    }

    [Fact]
    public void An_interstitial_closes_without_a_reward()
    {
        var (service, presenter) = Service();
        // The cast gives Record access to the reward event, so the test can show that playing to
        // the end raises none.
        var advert = (IRewardedAd)service.CreateInterstitial("unit");
        var events = Record(advert);
        advert.Load(service.BuildRequest([]));
        Run(service, 1);

        advert.Show();
        presenter.Shown!.ReportPlayedToEnd();
        presenter.Shown.ReportClosed();
        service.Update(Frame);

        Assert.Equal(AdFormat.Interstitial, presenter.Shown.Format);
        Assert.Equal(["loaded", "opening", "closed"], events);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_show_that_nothing_can_present_fails_and_the_advert_stays_loaded(bool refuse, bool noPresenter)
    {
        var (service, presenter) = Service();
        presenter.Refuse = refuse;
        if (noPresenter)
        {
            // Having no presenter at all must end in the same event as a presenter that refuses.
            service.Presenter = null;
        }
        var video = service.CreateRewarded("unit");
        var events = Record(video);
        video.Load(service.BuildRequest([]));
        Run(service, 1);

        video.Show();
        service.Update(Frame);

        Assert.Equal(["loaded", "failed to show: nothing can show an advert now"], events);
        // A failed show does not use up the advert, so the game can try Show again without a new
        // load.
        Assert.True(video.IsLoaded);
    }

    [Fact]
    public void A_handler_that_reloads_at_once_waits_for_the_next_update_so_a_failing_service_cannot_spin()
    {
        // With no delay and a forced failure, a reload started in the handler is due at once. If
        // the same update also served it, that update would never end.
        var (service, _) = Service(delay: 0, fail: true);
        var video = service.CreateRewarded("unit");
        int failures = 0;
        video.FailedToLoad += _ =>
        {
            failures++;
            video.Load(service.BuildRequest([]));
        };
        video.Load(service.BuildRequest([]));

        Run(service, 10 * Frame);

        // Ten updates give exactly ten failures, one for each.
        Assert.Equal(10, failures);
    }

    [Fact]
    public void A_destroyed_advert_raises_nothing_more_and_a_banner_shows_from_its_load_to_its_destruction()
    {
        var (service, presenter) = Service();
        var video = service.CreateRewarded("unit");
        var events = Record(video);
        video.Load(service.BuildRequest([]));
        // The load is still running here; destroying the advert must silence the outcome that
        // would have come within the next second.
        video.Destroy();
        Run(service, 1);
        Assert.Empty(events);

        var banner = service.CreateBanner("unit", AdSize.Banner, AdPosition.Top);
        int opened = 0;
        banner.Opening += () => opened++;
        banner.Load(service.BuildRequest([]));
        // Calling Load does not show the banner; it appears when the load completes.
        Assert.Null(presenter.Banner);
        Run(service, 1);
        Assert.Equal((AdSize.Banner, AdPosition.Top), (presenter.Banner!.Size, presenter.Banner.Position));

        presenter.Banner.ReportClicked();
        // A click is reported as Opening, and like the other events it waits for an update.
        service.Update(Frame);
        Assert.Equal(1, opened);
        banner.Destroy();
        // Destroy takes the banner off the presenter at once, with no update in between.
        Assert.Null(presenter.Banner);
    }

    [Fact]
    public void A_handler_that_fails_is_logged_and_the_events_after_it_still_come()
    {
        var log = Log.InMemory();
        var service = new LocalAdvertisingService(new LocalAdSettings(0, false), log);
        service.Initialize("app-key");
        var first = service.CreateRewarded("unit");
        var second = service.CreateRewarded("unit");
        // Both loads finish in the same update and the first handler throws, so the second event
        // arrives only if the service catches the exception for each event.
        first.Loaded += () => throw new InvalidOperationException("broken handler");
        bool secondLoaded = false;
        second.Loaded += () => secondLoaded = true;
        first.Load(service.BuildRequest([]));
        second.Load(service.BuildRequest([]));

        service.Update(Frame);

        Assert.True(secondLoaded);
        Assert.Contains(log.Lines, l => l.Contains("InvalidOperationException: broken handler", StringComparison.Ordinal));
    }

    /// <summary>
    /// A null means the key is not written to the settings, which gives 0.8 seconds and no failure.
    /// Delays of -1 and 31 are out of range and also fall back to 0.8, while 0 is a valid delay. In
    /// the third case the command line wins over a setting that says false.
    /// </summary>
    [Theory]
    [InlineData(null, null, false, 0.8f, false)]
    [InlineData(1.5f, true, false, 1.5f, true)]
    [InlineData(0f, false, true, 0f, true)]
    [InlineData(-1f, null, false, 0.8f, false)]
    [InlineData(31f, null, false, 0.8f, false)]
    public void The_settings_give_the_delay_and_failure_and_the_command_line_can_make_every_load_fail(
        float? delay, bool? fail, bool failFromCommandLine, float expectedDelay, bool expectedFail)
    {
        var log = Log.InMemory();
        var settings = new SettingsFile(null, log);
        if (delay is float d)
        {
            settings.SetFloat(LocalAdSettings.KeyLoadDelay, d);
        }
        if (fail is bool f)
        {
            settings.SetBool(LocalAdSettings.KeyFailToLoad, f);
        }

        var read = LocalAdSettings.Read(settings, failFromCommandLine, log);

        Assert.Equal(new LocalAdSettings(expectedDelay, expectedFail), read);
        // Works in both directions: a delay out of range must be mentioned in the log by its key,
        // and a valid or missing one must not. The pattern is false for null.
        Assert.Equal(delay is < 0 or > LocalAdSettings.MostLoadDelaySeconds, log.Lines.Any(l => l.Contains(LocalAdSettings.KeyLoadDelay, StringComparison.Ordinal)));
    }
}
