/*
 * Tests that a rewarded video request ends in one callback, finished or cancelled, whichever way
 * the answer arrives. AdsUtil takes the callback pair and asks the current bridge for a video; the
 * answer comes from the desktop ad window's countdown or as a message to JavaInvokeCShape. Tests
 * of the message path replace Services.NativeBridge first, then play the native side themselves or
 * let the bridge answer. Sharing follows the same pattern.
 */
using NumberTrio.Game.Ads;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Tests.Ads;

public sealed class NativeBridgeTests : ServiceFixture
{
    private int m_finished;
    private int m_cancelled;

    private void Request() => AdsUtil.showRewardAds(() => m_finished++, () => m_cancelled++);

    [Fact]
    public void Desktop_video_completes_after_five_seconds_once()
    {
        Assert.True(AdsUtil.isRewardAdsLoaded());
        Assert.True(AdsUtil.isRewardISAdsLoaded());
        Request();
        var window = Assert.Single(Screens.AdWindows);

        // m_count holds the seconds left, so 0.1 s before the end it still reads 1 and nothing has
        // been paid.
        Run(4.9f);
        Assert.Equal(1, window.m_count);
        Assert.Equal(0, m_finished);

        Run(0.2f);
        Assert.Equal((1, 0), (m_finished, m_cancelled));
        Assert.Equal(0, window.m_count);
        Assert.Equal(["ShowWinAds", "Close"], Screens.Calls);

        // The window's own late events and its destruction change nothing.
        window.OnClickClose();
        window.OnDestroy();
        Run(3f);
        Assert.Equal((1, 0), (m_finished, m_cancelled));
        Assert.Equal(["ShowWinAds", "Close"], Screens.Calls);
    }

    [Fact]
    public void Closing_early_cancels_and_stops_the_countdown()
    {
        Request();
        Run(2f);
        Screens.AdWindows[0].OnClickClose();
        // Runs well past the 5 s mark, where a countdown still running would have reported a
        // finish as well.
        Run(10f);
        Assert.Equal((0, 1), (m_finished, m_cancelled));
        Assert.Equal(["ShowWinAds", "Close"], Screens.Calls);
    }

    /// <summary>
    /// The window is already gone here, so the cancel must not also call Close, which could shut
    /// whatever dialog is open by then.
    /// </summary>
    [Fact]
    public void Window_destroyed_by_the_back_key_counts_as_cancelled_without_closing_another_dialog()
    {
        Request();
        Run(1f);
        Screens.AdWindows[0].OnDestroy();
        Run(10f);
        Assert.Equal((0, 1), (m_finished, m_cancelled));
        Assert.Equal(["ShowWinAds"], Screens.Calls);
    }

    /// <summary>
    /// The first message settles the request, and a later one of either kind finds no callback
    /// left. ReceiveMessage still returns true for it, so true means the message name is known, not
    /// that a callback ran.
    /// </summary>
    [Theory]
    [InlineData("OnAdsComplateCallback", "OnAdsComplateCallback", 1, 0)]
    [InlineData("OnAdsComplateCallback", "OnAdsCancelCallback", 1, 0)]
    [InlineData("OnAdsCancelCallback", "OnAdsComplateCallback", 0, 1)]
    [InlineData("OnAdsCancelCallback", "OnAdsCancelCallback", 0, 1)]
    public void A_repeated_native_message_runs_nothing_more(string first, string second, int finished, int cancelled)
    {
        Services.NativeBridge = new SilentBridge();
        Request();
        var receiver = JavaInvokeCShape.GetInstance();
        Assert.True(receiver.ReceiveMessage(first, "native"));
        Assert.True(receiver.ReceiveMessage(second, "native"));
        Assert.Equal((finished, cancelled), (m_finished, m_cancelled));
    }

    /// <summary>
    /// The first completion runs Request, which registers a new pair from inside the callback. The
    /// old pair must be cleared before it is called; clearing it afterwards would wipe the new pair
    /// and leave m_finished at 0.
    /// </summary>
    [Fact]
    public void A_completion_that_starts_the_next_request_keeps_that_request_pair()
    {
        Services.NativeBridge = new SilentBridge();
        var receiver = JavaInvokeCShape.GetInstance();
        AdsUtil.showRewardAds(Request, null);
        receiver.OnAdsComplateCallback("native");
        receiver.OnAdsComplateCallback("native");
        Assert.Equal(1, m_finished);
    }

    /// <summary>
    /// The callbacks must be stored before the bridge is called, because this bridge answers before
    /// its show call returns. Stored afterwards, the second request's callback would miss its own
    /// answer.
    /// </summary>
    [Fact]
    public void A_bridge_that_answers_during_the_show_call_reaches_this_request()
    {
        Services.NativeBridge = new InstantBridge();
        AdsUtil.showRewardAds(() => { }, null);
        AdsUtil.showRewardISAds(() => m_finished++, null);
        Assert.Equal(1, m_finished);
    }

    /// <summary>
    /// The callback stays registered after Share returns 0 and runs only when the native success
    /// message arrives. The toast text is compared exactly, spelling included.
    /// </summary>
    [Fact]
    public void Share_off_android_returns_zero_and_shows_no_toast()
    {
        var shared = 0;
        Assert.Equal(0, FacebookUtil.Share(() => shared++, null));
        Run(10f);
        Assert.Equal(0, shared);
        Assert.Empty(Screens.Toasts);

        JavaInvokeCShape.GetInstance().OnShareSuccess("native");
        Assert.Equal(1, shared);
        Assert.Equal([("share sucess", false)], Screens.Toasts);
    }

    [Fact]
    public void Without_native_services_no_video_is_loaded_and_unknown_messages_are_refused()
    {
        Services.NativeBridge = new NoNativeBridge();
        Assert.False(AdsUtil.isRewardAdsLoaded());
        Assert.False(AdsUtil.isRewardISAdsLoaded());
        Assert.False(JavaInvokeCShape.GetInstance().ReceiveMessage("Quit", "x"));
    }

    /// <summary>
    /// Accepts requests but never answers, which leaves the test to send the native messages by
    /// hand.
    /// </summary>
    private sealed class SilentBridge : INativeBridge
    {
        public bool IsRewardVedioAdLoaded(string className) => true;
        public int ShowRewardVideoAds(string className) => 0;
        public int Share() => 0;
    }

    private sealed class InstantBridge : INativeBridge
    {
        public bool IsRewardVedioAdLoaded(string className) => true;

        public int ShowRewardVideoAds(string className)
        {
            JavaInvokeCShape.GetInstance().OnAdsComplateCallback(className);
            return 0;
        }

        public int Share() => 0;
    }
}
