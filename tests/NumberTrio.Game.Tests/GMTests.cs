/*
 * Tests the player profile kept by GM: diamonds, level and experience, saved games, scores, skins
 * and one-time flags. Calls go to the GM singleton, and results are read back through its getters,
 * through the raw keys in Store and through the events it raises, which the constructor turns into
 * strings in m_events. Tests that depend on loaded state call Init after filling Store or setting
 * the level table. Dates come from the fixture's Clock, which starts on 2025-03-10.
 * RecordingBackend replaces the storage where the number of commits matters.
 */
using NumberTrio.Engine.Platform;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Tests;

public sealed class GMTests : TestGame
{
    /// <summary>
    /// Events in the order raised, as short text, so one comparison covers kind, arguments and
    /// order.
    /// </summary>
    private readonly List<string> m_events = new();

    public GMTests()
    {
        Chain(1, 5, 10);
        AchiveData.Initialize();
        GlobalEventHandle.AddExpHandle += up => m_events.Add($"exp {up}");
        GlobalEventHandle.OnRefreshMaxScoreHandle += s => m_events.Add("max " + string.Join(",", s));
        GlobalEventHandle.GetDiamondHandle += (n, ani) => m_events.Add($"get {n} {ani}");
        GlobalEventHandle.ConsumeDiamondHandle += n => m_events.Add($"spend {n}");
        GlobalEventHandle.DoTransiformSkin += () => m_events.Add("skin");
    }

    /// <summary>
    /// Fetches the instance on each use, so a test that calls GM.ResetForTests goes on with the
    /// current one and not a stale reference.
    /// </summary>
    private static GM Gm => GM.GetInstance();

    [Fact]
    public void A_fresh_install_starts_from_the_defaults_and_records_the_install_date()
    {
        Assert.True(Gm.Init());

        Assert.Equal((0, 1, 0, 1, 0), (Gm.Diamond, Gm.Lv, Gm.Exp, Gm.SkinID, Gm.GameId));
        // One status per skin, starting with skin 1: 0 is owned, 1 is locked, 2 is on trial.
        Assert.Equal([0, 1], Gm.GetSkinData());
        Assert.False(Gm.isSavedGame());
        Assert.Equal([0, 0, 0], new[] { 1, 2, 3 }.Select(Gm.GetScoreRecord));
        Assert.Equal("2025-03-10", Store.GetString("LocalData_InitTime"));
        Assert.True(Gm.IsNewUser());
        Assert.True(Gm.isFirstGame());
        Assert.True(Gm.isFirstShare());
    }

    [Fact]
    public void Init_keeps_the_first_install_date_and_reloads_the_profile()
    {
        Gm.Init();
        Gm.AddDiamond(30, false);
        Gm.SetLocalSkinID(2);
        Clock.Advance(TimeSpan.FromDays(3));
        // Drops the state held in memory, so the values checked below must come from Store.
        GM.ResetForTests();

        Gm.Init();

        Assert.Equal("2025-03-10", Store.GetString("LocalData_InitTime"));
        Assert.Equal((30, 2), (Gm.Diamond, Gm.SkinID));
        Assert.False(Gm.IsNewUser());
    }

    [Fact]
    public void An_unreadable_install_date_is_replaced_by_today_so_the_player_is_not_new_forever()
    {
        // Has the right shape but names a day that doesn't exist, so it fails as a date and not
        // merely as text.
        Store.SetString("LocalData_InitTime", "2026-02-30");
        Gm.Init();
        Assert.Equal("2025-03-10", Store.GetString("LocalData_InitTime"));
        Clock.Advance(TimeSpan.FromDays(2));
        Assert.False(Gm.IsNewUser());
    }

    [Fact]
    public void The_install_day_ends_at_midnight()
    {
        Gm.Init();
        // The limit is the calendar day and not 24 hours: one second separates new from not new.
        Clock.Now = new DateTime(2025, 3, 10, 23, 59, 59);
        Assert.True(Gm.IsNewUser());
        Clock.Now = new DateTime(2025, 3, 11, 0, 0, 0);
        Assert.False(Gm.IsNewUser());
    }

    [Fact]
    public void Diamonds_are_stored_and_announced()
    {
        Gm.Init();

        Assert.Equal(120, Gm.AddDiamond(120, true));
        // A balance equal to the price is enough: 120 covers 120 but not 121.
        Assert.True(Gm.isFullGEM(120));
        Assert.False(Gm.isFullGEM(121));
        Gm.ConsumeGEM(100);

        Assert.Equal(20, Store.GetInt("LocalData_Diamond"));
        Assert.Equal(["get 120 True", "spend 100"], m_events);
    }

