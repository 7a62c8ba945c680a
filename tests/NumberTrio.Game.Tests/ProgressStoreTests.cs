/*
 * Tests the saved progress of achievement chains and daily tasks, from first start through
 * counting and claiming to a restart. Both keep entries in memory and write each one to the store
 * as four comma-separated numbers: type, value, key and status. An entry goes from in progress
 * (-1) to reward waiting (-2) when its value reaches the target, and Finish claims it. A claimed
 * achievement moves on to the next step of its chain, while a claimed task stays closed until the
 * daily reset.
 */
using NumberTrio.Game.GameManager;

namespace NumberTrio.Game.Tests;

public sealed class AchiveDataTests : TestGame
{
    private readonly List<int> m_refreshes = new();
    private int m_dotChecks;

    /// <summary>
    /// Chain takes a type and the target of each step, and step keys follow from the type: type 2
    /// gets 201, 202 and 203 with targets 3, 5 and 10.
    /// </summary>
    public AchiveDataTests()
    {
        Chain(1, 5, 10, 20);
        Chain(2, 3, 5, 10);
        Chain(3, 6, 8);
        GlobalEventHandle.OnRefreshAchiveHandle += m_refreshes.Add;
        AchiveData.CheckDot = () => m_dotChecks++;
    }

    private static AchiveData Achives => AchiveData.GetInstance();

    [Fact]
    public void The_first_start_stores_each_chain_at_its_first_step()
    {
        AchiveData.Initialize();

        // Type 1 starts with a value of 1, while the other chains start at 0.
        Assert.Equal("1,1,101,-1", Store.GetString("LocalData_Achive_1"));
        Assert.Equal("2,0,201,-1", Store.GetString("LocalData_Achive_2"));
        Assert.Equal("3,0,301,-1", Store.GetString("LocalData_Achive_3"));
        Assert.False(Store.HasKey("LocalData_Achive_4"));
        Assert.Equal(["1", "2", "3"], Achives.achives.Keys);
    }

    /// <summary>
    /// Step 205 stands before 201 in the table and so becomes the start, although its ID and its
    /// target are higher. The entries themselves are still ordered by type.
    /// </summary>
    [Fact]
    public void The_first_step_of_a_type_is_the_first_in_table_order()
    {
        Configs.TAchives.Clear();
        Configs.TAchives["205"] = new TAchive { ID = 205, Type = 2, Value = 9 };
        Configs.TAchives["101"] = new TAchive { ID = 101, Type = 1, Value = 5 };
        Configs.TAchives["201"] = new TAchive { ID = 201, Type = 2, Value = 3 };

        AchiveData.Initialize();

        Assert.Equal(205, Achives.Get(2).key);
        Assert.Equal(["1", "2"], Achives.achives.Keys);
    }

    [Fact]
    public void Reaching_the_value_makes_the_step_claimable_with_a_second_refresh()
    {
        AchiveData.Initialize();

        Achives.Add(2, 1, true);
        Achives.Add(2, 1, true);
        m_refreshes.Clear();
        Achives.Add(2, 1, true);

        Assert.Equal(new LocalData(2, 3, 201, LocalData.RewardWaiting), Achives.Get(2));
        Assert.Equal("2,3,201,-2", Store.GetString("LocalData_Achive_2"));
        // The third Add reaches the target of 3 and refreshes twice, while the dot counter was not
        // cleared and covers all three Adds.
        Assert.Equal([2, 2], m_refreshes);
        Assert.Equal(3, m_dotChecks);
    }

    [Fact]
    public void Adding_without_merge_replaces_the_value_even_downwards()
    {
        AchiveData.Initialize();
        Achives.Add(3, 10, false);

        Achives.Add(3, 8, false);

        Assert.Equal(8, Achives.Get(3).value);
    }

    [Fact]
    public void Add_on_a_type_without_an_entry_is_ignored()
    {
        AchiveData.Initialize();

        Achives.Add(6, 1, true);

        Assert.Empty(m_refreshes);
        Assert.False(Store.HasKey("LocalData_Achive_6"));
    }

    /// <summary>
    /// A claim moves one step only: a counter of 12 also covers step 203 (10), yet the entry stops
    /// at 202 with its reward waiting.
    /// </summary>
    [Theory]
    // counter value when claiming step 201 (value 3): the next step 202 needs 5
    [InlineData(3, LocalData.InProgress)]
    [InlineData(5, LocalData.RewardWaiting)]
    [InlineData(12, LocalData.RewardWaiting)]
    public void Claiming_moves_to_the_next_step_and_the_counter_carries_over(int counter, int status)
    {
        AchiveData.Initialize();
        Achives.Add(2, counter, true);

        Assert.True(Achives.Finish(2));

        Assert.Equal(new LocalData(2, counter, 202, status), Achives.Get(2));
    }

    /// <summary>
    /// The targets are 6 and 8, so a counter of 9 covers both steps and allows two claims in a row.
    /// The entry then keeps the last key, and further progress does not reopen it.
    /// </summary>
    [Fact]
    public void Claiming_the_last_step_ends_the_chain_and_nothing_more_can_be_claimed()
    {
        AchiveData.Initialize();
        Achives.Add(3, 9, false);
        Assert.True(Achives.Finish(3));
        Assert.True(Achives.Finish(3));

        Assert.Equal(new LocalData(3, 9, 302, LocalData.Claimed), Achives.Get(3));
        Assert.False(Achives.Finish(3));
        Achives.Add(3, 20, false);
        Assert.Equal(LocalData.Claimed, Achives.Get(3).status);
    }

