/*
 * Runs the simulated ad network against a clock the tests advance by hand. Each test builds a
 * network with Network, queues in m_random the draws that decide whether a request fills, makes
 * its requests, and calls Run so that the scheduler can deliver callbacks. Draws are queued before
 * the request that needs them, because an empty queue makes m_random throw.
 */
using NumberTrio.Game.Ads;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Tests.Ads;

public sealed class SimulatedAdNetworkTests : ServiceFixture
{
    private readonly ScriptedRandom m_random = new();

    /// <summary>
    /// Networks built in one test share Scheduler, Store and m_random, so a consent answer saved
    /// through one is seen by the next.
    /// </summary>
    private SimulatedAdNetwork Network(double fill = 0.8, float delay = 1f, bool consent = false) =>
        new("sim", new SimulatedNetworkSettings { FillRate = fill, LoadDelaySeconds = delay, ConsentRequired = consent, AdSeconds = 5 }, Scheduler, Store, m_random);

    [Fact]
    public void Loads_fill_by_the_rate_after_the_delay()
    {
        var net = Network();
        // Two draws serve three requests: 0.79 is under the 0.8 rate and fills, 0.8 itself does
        // not, and the request with an empty unit id fails without taking a draw.
        m_random.Add(0.79, 0.8);
        var results = new List<string>();
        net.LoadInterstitial("int", (ad, err) => results.Add(ad is null ? err! : "ad " + ad.Format));
        net.LoadRewarded("rw", (ad, err) => results.Add(ad is null ? err! : "ad " + ad.Format));
        net.LoadRewarded("", (ad, err) => results.Add(ad is null ? err! : "ad"));

        Run(0.05f);
        Assert.Equal([SimulatedAdNetwork.NoAdUnitError], results);
        // The clock stands at 0.95 s, just short of the 1 s delay; the next Run takes it past.
        Run(0.9f);
        Assert.Single(results);
        Run(0.1f);
        Assert.Equal([SimulatedAdNetwork.NoAdUnitError, "ad Interstitial", SimulatedAdNetwork.NoFillError], results);
        Assert.Equal(0, m_random.Left);
    }

    [Theory]
    [InlineData(5.1f, false, true)]
    [InlineData(3f, true, false)]
    public void A_rewarded_ad_earns_only_when_watched_to_the_end(float watch, bool closeEarly, bool earned)
    {
        var net = Network(fill: 1, delay: 0);
        m_random.Add(0);
        SimulatedFullScreenAd? ad = null;
        net.LoadRewarded("rw", (a, _) => ad = (SimulatedFullScreenAd)a!);
        Run(0.02f);
        var log = new List<string>();
        ad!.Opened += () => log.Add("opened");
        ad.Closed += () => log.Add("closed");
        ad.FailedToOpen += e => log.Add(e);

        ad.Show(() => log.Add("reward"));
        // Show claims the screen at once, but Opened waits for the scheduler to advance.
        Assert.Same(ad, net.Showing);
        Assert.Empty(log);
        Run(watch);
        if (closeEarly)
        {
            // 5 s of ad less the 3 s watched.
            Assert.Equal(2, ad.Remaining);
            ad.OnClickClose();
        }
        Assert.Equal(earned ? ["opened", "reward", "closed"] : ["opened", "closed"], log);
        Assert.Null(net.Showing);

        // An ad can be shown once; 6 s would be enough for a second full run, yet the error stays
        // the last entry.
        ad.Show(() => log.Add("again"));
        Run(6f);
        Assert.Equal(SimulatedAdNetwork.AlreadyShownError, log[^1]);
    }

    [Fact]
    public void Consent_is_asked_once_and_a_refusal_stops_ad_requests()
    {
        var net = Network(consent: true);
        var errors = new List<string?>();
        net.LoadAndShowConsentFormIfRequired(errors.Add);
        Run(0.02f);
        // With no ConsentForm set the call reports an error and requests stay blocked.
        Assert.NotNull(Assert.Single(errors));
        Assert.False(net.CanRequestAds);

        var form = new AnsweringForm(false);
        net.ConsentForm = form;
        net.LoadAndShowConsentFormIfRequired(errors.Add);
        Run(0.02f);
        net.LoadAndShowConsentFormIfRequired(errors.Add);
        Run(0.02f);
        // The second call finds the stored refusal, so it completes without an error and without
        // asking again.
        Assert.Equal(1, form.Asked);
        Assert.Equal([null, null], errors.Skip(1));
        Assert.False(net.CanRequestAds);
        Assert.False(Network(consent: true).CanRequestAds);
        Assert.True(Network(consent: false).CanRequestAds);

        Store.SetInt(net.ConsentKey, 1);
        Assert.True(net.CanRequestAds);
    }

    [Fact]
    public void The_banner_keeps_the_bottom_of_the_screen_and_reports_its_load()
    {
        var net = Network(fill: 1, delay: 0.5f);
        m_random.Add(0);
        var banner = net.CreateBanner("banner");
        var loaded = 0;
        banner.Loaded += () => loaded++;
        banner.Load();
        Run(0.6f);
        Assert.Equal((1, true), (loaded, banner.IsLoaded));
        // Centred and flush with the bottom: (720 - 640) / 2 = 40 and 1280 - 100 = 1180.
        Assert.Equal(new AdRect(40, 1180, 640, 100), banner.GetArea(720, 1280));
        banner.Destroy();
        Assert.False(banner.IsLoaded);
    }

    private sealed class AnsweringForm(bool allow) : IConsentFormView
    {
        public int Asked { get; private set; }

        public void Show(Action<bool> onAnswer)
        {
            Asked++;
            onAnswer(allow);
        }
    }
}