    /// <summary>
    /// A level is passed when experience is greater than its threshold, which is then subtracted.
    /// 151 leaves 51 after 100, and 51 beats 50, giving level 3 with 1 left; 150 leaves exactly 50
    /// and stops at level 2. 221 passes 100, 50 and 70 and ends at level 4 with 1.
    /// </summary>
    [Theory]
    // thresholds 100, 50, 70; start exp 0 at level 1
    [InlineData(100, 1, 100, false, 0)]
    [InlineData(101, 2, 1, true, 1)]
    [InlineData(150, 2, 50, true, 1)]
    [InlineData(151, 3, 1, true, 2)]
    [InlineData(221, 4, 1, true, 3)]
    public void AddExp_must_exceed_each_threshold_and_can_pass_several(int gain, int lv, int exp, bool up, int levelsCounted)
    {
        Players(100, 50, 70, 90);
        Gm.Init();

        Assert.Equal(up, Gm.AddExp(gain));

        Assert.Equal((lv, exp), (Gm.Lv, Gm.Exp));
        Assert.Equal((lv, exp), (Store.GetInt("LocalData_Lv", 1), Store.GetInt("LocalData_Exp")));
        // The gain is announced first with False. True follows once, however many levels were
        // passed.
        Assert.Equal(up ? ["exp False", "exp True"] : ["exp False"], m_events);
        // Achievement 1 starts at 1 and gains one for each level passed, so it keeps step with the
        // level.
        Assert.Equal(1 + levelsCounted, AchiveData.GetInstance().Get(1).value);
    }

    [Fact]
    public void At_level_120_experience_is_capped_and_the_level_stays()
    {
        // 120 thresholds: 100 for levels 1 to 119 and 500 for level 120. 450 + 1000 is cut to 500
        // and AddExp returns false.
        Players([.. Enumerable.Repeat(100, 119), 500]);
        Store.SetInt("LocalData_Lv", 120);
        Store.SetInt("LocalData_Exp", 450);
        Gm.Init();

        Assert.False(Gm.AddExp(1000));

        Assert.Equal((120, 500), (Gm.Lv, Gm.Exp));
        Assert.Equal(500, Store.GetInt("LocalData_Exp"));
    }

    [Fact]
    public void A_level_up_commits_level_and_experience_together()
    {
        var backend = new RecordingBackend();
        Services.Store = new KeyValueStore(backend);
        Players(100, 100);
        Gm.Init();
        // Forgets what Init wrote, so the commits counted below belong to the tested step alone.
        backend.Commits.Clear();

        Gm.AddExp(150);

        // A single commit means that storage can't end up with the new level beside the old
        // experience.
        var commit = Assert.Single(backend.Commits);
        Assert.Contains(commit, c => c.Key == "LocalData_Lv" && c.Value == "2");
        Assert.Contains(commit, c => c.Key == "LocalData_Exp" && c.Value == "50");
    }

    [Fact]
    public void A_game_step_wrapped_in_a_batch_is_one_commit()
    {
        var backend = new RecordingBackend();
        Services.Store = new KeyValueStore(backend);
        Gm.Init();
        backend.Commits.Clear();

        // The writes are held until the batch is disposed at the end of the block, then go out as
        // one commit in the order they were made.
        using (Services.Store.BeginBatch())
        {
            // KEEP_POS for both axes writes no position, hence no position keys among the four
            // expected below.
            Gm.SaveGame("1,2,3", "1,1,0,0,0", GM.KEEP_POS, GM.KEEP_POS);
            Gm.SaveScore(1, 40);
            Gm.SaveScoreRecord(1, 40);
        }

        var commit = Assert.Single(backend.Commits);
        Assert.Equal(["LocalData_OldGame", "LocalData_OldLife", "LocalData_OldScore", "LocalData_Record_Score"], commit.Select(c => c.Key));
    }

