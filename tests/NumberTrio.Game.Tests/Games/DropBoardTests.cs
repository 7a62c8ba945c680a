/*
 * Checks the rules of the 7 by 5 drop board on the model, without a screen. Most tests reset the
 * world, start a model, write numbers straight into its map and call one operation, then read the
 * map, score, counters or save. Where a whole turn matters, DropBoardDriver runs the steps that
 * follow a shot or a resume. Cells are numbered row × 5 + column, and row 6 is the far end that
 * numbers pack against.
 */
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Common;
using NumberTrio.Game.Games.Drop;
using NumberTrio.Game.Games.Merge;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Tests.Games;

public class DropBoardTests
{
    /// <summary>
    /// The guide flag must be in the store before the model starts. The store is not reset here, so
    /// a second call in the same test resumes what the first model saved.
    /// </summary>
    private static M002 Started(int seed = 1, bool guideDone = true)
    {
        if (guideDone) Services.Store.SetInt(M002.GUIDE_KEY, 1);
        var model = new M002(null, GameRandom.Seeded(seed));
        model.Start();
        return model;
    }

    /// <summary>
    /// Writes the cell alone: nothing merges, drops or scores until the test calls an operation.
    /// </summary>
    private static void Put(M002 m, int row, int col, int value) => m.map[row, col] = value;

    [Fact]
    public void A_new_player_starts_empty_with_2s_until_the_guide_is_finished()
    {
        TestWorld.Fresh();
        var gm = GM.GetInstance();
        gm.SetSavedGameID(2);
        // A full board of 8s is saved so that the start has something to ignore while the guide is
        // unfinished.
        gm.SaveGame(string.Join(",", Enumerable.Repeat(8, 35)), "0,0,8,0,0", GM.KEEP_POS, GM.KEEP_POS);

        var model = Started(guideDone: false);
        Assert.Equal(string.Join(",", Enumerable.Repeat(0, 35)), model.BoardText());
        Assert.Equal("0,0,2,0,0", model.LifeText());
        // AddLife returns the slot it filled, so each draw is read from there; all 20 must be 2
        // during the guide.
        for (var i = 0; i < 20; i++) Assert.Equal(2, model.bloodList[model.AddLife()]);

        // With 16 as the only number on offer, the next draw shows that the configured list is
        // used once the guide ends.
        TestWorld.SetLifes(Configs.TLifes2, [16, 1]);
        model.FinishGuide();
        model.AddLife();
        Assert.Equal(16, model.GetBlood());
        Assert.Equal(1, Services.Store.GetInt(M002.GUIDE_KEY));
    }

    /// <summary>Doubling at the top of int stays at 2^30: the board the game saves is one it reads back.</summary>
    [Fact]
    public void A_merge_of_the_largest_numbers_saves_a_board_the_next_start_reads()
    {
        TestWorld.Fresh();
        var model = Started();
        Put(model, 6, 0, 1 << 30);
        Put(model, 6, 1, 1 << 30);
        Put(model, 6, 2, 1 << 30);
        // Three cells double the value twice, and 2^30 doubled even once overflows int to a
        // negative number, which the minus sign check on the save would catch.
        model.Delete([model.GetIndex(6, 0), model.GetIndex(6, 1), model.GetIndex(6, 2)], model.GetIndex(6, 0));
        Assert.Equal(1 << 30, model.map[6, 0]);
        string saved = Services.Store.GetString(GM.KEY_OLD_GAME);
        Assert.DoesNotContain("-", saved);
        var resumed = Started();
        Assert.Equal(saved, resumed.BoardText());
    }

    /// <summary>
    /// The factor is 2 to the power ceil(n / 2): five cells double three times, giving 8, and seven
    /// double four times, giving 16.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(3, 4)]
    [InlineData(4, 4)]
    [InlineData(5, 8)]
    [InlineData(6, 8)]
    [InlineData(7, 16)]
    [InlineData(8, 16)]
    public void A_group_of_n_doubles_the_landing_cell_ceil_n_over_2_times(int n, int factor)
    {
        TestWorld.Fresh();
        var model = Started();
        // A snake of n 2s from the far end of column 0 along rows 6 and 5.
        var cells = new List<int>();
        for (var i = 0; i < n; i++)
        {
            // The first five cells fill row 6 from left to right, then row 5 runs back from column
            // 4, so each cell touches the one before. With n = 8 the last is (5, 2).
            var (row, col) = i < 5 ? (6, i) : (5, 9 - i);
            Put(model, row, col, 2);
            cells.Add(model.GetIndex(row, col));
        }
        var landing = cells[^1];
        var group = model.GetDeletList(landing);
        Assert.Equal(n, group.Count);
        // The list starts with the cell the search began from.
        Assert.Equal(landing, group[0]);

        model.Delete(group, landing);
        Assert.Equal(2 * factor, model.GetNumber(landing));
        // For 2s each cell merged away pays 10, so a group of five scores 40.
        Assert.Equal(10 * (n - 1), model.m_score);
        Assert.Equal(n - 1, TestWorld.Achive(2));
        Assert.Equal(n - 1, TestWorld.Task(100101));
        Assert.Equal(2 * factor, TestWorld.Task(100104));
    }

