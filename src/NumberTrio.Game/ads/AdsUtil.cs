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

    /// <summary>Whether a score can be shared here: by the host app, or as a text on the clipboard.</summary>
    public static bool CanShare => Services.NativeBridge.CanShare || Services.Device.CanCopyText;

    /// <summary>
    /// Shares a score: through the host app where it shares; elsewhere (the desktop) a short text of
    /// the score goes to the clipboard and a toast says so, and <paramref name="finishCallback"/> runs
    /// at once. When neither works the player is told so and nothing is paid.
    /// </summary>
    public static void ShareScore(int score, Action? finishCallback)
    {
        if (Services.NativeBridge.CanShare)
        {
            Share(finishCallback, null);
            return;
        }
        if (Services.Device.CopyText(Utils.Language.Format(TXT_SHARE_TEXT, score)))
        {
            ScreenPorts.Toasts?.Show(TXT_COPIED, true);
            finishCallback?.Invoke();
            return;
        }
        ScreenPorts.Toasts?.Show(TXT_NO_SHARE, true);
    }

    /// <summary>"I scored {0} in Number Trio! …": the text a share copies.</summary>
    public const string TXT_SHARE_TEXT = "TXT_NO_50171";
    public const string TXT_COPIED = "TXT_NO_50172";
    public const string TXT_NO_SHARE = "TXT_NO_50173";
}
