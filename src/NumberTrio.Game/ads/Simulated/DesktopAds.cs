using NumberTrio.Engine.Platform;
using NumberTrio.Engine.Scene;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Ads;

/// <summary>
/// The ad adapters of the main scene wired to the desktop's two simulated networks: the main one
/// and the fallback. The desktop backend starts it with the game (<see cref="StartOn"/>); tests
/// create it, plug in their views, then call <see cref="Start"/>.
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

    /// <summary>The desktop's ads on <paramref name="stage"/>: both networks, the adapters and their screens, started.</summary>
    public static DesktopAds StartOn(Stage stage, AdSettings settings, Func<string, bool>? openUrl = null)
    {
        var ads = Create(settings, openUrl);
        // The banner's strip comes out of the safe area; the scene behind it still fills the screen.
        var screens = AdScreens.Attach(ads, stage);
        SafeArea.BottomInset = () => screens.Banner.ReservedHeight;
        ads.Start();
        return ads;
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
