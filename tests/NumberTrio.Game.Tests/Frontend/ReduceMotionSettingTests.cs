/*
 * Checks the reduced-motion setting against the running main scene, frame by frame. One test boots
 * with full motion, flips the switch in the settings dialog, and compares the free-video icon and
 * the dialog's opening before and after. The other stores the setting before Boot and follows two
 * toasts. WatchVideoIcon steps the frames itself, so sampling also moves the scene on.
 */
using System.Numerics;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.Games.Merge;

namespace NumberTrio.Game.Tests.Frontend;

public sealed class ReduceMotionSettingTests : MainSceneFixture
{
    /// <summary>
    /// Samples after each single frame, counting 60 to a second (3 seconds give 180 samples), and
    /// keeps the largest rotation and the largest departure of the X scale from 1. A result of (0,
    /// 0) therefore means the icon was at rest on each sampled frame.
    /// </summary>
    private (float Turn, float Swell) WatchVideoIcon(float seconds)
    {
        float turn = 0f, swell = 0f;
        for (int i = 0; i < (int)(seconds * 60f); i++)
        {
            Frames(1);
            turn = MathF.Max(turn, MathF.Abs(Main.icon_ads!.LocalRotation));
            swell = MathF.Max(swell, MathF.Abs(Main.icon_ads.LocalScale.X - 1f));
        }
        return (turn, swell);
    }

    [Fact]
    public void The_row_switches_motion_at_once_the_free_video_icon_stops_wiggling_and_dialogs_fade_in_at_full_size()
    {
        Store.SetInt(G00103.KEY, 1);
        Boot();
        // The free video can be watched from the start: its icon swells and shakes.
        var full = WatchVideoIcon(3f);
        Assert.True(full.Turn > 5f && full.Swell > 0.05f, $"{full}");

        Main.OnClickSetting();
        Frames(2);
        Assert.True(TopDialog!.LocalScale.X < 0.9f, $"{TopDialog.LocalScale}");
        Seconds(0.5f);
        var row = TopDialog!.Find("btn_motion")!;
        var toggle = row.Find("m_img_motion_switch")!.GetBehaviour<SwitchView>()!;
        Assert.False(toggle.IsOn);
        Tap(row);
        Assert.True(AccessibilitySettings.ReduceMotion);
        Assert.True(Stage.Motion.Reduced);
        Assert.True(toggle.IsOn);
        Assert.Equal(1, Store.GetInt(AccessibilitySettings.KEY_REDUCE_MOTION));
        Dialogs.Close(null);
        Seconds(0.5f);

        // The wiggle playing ends its round, and the next ones hold still.
        Seconds(3f);
        Assert.Equal((0f, 0f), WatchVideoIcon(3f));

        // A dialog now stands at its size from its first frame and only fades in.
        Main.OnClickSetting();
        Frames(2);
        Assert.Equal(Vector2.One, TopDialog!.LocalScale);
        Assert.True(TopDialog.Alpha < 1f);
        Seconds(0.3f);
        Assert.Equal(1f, TopDialog.Alpha);
        Tap(TopDialog!.Find("btn_motion")!);
        Assert.False(Stage.Motion.Reduced);
        // The default of -1 tells a stored 0 from a missing key, so switching off has to write the
        // value.
        Assert.Equal(0, Store.GetInt(AccessibilitySettings.KEY_REDUCE_MOTION, -1));
    }

    [Fact]
    public void A_toast_fades_in_at_its_place_instead_of_sliding_and_the_ones_above_still_make_room()
    {
        Store.SetInt(AccessibilitySettings.KEY_REDUCE_MOTION, 1);
        Boot();
        Assert.True(Stage.Motion.Reduced);
        ToastManager.Show("first words", false);
        Frames(2);
        var first = Toasts.ToastList[0];
        Assert.Equal(first.Height + 10f, first.Node.LocalPosition.Y, 2);
        Assert.True(first.Node.Alpha < 1f);
        Seconds(0.3f);
        Assert.Equal(1f, first.Node.Alpha);
        ToastManager.Show("second words", false);
        Frames(2);
        // The older toast moves up a slot (calmly), fully shown all the way.
        Assert.Equal(1f, first.Node.Alpha);
        // The second slot is twice the first offset; being over 1 unit short after two frames
        // proves a move, not a jump.
        Assert.True(first.Node.LocalPosition.Y < (first.Height + 10f) * 2 - 1f);
        Seconds(0.6f);
        Assert.Equal((first.Height + 10f) * 2, first.Node.LocalPosition.Y, 2);
    }
}
