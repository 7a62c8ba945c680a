/*
 * Checks the seven-day sign-in, both as the dialog offered on a new day and as a page, and the
 * dots on the main scene's top buttons. Tests move the clock with NextDay, which also runs the
 * frame that notices the new day, then claim through the buttons and compare the stored day states
 * with the diamonds paid. Saved sign-in data and the install date go into the store before Boot. A
 * player on the install day gets no offer, so most tests either install earlier or step to the
 * next day first.
 */
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Progression;
using NumberTrio.Game.Utils;

using Node = NumberTrio.Engine.Scene.Node;

namespace NumberTrio.Game.Tests.Progression;

public sealed class SignInAndDotTests : ProgressionFixture
{
    /// <summary>
    /// The diamonds that a day pays, read from the config table so that the tests follow changes to
    /// it.
    /// </summary>
    private static int Item(int day) => Configs.TActivitys[Configs.Key(day)].Item;

    /// <summary>
    /// One state per day at index day - 1: 0 is still to come, 1 waits to be claimed and 2 is
    /// claimed. Fetched anew on each use.
    /// </summary>
    private int[] Days => LoginData.GetInstance().GetSignInData();

    /// <summary>
    /// Looks at the top dialog only, so it is null when there is no dialog and also when another
    /// kind stands over the offer.
    /// </summary>
    private Activity? Offer => TopDialog?.GetBehaviour<Activity>();

    private Node Dot(string button) => Find<Node>("panel_top/m_img_buttons/" + button + "/dot");

    [Fact]
    public void Eight_days_in_a_row_pay_each_day_once_and_the_eighth_starts_the_cycle_again_then_a_gap_restarts_it()
    {
        Boot();
        // The install day offers nothing, so day 1 of the cycle is the first NextDay in the loop.
        Assert.Null(Offer);
        int expected = 0;
        for (int day = 1; day <= 7; day++)
        {
            NextDay();
            var offer = Offer ?? throw new InvalidOperationException("No offer on day " + day);
            Assert.Equal(LoginData.DAY_WAITING, Days[day - 1]);
            // The back key leaves the offer open: it is left through its own buttons.
            Back();
            Assert.Same(offer, Offer);
            // Despite its name, m_btn_no claims the day at its plain amount; m_btn_vedio is the
            // doubled claim.
            Tap(offer.m_btn_no!);
            expected += Item(day);
            Assert.Equal(expected, Diamonds);
            Assert.Equal(LoginData.DAY_CLAIMED, Days[day - 1]);
            // What the day paid, in a pop-up of its own.
            Assert.NotNull(TopDialog!.GetBehaviour<ActivityDialog>());
            Dialogs.Close(null);
            Frames(1);
        }
        NextDay();
        // With all seven days claimed, the eighth sign-in clears the list and day 1 waits again.
        Assert.Equal([1, 0, 0, 0, 0, 0, 0], Days);
        Tap(Offer!.m_btn_no!);
        Dialogs.Close(null);

        // Day 2 waits and is left alone: the next day nothing moves, the one after the cycle restarts.
        NextDay();
        Assert.Equal([2, 1, 0, 0, 0, 0, 0], Days);
        Dialogs.Close(null);
        // Day 2 is still unclaimed, so a further day in a row neither skips it nor opens day 3.
        NextDay();
        Assert.Equal([2, 1, 0, 0, 0, 0, 0], Days);
        Dialogs.Close(null);
        // Two days in one step leave a date without a sign-in. That gap restarts the cycle and
        // drops the waiting day 2.
        NextDay(2);
        Assert.Equal([1, 0, 0, 0, 0, 0, 0], Days);
    }

