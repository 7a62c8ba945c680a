/*
 * Checks the Game 01 model, M001, and the MergeBoardDriver that plays it, through the moves of a
 * player. Tests begin with TestWorld.Fresh, because GM, Services and the event handlers are static
 * and shared; they then start a seeded model or load a chosen board through the save. A move runs
 * GetBlood, AddNumber and Delete, then AddLife and Down for the new life, the fall and the refill,
 * and AutoDelete looks for the next group. Boards are 25 cells in rows of five, row 0 first, and 0
 * marks an empty cell or an empty life slot.
 */
using NumberTrio.Engine.Platform;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Common;
using NumberTrio.Game.Games.Merge;
using NumberTrio.Game.Platform;

namespace NumberTrio.Game.Tests.Games;

public class MergeBoardTests
{
    /// <summary>
    /// The board a fresh store starts with while M001.GUIDE_KEY is not set. Cell 12, the middle
    /// one, holds a 1 with 2s on three sides, so the first life of 1 completes a group there.
    /// </summary>
    private const string GuideBoard = "4,1,1,5,5,1,3,2,4,2,3,2,1,2,1,3,2,1,2,3,5,4,5,3,2";

    /// <summary>
    /// The seed fixes the random draws, so a failing board comes back with the same number.
    /// </summary>
    private static M001 NewModel(int seed = 1) => new(null, GameRandom.Seeded(seed));

    /// <summary>A started model whose board is replaced by <paramref name="cells"/> (row 0 first).</summary>
    private static M001 OnBoard(int[] cells, int[]? lives = null)
    {
        // The board goes in through the save: with game ID 1 stored, Start resumes it.
        // TestWorld.Fresh must have run before. Start accepts 25 cells that are not negative and
        // five lives without a gap; anything else would be replaced by a new game. Groups already
        // on the board stay there until Delete or AutoDelete is called.
        GM.GetInstance().SetSavedGameID(1);
        GM.GetInstance().SaveGame(string.Join(",", cells), string.Join(",", lives ?? [1, 1, 1, 1, 1]), GM.KEEP_POS, GM.KEEP_POS);
        var model = NewModel();
        model.Start();
        return model;
    }

    private static string Board(M001 m) => m.BoardText();

    [Fact]
    public void Guided_first_move_merges_the_listed_group_and_falls_as_listed()
    {
        TestWorld.Fresh();
        var model = NewModel();
        model.Start();
        Assert.Equal(GuideBoard, Board(model));
        Assert.Equal("1,1,1,1,1", GM.GetInstance().GetSavedLife());
        Assert.Equal(1, GM.GetInstance().GetSavedGameID());

        // The handlers keep what a screen would be given, so the order of the cells and falls is
        // checked as well as the final board.
        List<int>? group = null;
        List<sDropData>? drops = null;
        List<int>? refills = null;
        model.DoDeleteHandle += (list, _) => group = list;
        model.DoDropHandle += (d, n) => (drops, refills) = (d, n);

        Assert.Equal(1, model.GetBlood());
        model.AddNumber(12, 1);
        Assert.Equal(2, model.GetNumber(12));
        model.Delete(12);

        // Cell 12 goes from 1 to 2 and joins the 2s at 11, 13 and 7, and through them those at 16
        // and 18. The target comes first in the list and rises to 3; the other five cells become
        // 0.
        Assert.Equal([12, 11, 16, 13, 18, 7], group);
        Assert.Equal(3, model.GetNumber(12));
        Assert.All(new[] { 11, 16, 13, 18, 7 }, c => Assert.Equal(0, model.GetNumber(c)));
        Assert.Equal(100, model.Score);
        Assert.Equal(10, GM.GetInstance().Exp);
        // Both counters equal the number of cells the merge emptied: six in the group, less the
        // target.
        Assert.Equal(5, TestWorld.Task(100101));
        Assert.Equal(5, TestWorld.Achive(2));
        Assert.Equal("100,0,0", Services.Store.GetString(GM.KEY_OLD_SCORE));

        model.AddLife();
        model.Down();
        // A drop reads (from, to), and cells fall towards row 0. Column 1 lost cells 11 and 16, so
        // 21 moves two rows to 11. Column 2 lost cell 7, so 12, 17 and 22 move one row each. The
        // cells left empty at the far end, such as 16 and 21 in column 1, are the refills.
        Assert.Equal([new(21, 11), new(12, 7), new(17, 12), new(22, 17), new(23, 13)], drops);
        Assert.Equal([16, 21, 22, 18, 23], refills);
        Assert.DoesNotContain(0, model.BoardText().Split(',').Select(int.Parse));
    }

