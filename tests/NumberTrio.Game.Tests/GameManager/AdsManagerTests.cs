/*
 * Tests the reward-video manager: the ten-minute cooldown of the free video, and which callbacks
 * and rewards each ad purpose leads to. Frame moves the clock and then calls Update, which raises
 * the AdsHandle ticks collected in m_ticks. Play sends a request whose callbacks write to m_log,
 * where diamond events land as well, so one list shows what happened and in which order.
 * AdsManager.Initialize has to follow the setup of Store, because the stored video time decides
 * whether a video is free.
 */
using NumberTrio.Game.Ads;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Tests.GameManager;

public sealed class AdsManagerTests : ServiceFixture
{
    private readonly List<(string Timer, bool IsEnd)> m_ticks = new();
    private readonly List<string> m_log = new();
    private readonly FakeBridge m_bridge = new();
    /// <summary>
    /// Kept in a field because Dispose needs the same delegate to unsubscribe.
    /// </summary>
    private readonly Action<string, bool> m_onTick;

    public AdsManagerTests()
    {
        m_onTick = (t, e) => m_ticks.Add((t, e));
        GlobalEventHandle.AdsHandle += m_onTick;
        GlobalEventHandle.GetDiamondHandle += (n, ani) => m_log.Add($"+{n}{(ani ? "" : " no-ani")}");
    }

    private static AdsManager Ads => AdsManager.GetInstance();

    /// <summary>
    /// Each callback logs its own name. The award of 7 differs from the 5 used elsewhere, so the
    /// amount logged must be the one passed in.
    /// </summary>
    private void Play(AdType type, int award = 7) =>
        Ads.Play(type, () => m_log.Add("finish"), () => m_log.Add("cancel"), award, () => m_log.Add("unload"));

    private void Frame(double seconds = 0)
    {
        // The clock moves first, so Update already sees the new time. A negative value sets the
        // clock back.
        Clock.Advance(TimeSpan.FromSeconds(seconds));
        Ads.Update();
    }

    [Fact]
    public void A_first_start_has_the_free_video_in_the_first_frame()
    {
        AdsManager.Initialize();
        Assert.False(Ads.IsWatch);
        Frame();
        Frame();
        Assert.True(Ads.IsWatch);
        // Two frames but one tick: a state that hasn't changed isn't announced again.
        Assert.Equal([("00:00", true)], m_ticks);
        Assert.Equal(Ads.GetTimeStamp().ToString(), Store.GetString(AdsManager.KEY_PRE_INSERT_TIME));
    }

    [Fact]
    public void A_watched_free_video_pays_and_starts_a_ten_minute_countdown_that_survives_a_restart()
    {
        Services.NativeBridge = new DesktopNativeBridge();
        AdsManager.Initialize();
        Frame();
        var requested = Ads.GetTimeStamp();
        Play(AdType.Stimulate, award: 5);
        Run(5.5f);
        Assert.Equal(["+5"], m_log);
        Assert.Equal(1, TaskData.GetInstance().Get(AdsManager.TASK_STIMULATE).value);
        // The cooldown runs from the end of the five-second video and not from the request.
        Assert.Equal(requested + 5, long.Parse(Store.GetString(AdsManager.KEY_PRE_VEDIO_TIME)));
        Assert.False(Ads.IsWatch);
        // Takes back the extra half second of the 5.5 s run, so the clock stands on the moment the
        // video ended and the first tick reads 10:00.
        Clock.Advance(TimeSpan.FromSeconds(-0.5));

        m_ticks.Clear();
        Frame();
        Frame(541); // 59 s left
        Frame(-2); // 61 s left
        Frame(1);
        // 541 s into the 600 s leaves 59 s. Setting the clock back lengthens the wait again, as
        // the remainder is worked out from the stored time on each frame.
        Assert.Equal([("10:00", false), ("00:59", false), ("01:01", false), ("01:00", false)], m_ticks);

        // During the cooldown the request is refused with a toast; nothing else runs.
        Play(AdType.Stimulate);
        Assert.Equal([("TXT_NO_50013", true)], Screens.Toasts);
        Assert.Equal(["+5"], m_log);

        // Stands for a restart: the countdown goes on at 01:00 from the stored time. The last of
        // the four frames adds no tick, since the end was already announced.
        AdsManager.Initialize();
        m_ticks.Clear();
        Frame();
        Frame(59);
        Frame(1);
        Frame(1);
        Assert.Equal([("01:00", false), ("00:01", false), ("00:00", true)], m_ticks);
        Assert.True(Ads.IsWatch);
    }

    [Fact]
    public void A_clock_set_back_before_the_last_video_counts_down_from_more_than_ten_minutes()
    {
        // The stored time lies 3600 s ahead, so 600 + 3600 = 4200 s remain, shown as 70:00.
        Store.SetString(AdsManager.KEY_PRE_VEDIO_TIME, (AdsManager.GetInstance().GetTimeStamp() + 3600).ToString());
        AdsManager.Initialize();
        Frame();
        Assert.Equal(("70:00", false), m_ticks[^1]);
    }

