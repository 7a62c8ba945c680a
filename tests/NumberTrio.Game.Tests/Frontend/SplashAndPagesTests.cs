/*
 * Drives the main scene through its frontend flows: the splash hand-over, page switching, level-up
 * and diamond effects, the prop overlay and the notices about saving. A test boots the scene,
 * raises an event or taps a control, advances simulated time, then reads nodes, labels, the store
 * or the recorded audio calls. Stored values and services that the scene must find at its start
 * are set before it boots. Many checks sit just before and just after a moment, so the waits
 * within a test add up and cannot be changed one by one.
 */
using NumberTrio.Engine.Platform;
using NumberTrio.Engine.Scene;
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Platform;
using NumberTrio.Game.Utils;

using Node = NumberTrio.Engine.Scene.Node;
using UiUtils = NumberTrio.Game.Frontend.Utils;

namespace NumberTrio.Game.Tests.Frontend;

public sealed class SplashAndPagesTests : MainSceneFixture
{
    /// <summary>
    /// Counts go-home events for the page-switching test. xUnit builds a new instance of the class
    /// for each test, so it starts at zero.
    /// </summary>
    private int m_goHome;

    [Fact]
    public void Splash_fades_both_logos_in_and_hands_over_after_a_second()
    {
        Boot(splash: true);
        Frames(2);
        var splash = Stage.Scene!.GetBehaviour<Splash>()!;
        Assert.True(splash.m_logo!.ActiveSelf);
        Seconds(0.5f);
        // Two frames and half a second put the one-second fade about halfway, hence a range around
        // 0.5 rather than an exact value.
        Assert.InRange(splash.m_logo.Alpha, 0.4f, 0.6f);
        Assert.Equal(splash.m_logo.Alpha, splash.m_logo2!.Alpha);
        Seconds(0.45f);
        // About 0.98 seconds have passed, just short of the hand-over; the next 0.1 takes the
        // total past one second.
        Assert.Equal(SplashLayout.NAME, Stage.Scenes.Current);

        Seconds(0.1f);
        Assert.Equal(MainSceneLayout.NAME, Stage.Scenes.Current);
        // The main scene starts under its own splash image, with the music held back for half a second.
        Frames(1);
        Assert.True(Main.m_splash!.ActiveInHierarchy);
        Assert.DoesNotContain(Audio.Calls, c => c.StartsWith("music", StringComparison.Ordinal));
        Seconds(0.55f);
        Assert.False(Main.m_splash.ActiveInHierarchy);
        Assert.Contains(Audio.Calls, c => c.StartsWith("music", StringComparison.Ordinal));
    }

    [Fact]
    public void A_page_that_is_not_built_says_so_and_the_home_page_stays()
    {
        Boot();
        // A build without the tasks page.
        Stage.Templates.Unregister("Prefabs/task");
        // The template is removed after Boot but before this tap, so the missing page is met only
        // when it is asked for.
        Tap(Find<Node>("panel_top/m_img_buttons/m_btn_task"));
        Seconds(0.3f);

        Assert.Equal(MainScene.MAIN, Main.curBtnType);
        Assert.True(Main.gamelist!.ActiveInHierarchy);
        Assert.True(Main.BarsAreIn());
        Assert.Equal(Language.GetText(MainScene.TXT_PAGE_SOON), Assert.Single(Toasts.ToastList).text!.Text);
    }

    [Fact]
    public void Pages_switch_by_name_and_the_bars_slide_out_and_back_in()
    {
        // Bare nodes are enough as pages, because only the switching is under test and not what a
        // page contains.
        Stage.Templates.Register("Prefabs/achive", () => new Node("built"));
        Stage.Templates.Register("Prefabs/shop", () => new Node("built"));
        Boot();
        GlobalEventHandle.DoGoHome += () => m_goHome++;

        GlobalEventHandle.EmitClickPageButtonHandle("achive", 0);
        var page = Main.Page("achive")!;
        Assert.Equal(Main.panel_cotent, page.Parent);
        Assert.False(Main.gamelist!.ActiveSelf);
        Frames(1);
        Assert.True(Main.BarsAreOut());

        // The same page again is ignored; "shop02" is the shop.
        GlobalEventHandle.EmitClickPageButtonHandle("achive", 0);
        Assert.Same(page, Main.Page("achive"));
        GlobalEventHandle.EmitClickPageButtonHandle("shop02", 0);
        Assert.Equal("shop", Main.curBtnType);
        Assert.False(page.ActiveSelf);

        // Home: the bars come back at 1000 units a second (the bottom bar travels 500).
        GlobalEventHandle.EmitClickPageButtonHandle("main", 0);
        Assert.True(Main.gamelist.ActiveSelf);
        // At 1000 units a second the 500-unit travel takes 0.5 seconds: the bars are still under
        // way at 0.25 and in place at 0.55.
        Seconds(0.25f);
        Assert.False(Main.BarsAreIn());
        Seconds(0.3f);
        Assert.True(Main.BarsAreIn());
        // Coming home from another page must not raise the event; only the second request, made
        // while already home, does.
        Assert.Equal(0, m_goHome);

        // Home while home: the go-home event.
        GlobalEventHandle.EmitClickPageButtonHandle("main", 0);
        Assert.Equal(1, m_goHome);
    }

