using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Ads;

/// <summary>
/// One loaded ad of the simulated network. Shown, it counts `Remaining` down once a second; at 0 a
/// rewarded ad earns its reward and the ad closes by itself. The close button
/// (<see cref="OnClickClose"/>) ends it at any time, without reward.
/// </summary>
public sealed class SimulatedFullScreenAd : IFullScreenAd
{
    private readonly SimulatedAdNetwork m_network;
    private IDisposable? m_tick;
    private Action? m_onReward;
    private bool m_used;
    private bool m_destroyed;

    internal SimulatedFullScreenAd(SimulatedAdNetwork network, string adUnitId, AdFormat format)
    {
        m_network = network;
        AdUnitId = adUnitId;
        Format = format;
    }

    public string AdUnitId { get; }

    public AdFormat Format { get; }

    /// <summary>Seconds left on the countdown while the ad shows.</summary>
    public int Remaining { get; private set; }

    public bool IsShowing { get; private set; }

    public event Action? Opened;
    public event Action? Impression;
    public event Action? Clicked;
    public event Action<long>? Paid;
    public event Action? Closed;
    public event Action<string>? FailedToOpen;

    public bool CanShowAd() => !m_used && !m_destroyed;

    public void Show(Action? onUserEarnedReward = null)
    {
        var scheduler = m_network.Scheduler;
        if (!CanShowAd() || m_network.Showing is not null)
        {
            var error = CanShowAd() ? SimulatedAdNetwork.AdShowingError : SimulatedAdNetwork.AlreadyShownError;
            scheduler.Delay(0f, () => FailedToOpen?.Invoke(error));
            return;
        }
        m_used = true;
        m_onReward = onUserEarnedReward;
        IsShowing = true;
        Remaining = m_network.Settings.AdSeconds;
        m_network.Showing = this;
        m_network.AdView?.Open(this);
        scheduler.Delay(0f, () =>
        {
            Opened?.Invoke();
            Impression?.Invoke();
            Paid?.Invoke(0);
        });
        m_tick = scheduler.Delay(1f, Tick);
    }

    public void OnClickClose() => End(earned: false);

    public void OnClick()
    {
        if (IsShowing) Clicked?.Invoke();
    }

    /// <summary>
    /// Drops the ad and its listeners. A showing window still runs to its end, so a player who
    /// watches it still gets the reward, but its events no longer reach the adapter that let it go.
    /// </summary>
    public void Destroy()
    {
        m_destroyed = true;
        Opened = null;
        Impression = null;
        Clicked = null;
        Paid = null;
        Closed = null;
        FailedToOpen = null;
    }

    private void Tick()
    {
        m_tick = null;
        if (!IsShowing) return;
        Remaining--;
        if (Remaining <= 0) End(earned: Format == AdFormat.Rewarded);
        else m_tick = m_network.Scheduler.Delay(1f, Tick);
    }

    private void End(bool earned)
    {
        if (!IsShowing) return;
        IsShowing = false;
        m_tick?.Dispose();
        m_tick = null;
        if (m_network.Showing == this) m_network.Showing = null;
        m_network.AdView?.Close(this);
        var reward = m_onReward;
        m_onReward = null;
        if (earned) reward?.Invoke();
        Closed?.Invoke();
    }
}
