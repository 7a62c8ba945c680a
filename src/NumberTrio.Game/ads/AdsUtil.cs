using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Ads;

/// <summary>The game's side of the native rewarded-video channels (see <see cref="INativeBridge"/>).</summary>
public static class AdsUtil
{
    public const string FacebookHelper = "FacebookHelper";
    public const string IronsourceHelper = "IronsourceHelper";

    public static bool isRewardAdsLoaded() => Services.NativeBridge.IsRewardVedioAdLoaded(FacebookHelper);

    public static int showRewardAds(Action? finishCallback, Action? cancelCallback) => Show(FacebookHelper, finishCallback, cancelCallback);

    public static bool isRewardISAdsLoaded() => Services.NativeBridge.IsRewardVedioAdLoaded(IronsourceHelper);

    public static int showRewardISAds(Action? finishCallback, Action? cancelCallback) => Show(IronsourceHelper, finishCallback, cancelCallback);

    private static int Show(string className, Action? finishCallback, Action? cancelCallback)
    {
        // The pair is stored before the video starts, so a bridge that answers at once still
        // reaches this request's actions and not the previous request's.
        JavaInvokeCShape.GetInstance().SetAdsHandles(finishCallback, cancelCallback);
        return Services.NativeBridge.ShowRewardVideoAds(className);
    }
}

public static class FacebookUtil
{
    /// <summary>Shares through the host app; <paramref name="cancelCallback"/> is not used by any channel.</summary>
    public static int Share(Action? finishCallback, Action? cancelCallback)
    {
        JavaInvokeCShape.GetInstance().OnShareHandle = finishCallback;
        return Services.NativeBridge.Share();
    }
}