    [Fact]
    public void A_level_up_bursts_over_the_scene_for_five_seconds()
    {
        Boot();
        GM.GetInstance().AddExp(100000);
        Frames(1);
        var burst = Scene.Find("panel_top/eff_levelup");
        Assert.NotNull(burst);
        Assert.Contains(Audio.Calls, c => c.Contains("levelUp", StringComparison.Ordinal));
        // Compared with the level GM holds after the gain, so the test does not depend on how many
        // levels 100000 experience is worth.
        Assert.Equal(GM.GetInstance().lv.ToString(System.Globalization.CultureInfo.InvariantCulture), Main.txt_lv!.Text);
        Seconds(5.1f);
        Assert.Null(Scene.Find("panel_top/eff_levelup"));
    }

    [Fact]
    public void A_level_up_burst_ends_when_the_home_page_comes_back()
    {
        Boot();
        GlobalEventHandle.EmitClickPageButtonHandle("achive", 0);
        Frames(1);
        GM.GetInstance().AddExp(100000);
        Frames(1);
        Assert.NotNull(Scene.Find("panel_top/eff_levelup"));
        while (Dialogs.IsShow()) Back();
        // Only two frames follow this call before the burst must be gone, so its end comes from
        // the return home and not from its five-second life.
        GlobalEventHandle.EmitClickPageButtonHandle(MainScene.MAIN, 0);
        Frames(2);
        Assert.Null(Scene.Find("panel_top/eff_levelup"));
    }

    [Fact]
    public void A_diamond_gain_flies_ten_gems_and_counts_up_when_they_arrive()
    {
        Boot();
        GM.GetInstance().AddDiamond(20, true);
        Frames(1);
        // Ten gems fly for a gain of 20, so the number of gems is not the amount gained.
        Assert.Equal(10, Main.panel_maxTop!.ChildCount);
        var counter = (Label)Main.txt_diamond!.Node;
        Seconds(0.85f);
        // The counter still shows the old amount about 0.87 seconds in. By about 1.47 seconds it
        // shows 20 and the gems have left the panel.
        Assert.Equal("0", counter.Text);
        Seconds(0.6f);
        Assert.Equal("20", counter.Text);
        Assert.Equal(0, Main.panel_maxTop.ChildCount);

        // Without the flight the counter reaches 25 within 0.2 seconds, a time at which the
        // animated gain still showed its old value.
        GM.GetInstance().AddDiamond(5, false);
        Seconds(0.2f);
        Assert.Equal("25", counter.Text);
    }

    [Fact]
    public void The_prop_overlay_lifts_the_objects_and_tells_the_selected_prop()
    {
        Boot();
        GM.GetInstance().GameId = 1;
        // The tip depends on the current game and its selected prop, so both are set before the
        // event; game 1 with prop 2 must give TXT_NO_50040.
        NumberTrio.Game.Games.Merge.M001.SetInstance(new NumberTrio.Game.Games.Merge.M001 { CurPropId = 2 });
        var cell = Main.panel_cotent!.AddChild(new Image("cell"));

        GlobalEventHandle.EmitDoUseProps(false, [cell]);
        Assert.True(Main.panel_handle!.ActiveInHierarchy);
        // The object is moved out of its page and under the overlay panel, not copied: the same
        // node now has another parent.
        Assert.Same(Main.panel_handle, cell.Parent);
        Assert.Equal(Language.GetText("TXT_NO_50040"), Main.panel_handle.Find<Label>("txt_tips")!.Text);

        GlobalEventHandle.EmitDoUseProps(true, []);
        Assert.False(Main.panel_handle.ActiveInHierarchy);
    }

