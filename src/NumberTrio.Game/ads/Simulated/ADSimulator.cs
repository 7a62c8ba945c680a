using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Ads;

/// <summary>
/// The simulated rewarded video of the desktop: a window that counts down from `m_count` once a
/// second and then reports the video as watched; its close button reports it as cancelled. This
/// is the window's logic; the view ("Prefabs/ADSimulator") draws `m_count` and forwards its
/// close button and its destruction.
/// </summary>
public sealed class ADSimulator
{
    private readonly IScheduler m_scheduler;
    private readonly JavaInvokeCShape m_receiver;
    private IDisposable? m_tick;
    private bool m_isDone;

    public int m_count = 5;

    public ADSimulator(IScheduler scheduler, JavaInvokeCShape receiver)
    {
        m_scheduler = scheduler;
        m_receiver = receiver;
    }

    /// <summary>True once the window has reported its one outcome.</summary>
    public bool IsDone => m_isDone;

    public void Start()
    {
        if (m_isDone || m_tick is not null) return;
        m_tick = m_scheduler.Delay(1f, Tick);
    }

    public void OnClickClose() => End(complete: false, closeDialog: true);

    /// <summary>
    /// The window was destroyed. Closed by anything else than its own button (the back key), it
    /// counts as closed early, so the requester still gets exactly one outcome.
    /// </summary>
    public void OnDestroy() => End(complete: false, closeDialog: false);

    private void Tick()
    {
        m_tick = null;
        if (m_isDone) return;
        m_count--;
        if (m_count <= 0) End(complete: true, closeDialog: true);
        else m_tick = m_scheduler.Delay(1f, Tick);
    }

    private void End(bool complete, bool closeDialog)
    {
        if (m_isDone) return;
        m_isDone = true;
        m_tick?.Dispose();
        m_tick = null;
        if (closeDialog) ScreenPorts.Dialogs?.Close(null);
        if (complete) m_receiver.OnAdsComplateCallback("win");
        else m_receiver.OnAdsCancelCallback("win");
    }
}
