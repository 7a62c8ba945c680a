/*
 * Tests the dialog stack and the dialogs shown on it, on the booted main scene with a recorded
 * device, store and audio. Dialogs are opened through the UI helpers or by tapping the settings
 * button, then driven by taps, the back key and elapsed time. The results are read from the top
 * dialog, the stack's count, and what the device, store or audio recorded. Boot comes first in
 * each test, because the scene and its stack are used from then on.
 */
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.Utils;

using Node = NumberTrio.Engine.Scene.Node;
using UiUtils = NumberTrio.Game.Frontend.Utils;

namespace NumberTrio.Game.Tests.Frontend;

public sealed class DialogStackTests : MainSceneFixture
{
    /// <summary>
    /// Looked up again on each use, so it follows the stack: after a close it is the dialog
    /// underneath. It needs a confirmation on top.
    /// </summary>
    private Confirm TopConfirm => TopDialog!.GetBehaviour<Confirm>()!;

    private string TopMessage => TopConfirm.m_txt_content!.Text;

    [Fact]
    public void The_back_key_closes_dialogs_from_the_top_then_asks_to_quit()
    {
        Boot();
        UiUtils.ShowConfirm(null, "TXT_NO_50001", true);
        UiUtils.ShowConfirm(null, "TXT_NO_50013", true);
        Frames(1);
        Assert.Equal(2, Dialogs.Count);

        Back();
        Assert.Equal(1, Dialogs.Count);
        Assert.Equal(Language.GetText("TXT_NO_50001"), TopMessage);
        Back();
        Assert.False(Dialogs.IsShow());

        // No dialog: the home page's own back action, the quit question.
        Back();
        Assert.Equal(Language.GetText(GameList.TXT_QUIT), TopMessage);
        // Gives the question time to pop in before its button is tapped.
        Frames(20);
        Tap(TopConfirm.m_btn_ok!);
        Assert.True(Device.QuitRequested);
        Assert.False(Dialogs.IsShow());
    }

    /// <summary>
    /// The ignoring dialog shields the ordinary one below it: the key is not passed down the stack,
    /// nor on to the page's quit question.
    /// </summary>
    [Fact]
    public void A_dialog_that_ignores_the_back_key_on_top_keeps_every_dialog_open()
    {
        Boot();
        UiUtils.ShowConfirm(null, "TXT_NO_50001", true);
        Dialogs.show(Stage.Templates.Instantiate(UiUtils.CONFIRM)!, isIgnoreBack: true);
        Back();
        Assert.Equal(2, Dialogs.Count);
        Assert.False(Device.QuitRequested);
        // The key did nothing, so the player is told what the dialog waits for.
        Assert.Equal([Language.GetText(UiUtils.TXT_ANSWER_FIRST)], Toasts.ToastList.Select(t => t.text!.Text));
    }

    /// <summary>
    /// The callback reports a real close, so it is skipped when there is nothing to close. With a
    /// dialog open it has run by the time Close returns, with no frame in between.
    /// </summary>
    [Fact]
    public void Close_on_an_empty_stack_runs_no_callback()
    {
        Boot();
        bool ran = false;
        Dialogs.Close(() => ran = true);
        Assert.False(ran);
        UiUtils.ShowConfirm(null, "TXT_NO_50001", true);
        Dialogs.Close(() => ran = true);
        Assert.True(ran);
    }

    /// <summary>
    /// Button names are listed alphabetically, because the test sorts the visible ones before
    /// comparing. VEDIO2 offers the plain ok button where VEDIO has its own.
    /// </summary>
    public static TheoryData<ConfirmType, string[]> ButtonsByType => new()
    {
        { ConfirmType.OK, ["m_btn_confirm"] },
        { ConfirmType.OkAndCancel, ["m_btn_cancel", "m_btn_ok"] },
        { ConfirmType.VEDIO, ["m_btn_cancel", "m_btn_vedio"] },
        { ConfirmType.VEDIO2, ["m_btn_cancel", "m_btn_ok"] },
    };

    [Theory]
    [MemberData(nameof(ButtonsByType))]
    public void Each_confirmation_type_shows_its_buttons(ConfirmType type, string[] shown)
    {
        Boot();
        switch (type)
        {
            case ConfirmType.OK: UiUtils.ShowConfirm(null, "TXT_NO_50001", true); break;
            case ConfirmType.OkAndCancel: UiUtils.ShowConfirmOrCancel(null, null, "TXT_NO_50001", true); break;
            // Both video types come through here and are told apart by the type passed on.
            default: UiUtils.ShowVideoConfirm(30, "TXT_NO_50015", type); break;
        }
        var confirm = TopConfirm;
        // Hidden buttons stay in the dialog, so visibility is what tells the types apart.
        var visible = new[] { confirm.m_btn_confirm, confirm.m_btn_ok, confirm.m_btn_cancel, confirm.m_btn_vedio }
            .Where(b => b!.ActiveInHierarchy).Select(b => b!.Name).Order();
        Assert.Equal(shown, visible);
        // Compares by enum order: a type declared after VEDIO is also expected to show the 30
        // passed above.
        if (type >= ConfirmType.VEDIO) Assert.Equal("30", confirm.m_txt_value!.Text);
    }

