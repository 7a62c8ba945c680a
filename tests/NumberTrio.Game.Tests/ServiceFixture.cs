using NumberTrio.Engine.Platform;
using NumberTrio.Game.Ads;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Common;
using NumberTrio.Game.Games.Drop;
using NumberTrio.Game.Games.Link;
using NumberTrio.Game.Games.Merge;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Tests;

/// <summary>
/// The game's fresh start of <see cref="TestGame"/> plus the ports of the clock and the ads: a frame
/// scheduler, the desktop bridge, recording analytics and recording screens. Restores the defaults after.
/// </summary>
public abstract class ServiceFixture : TestGame, IDisposable
{
    private const int TestSeed = 20261224;

    protected readonly FrameScheduler Scheduler = new();
    protected readonly RecordingScreens Screens = new();
    protected readonly MemoryAnalytics Analytics = new();

    protected ServiceFixture()
    {
        Services.Scheduler = Scheduler;
        Services.Analytics = Analytics;
        Services.NativeBridge = new DesktopNativeBridge();
        ScreenPorts.Clear();
        ScreenPorts.Toasts = Screens;
        ScreenPorts.Dialogs = Screens;
        ResetSingletons();
        // One daily task with a target of 3 free videos, enough for the stores to have something to reset.
        Tasks((AdsManager.TASK_STIMULATE, 3));
        TaskData.Initialize();
    }

    private static void ResetSingletons()
    {
        GameServices.ResetAll();
        GlobalTimer.ResetForTests();
        AdsManager.ResetForTests();
        JavaInvokeCShape.ResetForTests();
        AdmobAdsScript.ResetForTests();
        ApplovinInt.ResetForTests();
        ApplovinRewarded.ResetForTests();
        InGameAd.ResetForTests();
        HostedGames.Clear();
        // Every test deals the same numbers whatever ran before it: a clock-seeded deal would depend
        // on the order the tests ran in.
        GameRandom.UseSeed(TestSeed);
        M001.SetInstance(null);
        M002.SetInstance(null);
        M00301.SetInstance(null);
    }

    /// <summary>
    /// Runs frames of <paramref name="dt"/> seconds for <paramref name="seconds"/> seconds, moving the clock along.
    /// The default step is exact in binary and in clock ticks, so the scheduler and the clock never drift apart.
    /// </summary>
    protected void Run(float seconds, float dt = 1f / 64f)
    {
        var steps = (int)Math.Round(seconds / dt);
        for (int i = 0; i < steps; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(dt));
            Scheduler.Update(dt);
        }
    }

    public virtual void Dispose()
    {
        ScreenPorts.Clear();
        ResetSingletons();
        Services.Store = new KeyValueStore();
        Services.SaveHealth = FixedSaveHealth.Saving;
        NumberTrio.Game.Frontend.SaveNotices.PendingNotice = null;
        Services.Clock = new SystemClock();
        Services.Audio = new SilentAudio();
        Services.Scheduler = new FrameScheduler();
        Services.Analytics = new NoAnalytics();
        Services.NativeBridge = new DesktopNativeBridge();
        GC.SuppressFinalize(this);
    }
}

public sealed class RecordingScreens : IToasts, IDialogs
{
    public List<string> Calls { get; } = new();
    public List<(string Msg, bool IsId)> Toasts { get; } = new();
    public List<ADSimulator> AdWindows { get; } = new();

    public void Show(string msg, bool isID)
    {
        Toasts.Add((msg, isID));
        Calls.Add("toast " + msg);
    }

    public Action? OnShowLoginRewards { get; set; }

    public void ShowLoginRewards()
    {
        Calls.Add("ShowLoginRewards");
        OnShowLoginRewards?.Invoke();
    }

    public void ShowWinAds(ADSimulator simulator)
    {
        AdWindows.Add(simulator);
        Calls.Add("ShowWinAds");
    }

    public void Close(Action? callfunc)
    {
        Calls.Add("Close");
        callfunc?.Invoke();
    }
}

public sealed class MemoryAnalytics : IAnalytics
{
    /// <summary>The ad adapters' events, which carry their name as parameter and value.</summary>
    public List<string> Events { get; } = new();

    /// <summary>Events with a parameter of their own (the level-up's level).</summary>
    public List<(string Name, string Parameter, string Value)> Reports { get; } = new();

    public void LogEvent(string name, string parameter, string value)
    {
        if (name == parameter && name == value)
        {
            Events.Add(name);
            return;
        }
        Assert.Equal(NumberTrio.Game.Progression.LevelUp.EVENT_LEVEL_UP, name);
        Reports.Add((name, parameter, value));
    }
}
