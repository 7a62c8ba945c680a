/*
 * Checks the daily sign-in cycle that LoginData keeps in the key store. The constructor sets the
 * fake clock to 1 May 2025 and initialises GM; each test then moves the clock with NextStart,
 * which runs LoginData.Initialize as a new start would, and reads back the login count, the seven
 * day marks and the stored strings. In the marks 0 is a day not reached, 1 a day waiting to be
 * claimed and 2 a claimed day.
 */
using NumberTrio.Game.GameManager;

namespace NumberTrio.Game.Tests;

public sealed class LoginDataTests : TestGame
{
    public LoginDataTests()
    {
        Clock.Now = new DateTime(2025, 5, 1, 9, 0, 0);
        GM.GetInstance().Init();
    }

    private static LoginData Login => LoginData.GetInstance();

    /// <summary>
    /// Counts from midnight of the current fake date, so repeated calls step whole days; days 0
    /// with hour 20 gives a later start on the same date.
    /// </summary>
    private void NextStart(int days = 1, int hour = 9)
    {
        Clock.Now = Clock.Now.Date.AddDays(days).AddHours(hour);
        LoginData.Initialize();
    }

    [Fact]
    public void Nothing_happens_on_the_install_day()
    {
        LoginData.Initialize();

        Assert.False(Store.HasKey("LocalData_SignData"));
        Assert.Equal(0, Login.GetSerialLoginCount());
        Assert.Equal(new int[7], Login.GetSignInData());
    }

    [Fact]
    public void The_next_day_makes_day_1_waiting()
    {
        NextStart();

        Assert.Equal(1, Login.GetSerialLoginCount());
        Assert.Equal([1, 0, 0, 0, 0, 0, 0], Login.GetSignInData());
        Assert.Equal("2025-05-02", Store.GetString("LocalData_LastLogin"));
        Assert.Equal(0, Login.GetSerialStatus());
    }

    [Fact]
    public void A_second_start_on_the_same_day_changes_nothing()
    {
        NextStart();
        var before = Snapshot("LocalData_SignData", "LocalData_SerialLogin", "LocalData_LastLogin");

        NextStart(0, 20);

        Assert.Equal(before, Snapshot("LocalData_SignData", "LocalData_SerialLogin", "LocalData_LastLogin"));
    }

    [Fact]
    public void Seven_days_claimed_in_a_row_start_a_new_cycle_on_the_eighth()
    {
        for (var day = 1; day <= 7; day++)
        {
            NextStart();
            Assert.Equal(day, Login.GetSerialLoginCount());
            Login.SetSignInData(day, LoginData.DAY_CLAIMED);
        }
        Assert.Equal([2, 2, 2, 2, 2, 2, 2], Login.GetSignInData());

        // All seven marks are 2 by now, so the count returns to 1 instead of going on to 8.
        NextStart();

        Assert.Equal(1, Login.GetSerialLoginCount());
        Assert.Equal([1, 0, 0, 0, 0, 0, 0], Login.GetSignInData());
    }

    [Fact]
    public void An_unclaimed_day_holds_the_cycle_and_is_lost_after_a_gap()
    {
        for (var day = 1; day <= 2; day++)
        {
            NextStart();
            Login.SetSignInData(day, LoginData.DAY_CLAIMED);
        }
        NextStart();
        Assert.Equal([2, 2, 1, 0, 0, 0, 0], Login.GetSignInData());

        NextStart();
        Assert.Equal(3, Login.GetSerialLoginCount());
        Assert.Equal([2, 2, 1, 0, 0, 0, 0], Login.GetSignInData());

        // The starts are on consecutive dates, yet the second one with day 3 still unclaimed drops
        // the cycle to day 1.
        NextStart();
        Assert.Equal(1, Login.GetSerialLoginCount());
        Assert.Equal([1, 0, 0, 0, 0, 0, 0], Login.GetSignInData());
    }

    [Fact]
    public void A_missed_day_restarts_the_cycle()
    {
        NextStart();
        Login.SetSignInData(1, LoginData.DAY_CLAIMED);

        // Started on 2 May and next on 4 May, so 3 May has no start and the claim of day 1 is
        // dropped.
        NextStart(2);

        Assert.Equal(1, Login.GetSerialLoginCount());
        Assert.Equal([1, 0, 0, 0, 0, 0, 0], Login.GetSignInData());
    }

    [Fact]
    public void A_clock_moved_back_counts_as_a_gap()
    {
        NextStart();
        Login.SetSignInData(1, LoginData.DAY_CLAIMED);
        Clock.Now = new DateTime(2025, 4, 20, 9, 0, 0);

        Assert.Equal(-1, Login.GetSerialStatus());
    }

    [Fact]
    public void The_new_user_date_is_written_the_way_it_is_read()
    {
        // The date is written without zero padding, unlike the 2025-05-02 of a usual start, so
        // reading has to accept both forms.
        Login.Save(3, true);

        Assert.Equal("1970-1-1", Store.GetString("LocalData_LastLogin"));
        Assert.Equal(new DateTime(1970, 1, 1), Login.GetLastLoginTime());
        Assert.Equal(3, Login.GetSerialLoginCount());
    }

    [Fact]
    public void Days_beyond_the_cycle_are_ignored()
    {
        // Days count from 1, so 8 and 0 lie just outside the range; neither call even creates the
        // key.
        Login.SetSignInData(8, 1);
        Login.SetSignInData(0, 1);

        Assert.False(Store.HasKey("LocalData_SignData"));
    }
}
