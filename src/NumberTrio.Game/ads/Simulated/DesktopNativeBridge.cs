using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Ads;

/// <summary>
/// The desktop's stand-in for the host app's services: every channel always has a video, which
/// is the simulated ad window; it has no share sheet (the results copy the score instead).
/// </summary>
public sealed class DesktopNativeBridge : INativeBridge
{
    private readonly IScheduler? m_scheduler;

    /// <param name="scheduler">The scheduler that ticks the window; by default <see cref="Services.Scheduler"/> at show time.</param>
    public DesktopNativeBridge(IScheduler? scheduler = null)
    {
        m_scheduler = scheduler;
    }

    /// <summary>The window of the last request (also when no view draws it).</summary>
    public ADSimulator? Current { get; private set; }

    public bool IsRewardVedioAdLoaded(string className) => true;

    public int ShowRewardVideoAds(string className)
    {
        var simulator = new ADSimulator(m_scheduler ?? Services.Scheduler, JavaInvokeCShape.GetInstance());
        Current = simulator;
        ScreenPorts.Dialogs?.ShowWinAds(simulator);
        simulator.Start();
        return 0;
    }

    public int Share() => 0;

    public bool CanShare => false;
}