    [Fact]
    public void Only_the_waiting_day_pays_and_a_day_to_come_looks_and_says_different()
    {
        InstalledDaysAgo(3);
        Store.SetInt(LoginData.KEY_SERIAL_LOGIN, 3);
        // The last sign-in is dated today, so Boot does not move the cycle on and day 3 stays the
        // waiting one. The count of 3 agrees with the list below, two days claimed and one
        // waiting.
        Store.SetString(LoginData.KEY_LAST_LOGIN, StoredText.Date(Start));
        Store.SetString(LoginData.KEY_SIGN_DATA, "2,2,1,0,0,0,0");
        Boot();
        var page = OpenPage(Activity.PAGE).GetBehaviour<Activity>()!;
        Assert.False(page.IsDialog);
        Node claimed = page.m_items[0], waiting = page.m_items[2], later = page.m_items[3];
        Assert.Equal(Text("TXT_NO_50006"), Caption(claimed.Find<Label>("button/txt")));
        Assert.True(claimed.Find("img_finish")!.ActiveSelf);
        Assert.Equal(Text("TXT_NO_20001"), Caption(waiting.Find<Label>("button/txt")));
        Assert.Equal(Text(Activity.TXT_FUTURE_DAY), Caption(later.Find<Label>("button/txt")));
        Assert.NotEqual(waiting.Find<Image>("img_item_bg")!.Color, later.Find<Image>("img_item_bg")!.Color);

        // A direct call and a tap on the tile are both refused for a day to come and for a claimed
        // one; the taps also leave a toast each.
        Assert.False(page.OnClickButton(4));
        Assert.False(page.OnClickButton(1));
        Tap(later);
        Tap(claimed);
        Assert.Equal(0, Diamonds);
        Assert.Contains(Text(Activity.TXT_NOT_YET), ToastTexts);
        Assert.Contains(Text("TXT_NO_50006"), ToastTexts);
        Assert.Equal([2, 2, 1, 0, 0, 0, 0], Days);

        // Claimed on the page, the sign-in returns home instead of closing a dialog.
        Tap(page.m_btn_no!);
        Assert.Equal(Item(3), Diamonds);
        Assert.Equal(MainScene.MAIN, Main.curBtnType);
        Assert.NotNull(TopDialog!.GetBehaviour<ActivityDialog>());

        // With day 3 claimed, the page names day 4 as tomorrow's and says so below.
        Dialogs.Close(null);
        Frames(1);
        // Opened and fetched again, since the claim went back to the main page.
        page = OpenPage(Activity.PAGE).GetBehaviour<Activity>()!;
        Assert.Equal(Text(Activity.TXT_TOMORROW_DAY), Caption(page.m_items[3].Find<Label>("button/txt")));
        Assert.Equal(Text(Activity.TXT_FUTURE_DAY), Caption(page.m_items[4].Find<Label>("button/txt")));
        // If m_txt_none were no Label, the cast would give null, Caption an empty text, and the
        // comparison would fail.
        Assert.Equal(Text(Activity.TXT_NEXT_TOMORROW), Caption(page.m_txt_none as Label));
    }

    [Fact]
    public void The_doubled_claim_pays_twice_the_day_after_its_video()
    {
        InstalledDaysAgo(1);
        Boot();
        NextDay();
        Tap(Offer!.m_btn_vedio!);
        Assert.NotNull(TopDialog!.GetBehaviour<ADSimulatorView>());
        // Long enough for the simulated video to finish; the doubled amount is paid after it, not
        // at the tap.
        Seconds(5.5f);
        Assert.Equal(2 * Item(1), Diamonds);
        Assert.Equal(LoginData.DAY_CLAIMED, Days[0]);
        Assert.Null(Offer);
    }

    [Fact]
    public void A_new_day_noticed_during_the_splash_is_offered_once_the_main_scene_is_up()
    {
        InstalledDaysAgo(2);
        // The timer's stored date is yesterday, so the new day is noticed as soon as the game
        // runs, while the splash is still showing.
        Store.SetString(GlobalTimer.KEY_TIMER, StoredText.Date(Start.AddDays(-1)));
        // As in the game: no dialog stack exists before the main scene.
        Platform.ScreenPorts.Dialogs = null;
        Boot(splash: true);
        Seconds(2f);
        Assert.Equal(MainSceneLayout.NAME, Stage.Scenes.Current);
        var offer = Offer ?? throw new InvalidOperationException("The offer was lost.");
        Assert.True(offer.IsDialog);
        // The same behaviour serves as page and dialog; as a dialog it hides the parts that belong
        // to the page.
        Assert.False(offer.m_pageParts!.ActiveSelf);
        Assert.Equal(Text("TXT_NO_20011"), Caption(offer.m_btn_no_txt));
        // Exactly one dialog: the delayed offer has not been stacked twice.
        Assert.Equal(1, Dialogs.Count);
    }