    /// <summary>
    /// Starts with no saved values and keeps the commits apart, so a test can count the writes and
    /// read what went into each.
    /// </summary>
    private sealed class RecordingBackend : IStoreBackend
    {
        public readonly List<IReadOnlyList<StoreChange>> Commits = new();
        public IReadOnlyDictionary<string, string> LoadAll() => new Dictionary<string, string>();
        /// <summary>
        /// The spread copies the changes into a list of their own, so the record does not depend on
        /// what happens to the commit object later.
        /// </summary>
        public void Commit(StoreCommit commit) => Commits.Add([.. commit]);
        public void Flush() { }
        public void Dispose() { }
    }

    [Fact]
    public void Each_step_reaches_the_disk_as_one_commit()
    {
        TestWorld.Fresh();
        var backend = new RecordingBackend();
        Services.Store = new KeyValueStore(backend);
        var model = NewModel();
        model.Start();
        Assert.Single(backend.Commits);

        // Taking the life and raising the cell write nothing by themselves; they reach the store
        // together with the merge. A game stopped between these calls therefore has no save with
        // the life spent and the move missing.
        backend.Commits.Clear();
        model.GetBlood();
        model.AddNumber(12, 1);
        model.Delete(12);
        var merge = Assert.Single(backend.Commits).Select(c => c.Key).ToHashSet();
        // Superset takes the required keys first: the commit must hold all of these and may hold
        // more.
        Assert.Superset(new HashSet<string> { GM.KEY_OLD_GAME, GM.KEY_OLD_LIFE, GM.KEY_OLD_SCORE, GM.KEY_EXP, M001.STEP_KEY, "LocalData_Achive_2", "LocalData_Task_100101" }, merge);

        // The new life and the fall also belong together, so the two calls end in one commit.
        backend.Commits.Clear();
        model.AddLife();
        model.Down();
        Assert.Single(backend.Commits);
    }

    /// <summary>
    /// A screen's handler that throws while a merge is being recorded (the level-up reaching the
    /// screens, a progress redraw, the new-number banner) finds the step whole: the model and the save
    /// both hold the merge, as they do when nothing throws, and no later save can mix two steps.
    /// </summary>
    [Theory]
    [InlineData("exp")]
    [InlineData("task")]
    [InlineData("achive")]
    [InlineData("banner")]
    public void A_handler_that_throws_leaves_the_model_and_the_save_of_one_whole_step(string thrower)
    {
        // The run without a failing handler gives the expected result, so the comparison covers
        // the board, the score, the pending step and the exact text of the commit.
        var calm = PlayOneMerge(null);
        var faulted = PlayOneMerge(thrower);
        Assert.Equal(calm, faulted);
    }