    [Fact]
    public void Three_8s_make_32_for_60_points_and_12_experience()
    {
        TestWorld.Fresh();
        var model = Started();
        Put(model, 6, 0, 8);
        Put(model, 6, 1, 8);
        Put(model, 5, 1, 8);
        var index = model.GetIndex(5, 1);
        // This overload finds the group itself. Three cells double 8 twice, to 32.
        model.Delete(index);
        Assert.Equal(32, model.GetNumber(index));
        Assert.Equal(60, model.m_score);
        Assert.Equal(12, GM.GetInstance().Exp);
        Assert.Equal(60, GM.GetInstance().GetScoreRecord(2));
        Assert.Equal(60, TestWorld.Achive(5));
    }

    [Fact]
    public void Only_a_first_number_above_64_is_celebrated()
    {
        TestWorld.Fresh();
        var model = Started();
        var news = new List<int>();
        model.DoCompMaxNumber += news.Add;
        // Raised once the merge is whole and saved: a listener sees the board the next start reads,
        // never the merged cell doubled beside a partner not yet cleared.
        var seen = new List<string>();
        model.DoCompMaxNumber += _ => seen.Add(model.BoardText() == Services.Store.GetString(GM.KEY_OLD_GAME) ? "saved" : model.BoardText());
        // Overwrites both cells each time, so every call merges a fresh pair into index 31, which
        // is (6, 1).
        void Pair(int value)
        {
            Put(model, 6, 0, value);
            Put(model, 6, 1, value);
            model.Delete(model.GetDeletList(1 + 30), 31);
        }
        Pair(32); // 64
        Pair(64); // 128, first time
        Pair(64); // 128 again
        Assert.Equal([128], news);
        Assert.Equal(["saved"], seen);
        // The counter keeps the highest number reached, and the repeated 128 does not add to it.
        Assert.Equal(128, TestWorld.Achive(6));
    }

    [Fact]
    public void Down_closes_gaps_towards_the_far_end()
    {
        TestWorld.Fresh();
        var model = Started();
        Put(model, 6, 1, 2);
        Put(model, 5, 1, 4);
        Put(model, 2, 1, 8);
        Put(model, 6, 3, 2);
        Put(model, 5, 3, 4);
        List<sDropData>? drops = null;
        List<int>? refills = null;
        model.DoDropHandle += (d, n) => (drops, refills) = (d, n);
        model.Down();
        // Only the 8 moves, from index 11 to 21, onto the 4 at row 5. Column 3 has no gap and
        // yields no drop.
        Assert.Equal([new sDropData(model.GetIndex(2, 1), model.GetIndex(4, 1))], drops);
        Assert.Empty(refills!);
        Assert.Equal(8, model.map[4, 1]);
        Assert.Equal(0, model.map[2, 1]);
    }

    [Fact]
    public void Cascade_merges_the_group_of_the_highest_cell_into_that_cell()
    {
        TestWorld.Fresh();
        var model = Started();
        Put(model, 6, 0, 4);
        Put(model, 6, 1, 4);
        Put(model, 5, 3, 2);
        Put(model, 5, 4, 2);
        (List<int> list, int index)? merge = null;
        // Keeps the first merge reported, since the order is what is tested. Index 31 is above 29,
        // so the 4s go before the 2s.
        model.DoDeleteHandle += (l, i) => merge ??= (l, i);
        model.AutoDelete();
        Assert.Equal(31, merge!.Value.index);
        Assert.Equal([31, 30], merge.Value.list);
        Assert.Equal(8, model.map[6, 1]);
    }

