/*
 * Tests how the main network's adapter and the fallback adapters divide interstitials, rewarded
 * videos, the banner and the rate prompt between them, on simulated networks and simulated time.
 * Launch scripts the draws that decide which units fill, builds and starts a DesktopAds, and runs
 * time past the first loads. Tests then act through Admob and compare what was requested, shown,
 * paid and reported. Stored values and both draw queues outlive a Launch within one test, so
 * launching again acts as a restart of the game.
 */
using NumberTrio.Engine.Platform;
using NumberTrio.Game.Ads;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Tests.Ads;

public sealed class AdAdapterTests : ServiceFixture
{
    /// <summary>
    /// A draw is weighed against the 0.5 fill rate set below: 0 falls under it and loads an ad,
    /// 0.99 lies above it and fails.
    /// </summary>
    private const double FILL = 0, MISS = 0.99;

    private static readonly AdSettings s_settings = new()
    {
        bannerId = "banner",
        intId = "int",
        inthighId = "int-high",
        rewardedId = "rw",
        rewardedIdHigh = "rw-high",
        inGameIntId = "int-game",
        maxSdkKey = new string('k', 86),
        intAdUnit = "00000000000000a1",
        adUnitId = "00000000000000a2",
        storeUrl = "https://example.org/store",
        Primary = new() { FillRate = 0.5, LoadDelaySeconds = 1, ConsentRequired = false, AdSeconds = 5 },
        Fallback = new() { FillRate = 0.5, LoadDelaySeconds = 1, AdSeconds = 5 },
    };

    /// <summary>
    /// Once the scripted draws are used up the networks draw MISS, so a reload or retry that a test
    /// did not plan for stays empty.
    /// </summary>
    private readonly ScriptedRandom m_primaryDraws = new(then: MISS);
    private readonly ScriptedRandom m_fallbackDraws = new(then: MISS);
    private readonly List<string> m_log = new();
    private readonly List<string> m_opened = new();
    private bool m_storeOpens = true;
    /// <summary>
    /// Starts visible so that a coin reward can be seen to hide it.
    /// </summary>
    private readonly Panel m_rewardBox = new() { Visible = true };
    private readonly Panel m_ratePanel = new();
    private DesktopAds m_ads = null!;

    public AdAdapterTests()
    {
        Configs.TSounds["sound_eff_popup"] = new TSound { ID = "sound_eff_popup", Path = "Sounds/popup" };
        ScreenPorts.ReviveAfterAd = () => m_log.Add("revive");
        ScreenPorts.GetDoubleCoins = () => m_log.Add("double");
        ScreenPorts.BombVideoEffect = () => m_log.Add("bomb");
        GlobalEventHandle.GetDiamondHandle += (n, _) => m_log.Add($"+{n}");
    }

    /// <summary>
    /// Starts the adapters with the given slots filled by their first load. A fallback unit that
    /// is null is not configured, so it loads (and retries) nothing; false misses, true fills.
    /// </summary>
    private void Launch(bool intHigh = false, bool intNormal = false, bool rwHigh = false, bool rwNormal = false, bool? maxInt = null, bool? maxRw = null, IConsentFormView? form = null, bool consent = false)
    {
        // Load order: the fallback's rewarded ad at once and its interstitial after its start-up;
        // the main network's banner, high and normal interstitial, high and normal rewarded after consent.
        if (maxRw is { } rw) m_fallbackDraws.Add(rw ? FILL : MISS);
        // A null adds no draw because the blank unit id below requests no load. A draw left over
        // would decide some later load instead.
        if (maxInt is { } it) m_fallbackDraws.Add(it ? FILL : MISS);
        // The draws match the main network's loads one for one, and the banner's is always FILL.
        // Launch(intHigh: true) queues 0, 0, 0.99, 0.99, 0.99, so the banner and "int-high" fill
        // and the other three fail.
        m_primaryDraws.Add(FILL, intHigh ? FILL : MISS, intNormal ? FILL : MISS, rwHigh ? FILL : MISS, rwNormal ? FILL : MISS);
        var settings = s_settings with
        {
            Primary = s_settings.Primary with { ConsentRequired = consent },
            intAdUnit = maxInt is null ? "" : s_settings.intAdUnit,
            adUnitId = maxRw is null ? "" : s_settings.adUnitId,
        };
        var primary = new SimulatedAdNetwork("main", settings.Primary, Scheduler, Store, m_primaryDraws) { ConsentForm = form };
        var fallback = new SimulatedAdNetwork("fallback", settings.Fallback, Scheduler, Store, m_fallbackDraws);
        m_ads = new DesktopAds
        {
            Primary = primary,
            Fallback = fallback,
            Admob = new AdmobAdsScript(settings, primary, Scheduler, url => { m_opened.Add(url); return m_storeOpens; }) { RewardBox = m_rewardBox, rateUsPanel = m_ratePanel },
            Interstitial = new ApplovinInt(settings, fallback, Scheduler),
            Rewarded = new ApplovinRewarded(settings, fallback, Scheduler),
            InGame = new InGameAd(settings, primary),
        };
        m_ads.Start();
        // Loads take 1 s and the fallback's first retry waits 2 s more, so 1.1 s completes the
        // first loads without reaching that retry.
        Run(1.1f);
    }

