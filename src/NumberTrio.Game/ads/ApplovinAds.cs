using Microsoft.Extensions.Logging;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Ads;

/// <summary>
/// Reload with back-off for the fallback network: after n failed loads in a row the next try
/// waits 2^min(6, n) seconds (2, 4, 8, 16, 32, 64, 64, … s); a load that fills resets n.
/// </summary>
internal sealed class BackOffLoader(IAdNetwork network, IScheduler scheduler, AdFormat format, string adUnitId, string what)
{
    public const int MAX_EXPONENT = 6;

    private readonly AdSlot m_slot = new(format);
    private IDisposable? m_retry;

    public int retryAttempt;

    public IFullScreenAd? Ad => m_slot.Ad;

    public bool IsReady => m_slot.CanShow;

    public static float RetryDelay(int attempt) => MathF.Pow(2, Math.Min(MAX_EXPONENT, attempt));

    public void Load(Action<IFullScreenAd> onLoaded)
    {
        m_retry?.Dispose();
        m_retry = null;
        if (string.IsNullOrEmpty(adUnitId))
        {
            // Nothing to retry for: without a unit every load would fail the same way.
            Services.Log(what).LogWarning("No {What} ad unit is configured; nothing is loaded", what);
            return;
        }
        m_slot.Load(network, adUnitId, (ad, error) =>
        {
            if (ad is not null)
            {
                retryAttempt = 0;
                onLoaded(ad);
                return;
            }
            retryAttempt++;
            var delay = RetryDelay(retryAttempt);
            Services.Log(what).LogInformation("{What} failed to load ({Error}); retrying in {Delay} s", what, error, delay);
            m_retry = scheduler.Delay(delay, () => Load(onLoaded));
        });
    }
}

/// <summary>The fallback interstitial: one ad unit of the second network, reloaded after every use.</summary>
public sealed class ApplovinInt
{
    public static ApplovinInt? instance;

    private readonly IAdNetwork m_network;
    private readonly string m_sdkKey;
    private readonly BackOffLoader m_loader;

    public readonly string intAdUnit;

    public ApplovinInt(AdSettings settings, IAdNetwork network, IScheduler? scheduler = null)
    {
        m_network = network;
        m_sdkKey = settings.maxSdkKey;
        intAdUnit = settings.intAdUnit;
        m_loader = new BackOffLoader(network, scheduler ?? Services.Scheduler, AdFormat.Interstitial, intAdUnit, nameof(ApplovinInt));
    }

    public int retryAttempt => m_loader.retryAttempt;

    public void Start()
    {
        instance = this;
        m_network.Initialize(m_sdkKey, LoadInterstitial);
    }

    public void LoadInterstitial() => m_loader.Load(ad =>
    {
        ad.Closed += LoadInterstitial;
        ad.FailedToOpen += _ => LoadInterstitial();
    });

    public bool isAppLovinReady() => m_loader.IsReady;

    public void ShowApplovinInterstitial()
    {
        if (isAppLovinReady()) m_loader.Ad!.Show();
    }

    internal static void ResetForTests() => instance = null;
}

/// <summary>
/// The fallback rewarded ad. Its reward goes to the placement that the main adapter recorded for
/// the request (`AdmobAdsScript.adPlaceType`).
/// </summary>
public sealed class ApplovinRewarded
{
    public static ApplovinRewarded? instance;

    private readonly BackOffLoader m_loader;

    public readonly string adUnitId;

    public ApplovinRewarded(AdSettings settings, IAdNetwork network, IScheduler? scheduler = null)
    {
        adUnitId = settings.adUnitId;
        m_loader = new BackOffLoader(network, scheduler ?? Services.Scheduler, AdFormat.Rewarded, adUnitId, nameof(ApplovinRewarded));
    }

    public int retryAttempt => m_loader.retryAttempt;

    public void Start()
    {
        instance = this;
        LoadRewardedAd();
    }

    public void LoadRewardedAd() => m_loader.Load(ad =>
    {
        ad.Closed += LoadRewardedAd;
        ad.FailedToOpen += _ => LoadRewardedAd();
    });

    public bool isApplovinReadyAd() => m_loader.IsReady;

    public void AppLovinRewaredAd()
    {
        if (isApplovinReadyAd()) m_loader.Ad!.Show(OnAdReceivedRewardEvent);
    }

    private void OnAdReceivedRewardEvent()
    {
        var admob = AdmobAdsScript.instance;
        var place = admob?.adPlaceType;
        if (admob is null || !AdmobAdsScript.IsKnownPlacement(place)) return;
        admob.RewardAction(place!);
        LoadRewardedAd();
    }

    internal static void ResetForTests() => instance = null;
}

/// <summary>
/// The in-game ad break of the Game 01 screen. It never reports an ad as ready, so the break
/// never shows; its load path is kept for when it is switched on.
/// </summary>
public sealed class InGameAd
{
    public static InGameAd? instance;

    private readonly IAdNetwork m_network;
    private readonly AdSlot m_interstitial = new(AdFormat.Interstitial);

    public readonly string intId;

    public IPanelView? AdBreakShow;

    /// <summary>The Game 01 screen's `G001.RecallAd`: schedules the next break after an ad closed.</summary>
    public Action? RecallAd;

    public InGameAd(AdSettings settings, IAdNetwork network)
    {
        m_network = network;
        intId = settings.inGameIntId;
    }

    public void Start() => instance = this;

    public bool isAdReadytoDisplay() => false;

    public void ShowInterstitialAd() { }

    public void LoadInterstitialAd() => m_interstitial.Load(m_network, intId, (ad, error) =>
    {
        if (ad is null)
        {
            Services.Log(nameof(InGameAd)).LogWarning("interstitial ad failed to load an ad with error : {Error}", error);
            return;
        }
        ad.Closed += () =>
        {
            RecallAd?.Invoke();
            LoadInterstitialAd();
        };
        ad.FailedToOpen += _ => LoadInterstitialAd();
    });

    internal static void ResetForTests() => instance = null;
}
