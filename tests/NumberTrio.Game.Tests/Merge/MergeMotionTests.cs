/*
 * Plays the same move twice on the merge screen, once with full and once with reduced motion, and
 * compares the two runs. Play drives a fresh screen frame by frame and returns the model's changes
 * stamped with their frame, together with the peaks of particles, prop rotation and badge scale.
 * The timelines must match exactly while the peaks must differ, so reduced motion may drop effects
 * but not shift the game's timing. The last test follows the setting through restarts of the app.
 */
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;
using Xunit.Abstractions;

namespace NumberTrio.Game.Tests.Merge;

/// <summary>Reduced motion on the Game 01 screen: fewer effects, the same game at the same pace.</summary>
public class MergeMotionTests(ITestOutputHelper output)
{
    /// <summary>One move played to rest: every change of the model (frame, board, lives, score), and what moved on screen.</summary>
    private sealed record Played(List<string> Timeline, int Frames, int MostParticles, float MostPropTurn, float MostBadgeScale);

    /// <summary>
    /// Prop 0 means a plain life placement; ids from 1 select that prop before the cell is tapped.
    /// The setting is switched after the screen has opened, so the running stage has to pick it up
    /// at once.
    /// </summary>
    private static Played Play(bool reduced, int[] board, int seed, int prop = 0, int cell = 2, int diamonds = 0)
    {
        using var s = MergeScreen.OnBoard(board, seed: seed, diamonds: diamonds).Open();
        AccessibilitySettings.ReduceMotion = reduced;
        Assert.Equal(reduced, s.Stage.Motion.Reduced);
        if (prop != 0) s.TapProp(prop);
        var timeline = new List<string>();
        string last = "";
        int frame = 0, particles = 0;
        float turn = 0f, badge = 0f;
        var image = prop != 0 ? s.Screen.m_img_props[prop - 1] : null;
        s.TapCell(cell);
        // Runs at least 120 frames so that effects outlasting the move still count towards the
        // peaks, and at most 1200 so that a stuck board ends the loop. TapCell has already ticked
        // once, so frame 0 is the second tick after the tap.
        for (; frame < 1200 && (s.Screen.IsBusy || s.Model.IsPlaying || s.Model.HeartIndex != -1 || frame < 120); frame++)
        {
            s.Tick();
            var state = $"{s.Model.BoardText()} | {string.Join(",", s.Lives())} | {s.Model.Score}";
            if (state != last) timeline.Add($"{frame}: {state}");
            last = state;
            particles = Math.Max(particles, AliveParticles(s.Stage.Root));
            if (image is { ActiveInHierarchy: true }) turn = Math.Max(turn, Math.Abs(image.LocalRotation));
            if (s.Screen.m_img_double.ActiveInHierarchy) badge = Math.Max(badge, s.Screen.m_img_double.LocalScale.X);
        }
        MergeScreenTests.AssertShowsModel(s);
        return new Played(timeline, frame, particles, turn, badge);
    }

    /// <summary>
    /// Sums over the whole subtree without looking at whether a node is active, so bursts parented
    /// anywhere on the stage are counted.
    /// </summary>
    private static int AliveParticles(Node node)
    {
        int n = node is ParticleSystem p ? p.AliveCount : 0;
        foreach (var child in node.Children) n += AliveParticles(child);
        return n;
    }

    [Fact]
    public void A_cascade_with_a_heart_takes_the_same_frames_to_the_same_board_without_the_badge_s_overshoot()
    {
        var full = Play(false, MergeScreenTests.CascadeBoard, MergeScreenTests.HeartSeed);
        var calm = Play(true, MergeScreenTests.CascadeBoard, MergeScreenTests.HeartSeed);
        // Merge, fall, refill, cascade and the heart: every step of the model on the same frame.
        Assert.True(full.Timeline.Count >= 4, string.Join("\n", full.Timeline));
        // Compared field by field, because record equality would compare the two lists by
        // reference. Each entry carries its frame number, so a step that is one frame late fails
        // too.
        Assert.Equal(full.Timeline, calm.Timeline);
        Assert.Equal(full.Frames, calm.Frames);
        output.WriteLine($"{full.Timeline.Count} model changes, at rest after {full.Frames} frames both ways; badge scale {full.MostBadgeScale:0.000} / {calm.MostBadgeScale:0.000}");
        Assert.True(full.MostBadgeScale > 1.01f, $"{full.MostBadgeScale}");
        // The peak starts at 0, so a value of 1 also proves that the badge did appear in the calm
        // run.
        Assert.Equal(1f, calm.MostBadgeScale, 3);
    }

    [Theory]
    [InlineData(1, 150)] // the bomb: explosions
    [InlineData(2, 200)] // the hammer: a swing, then explosions along a row and a column
    public void A_prop_plays_without_bursts_or_swings_on_the_same_frames(int prop, int diamonds)
    {
        // Cell 12 is row 2, column 2, the centre of the board.
        var full = Play(false, MergeScreenTests.GuideBoard, 7, prop, 12, diamonds);
        var calm = Play(true, MergeScreenTests.GuideBoard, 7, prop, 12, diamonds);
        Assert.Equal(full.Timeline, calm.Timeline);
        output.WriteLine($"prop {prop}: {full.Timeline.Count} model changes on the same frames; particles at most {full.MostParticles} / {calm.MostParticles}, swing {full.MostPropTurn:0.0}° / {calm.MostPropTurn:0.0}°");
        Assert.True(full.MostParticles > 0);
        Assert.Equal(0, calm.MostParticles);
        if (prop == 2) Assert.True(full.MostPropTurn > 10f, $"{full.MostPropTurn}");
        Assert.Equal(0f, calm.MostPropTurn);
    }

    [Fact]
    public void Reduced_motion_is_kept_in_the_save_and_moves_the_stage_of_the_next_run()
    {
        using var s = MergeScreen.OnBoard(MergeScreenTests.GuideBoard).Open();
        Assert.False(s.Stage.Motion.Reduced);
        AccessibilitySettings.ReduceMotion = true;
        Assert.True(s.Stage.Motion.Reduced);
        // The new run opens on a new store read from the backend, so the setting can only come
        // from what was saved.
        var next = s.Restart();
        Assert.True(AccessibilitySettings.ReduceMotion);
        Assert.True(next.Stage.Motion.Reduced);
        AccessibilitySettings.ReduceMotion = false;
        Assert.False(next.Stage.Motion.Reduced);
        Assert.False(next.Restart().Stage.Motion.Reduced);
    }
}