    /// <summary>
    /// Clears the adapter's static state while Store keeps its counts. The panel object is reused,
    /// so it is hidden by hand; otherwise a prompt left from the previous launch would pass for a
    /// new one.
    /// </summary>
    private void Relaunch()
    {
        AdmobAdsScript.ResetForTests();
        m_ratePanel.Visible = false;
        Launch();
    }

    private AdmobAdsScript Admob => m_ads.Admob;

    [Fact]
    public void Launches_count_and_the_rate_prompt_shows_from_the_second_until_rated()
    {
        Launch();
        Assert.Equal((1, 0, false), (Store.GetInt("PLAYCOUNT"), Store.GetInt("rate"), m_ratePanel.Visible));
        Relaunch();
        Assert.Equal((2, true), (Store.GetInt("PLAYCOUNT"), m_ratePanel.Visible));
        Assert.Equal(["effect Sounds/popup"], Audio.Calls);
        Relaunch();
        Assert.True(m_ratePanel.Visible);
        Admob.RateUs();
        Assert.Equal((1, false), (Store.GetInt("rate"), m_ratePanel.Visible));
        Assert.Equal(["https://example.org/store"], m_opened);
        Relaunch();
        Assert.Equal((4, false), (Store.GetInt("PLAYCOUNT"), m_ratePanel.Visible));
    }

    /// <summary>
    /// The prompt first appears on the second launch, hence the Relaunch. RateUs hides it even when
    /// the opener returns false, and a toast reports the failure.
    /// </summary>
    [Fact]
    public void Rating_with_a_store_page_that_cannot_open_says_so()
    {
        m_storeOpens = false;
        Launch();
        Relaunch();
        Admob.RateUs();
        Assert.False(m_ratePanel.Visible);
        Assert.Contains(("TXT_NO_50174", true), Screens.Toasts);
    }