    [Fact]
    public void SaveGame_leaves_the_parts_it_is_not_given()
    {
        Gm.SaveGame("1,2", "3,4", 1.5f, -2.25f);
        // An empty string keeps the stored map or life, and KEEP_POS keeps that axis. The final
        // state mixes three calls: map from the third, life and X from the first, Y from the
        // second.
        Gm.SaveGame("", "", GM.KEEP_POS, 7f);
        Gm.SaveGame("9,9", "", GM.KEEP_POS, GM.KEEP_POS);

        Assert.Equal(("9,9", "3,4"), (Gm.GetSavedGameMap(), Gm.GetSavedLife()));
        Assert.Equal(new System.Numerics.Vector2(1.5f, 7f), Gm.GetSavedPos());
        Assert.Equal("1.5", Store.GetString("LocalData_OldPosX"));
    }

    [Fact]
    public void Running_scores_are_kept_per_game()
    {
        Gm.SaveScore(2, 1250);
        Gm.SaveScore(3, 30007);
        // Scores exist for games 1 to 3, stored at index id - 1. Saving under 4 or 0 changes
        // nothing, and reading 4 gives 0.
        Gm.SaveScore(4, 99);
        Gm.SaveScore(0, 99);

        Assert.Equal("0,1250,30007", Store.GetString("LocalData_OldScore"));
        Assert.Equal([0, 1250, 30007, 0], new[] { 1, 2, 3, 4 }.Select(Gm.GetScore));
    }

    /// <summary>
    /// Rows cover a score below, equal to and above the stored best. An equal score neither writes
    /// nor announces, and the event carries the scores of all three games.
    /// </summary>
    [Theory]
    [InlineData("60,0,0", 50, "60,0,0", null)]
    [InlineData("50,0,0", 50, "50,0,0", null)]
    [InlineData("40,0,0", 50, "50,0,0", "max 50,0,0")]
    [InlineData("40,7,9", 50, "50,7,9", "max 50,7,9")]
    public void A_best_score_is_raised_only_when_beaten(string stored, int score, string after, string? emitted)
    {
        Store.SetString("LocalData_Record_Score", stored);

        Gm.SaveScoreRecord(1, score);

        Assert.Equal(after, Store.GetString("LocalData_Record_Score"));
        Assert.Equal(emitted is null ? [] : [emitted], m_events);
    }

    [Fact]
    public void A_Game03_level_record_only_rises_and_0_unlocks_it()
    {
        // -1 means no record yet, so a stored 0 differs from an absent one and can mark the level
        // as unlocked.
        Assert.Equal(-1, Gm.GetG003ScoreRecord(305));

        Gm.SaveG003ScoreRecord(305, 0);
        Assert.Equal("0", Store.GetString("LocalData_G003_Record_Score_305"));
        Gm.SaveG003ScoreRecord(305, 0);
        Gm.SaveG003ScoreRecord(305, 30152);
        Gm.SaveG003ScoreRecord(305, 30150);

        Assert.Equal(30152, Gm.GetG003ScoreRecord(305));
    }

    [Fact]
    public void One_time_flags()
    {
        Gm.SetFristGame();
        Assert.False(Gm.isFirstGame());

        Assert.True(Gm.IsFirstFinishGame());
        Gm.SetFirstFinishGame();
        Assert.True(Gm.IsFirstFinishGame());
        // It's a counter and not a plain flag: one finished game still counts as first, and after
        // 21 calls the stored value stands at 10.
        for (var i = 0; i < 20; i++) Gm.SetFirstFinishGame();
        Assert.False(Gm.IsFirstFinishGame());
        Assert.Equal(10, Store.GetInt("LocalData_IsFirstFinish"));

        Gm.ResetFirstShare(1);
        Assert.False(Gm.isFirstShare());
        Gm.ResetFirstShare(0);
        Assert.True(Gm.isFirstShare());
    }

    [Fact]
    public void IsRandomStatus_succeeds_for_draws_below_the_value()
    {
        var draws = new FixedDraws();
        Gm.m_random = draws;

        // The draws run through 1 to 99 once. 49 of them are below 50, so the comparison is
        // strict: value 1 can't succeed and value 100 can't fail.
        var wins = Enumerable.Range(1, 99).Count(_ => Gm.IsRandomStatus(50));

        Assert.Equal(49, wins);
        Assert.All(draws.Bounds, b => Assert.Equal((1, 100), b));
        draws.Fixed = 1;
        Assert.False(Gm.IsRandomStatus(1));
        draws.Fixed = 99;
        Assert.True(Gm.IsRandomStatus(100));
    }

    [Fact]
    public void Selecting_a_skin_stores_it_and_redraws()
    {
        Gm.SetLocalSkinID(2);

        Assert.Equal((2, 2), (Gm.SkinID, Store.GetInt("LocalData_SkinID")));
        Assert.Equal(["skin"], m_events);
    }