    [Fact]
    public void With_a_saved_game_whose_screen_exists_the_bars_start_out()
    {
        Stage.Templates.Register("Prefabs/G001", () => new Node("G001"));
        // The saved game id and the template for its screen both have to exist before Boot, since
        // the bars' starting place is settled there.
        Store.SetInt(GM.KEY_GAME_ID, 1);
        Boot();
        Assert.True(Main.BarsAreOut());
        Assert.True(Main.content!.ActiveSelf);
    }

    /// <summary>
    /// The message about a restored save waits while the splash and then a dialog cover the screen,
    /// opens once they are gone, and stays until the player closes it.
    /// </summary>
    [Fact]
    public void A_recovered_save_is_told_in_a_dialog_once_nothing_covers_the_screen()
    {
        GameBoot.Start(Stage, new GameBootOptions { StartupToast = "TXT_NO_50057", SkipSplash = true });
        Frames(2);
        UiUtils.ShowConfirm(null, "TXT_NO_50001", true);
        Seconds(3f);
        // The count of 1 is the confirm opened above: after three seconds the notice is still
        // waiting, and it has not come as a toast either.
        Assert.Equal(1, Dialogs.Count);
        Assert.Empty(Toasts.ToastList);

        Tap(Dialogs.Top!.GetBehaviour<Confirm>()!.m_btn_confirm!);
        Seconds(0.5f);
        var notice = Assert.IsType<Confirm>(Dialogs.Top?.GetBehaviour<Confirm>());
        Assert.Equal(Language.GetText("TXT_NO_50057"), notice.m_txt_content!.Text);
        // A long wait, after which the very same dialog must be on top, shows that the notice has
        // no time-out.
        Seconds(30f);
        Assert.Same(notice, Dialogs.Top?.GetBehaviour<Confirm>());
        Tap(notice.m_btn_confirm!);
        Seconds(1f);
        Assert.False(Dialogs.IsShow());
        Assert.Null(SaveNotices.PendingNotice);
    }

    [Theory]
    [InlineData(SaveHealth.Failing, SaveNotices.TXT_FAILING)]
    [InlineData(SaveHealth.ReadOnly, SaveNotices.TXT_READ_ONLY)]
    [InlineData(SaveHealth.Unavailable, SaveNotices.TXT_UNAVAILABLE)]
    public void While_progress_is_not_saved_a_banner_says_why_and_goes_when_saving_works(SaveHealth health, string key)
    {
        var state = new SwitchableHealth();
        // Set before Boot so that the scene watches this object; the test then changes its health
        // while the scene runs.
        Services.SaveHealth = state;
        Boot();
        Assert.Null(Scene.GetBehaviour<SaveNotices>()!.Banner);

        state.Health = health;
        Seconds(20f);
        var banner = Scene.GetBehaviour<SaveNotices>()!.Banner;
        Assert.NotNull(banner);
        var text = banner.GetBehaviourInChildren<LanguageLabel>()!;
        Assert.Equal(key, text.Key);
        Assert.Equal(Language.GetText(key), ((Label)text.Node).Text);

        state.Health = SaveHealth.Saving;
        Frames(1);
        Assert.Null(Scene.GetBehaviour<SaveNotices>()!.Banner);
        // Only a recovery from Failing is announced, with exactly one toast; for the other two
        // states the test checks just that the banner goes.
        if (health == SaveHealth.Failing) Assert.Equal(Language.GetText(SaveNotices.TXT_SAVING_AGAIN), Assert.Single(Toasts.ToastList).text!.Text);
    }

    private sealed class SwitchableHealth : ISaveHealth
    {
        public SaveHealth Health { get; set; }
    }

    [Fact]
    public void Pausing_the_app_records_the_play_time_and_the_pause_moment()
    {
        Boot();
        Seconds(2f);
        // Moves the clock on by 30 seconds without running frames, unlike the two seconds above.
        Clock.Advance(TimeSpan.FromSeconds(30));
        Device.RaisePaused();
        Assert.Contains(Logs.Entries, e => e.Message.StartsWith("Total Time:", StringComparison.Ordinal));
        Assert.Equal(0f, GlobalTimer.GetInstance().m_gameTotalTime);
        // The clock stands still between the pause and this line, so the stamp read now must equal
        // the stored one, digit for digit.
        Assert.Equal(AdsManager.GetInstance().GetTimeStamp().ToString(System.Globalization.CultureInfo.InvariantCulture),
            Store.GetString(AdsManager.KEY_PRE_INSERT_TIME));
    }
}