    /// <summary>
    /// A null answer becomes a missing form, which blocks loading just as a refusal does. The
    /// fallback's units are configured but miss, so their first requests are recorded.
    /// </summary>
    [Theory]
    [InlineData(false, null, true)]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(true, null, false)] // no form can be shown: nothing may be requested
    public void The_main_network_loads_only_under_consent(bool consentRequired, bool? answer, bool loads)
    {
        Launch(consent: consentRequired, form: answer is { } allow ? new ConsentForm(allow) : null, maxInt: false, maxRw: false);
        Assert.Equal(loads ? ["banner", "int-high", "int", "rw-high", "rw"] : [], m_ads.Primary.LoadRequests);
        Assert.Equal(loads, Admob.BannerView?.IsLoaded == true);
        // The fallback loads whatever the main network's consent says.
        Assert.Equal(["00000000000000a2", "00000000000000a1"], m_ads.Fallback.LoadRequests);
    }

    /// <summary>
    /// The last argument lists main network requests made during the show call itself, before any
    /// time runs. Showing "int" asks for the empty "int-high" straight away, whereas falling
    /// through to the fallback asks the main network for nothing.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, "int-high", "Admob_interstitial", new string[0])]
    [InlineData(false, true, true, "int", "Admob_interstitial", new[] { "int-high" })]
    [InlineData(false, false, true, "00000000000000a1", "Applovin_int", new string[0])]
    [InlineData(false, false, false, null, "Admob_Failed", new string[0])]
    public void An_interstitial_comes_from_high_then_normal_then_the_fallback(bool high, bool normal, bool max, string? shown, string analytics, string[] loadsAtOnce)
    {
        Launch(intHigh: high, intNormal: normal, maxInt: max);
        m_ads.Primary.LoadRequests.Clear();
        Admob.ShowInterstitialAd();
        Assert.Equal([analytics], Analytics.Events);
        Assert.Equal(loadsAtOnce, m_ads.Primary.LoadRequests);
        var showing = m_ads.Primary.Showing ?? m_ads.Fallback.Showing;
        Assert.Equal(shown, showing?.AdUnitId);
        // A main network ad stamps lastAdTime; after a fallback ad, or none, it still holds -10.
        Assert.Equal(shown is "int-high" or "int" ? Scheduler.Time : -10f, Admob.lastAdTime);
    }

    [Fact]
    public void A_closed_interstitial_reloads_both_main_slots_and_the_fallback_reloads_at_once()
    {
        Launch(intHigh: true, maxInt: true);
        m_ads.Primary.LoadRequests.Clear();
        m_ads.Fallback.LoadRequests.Clear();
        Admob.ShowInterstitialAd();
        // "int" failed at launch and was not shown, yet this close requests it along with the
        // "int-high" just used.
        m_ads.Primary.Showing!.OnClickClose();
        Assert.Equal(["int-high", "int"], m_ads.Primary.LoadRequests);

        Launch(maxInt: true);
        m_ads.Fallback.LoadRequests.Clear();
        Admob.ShowInterstitialAd();
        Run(5.1f);
        Assert.Equal(["00000000000000a1"], m_ads.Fallback.LoadRequests);
    }

    /// <summary>
    /// The expected text lists rewards paid, analytics events, the reward box and the units
    /// requested, main network first. A normal ad leads to requests for both main slots, a high one
    /// to "rw-high" alone. The fallback video closed early still reports ApplovinDoubleCoins, so
    /// that event does not prove a payment. With no ad loaded, DoubleCoins reports nothing, unlike
    /// revive and coins.
    /// </summary>
    public static TheoryData<string, string, bool, string> RewardCases => new()
    {
        // placement, where the ad is, watched to the end, what happens (with analytics events in brackets)
        { AdmobAdsScript.Coins_Rewarded, "high", true, "+100 [Coins_Rewarded] box=hidden reload=rw-high" },
        { AdmobAdsScript.Revive_Ad, "normal", true, "revive [Rewarded_Revive] box=shown reload=rw-high,rw" },
        { AdmobAdsScript.DoubleCoins, "high", true, "double [DoubleCoins] box=shown reload=rw-high" },
        { AdmobAdsScript.BombReward, "normal", true, "bomb [] box=shown reload=rw-high,rw" },
        { AdmobAdsScript.Coins_Rewarded, "high", false, "[] box=shown reload=" },
        { AdmobAdsScript.Revive_Ad, "max", true, "revive [ApplovinRewarded_Revive] box=shown reload=00000000000000a2" },
        { AdmobAdsScript.Coins_Rewarded, "max", true, "+100 [ApplovinCoins_Rewarded] box=hidden reload=00000000000000a2" },
        { AdmobAdsScript.DoubleCoins, "max", false, "[ApplovinDoubleCoins] box=shown reload=00000000000000a2" },
        { AdmobAdsScript.Revive_Ad, "none", true, "[RewardedNotLoaded] box=shown reload=" },
        { AdmobAdsScript.Coins_Rewarded, "none", true, "[RewardedNotLoaded] box=shown reload=" },
        { AdmobAdsScript.DoubleCoins, "none", true, "[] box=shown reload=" },
        { "Unknown_Place", "high", true, "[] box=shown reload=" },
    };

    [Theory]
    [MemberData(nameof(RewardCases))]
    public void A_rewarded_video_pays_the_placement_it_was_asked_for(string place, string source, bool watched, string expected)
    {
        // The fallback's rewarded unit is configured for "max" alone; in the other cases a failing
        // unit could add its own retries to the reload list.
        Launch(rwHigh: source == "high", rwNormal: source == "normal", maxRw: source == "max" ? true : null);
        m_ads.Primary.LoadRequests.Clear();
        m_ads.Fallback.LoadRequests.Clear();

        Admob.ShowRewardedAd(place);
        Assert.Equal(place, Admob.adPlaceType);
        var showing = m_ads.Primary.Showing ?? m_ads.Fallback.Showing;
        if (watched) Run(5.1f);
        else showing?.OnClickClose();
        Run(0.1f);

        var reloads = m_ads.Primary.LoadRequests.Concat(m_ads.Fallback.LoadRequests);
        var result = $"{string.Join(" ", m_log)} [{string.Join(",", Analytics.Events)}] box={(m_rewardBox.Visible ? "shown" : "hidden")} reload={string.Join(",", reloads)}";
        // With nothing paid the text starts with a space before the bracket, which TrimStart
        // removes.
        Assert.Equal(expected, result.TrimStart());
    }

    /// <summary>
    /// The reward is chosen from the recorded placement when the video ends, not fixed when it
    /// starts. The second call changes that record while the first ad plays on.
    /// </summary>
    [Fact]
    public void The_fallback_reward_follows_the_placement_recorded_by_the_main_adapter()
    {
        Launch(maxRw: true);
        m_ads.Fallback.LoadRequests.Clear();
        Admob.ShowRewardedAd(AdmobAdsScript.Revive_Ad);
        // A later request for a placement without a reward re-records the placement; the
        // fallback's reward then pays nothing, and only its close reloads.
        Admob.ShowRewardedAd("Unknown_Place");
        Run(5.1f);
        Assert.Empty(m_log);
        Assert.Equal(["00000000000000a2"], m_ads.Fallback.LoadRequests);
    }

    /// <summary>
    /// Failures double the wait from 2 s up to a ceiling of 64 s, while retryAttempt goes on
    /// counting past that ceiling.
    /// </summary>
    [Fact]
    public void Fallback_loads_back_off_exponentially_and_a_fill_resets_the_count()
    {
        Launch(maxInt: false);
        var net = m_ads.Fallback;
        net.LoadRequests.Clear();
        var times = new List<float>();
        // Record the moment of each interstitial load request.
        var lastCount = 0;
        // Stops at eight requests or after 2048 quarter seconds, which is 512 s. The eight need
        // about 261 s, so the limit only matters if the retries stop coming.
        for (int i = 0; i < 64 * 4 * 8 && times.Count < 8; i++)
        {
            Run(0.25f, 0.25f);
            var n = net.LoadRequests.Count(r => r == s_settings.intAdUnit);
            for (; lastCount < n; lastCount++) times.Add(Scheduler.Time);
        }
        // The first load failed during the launch and was retried after 2 s; the gaps that follow
        // are measured between requests, so each holds the 1 s load delay too.
        var gaps = times.Zip(times.Skip(1), (a, b) => b - a - 1f).ToList();
        Assert.Equal([4f, 8f, 16f, 32f, 64f, 64f, 64f], gaps);
        Run(1.1f);
        // Nine failures: the one during the launch and the eight recorded requests, the last of
        // which needs the extra 1.1 s to fail.
        Assert.Equal(9, m_ads.Interstitial.retryAttempt);

        // Queued while the adapter is waiting, so the next load takes it. The 64 s wait and 1 s of
        // loading fit within the 66 s.
        m_fallbackDraws.Add(FILL);
        Run(66f, 0.25f);
        Assert.True(m_ads.Interstitial.isAppLovinReady());
        Assert.Equal(0, m_ads.Interstitial.retryAttempt);
    }

    /// <summary>
    /// Both main interstitials are filled, so the refusal comes from InGameAd itself and not from a
    /// lack of ads.
    /// </summary>
    [Fact]
    public void The_in_game_break_never_reports_an_ad()
    {
        Launch(intHigh: true, intNormal: true);
        Assert.Same(m_ads.InGame, InGameAd.instance);
        Assert.False(m_ads.InGame.isAdReadytoDisplay());
        m_ads.InGame.ShowInterstitialAd();
        Assert.Null(m_ads.Primary.Showing);
    }

    private sealed class Panel : IPanelView
    {
        public bool Visible { get; set; }
    }

    private sealed class ConsentForm(bool allow) : IConsentFormView
    {
        public void Show(Action<bool> onAnswer) => onAnswer(allow);
    }

}
