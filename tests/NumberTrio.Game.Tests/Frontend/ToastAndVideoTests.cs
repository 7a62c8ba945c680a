/*
 * Drives the booted main scene through its toasts and its free-video button and checks what the
 * player sees after simulated time. A test calls Boot, acts through ToastManager.Show or Tap, lets
 * time run with Seconds, then reads ToastList, labels and the diamond balance. A toast lives 2.5
 * s, so the waits are picked to land just before or just after that mark. The stored video time
 * must be written before Boot, since the countdown shown right after Boot is worked out from it.
 */
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Utils;
using Node = NumberTrio.Engine.Scene.Node;

namespace NumberTrio.Game.Tests.Frontend;

public sealed class ToastAndVideoTests : MainSceneFixture
{
    private Label VideoTimer => Main.txt_ads_timer!;

    private Node VideoButton => Main.m_btn_video!;

    [Fact]
    public void Three_toasts_in_a_second_stand_one_two_and_three_slots_up_newest_lowest()
    {
        Boot();
        ToastManager.Show("TXT_NO_50001", true);
        Seconds(0.3f);
        ToastManager.Show("TXT_NO_50013", true);
        Seconds(0.3f);
        ToastManager.Show("plain words", false);
        Seconds(0.25f);

        // ToastList runs newest first: the third message is index 0 in slot 1, the first is index
        // 2 in slot 3. Slot n stands at n times the toast's height plus 10.
        var list = Toasts.ToastList;
        Assert.Equal(["plain words", Language.GetText("TXT_NO_50013"), Language.GetText("TXT_NO_50001")], list.Select(t => t.text!.Text));
        for (int k = 0; k < 3; k++)
        {
            Assert.Equal((list[k].Height + 10f) * (k + 1), list[k].Node.LocalPosition.Y, 2);
        }

        // Each lives 2.5 s from its creation, then leaves the list; the others keep their places.
        Seconds(1.7f);
        // 2.55 s after the first Show the oldest is gone, while the others are 2.25 s and 1.95 s
        // old. Index 1 is now the second toast, still in slot 2.
        Assert.Equal(2, list.Count);
        Assert.Equal((list[1].Height + 10f) * 2, list[1].Node.LocalPosition.Y, 2);
        Seconds(0.7f);
        Assert.Empty(list);
        // At 3.25 s the youngest is 2.65 s old. The panel is checked too, because a toast must
        // leave the scene and not just the list.
        Assert.Equal(0, Main.Node.Find("panel_toast")!.ChildCount);
    }

    [Fact]
    public void The_words_stay_on_the_fading_pill_and_both_are_gone_together()
    {
        Boot();
        ToastManager.Show("plain words", false);
        Toast toast = Toasts.ToastList[0];
        Seconds(Toast.FADE_DELAY + (Toast.FADE_TIME / 2f));
        // Halfway through the fade the pill is at half alpha or less while the words are still
        // opaque, so the two don't follow the same curve.
        Assert.InRange(toast.image!.Alpha, 0.01f, 0.5f);
        Assert.Equal(1f, toast.text!.Alpha);

        // Near the end both are faint, neither gone before the other.
        Seconds((Toast.FADE_TIME / 2f) - 0.1f);
        Assert.InRange(toast.image.Alpha, 0.001f, 0.1f);
        Assert.InRange(toast.text.Alpha, 0.001f, 0.1f);
        // Steps from 0.1 s before the end of the fade to 0.1 s past it.
        Seconds(0.2f);
        Assert.Empty(Toasts.ToastList);
    }

    [Fact]
    public void A_faded_toast_comes_back_for_the_next_message_fully_visible_in_its_slot()
    {
        Boot();
        ToastManager.Show("first words", false);
        Toast first = Toasts.ToastList[0];
        Seconds(2.6f);
        Assert.Empty(Toasts.ToastList);

        ToastManager.Show("second words", false);
        Seconds(0.25f);
        Toast again = Assert.Single(Toasts.ToastList);
        // The same object serves both messages, so text, alpha and position left over from the
        // last fade have to be set anew on each Show.
        Assert.Same(first, again);
        Assert.Equal("second words", again.text!.Text);
        Assert.Equal(1f, again.text.Alpha);
        Assert.Equal(1f, again.image!.Alpha);
        Assert.Equal(again.Height + 10f, again.Node.LocalPosition.Y, 2);
        Assert.Equal(1, Main.Node.Find("panel_toast")!.ChildCount);

        // It fades and leaves like a new one.
        Seconds(2.4f);
        Assert.Empty(Toasts.ToastList);
        Assert.Equal(0, Main.Node.Find("panel_toast")!.ChildCount);
    }