    /// <summary>
    /// Plays one merge on a fresh world and returns all that a failing handler could have spoilt. A
    /// null thrower matches no case of the switch, so no handler throws.
    /// </summary>
    private static (string Board, int Score, PendingStep Step, string Commit) PlayOneMerge(string? thrower)
    {
        TestWorld.Fresh();
        var backend = new RecordingBackend();
        Services.Store = new KeyValueStore(backend);
        // Two 5s beside the played cell make a 6: the first one, which raises the banner.
        var model = OnBoard([5, 5, 4, 4, 1, 3, 2, 5, 1, 3, 5, 1, 3, 4, 1, 4, 3, 1, 5, 3, 1, 5, 4, 3, 5]);
        // Loading the board has written to the store too; from here on the list holds the merge's
        // writes alone.
        backend.Commits.Clear();
        void Throw() => throw new InvalidOperationException("a screen failed");
        switch (thrower)
        {
            case "exp": GlobalEventHandle.AddExpHandle += _ => Throw(); break;
            case "task": GlobalEventHandle.OnRefreshTaskHandle += _ => Throw(); break;
            case "achive": GlobalEventHandle.OnRefreshAchiveHandle += _ => Throw(); break;
            case "banner": model.DoCompMaxNumber += _ => Throw(); break;
        }
        // Cells 0, 1, 2 and 7 now hold 5 and touch, so four cells merge and cell 2 becomes 6.
        model.setNumber(2, 5);
        if (thrower is null) model.Delete(model.GetDeletList(2), 2);
        else Assert.Throws<InvalidOperationException>(() => model.Delete(model.GetDeletList(2), 2));

        // By the time the exception leaves Delete, the model holds the merge and its single commit
        // has been written.
        Assert.Equal(6, model.GetNumber(2));
        var commit = string.Join(";", Assert.Single(backend.Commits).Select(c => $"{c.Key}={c.Value}"));
        Assert.Equal(model.BoardText(), Services.Store.GetString(GM.KEY_OLD_GAME));
        return (model.BoardText(), model.Score, model.PendingStep, commit);
    }

    /// <summary>Cells and the score at the end of int stay there: what the game saves, it reads back.</summary>
    [Fact]
    public void A_merge_at_the_end_of_int_saves_a_board_the_next_start_reads()
    {
        TestWorld.Fresh();
        const int top = int.MaxValue;
        var model = OnBoard([top, top, top, 4, 1, 3, 2, 5, 1, 3, 5, 1, 3, 4, 1, 4, 3, 1, 5, 3, 1, 5, 4, 3, 5]);
        // The sum would pass the end of int and wrap to a negative number. It stays at the top
        // value instead, so cell 1 still equals cells 0 and 2 and the three merge.
        model.AddNumber(1, 5);
        model.Delete(model.GetDeletList(1), 1);
        Assert.Equal(top, model.GetNumber(1));
        Assert.Equal(top, model.Score);
        string saved = Services.Store.GetString(GM.KEY_OLD_GAME);
        // A minus sign would mean a wrapped value, and Start refuses a board with a negative cell.
        Assert.DoesNotContain("-", saved);

        var resumed = NewModel();
        resumed.Start();
        Assert.Equal(saved, resumed.BoardText());
        Assert.Equal(top, resumed.Score);
    }

    [Fact]
    public void A_random_new_board_never_holds_a_group_of_three()
    {
        TestWorld.Fresh();
        // With the guide marked as done, the board is drawn from the seed and is not the fixed
        // guide board.
        Services.Store.SetInt(M001.GUIDE_KEY, 1);
        for (var seed = 0; seed < 200; seed++)
        {
            var model = NewModel(seed);
            model.StartNewGame();
            for (var i = 0; i < 25; i++)
            {
                Assert.InRange(model.GetNumber(i), 1, 5);
                // The list counts the cell itself, so 2 is an allowed pair and 3 would merge
                // before the player has moved.
                Assert.True(model.GetDeletList(i).Count < 3, $"seed {seed} cell {i}");
            }
            Assert.Equal("1,1,1,1,1", model.LifeText());
            Assert.Equal(0, model.Score);
        }
    }

    [Fact]
    public void A_pair_only_saves_a_group_of_three_merges()
    {
        TestWorld.Fresh();
        // Row 0: 2 2 at cells 0 and 1; cell 2 becomes the third 2 later.
        var model = OnBoard([2, 2, 1, 4, 5, 3, 4, 5, 1, 3, 5, 1, 3, 4, 1, 4, 3, 1, 5, 3, 1, 5, 4, 3, 5]);
        var fired = 0;
        model.DoDeleteHandle += (_, _) => fired++;
        model.DoDropHandle += (_, _) => fired++;

        model.GetBlood();
        model.AddNumber(3, 1); // 4 -> 5 next to a 5: a pair
        model.Delete(3);
        // Cell 3 now matches cell 4 alone. Two cells are no group, so Delete raises neither event,
        // but it still saves the move.
        Assert.Equal(0, fired);
        Assert.Equal(model.BoardText(), GM.GetInstance().GetSavedGameMap());
        // The spent life is not replaced without a merge: the queue has moved up and its last slot
        // stays 0.
        Assert.Equal("1,1,1,1,0", GM.GetInstance().GetSavedLife());

        model.GetBlood();
        model.AddNumber(2, 1); // 1 -> 2 beside 2, 2: three
        model.Delete(2);
        // One event for both handlers together: the merge was reported, and the fall waits until
        // Down is called.
        Assert.Equal(1, fired);
        Assert.Equal(3, model.GetNumber(2));
        Assert.Equal(40, model.Score);
    }