    [Fact]
    public void An_unreadable_stored_time_makes_the_video_available()
    {
        Store.SetString(AdsManager.KEY_PRE_VEDIO_TIME, "yesterday");
        AdsManager.Initialize();
        Frame();
        Assert.True(Ads.IsWatch);
    }

    /// <summary>
    /// The expected text is the log joined with bars. The secondary helper is shown when the
    /// primary has nothing loaded; with neither loaded, a toast and the unload callback follow.
    /// Stimulate pays diamonds without calling finish or cancel, MultiAwards pays and finishes,
    /// Skin just finishes. The purposes from ResetLife on show no video, and 13 and -1 do nothing
    /// at all.
    /// </summary>
    public static TheoryData<int, bool, bool, string?, string> Requests => new()
    {
        // type, primary loaded, secondary loaded, native outcome, what happens
        { (int)AdType.Stimulate, true, true, "complete", "show FacebookHelper|+7" },
        { (int)AdType.Stimulate, false, true, "cancel", "show IronsourceHelper" },
        { (int)AdType.Stimulate, false, false, null, "toast TXT_NO_50014|unload" },
        { (int)AdType.MultiAwards, true, true, "complete", "show FacebookHelper|+7|finish" },
        { (int)AdType.MultiAwards, false, true, "complete", "show IronsourceHelper|+7|finish" },
        { (int)AdType.MultiAwards, true, false, "cancel", "show FacebookHelper|cancel" },
        { (int)AdType.MultiAwards, false, false, null, "toast TXT_NO_50014|unload" },
        { (int)AdType.Skin, true, true, "complete", "show FacebookHelper|finish" },
        { (int)AdType.Skin, true, true, "cancel", "show FacebookHelper|cancel" },
        { (int)AdType.Skin, false, false, null, "toast TXT_NO_50014|unload" },
        { (int)AdType.ResetLife, true, true, null, "finish|cancel" },
        { (int)AdType.UseProp, true, true, null, "finish|cancel" },
        { (int)AdType.ResetLife2, false, false, null, "finish|cancel" },
        { (int)AdType.GotoMainPage, true, true, null, "finish" },
        { (int)AdType.GetTask, true, true, null, "finish" },
        { (int)AdType.GetAchiev, true, true, null, "finish" },
        { (int)AdType.Refresh, true, true, null, "finish" },
        { (int)AdType.Continue, true, true, null, "finish" },
        { (int)AdType.Finish, false, false, null, "finish" },
        { (int)AdType.ForceGround, true, true, null, "finish" },
        { 13, true, true, null, "" },
        { -1, true, true, null, "" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Each_purpose_gets_its_video_and_reward(int type, bool primary, bool secondary, string? outcome, string expected)
    {
        Services.NativeBridge = m_bridge;
        m_bridge.Loaded[AdsUtil.FacebookHelper] = primary;
        m_bridge.Loaded[AdsUtil.IronsourceHelper] = secondary;
        // Bridge, toasts and callbacks share one log, so the order across them is checked too.
        m_bridge.Log = m_log;
        ScreenPorts.Toasts = new ToastsInto(m_log);
        AdsManager.Initialize();
        Frame();

        Play((AdType)type);
        // The native side reports the outcome as a message naming a callback. Rows without an
        // outcome send none.
        if (outcome is not null) JavaInvokeCShape.GetInstance().ReceiveMessage(outcome == "complete" ? "OnAdsComplateCallback" : "OnAdsCancelCallback", "native");

        Assert.Equal(expected, string.Join("|", m_log));
        var videosToday = TaskData.GetInstance().Get(AdsManager.TASK_STIMULATE).value;
        // Type 0 is Stimulate: its completed video alone counts for the daily task and uses up the
        // free one.
        Assert.Equal(type == 0 && outcome == "complete" ? 1 : 0, videosToday);
        Assert.Equal(!(type == 0 && outcome == "complete"), Ads.IsWatch);
    }

    public override void Dispose()
    {
        // The event is static and would otherwise go on calling this instance in later tests.
        GlobalEventHandle.AdsHandle -= m_onTick;
        base.Dispose();
    }

    /// <summary>
    /// Answers from Loaded, which must have an entry for each helper asked about or the lookup
    /// throws. Showing an ad just logs it; the test sends the outcome itself.
    /// </summary>
    private sealed class FakeBridge : INativeBridge
    {
        public Dictionary<string, bool> Loaded { get; } = new();
        public List<string> Log { get; set; } = new();

        public bool IsRewardVedioAdLoaded(string className) => Loaded[className];

        public int ShowRewardVideoAds(string className)
        {
            Log.Add("show " + className);
            return 0;
        }

        public int Share() => 0;
    }

    private sealed class ToastsInto(List<string> log) : IToasts
    {
        public void Show(string msg, bool isID) => log.Add((isID ? "toast " : "text ") + msg);
    }
}
