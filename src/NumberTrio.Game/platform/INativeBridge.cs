namespace NumberTrio.Game.Platform;

/// <summary>
/// The host application's native service classes: the two rewarded-video channels
/// ("FacebookHelper" primary, "IronsourceHelper" secondary) and the share action of
/// "FacebookHelper". A show or share call returns at once; the outcome comes later, on the game
/// thread, as a message to <see cref="Ads.JavaInvokeCShape"/> ("OnAdsComplateCallback",
/// "OnAdsCancelCallback", "OnShareSuccess").
/// </summary>
public interface INativeBridge
{
    bool IsRewardVedioAdLoaded(string className);

    int ShowRewardVideoAds(string className);

    int Share();

    /// <summary>Whether <see cref="Share"/> reaches a share sheet of the host (false: it would do nothing).</summary>
    bool CanShare => true;
}

/// <summary>A host without native services (an iPhone build): no video is ever loaded.</summary>
public sealed class NoNativeBridge : INativeBridge
{
    public bool IsRewardVedioAdLoaded(string className) => false;

    public int ShowRewardVideoAds(string className) => 0;

    public int Share() => 0;

    public bool CanShare => false;
}
