/*
 * Checks the diagnostics overlay and the log behind it on a bare stage, drawn into a recording
 * renderer instead of a window. Key presses go in through the stage's input, frames are ticked
 * with chosen lengths, and the overlay's flags, figures and labels are then read back. The log is
 * static and shared between tests, so both tests reset it before adding lines.
 */
using NumberTrio.Engine.Input;
using NumberTrio.Engine.Rendering;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;

namespace NumberTrio.Game.Tests.Frontend;

public class DiagnosticsOverlayTests
{
    /// <summary>
    /// Counts the bytes this thread allocates while ticking and drawing; a garbage collection in
    /// between does not lower the figure.
    /// </summary>
    private static long AllocatedOverFrames(Stage stage, RecordingRenderer renderer, int frames, float step)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            stage.Tick(step);
            renderer.Clear();
            stage.Draw(renderer);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void F3_and_F4_toggle_the_counters_and_the_log_and_neither_allocates_per_frame()
    {
        DiagnosticsLog.ResetForTests();
        var stage = new Stage();
        var overlay = DiagnosticsOverlay.Install(stage);
        var renderer = new RecordingRenderer();
        stage.RunFrames(2);
        Assert.False(overlay.CountersShown);
        Assert.False(overlay.LogShown);
        // Warm-up frames, not measured, so that one-time allocations do not count against the zero
        // asserted next.
        AllocatedOverFrames(stage, renderer, 5, 1f / 60f);
        Assert.Equal(0, AllocatedOverFrames(stage, renderer, 60, 1f / 60f));

        stage.Input.PressKey(Key.F3);
        stage.Input.PressKey(Key.F4);
        DiagnosticsLog.Add("first line");
        DiagnosticsLog.Add("second line");
        // A frame takes 20 ms for a while, then 10 ms: the short window follows sooner than the long one.
        AllocatedOverFrames(stage, renderer, 90, 0.02f);
        Assert.True(overlay.CountersShown);
        Assert.True(overlay.LogShown);
        Assert.Equal(50f, overlay.Figures.FpsLong, 0.5f);
        AllocatedOverFrames(stage, renderer, 60, 0.01f);
        Assert.Equal(100f, overlay.Figures.FpsShort, 0.5f);
        // By now 1.8 s of 20 ms frames have been followed by 0.6 s of 10 ms ones, so the long
        // window still mixes both rates and lies between 50 and 100.
        Assert.InRange(overlay.Figures.FpsLong, 60f, 99f);
        Assert.Equal(10f, overlay.Figures.FrameMs, 0.1f);
        var lines = stage.Root.Find("diagnostics/log")!.Children.Select(c => ((Label)c).Text).Where(t => t.Length > 0);
        Assert.Equal(["first line", "second line"], lines);
        Assert.Equal(0, AllocatedOverFrames(stage, renderer, 60, 0.01f));

        stage.Input.PressKey(Key.F3);
        stage.RunFrames(1);
        Assert.False(overlay.CountersShown);
    }

    [Fact]
    public void The_log_keeps_its_last_lines_each_on_one_line_and_cut_to_length()
    {
        DiagnosticsLog.ResetForTests();
        for (int i = 0; i < DiagnosticsLog.Capacity + 3; i++) DiagnosticsLog.Add("line " + i);
        DiagnosticsLog.Add("two\nlines " + new string('x', 300));
        var into = new string[DiagnosticsLog.Capacity];
        Assert.Equal(DiagnosticsLog.Capacity, DiagnosticsLog.CopyTo(into));
        // Capacity + 4 lines were added in all, so the oldest four, 0 to 3, have dropped out.
        Assert.Equal("line 4", into[0]);
        Assert.StartsWith("two lines x", into[^1]);
        Assert.Equal(DiagnosticsLog.MaxLineLength, into[^1].Length);
    }
}
