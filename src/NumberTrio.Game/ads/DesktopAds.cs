using NumberTrio.Engine.Platform;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Ads;

/// <summary>
/// The ad adapters of the main scene wired to the desktop's two simulated networks: the main one
/// and the fallback. The main scene creates it once, plugs in its views, then calls <see cref="Start"/>.
/// </summary>
public sealed class DesktopAds
{
    public const string AnalyticsFileName = "analytics.jsonl";

    public required SimulatedAdNetwork Primary { get; init; }
    public required SimulatedAdNetwork Fallback { get; init; }
    public required AdmobAdsScript Admob { get; init; }
    public required ApplovinInt Interstitial { get; init; }
    public required ApplovinRewarded Rewarded { get; init; }
    public required InGameAd InGame { get; init; }

    /// <param name="openUrl">The device's browser for the store page (`IDevice.OpenUrl`).</param>
    public static DesktopAds Create(AdSettings settings, Func<string, bool>? openUrl = null, Random? random = null, IScheduler? scheduler = null, IKeyValueStore? store = null)
    {
        scheduler ??= Services.Scheduler;
        store ??= Services.Store;
        random ??= new Random();
        var primary = new SimulatedAdNetwork("main", settings.Primary, scheduler, store, random);
        var fallback = new SimulatedAdNetwork("fallback", settings.Fallback, scheduler, store, random);
        return new DesktopAds
        {
            Primary = primary,
            Fallback = fallback,
            Admob = new AdmobAdsScript(settings, primary, scheduler, openUrl),
            Interstitial = new ApplovinInt(settings, fallback, scheduler),
            Rewarded = new ApplovinRewarded(settings, fallback, scheduler),
            InGame = new InGameAd(settings, primary),
        };
    }

    /// <summary>"ads.json" in the data folder.</summary>
    public static string SettingsPath(string dataDir) => Path.Combine(dataDir, AdSettings.FileName);

    /// <summary>"analytics.jsonl" in the data folder, for <see cref="JsonLinesAnalytics"/>.</summary>
    public static string AnalyticsPath(string dataDir) => Path.Combine(dataDir, AnalyticsFileName);

    public void Start()
    {
        Interstitial.Start();
        Rewarded.Start();
        Admob.Start();
        InGame.Start();
    }
}