    /// <summary>
    /// If the handler ran first, the close that follows would take away the dialog it had just
    /// opened, as that one would be on top. One dialog left with the second message proves the
    /// order.
    /// </summary>
    [Fact]
    public void Ok_closes_its_dialog_before_its_handler_so_a_dialog_the_handler_opens_stays()
    {
        Boot();
        UiUtils.ShowConfirmOrCancel(() => UiUtils.ShowConfirm(null, "TXT_NO_50014", true), null, "TXT_NO_50001", true);
        Frames(20);
        Tap(TopConfirm.m_btn_ok!);
        Assert.Equal(1, Dialogs.Count);
        Assert.Equal(Language.GetText("TXT_NO_50014"), TopMessage);
    }

    [Fact]
    public void Dialogs_pop_in_from_half_size_with_the_popup_sound()
    {
        Boot();
        UiUtils.ShowConfirm(null, "TXT_NO_50001", true);
        var dialog = TopDialog!;
        // Read before a frame has run, so the half size is set on showing and not by the first
        // step of the animation.
        Assert.Equal(0.5f, dialog.LocalScale.X);
        Assert.Contains(Audio.Calls, c => c.Contains("popup", StringComparison.Ordinal));
        Seconds(0.2f);
        // The pop overshoots to 1.1 at 0.2 s and settles at 1 by 0.3 s.
        Assert.Equal(1.1f, dialog.LocalScale.X, 3);
        Seconds(0.1f);
        Assert.Equal(1f, dialog.LocalScale.X, 3);
    }

    /// <summary>
    /// The opposite order to a confirmation's ok: the handler still sees the pause dialog on the
    /// stack, which is why it records a count of 1.
    /// </summary>
    [Fact]
    public void The_pause_dialog_runs_its_handler_then_closes()
    {
        Boot();
        var calls = new List<string>();
        var pause = UiUtils.ShowPause(1234, () => calls.Add("home " + Dialogs.Count), null, null)!;
        Assert.Equal("1,234", pause.m_lb_score_value!.Text);
        Frames(20);
        Tap(pause.m_btn_home!);
        Assert.Equal(["home 1"], calls);
        Assert.False(Dialogs.IsShow());
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(12345, "12,345")]
    [InlineData(1234567, "1,234,567")]
    public void The_pause_score_groups_thousands_from_1000(int score, string shown)
    {
        Boot();
        // Opened with 0, so the text checked below can only come from SetScore.
        var pause = UiUtils.ShowPause(0, null, null, null)!;
        pause.SetScore(score);
        Assert.Equal(shown, pause.m_lb_score_value!.Text);
    }

    [Fact]
    public void Settings_switch_the_music_off_at_once_and_back_on()
    {
        Boot();
        Tap(Find<Node>("panel_top/top_bar/btn_setting"));
        Seconds(0.4f);
        var setting = TopDialog!.GetBehaviour<Setting>()!;
        // Drops the sounds made by booting and opening the dialog, so the list holds just what the
        // tap causes.
        Audio.Calls.Clear();

        Tap(TopDialog.Find("btn_music")!);
        Assert.Equal(["stop music"], Audio.Calls);
        Assert.False(setting.m_img_music_switch!.IsOn);
        // The fallback is 1, so reading 0 proves that the switch was stored and not merely
        // missing.
        Assert.Equal(0, Store.GetInt(NumberTrio.Game.GameManager.AudioManager.KEY_MUSIC, 1));

        Audio.Calls.Clear();
        Tap(TopDialog.Find("btn_music")!);
        Assert.StartsWith("music", Assert.Single(Audio.Calls), StringComparison.Ordinal);
        Assert.True(setting.m_img_music_switch.IsOn);
    }

    [Fact]
    public void The_colour_symbols_switch_is_kept_and_reopens_as_left()
    {
        Boot();
        Tap(Find<Node>("panel_top/top_bar/btn_setting"));
        Seconds(0.4f);
        var setting = TopDialog!.GetBehaviour<Setting>()!;
        Assert.False(setting.m_img_symbols_switch!.IsOn);

        Tap(TopDialog.Find("btn_symbols")!);
        Assert.True(setting.m_img_symbols_switch.IsOn);
        Assert.True(AccessibilitySettings.ColorSymbols);
        // Here the fallback is 0, so a 1 must have been written.
        Assert.Equal(1, Store.GetInt(AccessibilitySettings.KEY_COLOR_SYMBOLS, 0));

        // Closing and reopening shows that the switch is set from the kept value and not left over
        // from the tap.
        Dialogs.Close(null);
        Seconds(0.4f);
        Tap(Find<Node>("panel_top/top_bar/btn_setting"));
        Seconds(0.4f);
        Assert.True(TopDialog!.GetBehaviour<Setting>()!.m_img_symbols_switch!.IsOn);
        Tap(TopDialog.Find("btn_symbols")!);
        Assert.False(AccessibilitySettings.ColorSymbols);
    }

    /// <summary>
    /// Only http and https addresses reach the device. Other schemes and an empty address are
    /// dropped, although the button is still there to tap.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org/privacy", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    public void The_outside_pages_open_only_web_addresses(string url, bool opened)
    {
        // The address is a boot option, so it has to be given before the scene exists.
        Boot(options: new GameBootOptions { PrivacyUrl = url });
        Tap(Find<Node>("panel_top/top_bar/btn_setting"));
        Seconds(0.4f);
        Tap(TopDialog!.Find("btn_privacy")!);
        Assert.Equal(opened ? [url] : [], Device.OpenedUrls);
    }
}
