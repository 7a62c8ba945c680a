/*
 * Drives the achievements and tasks pages through the real main scene and checks what their rows
 * show, pay and say. A test writes any saved state to the store before Boot, changes AchiveData or
 * TaskData after it, then opens a page and taps the buttons of its rows. Results are read back
 * from captions, colours, toasts and the diamond balance. The indexes of States run 0 for in
 * progress, 1 for claimable and 2 for claimed on both pages.
 */
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Progression;

using TaskPage = NumberTrio.Game.Progression.Task;

namespace NumberTrio.Game.Tests.Progression;

public sealed class AchiveAndTaskPageTests : ProgressionFixture
{
    /// <summary>
    /// Types count from 1 and m_items from 0, so type 2 is m_items[1]. This relies on the rows
    /// standing in type order.
    /// </summary>
    private AchiveItem Row(int type) => Main.Page(Achive.PAGE)!.GetBehaviour<Achive>()!.m_items[type - 1];

    /// <summary>
    /// Looks the row up by id, so its place in the list does not matter; Single throws when an id
    /// is missing or shown twice.
    /// </summary>
    private TaskItem TaskRow(int id) => Main.Page(TaskPage.PAGE)!.GetBehaviour<TaskPage>()!.items.Single(i => i.id == id);

    [Fact]
    public void Claiming_a_step_pays_it_offers_the_video_and_the_carried_count_makes_the_next_step_claimable()
    {
        Boot();
        // Merges: steps of 50 and 200; 230 passes both.
        AchiveData.GetInstance().Add(2, 230, true);
        OpenPage(Achive.PAGE);
        var row = Row(2);
        Assert.Equal(Count(230, 50), Caption(row.txt_src));
        Assert.Equal(1f, row.img_progress!.FillAmount);
        Assert.Equal(States[1], row.btn_get!.Color);

        // A claim pays the step but leaves the count at 230; only the target moves on, from 50 to
        // 200 to 500. The steps pay 10 and 20, hence the balances 10 and 30.
        Tap(row.btn_get);
        Assert.Equal(10, Diamonds);
        // The video offer of the same amount stands over the page.
        Assert.NotNull(TopDialog!.GetBehaviour<Confirm>());
        Assert.Equal(Count(230, 200), Caption(row.txt_src));
        Assert.Equal(States[1], row.btn_get.Color);
        Assert.Equal(Text("TXT_NO_20001"), Caption(row.m_btn_txt));

        // The offer is closed without its video, so the 30 below is two plain payments with
        // nothing doubled.
        Dialogs.Close(null);
        Tap(row.btn_get);
        Assert.Equal(30, Diamonds);
        Assert.Equal(Count(230, 500), Caption(row.txt_src));
        Assert.Equal(230f / 500f, row.img_progress.FillAmount, 3);
        Assert.Equal(States[0], row.btn_get.Color);
    }

    [Fact]
    public void A_step_not_reached_says_go_and_not_done_and_a_finished_chain_says_claimed_and_pays_nothing()
    {
        // The last step of the level chain, claimed.
        Store.SetString("LocalData_Achive_1", "1,130,111,-3");
        // In the text above, 130 is the count that row 1 shows and 111 the step id it stands on.
        // It has to be stored before Boot.
        Boot();
        OpenPage(Achive.PAGE);

        var open = Row(3);
        Assert.Equal(Text("TXT_NO_20002"), Caption(open.m_btn_txt));
        Assert.Equal(States[0], open.btn_get!.Color);
        Tap(open.btn_get);
        Assert.Contains(Text(AchiveItem.TXT_NOT_DONE), ToastTexts);

        var done = Row(1);
        Assert.Equal(Text("TXT_NO_20004"), Caption(done.m_btn_txt));
        Assert.Equal(States[2], done.btn_get!.Color);
        // The finished chain keeps its last target and shows the real count beyond it, 130/120.
        Assert.Equal(Count(130, 120), Caption(done.txt_src));
        Tap(done.btn_get);
        Assert.Contains(Text(AchiveItem.TXT_CHAIN_DONE), ToastTexts);
        // Checked after both taps: neither the unfinished row nor the finished chain has paid or
        // opened the video offer.
        Assert.Equal(0, Diamonds);
        Assert.False(Dialogs.IsShow());
    }

    [Theory]
    // Step id → medal: the step's number in its chain, the last medal past the list's end.
    [InlineData(101, 0)]
    [InlineData(103, 2)]
    [InlineData(111, 7)]
    public void A_step_shows_the_medal_of_its_number_in_the_chain(int step, int medal)
    {
        // Step 103 is third in chain 1 and so takes index 2. Step 111 would give index 10 and is
        // held at 7, the last medal.
        Store.SetString("LocalData_Achive_1", $"1,0,{step},-1");
        Boot();
        OpenPage(Achive.PAGE);
        Assert.Equal(ProgressLayouts.StepMedals[medal], Row(1).img_icon!.Color);
    }

    [Fact]
    public void A_target_of_zero_reads_as_full_without_dividing_by_it()
    {
        // Float division by zero throws nothing: 0/0 would give NaN and 3/0 infinity, so only the
        // returned value can show that zero is handled. The last case, 12 of 10, is capped at 1.
        Assert.Equal(1f, ProgressUi.Fraction(0, 0));
        Assert.Equal(1f, ProgressUi.Fraction(3, 0));
        Assert.Equal(0.5f, ProgressUi.Fraction(3, 6));
        Assert.Equal(1f, ProgressUi.Fraction(12, 10));
    }

