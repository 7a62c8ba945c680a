/*
 * Serves ads from one network and falls back to ApplovinInt and ApplovinRewarded when its own
 * slots have nothing to show. Start begins a chain of consent update, consent form, permission
 * check and SDK initialisation, and the first loads run only at its end. Each ad format has a high
 * and a normal AdSlot; showing tries high, then normal, then the fallback's static instance.
 * Rewards are routed by placement string through RewardAction, which the fallback also calls using
 * the adPlaceType recorded here. Separately, Start counts launches in the store and raises the
 * rate prompt from the second one on.
 */
using Microsoft.Extensions.Logging;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Ads;

/// <summary>
/// The main ad adapter: consent, SDK start-up, the bottom banner, two interstitial and two
/// rewarded slots (high and normal), reward routing by placement and the rate-us prompt. The
/// MAX adapters are its fallback when neither of its own slots can show.
/// </summary>
public sealed class AdmobAdsScript
{
    /// <summary>
    /// Holds 0 until the rate button is pressed and 1 afterwards; ShowRateUs shows the panel only
    /// while it is 0.
    /// </summary>
    public const string KEY_RATE = "rate";
    public const string KEY_PLAYCOUNT = "PLAYCOUNT";

    public const string Revive_Ad = "Revive_Ad";
    public const string Coins_Rewarded = "Coins_Rewarded";
    public const string DoubleCoins = "DoubleCoins";
    /// <summary>The Game 01 bomb offer; its reward is the bomb (`BombVideoEffect`). It has no analytics event.</summary>
    public const string BombReward = "BombReward";

    public const int COINS_REWARD = 100;

    /// <summary>
    /// Set in Start, not in the constructor. ApplovinRewarded finds the adapter through it and
    /// grants no reward while it is null.
    /// </summary>
    public static AdmobAdsScript? instance;

    private static ILogger Log => Services.Log(nameof(AdmobAdsScript));

    private readonly IAdNetwork m_network;
    private readonly IScheduler m_scheduler;
    private readonly Func<string, bool>? m_openUrl;
    private readonly string m_storeUrl;
    private readonly AdSlot m_interstitialAd = new(AdFormat.Interstitial);
    private readonly AdSlot m_interstitialAdHigh = new(AdFormat.Interstitial);
    private readonly AdSlot m_rewardedAd = new(AdFormat.Rewarded);
    private readonly AdSlot m_rewardedAdHigh = new(AdFormat.Rewarded);
    /// <summary>
    /// Stays null until the first LoadAd, which runs after consent, so readers of BannerView must
    /// accept null.
    /// </summary>
    private IBannerAd? m_bannerView;

    public string bannerId;
    public string intId;
    public string inthighId;
    public string rewardedId;
    public string rewardedIdHigh;

    public IPanelView? rateUsPanel;
    public IPanelView? RewardBox;
    public IPanelView? AdBreakShow;

    /// <summary>
    /// The placement of the latest rewarded request. ApplovinRewarded reads it when its video pays
    /// out, so it must be set before the fallback is shown.
    /// </summary>
    public string adPlaceType = "";
    /// <summary>
    /// Starts one interval in the past: at scheduler time 0 the elapsed time is 0 - (-10) = 10,
    /// already equal to adDisplayInterval.
    /// </summary>
    public float lastAdTime = -10f;
    public float adDisplayInterval = 10f;

    /// <param name="openUrl">Opens the store page (the device's browser); answers false when it refused.</param>
    public AdmobAdsScript(AdSettings settings, IAdNetwork network, IScheduler? scheduler = null, Func<string, bool>? openUrl = null)
    {
        m_network = network;
        m_scheduler = scheduler ?? Services.Scheduler;
        m_openUrl = openUrl;
        m_storeUrl = settings.storeUrl;
        bannerId = settings.bannerId;
        intId = settings.intId;
        inthighId = settings.inthighId;
        rewardedId = settings.rewardedId;
        rewardedIdHigh = settings.rewardedIdHigh;
    }

    /// <summary>The banner, once created; the screen keeps <see cref="IBannerAd.GetArea"/> free while it is loaded.</summary>
    public IBannerAd? BannerView => m_bannerView;

    public void Start()
    {
        m_network.RequestConsentInfoUpdate(OnConsentInfoUpdated);
        var store = Services.Store;
        if (!store.HasKey(KEY_RATE)) store.SetInt(KEY_RATE, 0);
        m_network.Initialize("", null);
        instance = this;
        // The count is raised before it is tested: the first launch goes from 0 to 1 and shows no
        // prompt, the second reaches 2 and does.
        if (!store.HasKey(KEY_PLAYCOUNT)) store.SetInt(KEY_PLAYCOUNT, 0);
        store.SetInt(KEY_PLAYCOUNT, store.GetInt(KEY_PLAYCOUNT) + 1);
        if (store.GetInt(KEY_PLAYCOUNT) > 1) ShowRateUs();
    }