    [Fact]
    public void No_offer_and_no_step_on_the_install_day()
    {
        Boot();
        Frames(5);
        Assert.Null(Offer);
        // The install day is not counted as a sign-in, so the count stays at 0 and day 1 falls on
        // tomorrow.
        Assert.Equal(0, LoginData.GetInstance().GetSerialLoginCount());
        Assert.False(Dot("m_btn_activity").ActiveSelf);

        // The page a new player opens says that the cycle starts tomorrow, with day 1.
        var page = OpenPage(Activity.PAGE).GetBehaviour<Activity>()!;
        Assert.True(page.m_txt_none!.ActiveSelf);
        Assert.Equal(Text(Activity.TXT_FIRST_TOMORROW), Caption(page.m_txt_none as Label));
        Assert.Equal(Text(Activity.TXT_TOMORROW_DAY), Caption(page.m_items[0].Find<Label>("button/txt")));
        Assert.All(page.m_items.Skip(1), d => Assert.Equal(Text(Activity.TXT_FUTURE_DAY), Caption(d.Find<Label>("button/txt"))));
        Assert.NotEqual(page.m_items[0].Find<Image>("button")!.Color, page.m_items[1].Find<Image>("button")!.Color);
    }

    [Theory]
    [InlineData(-3)]
    [InlineData(9)]
    public void A_stored_day_count_out_of_the_cycle_still_shows_the_page(int count)
    {
        InstalledDaysAgo(1);
        // Neither -3 nor 9 fits a cycle of seven days, and using either to pick a tile would run
        // outside the list. The page must still open, with all days shown as claimed.
        Store.SetInt(LoginData.KEY_SERIAL_LOGIN, count);
        Store.SetString(LoginData.KEY_LAST_LOGIN, StoredText.Date(Start));
        Store.SetString(LoginData.KEY_SIGN_DATA, "2,2,2,2,2,2,2");
        Boot();
        var page = OpenPage(Activity.PAGE).GetBehaviour<Activity>()!;
        Assert.True(page.m_txt_none!.ActiveSelf);
        Assert.All(page.m_items, d => Assert.Equal(Text("TXT_NO_50006"), Caption(d.Find<Label>("button/txt"))));
    }

    [Fact]
    public void Dots_appear_when_a_target_is_reached_and_go_after_the_last_claim_or_the_reset()
    {
        InstalledDaysAgo(1);
        Boot();
        // The nodes are fetched once; their ActiveSelf is read again after each change.
        Node achiev = Dot("m_btn_achiev"), task = Dot("m_btn_task"), login = Dot("m_btn_activity");
        Assert.False(achiev.ActiveSelf);
        Assert.False(task.ActiveSelf);

        // Two achievements reach a target, so that claiming the first leaves the dot on and only
        // claiming the second turns it off.
        AchiveData.GetInstance().Add(3, 6, false);
        AchiveData.GetInstance().Add(4, 1, true);
        TaskData.GetInstance().Add(100103, 7, true);
        Assert.True(achiev.ActiveSelf);
        Assert.True(task.ActiveSelf);

        AchiveData.GetInstance().Finish(3);
        Assert.True(achiev.ActiveSelf);
        AchiveData.GetInstance().Finish(4);
        Assert.False(achiev.ActiveSelf);

        // The reset puts every task back in progress, and a sign-in day now waits.
        NextDay();
        // The task was never claimed: its dot goes because the reset took its progress away.
        Assert.False(task.ActiveSelf);
        Assert.True(login.ActiveSelf);
        Tap(Offer!.m_btn_no!);
        Assert.False(login.ActiveSelf);
    }
}