    [Fact]
    public void A_negative_life_that_empties_a_cell_falls_at_once_without_score()
    {
        TestWorld.Fresh([-3, 1]);
        var model = OnBoard([2, 1, 3, 4, 5, 3, 4, 5, 1, 3, 5, 1, 3, 4, 1, 4, 3, 1, 5, 3, 1, 5, 4, 3, 5]);
        var merges = 0;
        List<int>? refills = null;
        model.DoDeleteHandle += (_, _) => merges++;
        model.DoDropHandle += (_, n) => refills = n;
        // 2 - 3 would be -1, but the cell stops at 0, which means empty.
        model.AddNumber(0, -3);
        Assert.Equal(0, model.GetNumber(0));
        // There is nothing to merge, so Delete runs the fall itself. In column 0 the cells 5, 10,
        // 15 and 20 move to 0, 5, 10 and 15, which leaves cell 20 as the one refill.
        model.Delete(0);
        Assert.Equal(0, merges);
        Assert.Equal([20], refills);
        Assert.Equal(0, model.Score);
        Assert.Equal(-1, model.HeartIndex);
    }

    [Fact]
    public void Life_queue_takes_from_the_head_and_fills_the_first_gap()
    {
        // The table can draw nothing but 7, so the added life stands out from those already in the
        // queue.
        TestWorld.Fresh([7, 1]);
        var model = NewModel();
        model.BloodList = [3, 2, 1, 0, 0];
        Assert.Equal(3, model.GetBlood());
        Assert.Equal([2, 1, 0, 0, 0], model.BloodList);
        // The result is the slot that was filled: after the shift the first 0 is at index 2. A
        // full queue gives -1 and stays as it is.
        Assert.Equal(2, model.AddLife());
        Assert.Equal([2, 1, 7, 0, 0], model.BloodList);

        model.BloodList = [1, 1, 1, 1, 1];
        Assert.Equal(-1, model.AddLife());
        Assert.False(model.IsGameOver());
        // One life left is enough to go on; the game ends when the queue holds nothing but zeros.
        model.BloodList = [1, 0, 0, 0, 0];
        Assert.False(model.IsGameOver());
        model.BloodList = [0, 0, 0, 0, 0];
        Assert.True(model.IsGameOver());
        // Taking from an empty queue gives 0 and leaves the list unchanged.
        Assert.Equal(0, model.GetBlood());
        Assert.Equal([0, 0, 0, 0, 0], model.BloodList);
    }

    [Fact]
    public void Cascade_merges_into_the_highest_cell_of_any_group()
    {
        TestWorld.Fresh();
        var model = OnBoard([1, 1, 1, 4, 5, 3, 4, 5, 1, 3, 5, 1, 3, 4, 1, 4, 3, 1, 5, 3, 2, 2, 2, 3, 5]);
        int? target = null;
        // Keeps the target of the first merge, even if more were to follow.
        model.DoDeleteHandle += (_, index) => target ??= index;
        // Two groups stand ready, cells 0 to 2 and cells 20 to 22. The search prefers the highest
        // index, so 22 becomes the target.
        model.AutoDelete();
        Assert.Equal(22, target);
    }