    /// <summary>
    /// An error at either consent step, or CanRequestAds being false, ends the chain with nothing
    /// loaded. The loads sit in the Initialize callback so that they wait for the SDK's answer.
    /// </summary>
    public void OnConsentInfoUpdated(string? error)
    {
        if (error is not null)
        {
            Log.LogWarning("Consent information could not be updated: {Error}", error);
            return;
        }
        m_network.LoadAndShowConsentFormIfRequired(formError =>
        {
            if (formError is not null)
            {
                Log.LogWarning("Consent form error: {Error}", formError);
                return;
            }
            if (!m_network.CanRequestAds)
            {
                Log.LogInformation("Ads may not be requested; nothing is loaded");
                return;
            }
            m_network.Initialize("", () =>
            {
                LoadAd();
                LoadInterstitialAdHigh();
                LoadInterstitialAd();
                LoadRewardedAdHigh();
                LoadRewardedAd();
            });
        });
    }

    // ---- Rate us ----

    public void ShowRateUs()
    {
        if (Services.Store.GetInt(KEY_RATE) != 0) return;
        if (rateUsPanel is not null) rateUsPanel.Visible = true;
        AudioManager.GetInstance().PlayEffect("sound_eff_popup");
    }

    /// <summary>
    /// The 1 is stored before the page is tried, so the prompt stays away on later launches whether
    /// or not the page opens.
    /// </summary>
    public void RateUs()
    {
        Services.Store.SetInt(KEY_RATE, 1);
        if (rateUsPanel is not null) rateUsPanel.Visible = false;
        // The order of the tests matters: m_openUrl is called only when there is both an address
        // and a delegate, and its false answer leads to the same toast as a missing address.
        if (string.IsNullOrEmpty(m_storeUrl) || m_openUrl is null || !m_openUrl(m_storeUrl))
        {
            Log.LogWarning("The store page could not be opened ({Url})", m_storeUrl);
            // The player pressed a button that went nowhere: say so rather than just closing.
            ScreenPorts.Toasts?.Show(CustomManu.TXT_NO_PAGE, true);
        }
    }

    public void GetRewardedBtn() => AudioManager.GetInstance().PlayEffect("sound_eff_popup");

    // ---- Banner ----

    public void CreateBannerView()
    {
        // Destroys the previous banner first, so the field never drops a live one without
        // releasing it.
        DestroyBannerView();
        m_bannerView = m_network.CreateBanner(bannerId);
        m_bannerView.FailedToLoad += e => Log.LogWarning("Banner failed to load an ad with error : {Error}", e);
    }

    public void LoadAd()
    {
        // An existing banner is reused and only loaded again; CreateBannerView is what replaces
        // it.
        if (m_bannerView is null) CreateBannerView();
        m_bannerView!.Load();
    }

    public void DestroyBannerView()
    {
        m_bannerView?.Destroy();
        m_bannerView = null;
    }

    // ---- Interstitials ----

    public void LoadInterstitialAd() => LoadInterstitial(m_interstitialAd, intId);

    public void LoadInterstitialAdHigh() => LoadInterstitial(m_interstitialAdHigh, inthighId);

    /// <summary>
    /// Not a plain query, since it can start loads. With only the normal ad ready it answers true
    /// and refills the high slot; with neither ready it reloads the normal slot and answers false.
    /// The fallback is not consulted.
    /// </summary>
    public bool isAdReadytoDisplay()
    {
        if (m_interstitialAdHigh.CanShow) return true;
        if (m_interstitialAd.CanShow)
        {
            LoadInterstitialAdHigh();
            return true;
        }
        LoadInterstitialAd();
        return false;
    }

    public void ShowInterstitialAd()
    {
        if (m_interstitialAdHigh.CanShow)
        {
            // No reload is needed here: the Closed and FailedToOpen handlers attached in
            // LoadInterstitial refill both slots.
            m_interstitialAdHigh.Ad!.Show();
        }
        else if (m_interstitialAd.CanShow)
        {
            m_interstitialAd.Ad!.Show();
            LoadInterstitialAdHigh();
        }
        else
        {
            if (ApplovinInt.instance?.isAppLovinReady() == true)
            {
                ApplovinInt.instance.ShowApplovinInterstitial();
                LogEvent("Applovin_int");
                // Returns before lastAdTime is updated, so only interstitials from this adapter's
                // own slots move it.
                return;
            }
            Log.LogWarning("Interstitial ad is not ready yet.");
            LogEvent("Admob_Failed");
            return;
        }
        lastAdTime = m_scheduler.Time;
        LogEvent("Admob_interstitial");
    }

