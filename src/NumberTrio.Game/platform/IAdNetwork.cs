namespace NumberTrio.Game.Platform;

public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
}

/// <summary>A rectangle in UI units, origin at the top left, y downwards.</summary>
public readonly record struct AdRect(float X, float Y, float Width, float Height);

/// <summary>
/// An advertising SDK as the ad adapters use it. Every callback and event arrives on the game
/// thread, inside a frame step and never inside the call that caused it.
/// </summary>
public interface IAdNetwork
{
    string Name { get; }

    /// <summary>Starts the SDK; <paramref name="onInitialized"/> runs when it is ready.</summary>
    void Initialize(string sdkKey, Action? onInitialized);

    /// <summary>Refreshes what the network knows about the user's consent; the callback gets an error text or null.</summary>
    void RequestConsentInfoUpdate(Action<string?> onUpdated);

    /// <summary>Asks the user for consent when the network needs it and has no answer yet; the callback gets an error text or null.</summary>
    void LoadAndShowConsentFormIfRequired(Action<string?> onDismissed);

    /// <summary>Whether ads may be requested under the user's consent.</summary>
    bool CanRequestAds { get; }

    /// <summary>A banner of the standard size at the bottom of the screen; load it with <see cref="IBannerAd.Load"/>.</summary>
    IBannerAd CreateBanner(string adUnitId);

    /// <summary>Loads one ad; the callback gets the ad, or null and the error text.</summary>
    void LoadInterstitial(string adUnitId, Action<IFullScreenAd?, string?> onLoaded);

    void LoadRewarded(string adUnitId, Action<IFullScreenAd?, string?> onLoaded);
}

public interface IBannerAd
{
    string AdUnitId { get; }

    bool IsLoaded { get; }

    /// <summary>The rectangle the screen keeps free for the banner, for a screen of the given size.</summary>
    AdRect GetArea(float screenWidth, float screenHeight);

    void Load();

    void Destroy();

    event Action? Loaded;
    event Action<string>? FailedToLoad;
}

/// <summary>An interstitial or rewarded ad that has loaded. It can be shown once.</summary>
public interface IFullScreenAd
{
    string AdUnitId { get; }

    AdFormat Format { get; }

    bool CanShowAd();

    /// <summary>
    /// Shows the ad. A rewarded ad calls <paramref name="onUserEarnedReward"/> when it has been
    /// watched to the end; closing it earlier earns nothing.
    /// </summary>
    void Show(Action? onUserEarnedReward = null);

    void Destroy();

    event Action? Opened;
    event Action? Impression;
    event Action? Clicked;
    event Action<long>? Paid;
    event Action? Closed;
    event Action<string>? FailedToOpen;
}