    /// <summary>
    /// Prop 1 clears the chosen cell. Prop 2 clears its row and then the rest of its column, with
    /// the crossing cell listed once. Prop 3 clears the cells that hold the same number: for the 1
    /// at cell 1 that is 10 in column 0, then 1 and 21 in column 1, 17, 8 and 24.
    /// </summary>
    [Theory]
    [InlineData(2, 0, new[] { 0, 1, 2, 3, 4, 5, 10, 15, 20 })]
    [InlineData(2, 12, new[] { 10, 11, 12, 13, 14, 2, 7, 17, 22 })]
    [InlineData(3, 4, new[] { 4 })] // the only 9 on the board
    [InlineData(3, 1, new[] { 10, 1, 21, 17, 8, 24 })] // every 1, by column then row
    [InlineData(1, 7, new[] { 7 })]
    public void Props_clear_their_cells_in_order(int prop, int cell, int[] expected)
    {
        TestWorld.Fresh();
        GM.GetInstance().AddDiamond(1000, false);
        var model = OnBoard([2, 1, 3, 4, 9, 3, 4, 5, 1, 3, 1, 3, 2, 4, 3, 4, 3, 1, 5, 3, 5, 1, 4, 3, 1]);
        model.CurPropId = prop;
        var cleared = model.Use(cell);
        Assert.Equal(expected, cleared);
        // Use leaves the cleared cells at 0 and saves the board that way; the fall is a later
        // step.
        Assert.All(cleared, c => Assert.Equal(0, model.GetNumber(c)));
        Assert.Equal(1, TestWorld.Achive(4));
        Assert.Equal(model.BoardText(), GM.GetInstance().GetSavedGameMap());
        Assert.Equal(0, model.Score);
    }

    /// <summary>
    /// Prop 1 is charged in two parts, 100 and then 50, so it needs 150. With 149 not even the
    /// first part is taken, no cell is cleared and the use is not counted.
    /// </summary>
    [Theory]
    [InlineData(1, 150, 0, new[] { 100, 50 })]
    [InlineData(1, 149, 149, new int[0])] // the table price alone no longer lets the balance go below 0
    [InlineData(1, 100, 100, new int[0])]
    [InlineData(2, 200, 0, new[] { 200 })]
    [InlineData(3, 299, 299, new int[0])]
    [InlineData(0, 500, 500, new int[0])] // no prop selected: nothing to charge
    public void Props_charge_only_what_the_balance_covers(int prop, int balance, int left, int[] charges)
    {
        TestWorld.Fresh();
        GM.GetInstance().AddDiamond(balance, false);
        var spent = new List<int>();
        GlobalEventHandle.ConsumeDiamondHandle += spent.Add;
        var model = OnBoard([2, 1, 3, 4, 9, 3, 4, 5, 1, 3, 1, 3, 2, 4, 3, 4, 3, 1, 5, 3, 5, 1, 4, 3, 1]);
        var before = model.BoardText();
        model.CurPropId = prop;
        var cleared = model.Use(7);

        Assert.Equal(left, GM.GetInstance().Diamond);
        Assert.Equal(charges, spent);
        if (charges.Length == 0)
        {
            Assert.Empty(cleared);
            Assert.Equal(before, model.BoardText());
            Assert.Equal(0, TestWorld.Achive(4));
        }
    }

    [Theory]
    [InlineData(1, 149, false)]
    [InlineData(1, 150, true)]
    [InlineData(2, 199, false)]
    [InlineData(3, 300, true)]
    public void Selecting_a_prop_asks_for_everything_it_will_charge(int prop, int balance, bool used)
    {
        TestWorld.Fresh();
        Services.Store.SetInt(M001.GUIDE_KEY, 1);
        GM.GetInstance().AddDiamond(balance, false);
        var driver = new MergeBoardDriver(NewModel());
        driver.Start();
        Assert.Equal(used, driver.UseProp(prop, 12));
        Assert.Equal(used ? balance - M001.GetPropPrice(prop) : balance, GM.GetInstance().Diamond);
        // Holds both ways: a refused prop starts nothing, and an accepted one has been played to
        // rest when UseProp returns.
        Assert.True(driver.IsIdle);
    }

