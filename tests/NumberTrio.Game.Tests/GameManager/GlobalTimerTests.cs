/*
 * Tests the daily reset and the play-time counters of GlobalTimer. Launch initialises the timer
 * and subscribes to RefreshHandle; Frame moves the clock and calls Update, where resets take
 * place. The fixture's clock starts at 2025-03-10 14:30.
 */
using NumberTrio.Game.GameManager;

namespace NumberTrio.Game.Tests.GameManager;

public sealed class GlobalTimerTests : ServiceFixture
{
    private int m_resets;

    private void Launch()
    {
        // Initialize has to come first to provide the instance. A reset that is due waits for the
        // first Update, so the handler added here still sees it.
        GlobalTimer.Initialize();
        GlobalTimer.GetInstance().RefreshHandle += () => m_resets++;
    }

    private void Frame(TimeSpan advance)
    {
        Clock.Advance(advance);
        GlobalTimer.GetInstance().Update(1f / 60f);
    }

    /// <summary>
    /// A missing or unreadable date counts as a fresh install, without a reset. 2025-3-1 shows that
    /// a date without leading zeros is still read.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("2025-03-10", 0)]
    [InlineData("2025-03-09", 1)]
    [InlineData("2025-3-1", 1)]
    [InlineData("damaged", 0)]
    public void The_first_frame_resets_only_when_the_stored_date_is_an_earlier_day(string? stored, int resets)
    {
        if (stored is not null) Store.SetString(GlobalTimer.KEY_TIMER, stored);
        Launch();
        // Today's date is already stored before the first frame.
        Assert.Equal("2025-03-10", Store.GetString(GlobalTimer.KEY_TIMER));
        Frame(TimeSpan.Zero);
        Frame(TimeSpan.FromHours(1));
        Assert.Equal(resets, m_resets);
    }

    [Fact]
    public void A_running_app_resets_24_hours_after_the_last_reset_not_at_midnight()
    {
        Launch(); // 2025-03-10 14:30, fresh install
        Frame(TimeSpan.FromHours(10)); // past midnight
        // 23.99 hours after launch and well past midnight, still no reset; the next 0.01 completes
        // the 24.
        Frame(TimeSpan.FromHours(13.99));
        Assert.Equal(0, m_resets);
        Frame(TimeSpan.FromHours(0.01)); // 2025-03-11 14:30
        Assert.Equal(1, m_resets);
        Assert.Equal("2025-03-11", Store.GetString(GlobalTimer.KEY_TIMER));
        Frame(TimeSpan.FromHours(23.9));
        Assert.Equal(1, m_resets);
        Frame(TimeSpan.FromHours(0.1));
        Assert.Equal(2, m_resets);

        // A clock moved back by a whole day also starts a new day.
        Frame(TimeSpan.FromHours(-25));
        Assert.Equal(3, m_resets);
    }

    [Fact]
    public void The_daily_reset_runs_its_steps_in_order()
    {
        Store.SetString(GlobalTimer.KEY_TIMER, "2025-03-09");
        // Puts the share and the task into a used state, so the log below can show when each is
        // reset.
        GM.GetInstance().ResetFirstShare(1);
        TaskData.GetInstance().Add(AdsManager.TASK_STIMULATE, 2, true);
        var steps = Screens.Calls;
        // These helpers read the live state whenever a step is logged, which shows what had
        // already been reset by then.
        int Task() => TaskData.GetInstance().Get(AdsManager.TASK_STIMULATE).value;
        int Day1() => LoginData.GetInstance().GetSignInData()[0];
        string Share() => GM.GetInstance().isFirstShare() ? "open" : "taken";
        Launch();
        GlobalTimer.GetInstance().RefreshHandle += () => steps.Add($"refresh task={Task()} day1={Day1()}");
        AchiveData.CheckDot = () => steps.Add($"achiev dot day1={Day1()}");
        TaskData.CheckDot = () => steps.Add("task dot");
        Screens.OnShowLoginRewards = () => steps.Add($"share={Share()}");
        // Drops what Launch logged, leaving just the steps of the reset.
        steps.Clear();

        Frame(TimeSpan.Zero);

        // The order matters to listeners: the task is cleared before the refresh event, the
        // sign-in day changes after it, and the share reopens once the login rewards have been
        // shown.
        Assert.Equal(["refresh task=0 day1=0", "achiev dot day1=1", "task dot", "ShowLoginRewards", "share=taken"], steps);
        Assert.Equal("open", Share());
        Assert.Equal("2025-03-10", Store.GetString(GlobalTimer.KEY_TIMER));
    }

    [Fact]
    public void Play_time_counts_every_frame_and_game_time_only_with_a_saved_game()
    {
        Launch();
        var timer = GlobalTimer.GetInstance();
        timer.Update(0.5f);
        // A game id other than 0 marks a saved game, so just the second frame's 0.25 s counts as
        // game time.
        GM.GetInstance().m_gameId = 1;
        timer.Update(0.25f);
        Assert.Equal((0.75f, 0.25f), (timer.m_gameTotalTime, timer.m_gameMiniTime));
        // The two Track calls set the counters back to zero.
        timer.TrackMiniTime();
        timer.TrackTotalTime();
        Assert.Equal((0f, 0f), (timer.m_gameTotalTime, timer.m_gameMiniTime));
        // The frame also ticks the reward-ad manager: a first start has the free video at once.
        Assert.True(AdsManager.GetInstance().IsWatch);
    }
}
