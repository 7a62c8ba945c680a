using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using NumberTrio.Engine.Platform;

namespace NumberTrio.Game.Platform;

/// <summary>
/// The platform ports the game's singletons reach. The backend fills them before start-up;
/// tests fill them with in-memory twins.
/// </summary>
public static class Services
{
    public static IKeyValueStore Store { get; set; } = new KeyValueStore();

    /// <summary>Whether the store's writes reach the disk; the main scene shows a banner while they do not.</summary>
    public static ISaveHealth SaveHealth { get; set; } = FixedSaveHealth.Saving;
    public static IResources Resources { get; set; } = new FileResources(AppContext.BaseDirectory);
    public static IClock Clock { get; set; } = new SystemClock();
    public static IAudioPort Audio { get; set; } = new SilentAudio();
    public static IDevice Device { get; set; } = new HeadlessDevice();
    public static ILoggerFactory LoggerFactory { get; set; } = NullLoggerFactory.Instance;

    /// <summary>Delayed calls on the game thread: the stage's timers once the game is on a stage (<see cref="StageScheduler"/>).</summary>
    public static IScheduler Scheduler { get; set; } = new FrameScheduler();

    /// <summary>The host app's services; the backend plugs in its own (the desktop: the simulated ad window).</summary>
    public static INativeBridge NativeBridge { get; set; } = new NoNativeBridge();
    public static IAnalytics Analytics { get; set; } = new NoAnalytics();

    /// <summary>The network; replies come back on the game thread. Without a backend every request fails at once.</summary>
    public static IHttp Http { get; set; } = new NoHttp();

    /// <summary>A test harness's view of each frame; null (off) unless the backend was asked for one.</summary>
    public static IPlayProbe? Probe { get; set; }

    public static ILogger Log(string category) => LoggerFactory.CreateLogger(category);
}