    [Fact]
    public void Finish_refuses_a_step_in_progress()
    {
        AchiveData.Initialize();
        Achives.Add(2, 2, true);

        Assert.False(Achives.Finish(2));
        // Type 5 has no entry, which gives false and not an exception.
        Assert.False(Achives.Finish(5));
        Assert.Equal(201, Achives.Get(2).key);
    }

    [Fact]
    public void Progress_survives_a_restart()
    {
        AchiveData.Initialize();
        Achives.Add(2, 4, true);
        Achives.Finish(2);
        // Drops the entries in memory but leaves the store, so the next Initialize has to load
        // what was saved.
        AchiveData.ResetForTests();

        AchiveData.Initialize();

        Assert.Equal(new LocalData(2, 4, 202, LocalData.InProgress), Achives.Get(2));
    }

    /// <summary>
    /// The stored entry is claimed at 302, and the table now links that step to 303. Initialize
    /// moves it on, keeps the counter of 9, which is below the new target of 12, and saves the
    /// result.
    /// </summary>
    [Fact]
    public void A_finished_chain_that_gained_a_step_continues_on_the_next_start()
    {
        AchiveData.Initialize();
        Achives.Add(3, 9, false);
        Achives.Finish(3);
        Achives.Finish(3);
        AchiveData.ResetForTests();
        Configs.TAchives["302"].Next = 303;
        Configs.TAchives["303"] = new TAchive { ID = 303, Type = 3, Value = 12 };

        AchiveData.Initialize();

        Assert.Equal(new LocalData(3, 9, 303, LocalData.InProgress), Achives.Get(3));
        Assert.Equal("3,9,303,-1", Store.GetString("LocalData_Achive_3"));
    }

    [Fact]
    public void Reading_again_rebuilds_the_entries_instead_of_failing()
    {
        AchiveData.Initialize();
        Achives.Add(2, 1, true);

        // The entries are already loaded here, so reading must replace them and not add the same
        // keys twice.
        Achives.Read();

        Assert.Equal(3, Achives.achives.Count);
        Assert.Equal(1, Achives.Get(2).value);
    }
}

public sealed class TaskDataTests : TestGame
{
    private readonly List<int> m_refreshes = new();
    private int m_dotChecks;

    public TaskDataTests()
    {
        // Given out of order on purpose, so that the ordering by ID can be seen. The targets are
        // 3, 5 and 7.
        Tasks((100103, 7), (100101, 3), (100102, 5));
        GlobalEventHandle.OnRefreshTaskHandle += m_refreshes.Add;
        TaskData.CheckDot = () => m_dotChecks++;
        TaskData.Initialize();
    }

    private static TaskData Daily => TaskData.GetInstance();

    [Fact]
    public void The_first_start_stores_every_task_and_orders_them_by_id()
    {
        Assert.Equal("-1,0,100101,-1", Store.GetString("LocalData_Task_100101"));
        Assert.Equal("-1,0,100103,-1", Store.GetString("LocalData_Task_100103"));
        Assert.Equal(["100101", "100102", "100103"], Daily.tasks.Keys);
    }

    [Fact]
    public void Reaching_the_target_makes_the_task_claimable_once()
    {
        Daily.Add(100101, 2, true);
        m_refreshes.Clear();
        Daily.Add(100101, 1, true);
        Daily.Add(100101, 1, true);

        Assert.Equal(new LocalData(-1, 4, 100101, LocalData.RewardWaiting), Daily.Get(100101));
        // The Add that reaches 3 refreshes twice and the one after it once. Unlike achievements,
        // tasks check the dot only when the reward becomes available.
        Assert.Equal([100101, 100101, 100101], m_refreshes);
        Assert.Equal(1, m_dotChecks);
    }

    [Fact]
    public void Claiming_works_once_and_needs_the_target_still_reached()
    {
        Daily.Add(100103, 8, false);
        Daily.Add(100102, 5, true);
        // Without merging, the value is replaced, so the task falls from 5 back to 2. Finish
        // compares the value with the target again and refuses the claim.
        Daily.Add(100102, 2, false);

        Assert.True(Daily.Finish(100103));
        Assert.False(Daily.Finish(100103));
        Assert.False(Daily.Finish(100102));
        Assert.False(Daily.Finish(100101));
        Assert.False(Daily.Finish(999));
        Assert.Equal("-1,8,100103,-3", Store.GetString("LocalData_Task_100103"));
    }

    [Fact]
    public void The_daily_reset_reopens_every_task()
    {
        Daily.Add(100101, 3, true);
        Daily.Finish(100101);
        Daily.Add(100102, 4, true);

        Daily.Reset();

        // Covers a claimed task, one at 4 of 5 and one never touched; all must end at 0 and in
        // progress.
        Assert.All(Daily.tasks.Values, d => Assert.Equal((0, LocalData.InProgress), (d.value, d.status)));
        Daily.Add(100101, 3, true);
        Assert.True(Daily.Finish(100101));
    }

    [Fact]
    public void Progress_survives_a_restart()
    {
        Daily.Add(100102, 3, true);
        TaskData.ResetForTests();

        TaskData.Initialize();

        Assert.Equal(3, Daily.Get(100102).value);
    }
}
