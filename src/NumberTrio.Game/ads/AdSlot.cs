using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Ads;

/// <summary>
/// One ad slot: empty, loading, loaded, shown. Loading always destroys what the slot held, and
/// when loads overlap only the latest one may fill the slot; an earlier answer is dropped.
/// </summary>
internal sealed class AdSlot(AdFormat format)
{
    private int m_generation;

    public IFullScreenAd? Ad { get; private set; }

    public bool CanShow => Ad?.CanShowAd() == true;

    /// <summary>
    /// Empties the slot and loads anew. <paramref name="onLoaded"/> runs for the latest load only:
    /// with the ad already in the slot, or with the error.
    /// </summary>
    public void Load(IAdNetwork network, string adUnitId, Action<IFullScreenAd?, string?> onLoaded)
    {
        Clear();
        var generation = ++m_generation;
        void Done(IFullScreenAd? ad, string? error)
        {
            if (generation != m_generation)
            {
                ad?.Destroy();
                return;
            }
            Ad = ad;
            onLoaded(ad, error);
        }
        if (format == AdFormat.Rewarded) network.LoadRewarded(adUnitId, Done);
        else network.LoadInterstitial(adUnitId, Done);
    }

    public void Clear()
    {
        Ad?.Destroy();
        Ad = null;
    }
}