    /// <summary>
    /// Handlers are attached on every successful load because each load brings a new ad object. A
    /// failed load is only logged; no retry is scheduled here.
    /// </summary>
    private void LoadInterstitial(AdSlot slot, string adUnitId)
    {
        slot.Load(m_network, adUnitId, (ad, error) =>
        {
            if (ad is null)
            {
                Log.LogWarning("interstitial ad failed to load an ad with error : {Error}", error);
                return;
            }
            ad.Paid += value => Log.LogDebug("Interstitial ad paid {Value}", value);
            ad.Impression += () => Log.LogDebug("Interstitial ad recorded an impression");
            ad.Clicked += () => Log.LogDebug("Interstitial ad was clicked");
            ad.Opened += () => Log.LogDebug("Interstitial ad full screen content opened");
            // Both slots are reloaded whichever one was shown. AdSlot.Load destroys what a slot
            // holds, so this also disposes of the ad just closed.
            ad.Closed += () =>
            {
                LoadInterstitialAdHigh();
                LoadInterstitialAd();
            };
            ad.FailedToOpen += e =>
            {
                Log.LogWarning("Interstitial ad failed to open full screen content with error : {Error}", e);
                LoadInterstitialAdHigh();
                LoadInterstitialAd();
            };
        });
    }

    // ---- Rewarded ----

    public void LoadRewardedAd() => LoadRewarded(m_rewardedAd, rewardedId);

    public void LoadRewardedAdHigh() => LoadRewarded(m_rewardedAdHigh, rewardedIdHigh);

    /// <summary>
    /// Covers this adapter's own slots only and starts no load. ShowRewardedAd may still show a
    /// fallback video when this is false.
    /// </summary>
    public bool isRewardedReady() => m_rewardedAdHigh.CanShow || m_rewardedAd.CanShow;

    public void ShowRewardedAd(string adPlace)
    {
        adPlaceType = adPlace;
        lastAdTime = m_scheduler.Time;
        if (!IsKnownPlacement(adPlace)) return;
        if (m_rewardedAdHigh.CanShow)
        {
            // The callback uses the captured adPlace, not adPlaceType, so a later request cannot
            // redirect this reward. Only the high slot was used up, so only it is reloaded.
            m_rewardedAdHigh.Ad!.Show(() =>
            {
                Reward(adPlace);
                LoadRewardedAdHigh();
            });
        }
        else if (m_rewardedAd.CanShow)
        {
            // Reaching this branch means the high slot had nothing to show, so both slots are
            // reloaded after the reward.
            m_rewardedAd.Ad!.Show(() =>
            {
                Reward(adPlace);
                LoadRewardedAdHigh();
                LoadRewardedAd();
            });
        }
        else if (ApplovinRewarded.instance?.isApplovinReadyAd() == true)
        {
            ApplovinRewarded.instance.AppLovinRewaredAd();
            // For the fallback the event is logged when the video is shown, not when it pays out.
            // ApplovinRewarded later calls RewardAction directly, bypassing Reward, so the
            // own-network event is not logged as well.
            if (MaxEventOf(adPlace) is { } maxEvent) LogEvent(maxEvent);
        }
        else if (adPlace is Revive_Ad or Coins_Rewarded)
        {
            LogEvent("RewardedNotLoaded");
        }
    }

    /// <summary>
    /// Accepts null because ApplovinRewarded passes a place read through a possibly null instance.
    /// The initial empty adPlaceType is not a known placement either.
    /// </summary>
    public static bool IsKnownPlacement(string? adPlace) => adPlace is Revive_Ad or Coins_Rewarded or DoubleCoins or BombReward;

    /// <summary>What a watched video for <paramref name="adPlace"/> gives, whichever network showed it.</summary>
    public void RewardAction(string adPlace)
    {
        switch (adPlace)
        {
            case Revive_Ad:
                ScreenPorts.ReviveAfterAd?.Invoke();
                break;
            case Coins_Rewarded:
                if (RewardBox is not null) RewardBox.Visible = false;
                GM.GetInstance().AddDiamond(COINS_REWARD, true);
                break;
            case DoubleCoins:
                ScreenPorts.GetDoubleCoins?.Invoke();
                break;
            case BombReward:
                ScreenPorts.BombVideoEffect?.Invoke();
                break;
        }
    }

    /// <summary>
    /// Pays first, then logs. BombReward has no name in EventOf, so it pays without an event.
    /// </summary>
    private void Reward(string adPlace)
    {
        RewardAction(adPlace);
        if (EventOf(adPlace) is { } name) LogEvent(name);
    }

    private static string? EventOf(string adPlace) => adPlace switch
    {
        Revive_Ad => "Rewarded_Revive",
        Coins_Rewarded => "Coins_Rewarded",
        DoubleCoins => "DoubleCoins",
        _ => null,
    };

    private static string? MaxEventOf(string adPlace) => adPlace switch
    {
        Revive_Ad => "ApplovinRewarded_Revive",
        Coins_Rewarded => "ApplovinCoins_Rewarded",
        DoubleCoins => "ApplovinDoubleCoins",
        _ => null,
    };

    /// <summary>
    /// A filled ad needs no handlers here: AdSlot has already stored it, and the callback given to
    /// Show carries both the reward and the reload.
    /// </summary>
    private void LoadRewarded(AdSlot slot, string adUnitId)
    {
        slot.Load(m_network, adUnitId, (ad, error) =>
        {
            if (ad is null) Log.LogWarning("Rewarded ad failed to load an ad with error : {Error}", error);
        });
    }

    internal static void LogEvent(string name) => Services.Analytics.LogEvent(name, name, name);

    internal static void ResetForTests() => instance = null;
}
