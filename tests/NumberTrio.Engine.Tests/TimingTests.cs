/*
 * Checks the stage's clocks: routines, delayed calls and tweens under a time scale, waits nested
 * in one another, calls rescheduled or cancelled, and actions posted from other threads. All of it
 * advances only inside Stage.Tick, so the tests drive time by hand and assert on the tick at which
 * something happened. FrameCount serves as the timestamp, and a small Behaviour subclass stands in
 * as the owner whose routines and calls must end with its node.
 */
using System.Collections;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Timing;
using NumberTrio.Engine.Tweens;

namespace NumberTrio.Engine.Tests;

public class TimingTests
{
    /// <summary>
    /// Tests the condition after each tick and returns the 1-based number of ticks used, or -1 when
    /// it never holds within the limit, so a failing wait shows up as a wrong count instead of an
    /// endless loop.
    /// </summary>
    private static int TicksUntil(Stage stage, Func<bool> done, float step, int max = 1000)
    {
        for (int i = 1; i <= max; i++)
        {
            stage.Tick(step);
            if (done()) return i;
        }
        return -1;
    }

    [Fact]
    public void Scaled_waits_and_calls_slow_down_with_the_time_scale_and_unscaled_ones_do_not()
    {
        var stage = new Stage { TimeScale = 0.5f };
        bool scaledDone = false, realDone = false, scaledCall = false, realCall = false;
        IEnumerator Scaled()
        {
            yield return new WaitForSeconds(1f);
            scaledDone = true;
        }
        IEnumerator Real()
        {
            yield return new WaitForSecondsRealtime(1f);
            realDone = true;
        }
        stage.Routines.Start(Scaled());
        stage.Routines.Start(Real());
        stage.Timers.After(1f, () => scaledCall = true);
        stage.Timers.After(1f, () => realCall = true, unscaledTime: true);
        // Ten steps of 0.1 s make one real second, but only half a second at scale 0.5. The scaled
        // pair therefore needs another ten ticks, counted afresh below.
        Assert.Equal(10, TicksUntil(stage, () => realDone && realCall, 0.1f));
        Assert.False(scaledDone || scaledCall);
        Assert.Equal(10, TicksUntil(stage, () => scaledDone && scaledCall, 0.1f));
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_tweens_while_unscaled_ones_play()
    {
        var stage = new Stage { TimeScale = 0f };
        var board = stage.Root.AddChild(new Node("board"));
        var dialog = stage.Root.AddChild(new Node("dialog"));
        board.LocalMoveXTo(100f, 1f);
        dialog.LocalMoveXTo(100f, 1f).SetUnscaled();
        for (int i = 0; i < 10; i++) stage.Tick(0.1f);
        Assert.Equal((0f, 100f), (board.LocalPosition.X, dialog.LocalPosition.X));
    }

    [Fact]
    public void Consecutive_waits_carry_their_overshoot_and_frames_wait_one_tick()
    {
        var stage = new Stage();
        var marks = new List<int>();
        IEnumerator Countdown()
        {
            yield return null;
            marks.Add(stage.FrameCount);
            // One wait object is yielded three times, so each yield must start a full new wait.
            var second = new WaitForSeconds(0.5f);
            for (int i = 0; i < 3; i++)
            {
                yield return second;
                marks.Add(stage.FrameCount);
            }
        }
        stage.Routines.Start(Countdown());
        for (int i = 0; i < 9; i++) stage.Tick(0.2f);
        // frame 1 resumes the frame wait; 0.5 s waits then end at 1 + 0.6 s (frame 4), 1.0 s (frame 6), 1.6 s (frame 9)
        Assert.Equal([1, 4, 6, 9], marks);
    }

    [Fact]
    public void Nested_routines_and_tweens_can_be_waited_for_and_owners_stop_their_routines()
    {
        var stage = new Stage();
        var node = stage.Root.AddChild(new Node("n"));
        var owner = node.AddBehaviour(new Probe());
        var log = new List<string>();
        IEnumerator Inner()
        {
            yield return new WaitForSeconds(0.2f);
            log.Add("inner");
        }
        IEnumerator Outer()
        {
            // Yielding an enumerator runs it to its end before the outer routine goes on; yielding
            // a tween waits for it in the same way.
            yield return Inner();
            yield return node.LocalMoveXTo(1f, 0.2f);
            log.Add("tween");
            yield return new WaitForSeconds(10f);
            log.Add("never");
        }
        Routine r = owner.StartRoutine(Outer());
        for (int i = 0; i < 5; i++) stage.Tick(0.1f);
        Assert.Equal(["inner", "tween"], log);
        // The outer routine is now inside its 10 s wait. Deactivating the node stops routines
        // started through its behaviours without resuming them.
        node.SetActive(false);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Delayed_destroy_and_owned_calls_end_with_the_node()
    {
        var stage = new Stage();
        var node = stage.Root.AddChild(new Node("fx"));
        var probe = node.AddBehaviour(new Probe());
        bool called = false;
        // The call is due at 3 s and the node goes at 2 s; the 20 extra ticks below reach 4 s, so
        // a surviving call would have been seen.
        probe.Invoke(() => called = true, 3f);
        node.Destroy(2f);
        Assert.Equal(20, TicksUntil(stage, () => node.Parent is null, 0.1f));
        for (int i = 0; i < 20; i++) stage.Tick(0.1f);
        Assert.False(called);
    }

    [Fact]
    public void A_call_scheduled_again_runs_once_per_schedule_wherever_it_is_rescheduled_from()
    {
        var stage = new Stage();
        var runs = new List<int>();
        // Declared before it is assigned because the action refers to its own call.
        DelayedCall call = null!;
        int repeats = 2;
        // Rescheduled from its own action, 0.5 s on: at ticks 10, 15, 20.
        call = stage.Timers.After(1f, () =>
        {
            runs.Add(stage.FrameCount);
            if (repeats-- > 0) stage.Timers.Again(call, 0.5f);
        });
        for (int i = 0; i < 30; i++) stage.Tick(0.1f);
        Assert.Equal([10, 15, 20], runs);

        // Moved while pending, and cancelled then scheduled again before the next update (still in
        // the list): one run at the last time asked for.
        runs.Clear();
        stage.Timers.Again(call, 1f);
        // Tick 31. The two reschedules below start from here, so the last one, 0.2 s on, lands at
        // tick 33.
        stage.Tick(0.1f);
        stage.Timers.Again(call, 0.3f);
        call.Cancel();
        stage.Timers.Again(call, 0.2f);
        // Neither rescheduling nor the cancel may leave a second entry behind, or the action would
        // run twice.
        Assert.Equal(1, stage.Timers.Count);
        for (int i = 0; i < 10; i++) stage.Tick(0.1f);
        Assert.Equal([33], runs);
        Assert.False(call.IsPending);
        Assert.Equal(0, stage.Timers.Count);

        // A call can be rescheduled only by the timers that created it.
        Assert.Throws<ArgumentException>(() => new Stage().Timers.Again(call, 1f));
    }

    /// <summary>
    /// Adds nothing of its own; it gives the tests an owner on a node for StartRoutine and Invoke.
    /// </summary>
    private sealed class Probe : Behaviour
    {
    }
}

public class PostTests
{
    [Fact]
    public async Task Actions_posted_from_other_threads_run_on_the_next_tick_in_order()
    {
        var stage = new NumberTrio.Engine.Scene.Stage();
        var seen = new List<int>();
        // The threads may post in any order, so only the count of the four is asserted. The list
        // needs no lock because the actions run inside Tick, on the thread that calls it.
        await Task.WhenAll(Enumerable.Range(0, 4).Select(i => Task.Run(() => stage.Post(() => seen.Add(i)))));
        Assert.Empty(seen);
        stage.Post(() => stage.Post(() => seen.Add(99))); // posted during a tick: waits for the next
        stage.Tick(0.016f);
        Assert.Equal(4, seen.Count);
        stage.Tick(0.016f);
        Assert.Equal(99, seen[^1]);
    }
}