    [Fact]
    public void New_best_number_is_celebrated_once_and_only_from_6()
    {
        TestWorld.Fresh();
        var model = OnBoard([4, 4, 1, 4, 5, 3, 2, 5, 1, 3, 5, 1, 3, 4, 1, 4, 3, 1, 5, 3, 1, 5, 4, 3, 5]);
        var news = new List<int>();
        model.DoCompMaxNumber += news.Add;

        // Cells 0 to 3 all hold 4 now, so four cells merge into a 5.
        model.setNumber(2, 4);
        model.Delete(model.GetDeletList(2), 2); // 5: a record, below 6
        Assert.Empty(news);
        Assert.Equal(5, TestWorld.Achive(3));
        Assert.Equal(5, TestWorld.Task(100103));

        model.setNumber(0, 5);
        model.setNumber(1, 5);
        // The group is passed by hand with the target first, so the 5 at cell 7 stays out of it.
        model.Delete([2, 1, 0], 2); // 6 for the first time
        model.setNumber(0, 5);
        model.setNumber(1, 5);
        model.setNumber(2, 5);
        model.Delete([2, 1, 0], 2); // 6 again
        Assert.Equal([6], news);
        Assert.Equal(6, TestWorld.Achive(3));
    }

    [Fact]
    public void Passing_the_best_score_records_it_during_the_merge()
    {
        TestWorld.Fresh();
        // The record has to be stored before the model starts, because Start is where MaxScore
        // picks it up.
        GM.GetInstance().SaveScoreRecord(1, 30);
        var model = OnBoard([2, 2, 2, 4, 5, 3, 4, 5, 1, 3, 5, 1, 3, 4, 1, 4, 3, 1, 5, 3, 1, 5, 4, 3, 5]);
        Assert.Equal(30, model.MaxScore);
        var recordDuringMerge = 0;
        // Reads the stored record from inside the merge event: finding 40 there shows that it is
        // written before the screen hears of the merge.
        model.DoDeleteHandle += (_, _) => recordDuringMerge = GM.GetInstance().GetScoreRecord(1);
        model.Delete(model.GetDeletList(2), 2);
        Assert.Equal(40, model.MaxScore);
        Assert.Equal(40, recordDuringMerge);
        Assert.Equal(40, TestWorld.Achive(5));
    }

    [Fact]
    public void Heart_raises_the_smallest_cell_when_the_cascade_ends()
    {
        TestWorld.Fresh();
        var model = OnBoard([4, 4, 1, 4, 5, 3, 2, 5, 1, 3, 5, 1, 3, 4, 1, 4, 3, 1, 5, 3, 1, 5, 4, 3, 5]);
        var raised = -1;
        model.OnUseHeartHandle = i => raised = i;
        model.HeartIndex = 7;
        // No three equal cells touch, so there is nothing to merge and the waiting heart is used.
        // The smallest number is 1, at cells 2, 8, 11, 14, 17 and 20, and the lowest index wins.
        model.AutoDelete();
        Assert.Equal(2, raised); // the first 1 by index
        Assert.Equal(2, model.GetNumber(2));
        Assert.Equal(7, model.HeartIndex); // the screen clears it after its animation
        // Does the screen's part. With no heart waiting, the next AutoDelete brings the board to
        // rest and the save matches it.
        model.HeartIndex = -1;
        model.AutoDelete();
        Assert.Equal(model.BoardText(), GM.GetInstance().GetSavedGameMap());
    }

    [Fact]
    public void Max_number_of_an_empty_board_is_1()
    {
        // The model is not started, so it has no numbers yet; the result has a lower limit of 1.
        TestWorld.Fresh();
        var model = NewModel();
        Assert.Equal(1, model.GetMapMaxNumber());
    }

    [Theory]
    [InlineData(new int[0], 1, false)] // empty table
    [InlineData(new[] { 0, 5 }, 1, true)] // weight only on 0: would draw forever
    [InlineData(new[] { 0, 5, 4, 5 }, 4, false)]
    [InlineData(new[] { 3, 0, 0, 0 }, 1, false)] // no weight at all
    public void Lives_drawn_from_odd_tables(int[] table, int expected, bool warns)
    {
        var world = TestWorld.Fresh(table);
        var model = NewModel();
        // A draw of 0 is not handed out. In the third table half the weight is on 0, so fifty
        // draws without one can hardly be luck. When no usable number can come out, the life is 1.
        for (var i = 0; i < 50; i++) Assert.Equal(expected, model.GetNewBloodNumber());
        Assert.Equal(warns, world.Warnings.Any(w => w.Contains("life table")));
    }