    [Fact]
    public void A_task_past_its_target_shows_the_target_and_a_full_bar_and_claims_at_once()
    {
        Boot();
        // 72 against a target of 60 is shown as 60/60, while an achievement row shows its count
        // uncapped, as in 230/50.
        TaskData.GetInstance().Add(100101, 72, true);
        OpenPage(TaskPage.PAGE);
        var row = TaskRow(100101);
        Assert.Equal("60/60", Caption(row.txt_progress));
        Assert.Equal(1f, row.img_pregress!.FillAmount);
        Assert.Equal(States[1], row.button!.Color);

        Tap(row.button);
        Assert.Equal(20, Diamonds);
        Assert.Equal(Text("TXT_NO_20004"), Caption(row.btn_txt));
        Assert.Equal(States[2], row.button.Color);

        // The second tap finds the task claimed: the balance stays at 20 and a toast says why.
        Tap(row.button);
        Assert.Equal(20, Diamonds);
        Assert.Contains(Text(TaskItem.TXT_CLAIMED), ToastTexts);
    }

    [Fact]
    public void An_unfinished_task_sends_the_player_to_the_games_and_a_change_shows_at_once()
    {
        Boot();
        OpenPage(TaskPage.PAGE);
        var row = TaskRow(100102);
        // The page is already open and no frame runs before the caption is read, so the row has to
        // redraw on the change itself.
        TaskData.GetInstance().Add(100102, 5, true);
        Assert.Equal("5/40", Caption(row.txt_progress));

        Tap(row.button!);
        Assert.Equal(MainScene.MAIN, Main.curBtnType);
        Assert.True(Main.gamelist!.ActiveInHierarchy);
    }

    [Fact]
    public void The_daily_reset_while_the_tasks_page_is_open_sets_every_row_back_to_go()
    {
        Boot();
        TaskData.GetInstance().Add(100101, 72, true);
        TaskData.GetInstance().Add(100103, 3, true);
        OpenPage(TaskPage.PAGE);
        // Leaves one task claimed, one with a count of 3 and the others untouched, so the reset
        // has to clear different states.
        Tap(TaskRow(100101).button!);

        // The day changes with the page still open; the rows are read without opening it again.
        NextDay();
        foreach (var id in TaskPage.TaskIds)
        {
            var row = TaskRow(id);
            var target = Configs.TTasks[Configs.Key(id)].Value;
            Assert.Equal(Count(0, target), Caption(row.txt_progress));
            Assert.Equal(0f, row.img_pregress!.FillAmount);
            Assert.Equal(Text("TXT_NO_20002"), Caption(row.btn_txt));
        }
    }

    [Fact]
    public void The_back_key_and_the_back_button_return_home_from_a_page()
    {
        Boot();
        var page = OpenPage(Achive.PAGE);
        Back();
        Assert.Equal(MainScene.MAIN, Main.curBtnType);
        Assert.False(page.ActiveSelf);

        page = OpenPage(TaskPage.PAGE);
        Tap(page.Find("btn_return")!);
        Assert.Equal(MainScene.MAIN, Main.curBtnType);
    }

    [Fact]
    public void Rows_slide_in_from_below_one_after_another_and_end_at_their_places()
    {
        Boot();
        // Raised directly because OpenPage waits 0.6 seconds, by which time the entrance is over.
        GlobalEventHandle.EmitClickPageButtonHandle(Achive.PAGE, 0);
        Frames(2);
        var rows = Main.Page(Achive.PAGE)!.GetBehaviour<Achive>()!.m_items.Select(i => i.Node).ToList();
        Assert.True(rows[0].ActiveSelf);
        Assert.False(rows[5].ActiveSelf);
        // Y grows upwards. Row 0 belongs above row 1, so being lower shows that it is still
        // rising; if row 1 has not appeared yet, there is nothing to compare.
        Assert.True(rows[0].LocalPosition.Y < rows[1].LocalPosition.Y || !rows[1].ActiveSelf);
        Seconds(0.6f);
        // The resting places, highest first, are kept to compare with those after the interrupted
        // entrance.
        var places = rows.Select(r => r.LocalPosition.Y).ToList();
        Assert.Equal(places.OrderByDescending(y => y), places);
        Assert.All(rows, r => Assert.True(r.ActiveSelf));

        // Shown again in the middle of its entrance, every row still ends where the layout put it.
        GlobalEventHandle.EmitClickPageButtonHandle(MainScene.MAIN, 0);
        GlobalEventHandle.EmitClickPageButtonHandle(Achive.PAGE, 0);
        // Three frames leave the rows in mid-slide. If a new entrance took a row's current
        // position as its goal, the row would come to rest too low.
        Frames(3);
        GlobalEventHandle.EmitClickPageButtonHandle(MainScene.MAIN, 0);
        GlobalEventHandle.EmitClickPageButtonHandle(Achive.PAGE, 0);
        Seconds(0.6f);
        Assert.Equal(places, rows.Select(r => r.LocalPosition.Y));
    }
}