    [Fact]
    public void A_toast_moving_again_leaves_alone_the_tweens_that_reuse_its_finished_ones()
    {
        Boot();
        ToastManager.Show("first words", false);
        Seconds(0.4f);
        // The toast's finished rise went back to the runner; someone else's tween takes it.
        int free = Stage.Tweens.FreeCount;
        // With no free tween to hand out, the next one would be newly made and the test would
        // prove nothing.
        Assert.True(free > 0);
        var other = Scene.AddChild(new Node("other"));
        var tween = NumberTrio.Engine.Tweens.NodeTweens.LocalMoveXTo(other, 100f, 5f);
        Assert.Equal(free - 1, Stage.Tweens.FreeCount);

        // A second toast pushes the first one up a slot: only its own move may be replaced.
        ToastManager.Show("second words", false);
        Seconds(0.4f);
        // The move lasts 5 s, so if it is inactive after 0.4 s, the toast has stopped it through a
        // stale reference.
        Assert.True(tween.IsActive);
        Assert.Equal((Toasts.ToastList[1].Height + 10f) * 2, Toasts.ToastList[1].Node.LocalPosition.Y, 2);
    }

    [Fact]
    public void The_free_video_counts_down_then_reads_free_and_wiggles()
    {
        long now = AdsManager.GetInstance().GetTimeStamp();
        // 541 s of the 600 s cooldown have passed, which leaves 59 s, shown as 00:59.
        Store.SetString(AdsManager.KEY_PRE_VEDIO_TIME, (now - 541).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Boot();
        Assert.Equal("00:59", VideoTimer.Text);
        Assert.Equal(0f, Main.icon_ads!.LocalRotation);

        // During the cooldown the button only says so.
        Tap(VideoButton);
        Assert.Equal(Language.GetText("TXT_NO_50013"), Toasts.ToastList[0].text!.Text);
        Assert.False(Dialogs.IsShow());

        Seconds(30f);
        Assert.Equal("00:29", VideoTimer.Text);
        // Together with the 30 s before, this outlasts the 59 s that were left.
        Seconds(29.5f);
        Assert.True(AdsManager.GetInstance().IsWatch);
        Assert.Equal(Language.GetText("TXT_NO_50037"), VideoTimer.Text);
        Seconds(2.1f);
        Assert.NotEqual(1f, Main.icon_ads.LocalScale.X);
    }

    [Fact]
    public void A_free_video_plays_in_the_simulated_window_and_pays_five_diamonds_once()
    {
        Boot();
        Assert.Equal(Language.GetText("TXT_NO_50037"), VideoTimer.Text);
        Tap(VideoButton);
        var window = TopDialog!.GetBehaviour<ADSimulatorView>()!;
        Assert.Equal("5", window.m_timer!.Text);
        // At 2.05 s the five-second timer reads 3; the next 3 s carry it to 5.05 s, past the end.
        Seconds(2.05f);
        Assert.Equal("3", window.m_timer.Text);

        Seconds(3f);
        Assert.False(Dialogs.IsShow());
        Assert.Equal(5, GM.GetInstance().diamond);
        Seconds(1.5f);
        Assert.Equal("5", ((Label)Main.txt_diamond!.Node).Text);
        // The new cooldown started at 10:00 when the video ended, so a second or two is gone by
        // now and either reading is accepted.
        Assert.Matches("^09:5[89]$", VideoTimer.Text);

        // A repeated message from the native side pays nothing more.
        NumberTrio.Game.Ads.JavaInvokeCShape.GetInstance().OnAdsComplateCallback("win");
        Assert.Equal(5, GM.GetInstance().diamond);
    }

    [Fact]
    public void Leaving_the_simulated_window_early_by_the_back_key_pays_nothing()
    {
        Boot();
        Tap(VideoButton);
        Seconds(1f);
        Back();
        // The wait outlasts the five-second video, so a timer still running after Back would have
        // paid by now.
        Seconds(6f);
        Assert.False(Dialogs.IsShow());
        Assert.Equal(0, GM.GetInstance().diamond);
        Assert.True(AdsManager.GetInstance().IsWatch);
    }
}