    [Fact]
    public void Weighted_draw_follows_the_table_order()
    {
        // The weights are 1, 2 and 1, so of 4000 draws about 1000 are a 5, 2000 a 6 and 1000 a 0.
        // The limits below allow a ratio of 6s to 5s from 1.6 to 2.4.
        TestWorld.Fresh([5, 1, 6, 2, 0, 1]);
        var model = NewModel(3);
        var counts = new Dictionary<int, int>();
        for (var i = 0; i < 4000; i++)
        {
            var v = model.RandomBlood();
            counts[v] = counts.GetValueOrDefault(v) + 1;
        }
        // RandomBlood returns the raw draw, so 0 turns up here, unlike with GetNewBloodNumber.
        Assert.Equal([0, 5, 6], counts.Keys.Order());
        Assert.InRange(counts[6], counts[5] * 1.6, counts[5] * 2.4);
    }

    /// <summary>
    /// Board and lives are accepted together or not at all. A good board with bad lives is dropped
    /// as well, and so is the saved score. Zeros in the life queue may stand at its end, not
    /// between lives.
    /// </summary>
    [Theory]
    [InlineData(null, "1,1,1,1,1")]
    [InlineData("", "1,1,1,1,1")]
    [InlineData("4,1,1,5", "1,1,1,1,1")] // short
    [InlineData("4,1,1,5,5,1,3,2,4,2,3,2,x,2,1,3,2,1,2,3,5,4,5,3,2", "1,1,1,1,1")]
    [InlineData("4,1,1,5,5,1,3,2,4,2,3,2,-1,2,1,3,2,1,2,3,5,4,5,3,2", "1,1,1,1,1")]
    [InlineData(GuideBoard, null)]
    [InlineData(GuideBoard, "1,1")]
    [InlineData(GuideBoard, "1,1,one,1,1")]
    [InlineData(GuideBoard, "1,0,1,1,1")] // a gap inside the queue
    public void A_damaged_save_starts_a_new_game_with_a_warning(string? board, string? life)
    {
        var world = TestWorld.Fresh();
        Services.Store.SetInt(M001.GUIDE_KEY, 1);
        var gm = GM.GetInstance();
        gm.SetSavedGameID(1);
        gm.SaveScore(1, 470);
        // Null stands for a key that is missing, which is a different case from an empty text.
        if (board is null) Services.Store.DeleteKey(GM.KEY_OLD_GAME); else Services.Store.SetString(GM.KEY_OLD_GAME, board);
        if (life is null) Services.Store.DeleteKey(GM.KEY_OLD_LIFE); else Services.Store.SetString(GM.KEY_OLD_LIFE, life);

        var model = NewModel();
        model.Start();

        Assert.Contains(world.Warnings, w => w.Contains("starting a new game"));
        Assert.Equal("1,1,1,1,1", model.LifeText());
        Assert.Equal(0, model.Score);
        Assert.NotEqual(GuideBoard, model.BoardText());
        for (var i = 0; i < 25; i++) Assert.True(model.GetDeletList(i).Count < 3);
        Assert.Equal(model.BoardText(), gm.GetSavedGameMap());
        Assert.Equal(1, gm.GetSavedGameID());
        Assert.Equal(PendingStep.None, model.PendingStep);
    }

    [Fact]
    public void A_save_of_another_game_is_not_read_as_a_Game_01_board()
    {
        TestWorld.Fresh();
        Services.Store.SetInt(M001.GUIDE_KEY, 1);
        var gm = GM.GetInstance();
        gm.SetSavedGameID(2);
        gm.SaveGame(string.Join(",", Enumerable.Repeat(2, 35)), "0,0,4,0,0", GM.KEEP_POS, GM.KEEP_POS);
        var model = NewModel();
        model.Start();
        Assert.Equal("1,1,1,1,1", model.LifeText());
        // The other game saves 35 cells; this would catch a reader that simply took the first 25
        // of them.
        Assert.NotEqual(string.Join(",", Enumerable.Repeat(2, 25)), model.BoardText());
        Assert.Equal(1, gm.GetSavedGameID());
    }

