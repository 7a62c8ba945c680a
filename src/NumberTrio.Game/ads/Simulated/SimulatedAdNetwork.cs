using NumberTrio.Engine.Platform;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Ads;

/// <summary>Draws the simulated consent form; answers true when the user allows ads.</summary>
public interface IConsentFormView
{
    void Show(Action<bool> onAnswer);
}

/// <summary>Draws a simulated full-screen ad: its countdown, its close button, its end.</summary>
public interface IFullScreenAdView
{
    void Open(SimulatedFullScreenAd ad);

    void Close(SimulatedFullScreenAd ad);
}

/// <summary>
/// The desktop's own ad network. Loads take a set delay and fill with a set probability; a shown
/// ad is a full-screen window with a countdown and a close button. Consent, when the settings
/// require it, is asked once and kept in the store under <see cref="ConsentKey"/>.
/// </summary>
public sealed class SimulatedAdNetwork : IAdNetwork
{
    public const string NoFillError = "No fill.";
    public const string NoAdUnitError = "No ad unit id is configured.";
    public const string AlreadyShownError = "The ad has already been shown.";
    public const string AdShowingError = "Another full-screen ad is showing.";

    private readonly SimulatedNetworkSettings m_settings;
    private readonly IScheduler m_scheduler;
    private readonly IKeyValueStore m_store;
    private readonly Random m_random;

    public SimulatedAdNetwork(string name, SimulatedNetworkSettings settings, IScheduler scheduler, IKeyValueStore store, Random random)
    {
        Name = name;
        m_settings = settings;
        m_scheduler = scheduler;
        m_store = store;
        m_random = random;
    }

    public string Name { get; }

    public string ConsentKey => "LocalData_AdConsent_" + Name;

    public bool IsInitialized { get; private set; }

    public IConsentFormView? ConsentForm { get; set; }

    public IFullScreenAdView? AdView { get; set; }

    /// <summary>The full-screen ad now showing, if any.</summary>
    public SimulatedFullScreenAd? Showing { get; internal set; }

    /// <summary>Every load request so far, by ad unit, in order (for tests and the debug log).</summary>
    public List<string> LoadRequests { get; } = new();

    internal SimulatedNetworkSettings Settings => m_settings;
    internal IScheduler Scheduler => m_scheduler;

    // -1 unknown, 0 declined, 1 allowed.
    private int Consent => m_store.GetInt(ConsentKey, -1);

    public bool CanRequestAds => !m_settings.ConsentRequired || Consent == 1;

    public void Initialize(string sdkKey, Action? onInitialized)
    {
        m_scheduler.Delay(0f, () =>
        {
            IsInitialized = true;
            onInitialized?.Invoke();
        });
    }

    public void RequestConsentInfoUpdate(Action<string?> onUpdated) => m_scheduler.Delay(0f, () => onUpdated(null));

    public void LoadAndShowConsentFormIfRequired(Action<string?> onDismissed)
    {
        if (!m_settings.ConsentRequired || Consent != -1)
        {
            m_scheduler.Delay(0f, () => onDismissed(null));
            return;
        }
        if (ConsentForm is null)
        {
            m_scheduler.Delay(0f, () => onDismissed("No consent form can be shown."));
            return;
        }
        ConsentForm.Show(allowed => m_scheduler.Delay(0f, () =>
        {
            m_store.SetInt(ConsentKey, allowed ? 1 : 0);
            onDismissed(null);
        }));
    }

    public IBannerAd CreateBanner(string adUnitId) => new SimulatedBanner(this, adUnitId);

    public void LoadInterstitial(string adUnitId, Action<IFullScreenAd?, string?> onLoaded) => Load(adUnitId, AdFormat.Interstitial, onLoaded);

    public void LoadRewarded(string adUnitId, Action<IFullScreenAd?, string?> onLoaded) => Load(adUnitId, AdFormat.Rewarded, onLoaded);

    private void Load(string adUnitId, AdFormat format, Action<IFullScreenAd?, string?> onLoaded)
    {
        LoadRequests.Add(adUnitId);
        var error = Fill(adUnitId);
        m_scheduler.Delay(error == NoAdUnitError ? 0f : m_settings.LoadDelaySeconds, () =>
        {
            if (error is null) onLoaded(new SimulatedFullScreenAd(this, adUnitId, format), null);
            else onLoaded(null, error);
        });
    }

    /// <summary>Decides a load at request time, so the draw order follows the request order.</summary>
    internal string? Fill(string adUnitId)
    {
        if (string.IsNullOrEmpty(adUnitId)) return NoAdUnitError;
        return m_random.NextDouble() < m_settings.FillRate ? null : NoFillError;
    }
}

/// <summary>A bottom banner of the standard size: 320 × 50 device points, 640 × 100 in a 720-wide UI.</summary>
internal sealed class SimulatedBanner(SimulatedAdNetwork network, string adUnitId) : IBannerAd
{
    public const float Width = 640f;
    public const float Height = 100f;

    private bool m_destroyed;

    public string AdUnitId { get; } = adUnitId;

    public bool IsLoaded { get; private set; }

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;

    public AdRect GetArea(float screenWidth, float screenHeight) =>
        new((screenWidth - Width) / 2f, screenHeight - Height, Width, Height);

    public void Load()
    {
        if (m_destroyed) return;
        network.LoadRequests.Add(AdUnitId);
        var error = network.Fill(AdUnitId);
        network.Scheduler.Delay(network.Settings.LoadDelaySeconds, () =>
        {
            if (m_destroyed) return;
            if (error is null)
            {
                IsLoaded = true;
                Loaded?.Invoke();
            }
            else FailedToLoad?.Invoke(error);
        });
    }

    public void Destroy()
    {
        m_destroyed = true;
        IsLoaded = false;
    }
}