    [Fact]
    public void Coins_land_on_free_landing_cells_once_at_a_time()
    {
        TestWorld.Fresh();
        var model = Started(seed: 17);
        var placed = 0;
        model.OnRandomCoinHandle = () => placed++;
        for (var i = 0; i < 3000; i++)
        {
            // A coin already on the board blocks a new one, so it is taken away before each try.
            model.m_coinIndex = -1;
            model.RandomCoinPosition();
        }
        // The standard deviation is about 25, so the range leaves roughly five of them on either
        // side.
        Assert.InRange(placed, 780, 1040); // 30 in 99 of 3000 is 909
        model.m_coinIndex = 5;
        var before = placed;
        for (var i = 0; i < 100; i++) model.RandomCoinPosition();
        Assert.Equal(before, placed);
        Assert.Equal(5, model.m_coinIndex);

        for (var c = 0; c < 5; c++) Put(model, 6, c, 2 << c);
        Put(model, 5, 2, 2);
        model.m_coinIndex = -1;
        var landing = new HashSet<int>();
        for (var i = 0; i < 500; i++)
        {
            model.m_coinIndex = -1;
            model.RandomCoinPosition();
            if (model.m_coinIndex >= 0) landing.Add(model.m_coinIndex);
        }
        // The coin may lie just where a shot would come to rest: row 5 above the single numbers,
        // but row 4, index 22, in column 2, which holds two.
        Assert.Equal(new HashSet<int> { 25, 26, 22, 28, 29 }, landing);

        // A full board has no landing cell, so every try must leave the index at -1.
        foreach (var r in Enumerable.Range(0, 7))
            foreach (var c in Enumerable.Range(0, 5)) Put(model, r, c, 2);
        for (var i = 0; i < 200; i++)
        {
            model.m_coinIndex = -1;
            model.RandomCoinPosition();
            Assert.Equal(-1, model.m_coinIndex);
        }
    }

    /// <summary>
    /// Id 2 clears the chosen row and up to two rows beyond it towards row 6: index 7 is in row 1
    /// and clears rows 1 to 3, while index 27 in row 5 has only row 6 left. Id 1 clears the cell
    /// itself, and id 3 every cell equal to it, here the three 4s. The order of the returned list
    /// is checked too, and empty cells are included.
    /// </summary>
    [Theory]
    [InlineData(27, 2, new[] { 25, 26, 27, 28, 29, 30, 31, 32, 33, 34 })]
    [InlineData(32, 2, new[] { 30, 31, 32, 33, 34 })]
    [InlineData(7, 2, new[] { 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19 })]
    [InlineData(7, 1, new[] { 7 })]
    [InlineData(31, 3, new[] { 30, 31, 17 })]
    public void Use_clears_rows_cells_and_equal_numbers(int idx, int id, int[] expected)
    {
        TestWorld.Fresh();
        var model = Started();
        Put(model, 6, 0, 4);
        Put(model, 6, 1, 4);
        Put(model, 3, 2, 4);
        Put(model, 6, 2, 8);
        Assert.Equal(expected, model.Use(idx, id));
        Assert.All(expected, c => Assert.Equal(0, model.GetNumber(c)));
        Assert.Equal(model.BoardText(), GM.GetInstance().GetSavedGameMap());
    }

    [Fact]
    public void The_save_of_an_empty_board_with_a_4()
    {
        // The second list offers only 4, which makes the number drawn for this game certain.
        TestWorld.Fresh([1, 1], [4, 1]);
        var model = Started();
        Assert.Equal(string.Join(",", Enumerable.Repeat("0", 35)), GM.GetInstance().GetSavedGameMap());
        Assert.Equal("0,0,4,0,0", GM.GetInstance().GetSavedLife());
        Assert.Equal(2, GM.GetInstance().GetSavedGameID());
    }

    [Fact]
    public void Guide_shots_go_to_columns_2_2_3_and_the_fourth_finishes_it()
    {
        // Offering only 8 separates numbers drawn after the guide from the 2s it hands out.
        TestWorld.Fresh([1, 1], [8, 1]);
        var model = Started(guideDone: false);
        var driver = new DropBoardDriver(model);
        // The requested column is overruled during the first three shots: 0 is asked for, but the
        // number lands in column 2. The fourth goes to column 0 as asked.
        Assert.True(driver.Shoot(0));
        Assert.Equal(2, model.map[6, 2]);
        Assert.True(driver.Shoot(4));
        Assert.Equal(4, model.map[6, 2]); // merged and closed up
        Assert.Equal(0, model.map[5, 2]);
        Assert.True(driver.Shoot(0));
        Assert.Equal(2, model.map[6, 3]);
        Assert.False(model.m_isFinishGuide);
        Assert.True(driver.Shoot(0));
        Assert.True(model.m_isFinishGuide);
        Assert.Equal(2, model.map[6, 0]); // drawn before the guide ended
        Assert.Equal(8, model.GetBlood());
    }

    [Fact]
    public void A_shot_on_the_coin_pays_one_diamond()
    {
        TestWorld.Fresh([1, 1], [2, 1]);
        var model = Started();
        var driver = new DropBoardDriver(model);
        // The coin lies on the cell where the first shot into the empty column 4 comes to rest.
        model.m_coinIndex = model.GetIndex(6, 4);
        Assert.True(driver.Shoot(4));
        Assert.Equal(1, GM.GetInstance().Diamond);
        Assert.Equal(1, driver.Coins);
        // The coin taken must be gone from this cell, though a new one may already lie elsewhere.
        Assert.NotEqual(model.GetIndex(6, 4), model.m_coinIndex);
    }

