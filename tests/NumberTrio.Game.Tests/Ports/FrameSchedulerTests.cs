/*
 * Checks two schedulers that run delayed calls, one stepped by its own Update and one running on a
 * stage's timers through Tick. Both must run calls in due order, drop disposed ones, and hold a
 * call scheduled during a step until the next step, even with zero delay. The tests step by hand,
 * so each deadline is reached after a known number of steps.
 */
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Tests.Ports;

public sealed class FrameSchedulerTests
{
    [Fact]
    public void Calls_run_in_due_order_and_never_inside_the_step_that_scheduled_them()
    {
        var s = new FrameScheduler();
        var log = new List<string>();
        s.Delay(1f, () => log.Add("1s"));
        s.Delay(0f, () =>
        {
            log.Add("now");
            s.Delay(0f, () => log.Add("next"));
        });
        var cancelled = s.Delay(0.5f, () => log.Add("cancelled"));

        s.Update(0.1f);
        Assert.Equal(["now"], log);
        cancelled.Dispose();
        s.Update(0.1f);
        Assert.Equal(["now", "next"], log);
        // The clock stands at 0.2 s, so 47 steps reach about 0.983 s and the 48th reaches the
        // deadline at 1 s.
        for (int i = 0; i < 47; i++) s.Update(1f / 60f);
        Assert.Equal(["now", "next"], log);
        s.Update(1f / 60f);
        Assert.Equal(["now", "next", "1s"], log);
        Assert.Equal(0, s.PendingCount);
    }

    /// <summary>
    /// Adding 1/60 sixty times in floating point need not give exactly 1, so the scheduler has to
    /// absorb the rounding or the call would slip a frame.
    /// </summary>
    [Fact]
    public void Sixty_steps_of_a_sixtieth_reach_a_one_second_deadline()
    {
        var s = new FrameScheduler();
        var ran = false;
        s.Delay(1f, () => ran = true);
        for (int i = 0; i < 59; i++) s.Update(1f / 60f);
        Assert.False(ran);
        s.Update(1f / 60f);
        Assert.True(ran);
    }

    [Fact]
    public void A_call_that_throws_leaves_the_other_due_calls_for_the_next_step()
    {
        var s = new FrameScheduler();
        var ran = 0;
        s.Delay(0f, () => throw new InvalidOperationException());
        s.Delay(0f, () => ran++);
        // The exception reaches the caller of Update. The call that threw must be gone afterwards,
        // or the next Update would throw again.
        Assert.Throws<InvalidOperationException>(() => s.Update(0f));
        s.Update(0f);
        Assert.Equal(1, ran);
    }
}

public sealed class StageSchedulerTests
{
    [Fact]
    public void Calls_run_on_the_stages_timers_in_due_order_cancellable_and_never_inside_their_own_frame()
    {
        var stage = new NumberTrio.Engine.Scene.Stage();
        var s = new StageScheduler(stage);
        var log = new List<string>();
        s.Delay(1f, () => log.Add("1s"));
        s.Delay(0f, () =>
        {
            log.Add("now");
            s.Delay(0f, () => log.Add("next"));
        });
        var cancelled = s.Delay(0.5f, () => log.Add("cancelled"));

        stage.Tick(0.1f);
        Assert.Equal(["now"], log);
        cancelled.Dispose();
        stage.Tick(0.1f);
        Assert.Equal(["now", "next"], log);
        for (int i = 0; i < 47; i++) stage.Tick(1f / 60f);
        Assert.Equal(["now", "next"], log);
        stage.Tick(1f / 60f);
        Assert.Equal(["now", "next", "1s"], log);
        Assert.Equal(0, stage.Timers.Count);
    }

    [Fact]
    public void A_stopped_game_clock_does_not_hold_the_calls_back()
    {
        var stage = new NumberTrio.Engine.Scene.Stage { TimeScale = 0f };
        var s = new StageScheduler(stage);
        var ran = false;
        s.Delay(0.5f, () => ran = true);
        // 30 steps make 0.5 s; the 31st leaves room for rounding. With TimeScale at 0, only
        // unscaled time can get there.
        for (int i = 0; i < 31; i++) stage.Tick(1f / 60f);
        Assert.True(ran);
        Assert.Equal(31f / 60f, s.Time, 3);
    }
}
