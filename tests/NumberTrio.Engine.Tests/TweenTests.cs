/*
 * Specifies how tweens and sequences turn elapsed time into values, callbacks and completion.
 * Tests create them through node helpers or Stage.Tweens, feed time in with Stage.Tick, and
 * compare values at chosen moments, mostly with linear easing so that the expected number can be
 * worked out by hand. The recurring rule is that time is not lost at a boundary: what is left over
 * after a delay, a step or a cycle flows into what follows. The later tests cover the ways of
 * ending early: killing, killing with completion, and destroying the node.
 */
using System.Numerics;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Tweens;

namespace NumberTrio.Engine.Tests;

public class TweenTests
{
    // (delay, duration, loops, loop type, frame step, ticks) -> value of a linear 0 -> 1 tween, completed.
    [Theory]
    [InlineData(0f, 1f, 1, LoopType.Restart, 0.1f, 9, 0.9f, false)]
    [InlineData(0f, 1f, 1, LoopType.Restart, 0.1f, 10, 1f, true)] // 10 x 0.1 sums to 0.99999994 in float
    [InlineData(0.5f, 1f, 1, LoopType.Restart, 0.25f, 2, 0f, false)]
    [InlineData(0.5f, 1f, 1, LoopType.Restart, 0.25f, 3, 0.25f, false)]
    [InlineData(0.5f, 1f, 1, LoopType.Restart, 0.3f, 2, 0.1f, false)] // overshoot of the delay is played
    [InlineData(0.5f, 1f, 1, LoopType.Restart, 0.25f, 6, 1f, true)]
    [InlineData(0f, 0f, 1, LoopType.Restart, 0.016f, 1, 1f, true)]
    [InlineData(0f, 1f, 2, LoopType.Restart, 0.3f, 4, 0.2f, false)] // leftover flows into the second cycle
    [InlineData(0f, 1f, 2, LoopType.Yoyo, 0.3f, 4, 0.8f, false)]
    [InlineData(0f, 1f, 2, LoopType.Restart, 0.25f, 8, 1f, true)]
    [InlineData(0f, 1f, 2, LoopType.Yoyo, 0.25f, 8, 0f, true)]
    [InlineData(0.2f, 0.5f, -1, LoopType.Restart, 0.2f, 5, 0.6f, false)]
    public void Value_and_completion_follow_elapsed_time(float delay, float duration, int loops, LoopType type, float step, int ticks, float expected, bool completed)
    {
        var stage = new Stage { MaxFrameTime = 1f };
        // A value outside the tween's 0 to 1 range, which tells "never applied" from "applied as
        // 0".
        float value = -1f;
        // Worked case: delay 0.2, duration 0.5, endless, five steps of 0.2. One second less the
        // delay is 0.8, which is 0.3 into the second cycle, so the value is 0.3 / 0.5 = 0.6.
        PropertyTween t = stage.Tweens.Value(0f, 1f, duration, v => value = v).SetEase(Ease.Linear).SetDelay(delay).SetLoops(loops, type);
        for (int i = 0; i < ticks; i++) stage.Tick(step);
        if (value < 0f) value = 0f; // not started yet: nothing applied
        Assert.Equal(expected, value, 4);
        // A finished Yoyo with two loops rests at 0, its starting value, so completion has to be
        // checked apart from the value.
        Assert.Equal(completed, t.IsComplete);
    }

    [Fact]
    public void A_tween_made_during_a_tick_starts_with_the_next_tick()
    {
        var stage = new Stage();
        var node = stage.Root.AddChild(new Node("n"));
        PropertyTween? second = null;
        stage.Tweens.Value(0f, 1f, 0.1f, _ => { }).SetEase(Ease.Linear)
            .OnComplete(() => second = node.LocalMoveXTo(100f, 1f).SetEase(Ease.Linear));
        stage.Tick(0.1f);
        Assert.NotNull(second);
        // The tick that finished the first tween gives none of its time to the second. Otherwise
        // the result would depend on the order in which tweens are updated.
        Assert.Equal(0f, node.LocalPosition.X);
        stage.Tick(0.1f);
        // One tick of 0.1 s in a 1 s move over 100 units.
        Assert.Equal(10f, node.LocalPosition.X, 3);
    }

