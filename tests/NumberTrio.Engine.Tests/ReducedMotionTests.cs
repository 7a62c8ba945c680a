/*
 * Checks how Stage.Motion.Reduced changes tweens and particles according to their MotionKind.
 * Plain moves lose overshoot, bounces and hops; decorative ones hold still; entrances jump to
 * their end and fade in instead. Timing is the shared rule: durations, callbacks and completion
 * must fall where they would in full motion. Tests set the policy on a fresh Stage, start tweens
 * on nodes, and step at 1/60 s, so frame counts translate directly into seconds (30 frames are 0.5
 * s). The policy is read when a tween or a loop cycle starts, so setting it later leaves the
 * current one as it is.
 */
using System.Numerics;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Tweens;
using NumberTrio.Engine.Widgets;

namespace NumberTrio.Engine.Tests;

public class ReducedMotionTests
{
    private static Stage NewStage(bool reduced)
    {
        var stage = new Stage();
        stage.Motion.Reduced = reduced;
        return stage;
    }

    // Every frame's value of a 0 -> 100 move, and the tick on which it completed.
    private static (List<float> Values, int CompletedAt) Play(bool reduced, Ease ease, MotionKind kind = MotionKind.Plain)
    {
        var stage = NewStage(reduced);
        var node = stage.Root.AddChild(new Node("n"));
        // The completion callback captures the loop variable itself, so it records the tick being
        // played at that moment; -1 remains if the tween never completes.
        int completedAt = -1, tick = 0;
        node.LocalMoveXTo(100f, 0.5f).SetEase(ease).SetMotion(kind).OnComplete(() => completedAt = tick);
        var values = new List<float>();
        // The move lasts 30 frames; the ten further ones show that the value stays put after
        // completion.
        for (tick = 1; tick <= 40; tick++)
        {
            stage.Tick(1f / 60f);
            values.Add(node.LocalPosition.X);
        }
        return (values, completedAt);
    }