    [Fact]
    public void The_coin_climbs_when_gaps_close_above_it()
    {
        TestWorld.Fresh([1, 1], [4, 1]);
        var model = Started();
        var driver = new DropBoardDriver(model);
        Put(model, 6, 0, 2);
        Put(model, 5, 0, 8);
        Put(model, 4, 0, 4);
        // The coin lies on the landing cell of column 0. When the 4 below it is merged away, that
        // cell becomes (4, 0), and the coin has to move there to stay within reach of a shot.
        model.m_coinIndex = model.GetIndex(3, 0);
        Put(model, 6, 1, 32);
        Put(model, 5, 1, 16);
        Assert.True(driver.Shoot(1)); // the 4 lands at (4, 1) and takes the 4 at (4, 0) with it
        Assert.Equal(8, model.map[4, 1]);
        Assert.Equal(model.GetIndex(4, 0), model.m_coinIndex);
    }

    /// <summary>
    /// The cases are a missing board, one that is too short, a number that is no power of two, text
    /// that is no number, a life list that is too short, a life that is no power of two, and a
    /// missing life list. One bad half discards the other as well.
    /// </summary>
    [Theory]
    [InlineData(null, "0,0,4,0,0")]
    [InlineData("2,2", "0,0,4,0,0")]
    [InlineData("0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,3", "0,0,4,0,0")]
    [InlineData("0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,x", "0,0,4,0,0")]
    [InlineData("0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,8", "0,0")]
    [InlineData("0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,8", "0,0,6,0,0")]
    [InlineData("0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,8", null)]
    public void A_damaged_save_starts_a_new_game_with_a_warning(string? board, string? life)
    {
        var world = TestWorld.Fresh([1, 1], [16, 1]);
        var gm = GM.GetInstance();
        gm.SetSavedGameID(2);
        gm.SaveScore(2, 300);
        // Stores a position other than zero, so the last assertion can show that a new game resets
        // it.
        gm.SaveGame("", "", 40, -120);
        if (board is not null) Services.Store.SetString(GM.KEY_OLD_GAME, board);
        if (life is not null) Services.Store.SetString(GM.KEY_OLD_LIFE, life);

        var model = Started();
        Assert.Contains(world.Warnings, w => w.Contains("starting a new game"));
        Assert.Equal(string.Join(",", Enumerable.Repeat(0, 35)), model.BoardText());
        // The only number on offer is 16, and no case saves it, so it must come from a new draw.
        Assert.Equal("0,0,16,0,0", model.LifeText());
        Assert.Equal(0, model.m_score);
        Assert.Equal(System.Numerics.Vector2.Zero, gm.GetSavedPos());
    }

    [Fact]
    public void A_sound_save_resumes_board_number_score_and_position()
    {
        var world = TestWorld.Fresh([1, 1], [16, 1]);
        var gm = GM.GetInstance();
        gm.SetSavedGameID(2);
        gm.SaveScore(2, 300);
        // Puts 2, 4, 8, 16 and 32 in row 6: index 30 gives 1 << 1 and index 34 gives 1 << 5. No
        // two neighbours are equal, so nothing is due to merge on resume.
        var board = string.Join(",", Enumerable.Range(0, 35).Select(i => i >= 30 ? 1 << (i - 29) : 0));
        gm.SaveGame(board, "0,0,8,0,0", 40, -120);

        var model = Started();
        Assert.Empty(world.Warnings);
        Assert.Equal(board, model.BoardText());
        // A fresh draw could give only 16, so the 8 was read from the save.
        Assert.Equal(8, model.GetBlood());
        Assert.Equal(300, model.m_score);
        Assert.Equal(new System.Numerics.Vector2(40, -120), gm.GetSavedPos());
    }

    [Fact]
    public void A_turn_killed_after_its_merge_closes_up_and_cascades_on_resume()
    {
        TestWorld.Fresh([1, 1], [4, 1]);
        var first = Started();
        Put(first, 6, 0, 2);
        Put(first, 6, 1, 4);
        Put(first, 5, 1, 16);
        Put(first, 5, 0, 2);
        first.Delete(first.GetIndex(5, 0)); // 2+2 -> 4 at (5,0); (6,0) emptied: saved before the close-up

        // The model is built but not started here, because the driver's Start does that and then
        // runs the steps the save still owes.
        var resumed = new M002(null, GameRandom.Seeded(2));
        var driver = new DropBoardDriver(resumed);
        driver.Start();
        // Closing up lifts the 4 to (6,0) beside the 4 at (6,1); the pair merges into 31 -> 8.
        Assert.Equal(8, resumed.map[6, 1]);
        Assert.Equal(0, resumed.map[6, 0]);
        Assert.True(driver.IsIdle);
        Assert.Equal(PendingStep.None, resumed.PendingStep);
    }
}