    [Fact]
    public void Every_easing_starts_at_0_and_ends_at_1_with_the_known_midpoints()
    {
        // Walks the enum itself, so an easing added later is held to the same end points, compared
        // exactly because finished tweens rely on them.
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(e, 0f));
            Assert.Equal(1f, Easing.Evaluate(e, 1f));
        }
        Assert.Equal(0.5f, Easing.Evaluate(Ease.Linear, 0.5f));
        Assert.Equal(0.75f, Easing.Evaluate(Ease.OutQuad, 0.5f));
        // InBack dips below the start by as much as OutBack passes the end, since the two curves
        // mirror each other.
        Assert.Equal(-0.0877f, Easing.Evaluate(Ease.InBack, 0.5f), 3);
        Assert.Equal(1.0877f, Easing.Evaluate(Ease.OutBack, 0.5f), 3);
        Assert.Equal(0.5f, Easing.Evaluate(Ease.InOutBack, 0.5f), 4);
        Assert.Equal(0.765625f, Easing.Evaluate(Ease.OutBounce, 0.5f), 5);
        Assert.True(Easing.Evaluate(Ease.InOutBack, 0.1f) < 0f && Easing.Evaluate(Ease.InOutBack, 0.9f) > 1f);
    }

    [Fact]
    public void A_sequence_carries_the_leftover_into_the_next_step_and_takes_start_values_on_arrival()
    {
        var stage = new Stage();
        var node = stage.Root.AddChild(new Node("n") { LocalScale = new Vector2(0.5f) });
        var log = new List<string>();
        Sequence s = stage.Tweens.Sequence()
            .Append(node.ScaleTo(1.1f, 0.2f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add("mid"))
            .Append(node.ScaleTo(1f, 0.1f).SetEase(Ease.Linear))
            .OnComplete(() => log.Add("done"));
        stage.Tick(0.15f);
        // Three quarters of the way from 0.5 to 1.1: 0.5 + 0.6 x 0.75.
        Assert.Equal(0.95f, node.LocalScale.X, 4);
        stage.Tick(0.1f); // 0.25: the second step starts from 1.1, half a step of 0.1 s gone
        Assert.Equal(1.05f, node.LocalScale.X, 4);
        Assert.Equal(["mid"], log);
        stage.Tick(0.05f);
        Assert.Equal(1f, node.LocalScale.X);
        Assert.Equal(["mid", "done"], log);
        Assert.True(s.IsComplete);
    }

    [Fact]
    public void Join_insert_and_intervals_place_items_on_the_timeline()
    {
        var stage = new Stage();
        var a = stage.Root.AddChild(new Node("a"));
        var b = stage.Root.AddChild(new Node("b"));
        var log = new List<string>();
        // The join starts with the step before it, at 0, and being shorter it does not move the
        // end. The interval then runs from 1 s to 1.5 s, and the inserted callback sits at an
        // absolute time without lengthening anything.
        stage.Tweens.Sequence()
            .Append(a.LocalMoveXTo(10f, 1f).SetEase(Ease.Linear))
            .Join(b.LocalMoveXTo(20f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .InsertCallback(0.25f, () => log.Add("quarter"))
            .AppendCallback(() => log.Add("end"));
        stage.Tick(0.25f);
        Assert.Equal((2.5f, 10f), (a.LocalPosition.X, b.LocalPosition.X));
        // The tick ends exactly on the callback's time, which counts as reached.
        Assert.Equal(["quarter"], log);
        for (int i = 0; i < 5; i++) stage.Tick(0.25f); // 1.5 s: the interval ends with the callback
        Assert.Equal(["quarter", "end"], log);
    }

    [Fact]
    public void A_looping_sequence_reruns_its_callbacks_and_carries_time_across_restarts()
    {
        var stage = new Stage { MaxFrameTime = 1f };
        int beats = 0, completions = 0;
        float value = 0f;
        Sequence s = stage.Tweens.Sequence()
            .Append(stage.Tweens.Value(0f, 1f, 1f, v => value = v).SetEase(Ease.Linear))
            .InsertCallback(0.5f, () => beats++)
            .SetLoops(3)
            .OnComplete(() => completions++);
        for (int i = 0; i < 3; i++) stage.Tick(0.4f); // 1.2 s: second cycle at 0.2
        // The beat at 0.5 s has run once, and the 0.2 s beyond the first cycle already show in the
        // value. Rounding hides the float error of the summed steps.
        Assert.Equal((1, 0.2f), (beats, MathF.Round(value, 4)));
        for (int i = 0; i < 4; i++) stage.Tick(0.4f); // 2.8 s
        // Beats fall at 0.5, 1.5 and 2.5 s, so all three have run before the last cycle ends.
        Assert.Equal(3, beats);
        Assert.False(s.IsComplete);
        stage.Tick(0.2f); // exactly 3.0
        Assert.Equal((3, 1, 1f), (beats, completions, value));
    }

    [Fact]
    public void A_finished_step_is_not_reapplied_while_the_sequence_goes_on()
    {
        var stage = new Stage();
        var node = stage.Root.AddChild(new Node("n"));
        stage.Tweens.Sequence().Append(node.FadeTo(0f, 0.1f)).AppendInterval(1f);
        stage.Tick(0.1f);
        node.Alpha = 1f; // the screen shows it again while the sequence still runs
        stage.Tick(0.1f);
        Assert.Equal(1f, node.Alpha);
    }

    [Fact]
    public void Kill_without_complete_leaves_values_and_skips_callbacks()
    {
        var stage = new Stage();
        var node = stage.Root.AddChild(new Node("n"));
        var log = new List<string>();
        stage.Tweens.Sequence()
            .Append(node.LocalMoveXTo(100f, 1f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add("cb"))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));
        stage.Tick(0.25f);
        // The sequence has no target of its own here; it is found through the step that moves this
        // node, and counts as one.
        Assert.Equal(1, stage.Tweens.Kill(node));
        stage.Tick(0.25f);
        Assert.Equal(25f, node.LocalPosition.X, 3);
        // The callback, due at 1 s, and the completion are both dropped; only the kill callback
        // runs.
        Assert.Equal(["kill"], log);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_runs_the_remaining_callbacks_in_order()
    {
        var stage = new Stage();
        var node = stage.Root.AddChild(new Node("n"));
        var other = stage.Root.AddChild(new Node("other"));
        var log = new List<string>();
        PropertyTween? restarted = null;
        stage.Tweens.Sequence()
            .Append(node.LocalMoveXTo(100f, 1f))
            .InsertCallback(0.1f, () => log.Add("a"))
            .InsertCallback(0.9f, () => log.Add("b"))
            .AppendCallback(() => log.Add("c"))
            .OnComplete(() =>
            {
                log.Add("complete");
                restarted = node.ScaleTo(2f, 1f);
            });
        PropertyTween untouched = other.LocalMoveXTo(50f, 1f);
        PropertyTween endless = node.RotateBy(90f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        // Half a second in, the callback at 0.1 s has already run, so completing must run just the
        // remaining ones and not repeat it.
        stage.Tick(0.5f);
        // Two are ended, the sequence and the endless rotation. The scale tween that the
        // completion starts on the same node is neither counted nor killed.
        Assert.Equal(2, node.KillTweens(complete: true));
        Assert.Equal(["a", "b", "c", "complete"], log);
        Assert.Equal(100f, node.LocalPosition.X);
        Assert.Equal(90f, node.LocalRotation); // the endless loop ends its current cycle
        Assert.True(restarted!.IsActive); // started by the completion: not killed with it
        Assert.True(untouched.IsActive && !endless.IsActive);
    }

    [Fact]
    public void Relative_rotations_add_to_the_rotation_at_their_start()
    {
        var stage = new Stage();
        var icon = stage.Root.AddChild(new Node("icon") { LocalRotation = 5f });
        stage.Tweens.Sequence()
            .Append(icon.RotateBy(20f, 0.2f))
            .Append(icon.RotateBy(-20f, 0.2f))
            .Append(icon.RotateBy(10f, 0.1f))
            .SetLoops(2);
        stage.Tick(0.2f);
        Assert.Equal(25f, icon.LocalRotation, 4);
        // Each cycle adds 20 - 20 + 10 to the rotation the sequence began with. If the second one
        // started from the first one's 15, the result would be 25.
        for (int i = 0; i < 4; i++) stage.Tick(0.2f); // 1.0 s = both cycles: ends at 5 + 10
        Assert.Equal(15f, icon.LocalRotation, 4);
    }

    [Fact]
    public void Tweens_of_a_destroyed_node_stop_silently()
    {
        var stage = new Stage();
        var node = stage.Root.AddChild(new Node("n"));
        bool completed = false;
        PropertyTween t = node.LocalMoveXTo(10f, 1f).OnComplete(() => completed = true);
        stage.Tick(0.1f);
        node.Destroy();
        // Enough time to pass the move's end had it survived, so the missing completion is the
        // destroyed node's doing.
        stage.Tick(1f);
        Assert.False(t.IsActive);
        Assert.False(completed);
    }
}
