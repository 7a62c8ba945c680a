using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Timing;

namespace NumberTrio.Game.Platform;

/// <summary>
/// The game's <see cref="IScheduler"/>: delayed calls on the stage's timers, in unscaled time, so an
/// ad window or a retry runs on while a dialog slows or stops the boards.
/// </summary>
public sealed class StageScheduler(Stage stage) : IScheduler
{
    public float Time => (float)stage.UnscaledTime;

    public IDisposable Delay(float seconds, Action action) => new Handle(stage.Timers.After(seconds, action, owner: null, unscaledTime: true));

    private sealed class Handle(DelayedCall call) : IDisposable
    {
        public void Dispose() => call.Cancel();
    }
}