    [Fact]
    public void Skin_statuses_and_trial_dates_round_trip()
    {
        Gm.SetSkinData(2, 2);
        // There are two skins, so data for skin 3 is dropped and the stored lists keep two
        // entries.
        Gm.SetSkinData(3, 0);
        Gm.SetSkinFreeTime(2, new DateTime(2025, 3, 1, 17, 0, 0));
        Gm.SetSkinFreeTime(3, new DateTime(2025, 3, 1));

        Assert.Equal("0,2", Store.GetString("LocalData_SkinData"));
        // The date is stored without its time of day: 17:00 on the 1st comes back as midnight.
        // Skin 1, never set, is filled in with today.
        Assert.Equal("2025-03-10,2025-03-01", Store.GetString("LocalData_SkinFreeTime"));
        Assert.Equal(new DateTime(2025, 3, 1), Gm.GetSkinFreeTime(2));
        Assert.Equal(new DateTime(2025, 3, 10), Gm.GetSkinFreeTime(1));
    }

    [Fact]
    public void A_never_started_trial_reads_as_now()
    {
        // With nothing stored the full current moment is returned, time included, unlike the
        // midnight of a stored date.
        Assert.Equal(Start, Gm.GetSkinFreeTime(1));
        Assert.Equal(Start, Gm.GetSkinFreeTime(2));
    }

    /// <summary>
    /// Day 1 at 09:00 is stored as day 1 at 00:00, so the trial lasts until exactly 96 hours later,
    /// day 5 at 00:00.
    /// </summary>
    [Theory]
    // trial began on the 1st at 00:00 of the stored date; the reset runs at the given moment
    [InlineData(4, 23, 59, false)]
    [InlineData(5, 0, 0, true)]
    [InlineData(5, 18, 0, true)]
    public void A_trial_ends_on_the_fourth_day_after_it_began(int day, int hour, int minute, bool locked)
    {
        Gm.Init();
        Gm.SetSkinData(2, 2);
        Gm.SetSkinFreeTime(2, new DateTime(2025, 4, 1, 9, 0, 0));
        Gm.SetLocalSkinID(2);
        m_events.Clear();
        Clock.Now = new DateTime(2025, 4, day, hour, minute, 0);

        Gm.ResetSkinFreeTime();

        // Ending the trial sets the status back to 1 and, as the skin was in use, returns the
        // player to skin 1 with a redraw.
        Assert.Equal(locked ? [0, 1] : [0, 2], Gm.GetSkinData());
        Assert.Equal(locked ? 1 : 2, Gm.SkinID);
        Assert.Equal(locked ? ["skin"] : [], m_events);
    }

    [Fact]
    public void An_owned_skin_is_never_locked_by_the_reset()
    {
        Gm.SetSkinData(2, 0);
        // Long expired, so just the status 0 keeps the skin from being locked.
        Gm.SetSkinFreeTime(2, new DateTime(2024, 1, 1));

        Gm.ResetSkinFreeTime();

        Assert.Equal([0, 0], Gm.GetSkinData());
    }

    [Fact]
    public void The_prop_prices()
    {
        Assert.Equal([100, 200, 300, 0], Constant.COMMON_CONFIG_PROP);
    }

    /// <summary>
    /// Replaces chance with the repeating sequence 1 to 99, or with Fixed when that is set. The
    /// requested bounds are recorded but don't limit the result, so the test checks them
    /// separately.
    /// </summary>
    private sealed class FixedDraws : Random
    {
        private int m_next;

        public int? Fixed { get; set; }
        public List<(int, int)> Bounds { get; } = new();

        public override int Next(int minValue, int maxValue)
        {
            Bounds.Add((minValue, maxValue));
            if (Fixed is { } n) return n;
            m_next = (m_next % 99) + 1;
            return m_next;
        }
    }
}

/// <summary>
/// Storage that starts empty and keeps each commit as one entry, so a test can count commits and
/// see which changes went out together.
/// </summary>
public sealed class RecordingBackend : IStoreBackend
{
    public List<IReadOnlyList<StoreChange>> Commits { get; } = new();

    public IReadOnlyDictionary<string, string> LoadAll() => new Dictionary<string, string>();
    public void Commit(StoreCommit commit) => Commits.Add(commit);
    public void Flush() { }
    public void Dispose() { }
}