    [Fact]
    public void A_game_killed_in_the_middle_of_a_move_goes_on_from_there()
    {
        // New lives can be nothing but 2, so the one paid after the restart can be told from the
        // 1s of the first queue.
        TestWorld.Fresh([2, 1]);
        // The guided move merges at once; stop right after the merge was saved.
        var first = NewModel();
        first.Start();
        first.GetBlood();
        first.AddNumber(12, 1);
        first.Delete(12);
        var saved = first.BoardText();
        Assert.Equal("1,1,1,1,0", first.LifeText());

        var resumed = NewModel(9);
        // Start and Resume are called one by one here, so that the loaded state can be checked
        // before the driver finishes the step.
        var driver = new MergeBoardDriver(resumed);
        resumed.Start();
        Assert.Equal(saved, resumed.BoardText());
        Assert.Equal(100, resumed.Score);
        // The save says what is still owed: the fall with its refill, and one life for the merge.
        Assert.Equal(PendingStep.DownAndLife, resumed.PendingStep);
        driver.Resume();

        Assert.Equal("1,1,1,1,2", resumed.LifeText()); // the merge's life is paid
        Assert.DoesNotContain(0, resumed.BoardText().Split(',').Select(int.Parse));
        Assert.True(driver.IsIdle);
        for (var i = 0; i < 25; i++) Assert.True(resumed.GetDeletList(i).Count < 3);
        Assert.Equal(PendingStep.None, resumed.PendingStep);
        Assert.Equal(resumed.BoardText(), GM.GetInstance().GetSavedGameMap());
        Assert.Equal(resumed.LifeText(), GM.GetInstance().GetSavedLife());
    }

    [Fact]
    public void A_game_killed_after_a_prop_falls_without_a_new_life()
    {
        TestWorld.Fresh([2, 1]);
        GM.GetInstance().AddDiamond(200, false);
        var first = OnBoard([2, 1, 3, 4, 5, 3, 4, 5, 1, 3, 5, 1, 3, 4, 1, 4, 3, 1, 5, 3, 1, 5, 4, 3, 5]);
        first.CurPropId = 2;
        // Clears row 2 and column 2, nine cells, and saves them as zeros. The model is then
        // dropped before the fall, as if the game had been closed.
        first.Use(12);

        var resumed = NewModel(4);
        var driver = new MergeBoardDriver(resumed);
        // Start loads the board and also finishes the pending fall, so no separate Resume is
        // needed.
        driver.Start();
        Assert.Equal("1,1,1,1,1", resumed.LifeText());
        Assert.DoesNotContain(0, resumed.BoardText().Split(',').Select(int.Parse));
        Assert.True(driver.IsIdle);
    }

    [Fact]
    public void Driver_plays_moves_props_and_revives_to_rest()
    {
        TestWorld.Fresh();
        Services.Store.SetInt(M001.GUIDE_KEY, 1);
        // Pays for the props: at most 12 of the 300 moves use one, and 300 covers the dearest, so
        // they cost no more than 3,600.
        GM.GetInstance().AddDiamond(10_000, false);
        var model = NewModel(11);
        var driver = new MergeBoardDriver(model);
        driver.Start();
        var rd = new Random(5);
        var revives = 0;
        for (var move = 0; move < 300; move++)
        {
            if (driver.IsGameOver)
            {
                // Three revives are granted; the fourth game over ends the run early.
                if (revives++ == 3) break;
                driver.Revive();
                Assert.DoesNotContain(0, model.BloodList);
            }
            // Every 25th move uses a random prop from 1 to 3, the others place the head life on a
            // random cell. Both must be accepted and leave the board at rest before the next move.
            Assert.True(move % 25 == 24 ? driver.UseProp(rd.Next(1, 4), rd.Next(0, 25)) : driver.PlaceLife(rd.Next(0, 25)));
            Assert.True(driver.IsIdle);
        }
        // The driver's own counts must agree with the progress the game recorded, so no move is
        // missed or counted twice.
        Assert.Equal(driver.Placements, TestWorld.Task(100102));
        Assert.Equal(driver.PropsUsed, TestWorld.Achive(4));
        Assert.True(driver.Merges > 0);
    }
}