    [Theory]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InBack)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.OutBounce)]
    public void Overshoot_and_bounces_are_calmed_but_the_end_and_its_moment_stay(Ease ease)
    {
        var full = Play(false, ease);
        var calm = Play(true, ease);
        // Full motion leaves the straight path (beyond an end, or back towards the start); calm never does.
        Assert.Contains(full.Values, v => v is < -0.01f or > 100.01f || !IsMonotonic(full.Values));
        Assert.True(IsMonotonic(calm.Values), string.Join(", ", calm.Values));
        Assert.All(calm.Values, v => Assert.InRange(v, 0f, 100f));
        Assert.Equal(full.CompletedAt, calm.CompletedAt);
        Assert.Equal(100f, calm.Values[^1]);
    }

    /// <summary>
    /// Allows a drop of up to 1e-4 between frames, so float rounding at the end of a curve does not
    /// count as moving backwards.
    /// </summary>
    private static bool IsMonotonic(List<float> values)
    {
        for (int i = 1; i < values.Count; i++)
        {
            if (values[i] < values[i - 1] - 1e-4f) return false;
        }
        return true;
    }

    [Fact]
    public void A_decorative_wiggle_holds_still_for_the_same_time_and_its_fades_still_play()
    {
        var stage = NewStage(reduced: true);
        var icon = stage.Root.AddChild(new Node("icon"));
        bool done = false;
        // The steps last 0.5 + 0.2 + 0.2 = 0.9 s, or 54 frames; the fade is joined to the last
        // rotation and adds nothing to the length.
        var wiggle = stage.Tweens.Sequence()
            .Append(icon.ScaleTo(1.2f, 0.5f))
            .Append(icon.RotateBy(20f, 0.2f))
            .Append(icon.RotateBy(-20f, 0.2f))
            .Join(icon.FadeTo(0.5f, 0.2f))
            .SetMotion(MotionKind.Decorative)
            .OnComplete(() => done = true);
        // Scale and rotation must stay at rest through frame 53, with the sequence still running;
        // frame 54 completes it.
        for (int i = 0; i < 53; i++)
        {
            stage.Tick(1f / 60f);
            Assert.Equal(Vector2.One, icon.LocalScale);
            Assert.Equal(0f, icon.LocalRotation);
        }
        Assert.False(done);
        stage.Tick(1f / 60f);
        Assert.True(done);
        Assert.False(wiggle.IsActive);
        // Fades are not movement, so the joined one plays even inside a decorative sequence.
        Assert.Equal(0.5f, icon.Alpha, 3);
    }

    [Fact]
    public void An_entrance_stands_at_its_end_at_once_fades_in_briefly_and_completes_on_time()
    {
        var stage = NewStage(reduced: true);
        var row = stage.Root.AddChild(new Node("row") { LocalPosition = new Vector2(0f, -500f) });
        bool done = false;
        row.LocalMoveYTo(0f, 0.4f).SetEase(Ease.OutBack).SetMotion(MotionKind.Entrance).OnComplete(() => done = true);
        stage.Tick(1f / 60f);
        // The position is final on the very first frame, and alpha starts from 0 so that the node
        // does not simply appear.
        Assert.Equal(Vector2.Zero, row.LocalPosition);
        Assert.Equal(0f, row.Alpha);
        stage.RunFrames(10); // the fade (0.15 s) is over, the entrance (0.4 s) is not
        Assert.Equal(1f, row.Alpha);
        Assert.False(done);
        // 1 + 10 + 13 = 24 frames are 0.4 s, the length of the entrance as written, although
        // nothing has visibly changed since the short fade ended.
        stage.RunFrames(13);
        Assert.True(done);
        Assert.Equal(Vector2.Zero, row.LocalPosition);
    }

    [Fact]
    public void A_pop_in_sequence_shows_its_last_size_fades_each_node_once_and_still_plays_its_later_fade_out()
    {
        var stage = NewStage(reduced: true);
        var badge = stage.Root.AddChild(new Node("badge") { LocalScale = new Vector2(0.3f) });
        var banner = stage.Root.AddChild(new Node("banner") { LocalPosition = new Vector2(-500f, 0f) });
        var calls = new List<string>();
        // Timeline: the first scale ends at 0.35 s, the second at 0.5 s, the joined banner move at
        // 0.65 s. The callback follows the longer of the two joined steps, and the closing fade
        // runs from 1.15 s to 1.65 s.
        stage.Tweens.Sequence()
            .Append(badge.ScaleTo(1.1f, 0.35f).SetEase(Ease.OutBack))
            .Append(badge.ScaleTo(1f, 0.15f))
            .Join(banner.LocalMoveTo(Vector2.Zero, 0.3f))
            .AppendCallback(() => calls.Add("shown"))
            .AppendInterval(0.5f)
            .Append(badge.FadeTo(0f, 0.5f))
            .SetMotion(MotionKind.Entrance);
        stage.Tick(1f / 60f);
        // The badge takes the last scale of the sequence, 1, not the 1.1 of its first step. The
        // banner is in place too, though its own step starts only at 0.35 s.
        Assert.Equal(Vector2.One, badge.LocalScale);
        Assert.Equal(Vector2.Zero, banner.LocalPosition);
        stage.RunFrames(12);
        // Thirteen frames in, both fades are over. The badge has two scale steps but must not fade
        // in again for the second.
        Assert.Equal(1f, badge.Alpha);
        Assert.Equal(1f, banner.Alpha);
        Assert.Empty(calls); // the callback keeps its moment, 0.65 s in
        // Forty frames are about 0.667 s, just past the callback's 0.65 s.
        stage.RunFrames(27);
        Assert.Equal(["shown"], calls);
        Assert.Equal(Vector2.One, badge.LocalScale);
        // Reaches about 1.667 s, after the written fade-out. That fade targets only the badge, so
        // the banner stays visible.
        stage.RunSeconds(1f);
        Assert.Equal(0f, badge.Alpha);
        Assert.Equal(1f, banner.Alpha);
    }

    [Fact]
    public void Killing_a_node_mid_fade_gives_it_its_alpha_back_so_the_next_entrance_is_whole()
    {
        var stage = NewStage(reduced: true);
        var badge = stage.Root.AddChild(new Node("badge"));
        // The scale is already 1, so the fade that replaces the movement is the only thing this
        // entrance can show.
        badge.ScaleTo(1f, 0.3f).SetMotion(MotionKind.Entrance);
        stage.RunFrames(4);
        Assert.InRange(badge.Alpha, 0.01f, 0.99f);
        // Four frames are 0.067 s of a 0.15 s fade, so alpha is partial here. If the kill left it
        // there, the node would stay half transparent, and a later entrance could mistake that for
        // its full alpha.
        badge.KillTweens();
        Assert.Equal(1f, badge.Alpha);
        badge.ScaleTo(1f, 0.3f).SetMotion(MotionKind.Entrance);
        stage.RunSeconds(0.5f);
        Assert.Equal(1f, badge.Alpha);
    }

    [Fact]
    public void Full_motion_plays_entrances_and_decorations_as_written()
    {
        var stage = NewStage(reduced: false);
        var row = stage.Root.AddChild(new Node("row") { LocalPosition = new Vector2(0f, -500f) });
        var icon = stage.Root.AddChild(new Node("icon"));
        row.LocalMoveYTo(0f, 0.4f).SetEase(Ease.Linear).SetMotion(MotionKind.Entrance);
        icon.RotateBy(20f, 0.4f).SetEase(Ease.Linear).SetMotion(MotionKind.Decorative);
        // Twelve frames are 0.2 s, half of both linear tweens: half of the 500-unit rise and half
        // of the 20 degrees. Alpha stays at 1 because the fade belongs to reduced motion only.
        stage.RunFrames(12);
        Assert.Equal(-250f, row.LocalPosition.Y, 0);
        Assert.Equal(10f, icon.LocalRotation, 0);
        Assert.Equal(1f, row.Alpha);
    }

    [Fact]
    public void A_change_of_the_policy_reaches_tweens_that_start_later_not_the_one_playing()
    {
        var stage = NewStage(reduced: false);
        var a = stage.Root.AddChild(new Node("a"));
        var b = stage.Root.AddChild(new Node("b"));
        a.LocalMoveXTo(100f, 0.5f).SetEase(Ease.OutBack);
        b.LocalMoveXTo(100f, 0.5f).SetEase(Ease.OutBack).SetDelay(0.1f);
        // One frame starts the first tween, while the second is still inside its 0.1 s delay when
        // the policy changes. That is the whole difference between them.
        stage.Tick(1f / 60f);
        stage.Motion.Reduced = true;
        float aMax = 0f, bMax = 0f;
        for (int i = 0; i < 40; i++)
        {
            stage.Tick(1f / 60f);
            aMax = MathF.Max(aMax, a.LocalPosition.X);
            bMax = MathF.Max(bMax, b.LocalPosition.X);
        }
        Assert.True(aMax > 100.5f, $"{aMax}");
        // Exact equality holds because the calmed curve never passes its end; 41 frames also cover
        // the delayed tween's finish at 0.6 s.
        Assert.Equal(100f, bMax);
    }

    [Fact]
    public void An_endless_wiggle_stops_at_its_next_cycle_after_the_policy_changes_and_starts_again_after_it_changes_back()
    {
        var stage = NewStage(reduced: false);
        var icon = stage.Root.AddChild(new Node("icon"));
        // One cycle of the icon is 0.5 s, or 30 frames, and turns it out and back to 0; the bob
        // below has a 15-frame cycle.
        stage.Tweens.Sequence()
            .Append(icon.RotateBy(20f, 0.25f).SetEase(Ease.Linear))
            .Append(icon.RotateBy(-20f, 0.25f).SetEase(Ease.Linear))
            .SetMotion(MotionKind.Decorative)
            .SetLoops(-1);
        var bob = stage.Root.AddChild(new Node("bob"));
        bob.LocalMoveYTo(-10f, 0.25f).SetEase(Ease.Linear).SetLoops(-1).SetMotion(MotionKind.Decorative);
        stage.RunFrames(10);
        Assert.NotEqual(0f, icon.LocalRotation);
        stage.Motion.Reduced = true;
        // The change comes ten frames into a cycle. Thirty more are enough for either loop to
        // finish the one it is playing, after which both must rest at their starting values.
        stage.RunFrames(30); // the end of the cycle playing
        for (int i = 0; i < 60; i++)
        {
            stage.Tick(1f / 60f);
            Assert.Equal(0f, icon.LocalRotation, 3);
            Assert.Equal(0f, bob.LocalPosition.Y, 3);
        }
        stage.Motion.Reduced = false;
        // Forty frames are longer than either cycle, so a fresh one has begun under the restored
        // policy. This also shows that the held loops were still alive.
        stage.RunFrames(40);
        Assert.NotEqual(0f, icon.LocalRotation);
        Assert.NotEqual(0f, bob.LocalPosition.Y);
    }

    [Fact]
    public void Hops_are_flattened_into_a_straight_path_of_the_same_length()
    {
        var stage = NewStage(reduced: true);
        var heart = stage.Root.AddChild(new Node("heart"));
        bool done = false;
        heart.JumpTo(new Vector2(100f, 0f), 40f, 1, 0.5f).SetEase(Ease.Linear).OnComplete(() => done = true);
        stage.RunFrames(15);
        // Halfway through the time the node is halfway along the line, with none of the hop's
        // height.
        Assert.Equal(0f, heart.WorldPosition.Y, 3);
        Assert.Equal(50f, heart.WorldPosition.X, 0);
        stage.RunFrames(16);
        Assert.True(done);
    }

    [Theory]
    [InlineData(false, 12)]
    [InlineData(true, 0)]
    public void Particle_bursts_are_dropped_under_reduced_motion(bool reduced, int alive)
    {
        var stage = NewStage(reduced);
        var fx = stage.Root.AddChild(new ParticleSystem("fx") { BurstCount = 12, EmissionRate = 30f });
        fx.Play();
        // Read before any tick, so it isolates the burst that Play makes from the continuous
        // emission.
        Assert.Equal(alive, fx.AliveCount);
        stage.RunFrames(3);
        Assert.Equal(!reduced, fx.IsEmitting);
        // Checked only when reduced: in full motion the continuous emission may have changed the
        // count by now.
        if (reduced) Assert.Equal(0, fx.AliveCount);
    }
}
