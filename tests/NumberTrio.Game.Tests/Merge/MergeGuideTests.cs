/*
 * Drives the merge screen and the tutorial page with simulated input, passing time by ticking
 * frames, so that waits of 30 or 80 seconds are exact and quick. Tests of the guide, the bomb
 * offer, the pause dialog and the ad break open a MergeScreen, with Stuck giving the one-life
 * board that brings up the offer. The tutorial tests use the nested Page class, which builds a
 * separate stage with its own dialog manager. Store, language, prices and events are reached
 * through shared singletons and statics, so a test that changes a price or the language has to put
 * it back.
 */
using System.Numerics;
using NumberTrio.Engine.Input;
using NumberTrio.Engine.Scene;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Merge;
using NumberTrio.Game.Platform;
using NumberTrio.Game.Tests.Games;
using Language = NumberTrio.Game.Utils.Language;
using static NumberTrio.Game.Tests.Merge.MergeScreenTests;

namespace NumberTrio.Game.Tests.Merge;

/// <summary>The guided first move of Game 01, the idle bomb offer, and the tutorial page before the first game.</summary>
public class MergeGuideTests
{
    [Fact]
    public void The_first_game_dims_all_but_three_cells_and_insists_on_cell_12()
    {
        using var s = MergeScreen.Fresh(guideDone: false).Open();
        Assert.Equal(GuideBoard, s.Board());
        Assert.True(s.Screen.m_mask.ActiveSelf);
        Assert.True(s.Screen.m_figner.ActiveSelf);
        // Children of the mask without a G00101 map to -1 and are filtered out, which leaves just
        // the cells lifted above the dimming.
        Assert.Equal([11, 12, 13], s.Screen.m_mask.Children.Select(c => c.GetBehaviour<G00101>()?.index ?? -1).Where(i => i >= 0));

        // Cell 7 is not the cell the guide asks for, so the life must come back: all five remain,
        // the key stays 0 and the head life stands at its slot's screen point again.
        s.DragLifeTo(7);
        s.Run(0.3f);
        Assert.Equal([1, 1, 1, 1, 1], s.Lives());
        Assert.Equal(0, Services.Store.GetInt(M001.GUIDE_KEY, 0));
        Assert.Equal(s.SlotPoint(0), s.Stage.WorldToScreen(s.Screen.bloodList[0]!.Node.WorldPosition));

        s.DragLifeTo(12);
        // The key is stored and the mask removed as soon as the life is dropped, before the move
        // has settled.
        Assert.Equal(1, Services.Store.GetInt(M001.GUIDE_KEY, 0));
        Assert.False(s.Screen.m_mask.ActiveSelf);
        s.Settle();
        Assert.True(s.Model.Score >= 100);
        AssertShowsModel(s);
    }

    [Fact]
    public void A_restart_from_the_pause_dialog_during_the_guide_shows_the_guide_again()
    {
        using var s = MergeScreen.Fresh(guideDone: false).Open();
        s.Screen.OnClickReturn(null!);
        s.TopDialog<Pause>()!.OnClickRefresh();
        s.Tick();
        Assert.True(s.Screen.m_mask.ActiveSelf);
        // Exactly three again: cells left in the mask from the first showing would raise the
        // count.
        Assert.Equal(3, s.Screen.m_mask.Children.Count(c => c.GetBehaviour<G00101>() is not null));
        s.TapCell(12);
        s.Settle();
        AssertShowsModel(s);
    }

    [Fact]
    public void A_tap_on_the_head_life_only_resets_its_scale()
    {
        using var s = MergeScreen.OnBoard(GuideBoard).Open();
        // A press and release without a drag is no move, so no life is spent, and the life must
        // stay draggable afterwards.
        s.Tap(s.SlotPoint(0));
        s.Run(0.2f);
        Assert.Equal([1, 1, 1, 1, 1], s.Lives());
        Assert.False(s.Model.IsPlaying);
        Assert.False(s.Screen.bloodList[0]!.m_disableDrag);
    }

    // ---------------------------------------------------------------- the idle offer

    private static MergeScreen Stuck(int diamonds = 0) =>
        MergeScreen.OnBoard(GuideBoard, lives: [1, 0, 0, 0, 0], diamonds: diamonds).Open();

    [Fact]
    public void Thirty_idle_seconds_with_one_life_open_the_bomb_offer_once()
    {
        using var s = Stuck();
        s.Run(29.5f);
        Assert.Null(s.Dialog<G00106>());
        s.Run(1f);
        Assert.NotNull(s.Dialog<G00106>());
        // Longer than a whole second wait, so an offer that opened again on top of the first would
        // raise the dialog count to 2.
        s.Run(40f);
        Assert.Equal(1, DialogManager.GetInstance()!.Count);

        s.Click(s.Dialog<G00106>()!.m_btn_close);
        Assert.Null(s.Dialog<G00106>());
        // Closing starts the wait anew: 29 seconds are too short, and 30.5 in all are enough.
        s.Run(29f);
        Assert.Null(s.Dialog<G00106>());
        s.Run(1.5f);
        Assert.NotNull(s.Dialog<G00106>());
    }

    /// <summary>
    /// The price is 150, so 149 is one short: the offer stays open with a toast and no prop is
    /// selected. With 150 the offer closes and prop 1 is ready to place.
    /// </summary>
    [Theory]
    [InlineData(149, false)]
    [InlineData(150, true)]
    public void Buying_the_offered_bomb_needs_its_whole_price(int diamonds, bool bought)
    {
        using var s = Stuck(diamonds);
        s.Run(30.5f);
        var offer = s.Dialog<G00106>()!;
        s.Click(offer.m_btn_buy);
        Assert.Equal(!bought, s.Dialog<G00106>() is not null);
        Assert.Equal(bought ? 1 : 0, s.Model.CurPropId);
        Assert.Equal(!bought, s.Toasts.Contains("TXT_NO_50001"));
        if (!bought) return;
        // The balance is read only after the bomb has been used on a cell; 150 - 150 leaves 0.
        s.TapCell(12);
        s.Settle();
        Assert.Equal(0, GM.GetInstance().diamond);
    }

    [Fact]
    public void A_watched_video_in_the_offer_gives_a_free_bomb()
    {
        using var s = Stuck();
        s.Run(30.5f);
        var offer = s.Dialog<G00106>()!;
        s.Click(offer.m_btn_video);
        Assert.Equal("rw-high", s.Ads.Primary.Showing?.AdUnitId);
        // Long enough for the video to play to its end, which closes the offer and hands over the
        // bomb.
        s.Run(2.2f);
        Assert.Null(s.Dialog<G00106>());
        Assert.Equal(1, s.Model.CurPropId);
        Assert.True(s.Screen.HasFreeBomb);

        var before = s.Board();
        s.TapCell(12);
        // Catches the moment when cell 12 is empty, because it may be filled again by the time the
        // board has settled.
        s.RunUntil(() => s.Model.GetNumber(12) == 0, 2f);
        s.Settle();
        Assert.Equal(0, GM.GetInstance().diamond);
        // The free bomb is used up by one placement. It costs neither diamonds nor the last life,
        // which the checks around this one confirm.
        Assert.False(s.Screen.HasFreeBomb);
        Assert.Equal(1, TestWorld.Achive(4));
        Assert.Equal([1, 0, 0, 0, 0], s.Lives());
        Assert.NotEqual(before, s.Board());
    }

    [Fact]
    public void The_offer_opened_again_is_the_kept_one_brought_up_to_date()
    {
        using var s = Stuck(diamonds: 500);
        // The price array is static and shared with other tests, so its value is kept here and put
        // back in the finally block even when a check fails.
        int price = Constant.COMMON_CONFIG_PROP[0];
        try
        {
            Configs.TLanguages["TXT_NO_30311"] = new TLanguage
            {
                ID = "TXT_NO_30311", L_ZH_CN = "zh", L_ZH_TW = "tw", L_EN = "en", L_ID = "id", L_HI = "hi", L_PT = "pt", L_JP = "jp", L_RU = "ru",
            };
            Language.GetInstance().Set(Language.ENGLISH);
            s.RunUntil(() => s.Dialog<G00106>() is not null, 31f);
            var offer = s.Dialog<G00106>()!;
            // While the offer is open its parent is the mask; both are kept to prove that later
            // openings use the same objects.
            var mask = offer.Node.Parent!;
            var message = offer.Node.Find<Engine.Widgets.Label>("message")!;
            var dim = mask.Find<Engine.Widgets.Image>("dim")!;
            Assert.Equal(("en", "150"), (message.Text, offer.m_txt_price!.Text));
            // A language whose font does not ship keeps the font shown (LanguageComponent); which
            // fonts the test world locates depends on the tests run before this one.
            string? englishFont = message.Font;
            // Closed the frame it opened (its mask's fade and its pop-in cut short); then the
            // language and the price change while it is hidden.
            s.Click(offer.m_btn_close);
            Assert.Null(s.Dialog<G00106>());
            Assert.Null(ScreenPorts.BombVideoEffect);
            Language.GetInstance().Set(Language.RUSSIAN);
            // Raises the price from 150 to 170, the figure the label must show at the next
            // opening.
            Constant.COMMON_CONFIG_PROP[0] += 20;

            s.Run(31f);
            Assert.Same(offer, s.Dialog<G00106>());
            Assert.Same(offer.Node, DialogManager.GetInstance()!.Top);
            Assert.Same(mask, offer.Node.Parent);
            // Lets the fade of the mask and the pop-in finish, so that colour and scale are
            // compared at their end values.
            s.Run(0.5f);
            Assert.Equal(("ru", Language.GetFont() ?? englishFont, "170"), (message.Text, message.Font, offer.m_txt_price.Text));
            Assert.Equal(Palette.Day[ThemeRole.Dim], dim.Color);
            Assert.Equal(Vector2.One, offer.Node.LocalScale);

            // Closed again; the skin changes while it is hidden.
            s.Click(offer.m_btn_close);
            Assert.Null(s.Dialog<G00106>());
            // Skin 2 goes with the night palette. The change is announced while the offer is
            // closed, so the next opening has to show the new colours.
            GM.GetInstance().m_skinID = 2;
            GlobalEventHandle.EmitDoTransiformSkin();

            s.Run(31f);
            Assert.Same(offer, s.Dialog<G00106>());
            s.Run(0.5f);
            Assert.Equal(Palette.Night[ThemeRole.Panel], ((Engine.Widgets.Image)offer.Node).Color);
            Assert.Equal(Palette.Night[ThemeRole.Dim], dim.Color);
            // Its answers still work, the video's reward included (handed to the ads at each opening).
            s.Click(offer.m_btn_video);
            s.Run(2.2f);
            Assert.Null(s.Dialog<G00106>());
            Assert.True(s.Screen.HasFreeBomb);
            // Once closed, the offer hangs under the screen's node and no longer under the mask,
            // and is not destroyed, which is what lets it open again.
            Assert.Same(s.Screen.Node, offer.Node.Parent);
        }
        finally
        {
            Language.ResetForTests();
            Constant.COMMON_CONFIG_PROP[0] = price;
        }
    }

    [Fact]
    public void The_offer_video_with_nothing_loaded_says_so()
    {
        // With these plain ad settings no video is ready, so the click brings a toast and the
        // offer stays open for another answer.
        using var s = MergeScreen.OnBoard(GuideBoard, lives: [1, 0, 0, 0, 0]).Open(new Game.Ads.AdSettings());
        s.Run(30.5f);
        s.Click(s.Dialog<G00106>()!.m_btn_video);
        Assert.Contains("TXT_NO_50014", s.Toasts);
        Assert.NotNull(s.Dialog<G00106>());
    }

    // ---------------------------------------------------------------- return button and ad break

    [Fact]
    public void The_return_button_is_ignored_during_a_fall_and_continue_changes_nothing()
    {
        using var s = MergeScreen.OnBoard(GuideBoard, score: 40).Open();
        s.TapCell(12);
        // Half a second after the tap the board is still moving, so the pause dialog must not open
        // yet.
        s.Run(0.5f);
        s.Screen.OnClickReturn(null!);
        Assert.Null(s.TopDialog<Pause>());
        s.Settle();
        var board = s.Board();
        s.Screen.OnClickReturn(null!);
        var pause = s.TopDialog<Pause>()!;
        Assert.Equal(G001.FormatScore(s.Model.Score), pause.m_lb_score_value!.Text);
        // The flag is off while the pause dialog is open and must come back on with continue.
        Assert.False(s.Screen.m_markTips);
        pause.OnClickContinue();
        Assert.Null(s.TopDialog<Pause>());
        Assert.True(s.Screen.m_markTips);
        Assert.Equal(board, s.Board());
    }

    [Fact]
    public void Home_from_the_pause_dialog_clears_the_run()
    {
        using var s = MergeScreen.OnBoard(GuideBoard, score: 50).Open();
        var events = new List<string>();
        GlobalEventHandle.DoGoHome += () => events.Add("home");
        GlobalEventHandle.OnClickPageButtonHandle += (name, _) => events.Add(name);
        // A bare GameList with only its return button set, which is enough to see home hide that
        // button.
        var list = s.Stage.Root.AddChild(new Node("list")).AddBehaviour(new GameList());
        var back = list.Node.AddChild(new Node("back"));
        list.m_btn_return = back;
        s.Screen.OnClickReturn(list);
        s.TopDialog<Pause>()!.OnClickHome();
        Assert.Equal(["home", "main"], events);
        Assert.False(back.ActiveSelf);
        Assert.Equal(0, s.Model.Score);
        Assert.Equal(0, GM.GetInstance().GetSavedGameID());
        Assert.Equal(0, GM.GetInstance().GetScore(1));
    }

    [Fact]
    public void The_ad_break_is_checked_80_seconds_in_and_every_10_seconds_after()
    {
        using var s = MergeScreen.OnBoard(GuideBoard).Open();
        // A little under 80 because opening the screen has already used some time. The next 80
        // seconds pass zero and set the wait to 10, and ten more bring it round to the same range
        // again.
        Assert.InRange(s.Screen.AdCheckIn, 79f, 80f);
        s.Run(80f);
        Assert.InRange(s.Screen.AdCheckIn, 9f, 10f);
        s.Run(10f);
        Assert.InRange(s.Screen.AdCheckIn, 9f, 10f);
    }

    [Fact]
    public void The_ad_break_wait_holds_still_while_the_screen_is_hidden()
    {
        using var s = MergeScreen.OnBoard(GuideBoard).Open();
        // 80 - 40 leaves 40, and the 60 hidden seconds take nothing off. Shown again, 30 seconds
        // leave 10; the last 15 use up those 10, restart the wait at 10 and take 5 from it, which
        // leaves 5.
        s.Run(40f);
        s.Host.SetActive(false);
        s.Run(60f);
        Assert.InRange(s.Screen.AdCheckIn, 39f, 40f);
        s.Host.SetActive(true);
        s.Run(30f);
        Assert.InRange(s.Screen.AdCheckIn, 9f, 10f);
        s.Run(15f);
        Assert.InRange(s.Screen.AdCheckIn, 4f, 5f);
    }

    // ---------------------------------------------------------------- the tutorial page

    private sealed class Page : IDisposable
    {
        /// <summary>
        /// The game screen is not opened here; the page runs on the stage below, and this object is
        /// held so that Dispose can end its test world.
        /// </summary>
        public readonly MergeScreen World = MergeScreen.Fresh(guideDone: false);
        public readonly Stage Stage = new();
        public readonly G00103 Guide;
        public readonly List<string> Events = new();

        public Page()
        {
            // Templates have to be registered before the page can be instantiated from them.
            GameBoot.RegisterTemplates(Stage.Templates);
            MergePrefabs.Register(Stage.Templates);
            GlobalEventHandle.OnClickPageButtonHandle += (name, value) => Events.Add($"{name} {value}");
            var host = Stage.Root.AddChild(new Node("pages"));
            host.Stretch();
            Guide = Stage.Templates.Instantiate<G00103>("Prefabs/" + G00103.PAGE, host)!;
            // The last step of the tutorial puts a Confirm on the dialog manager, so the stage
            // needs one of its own.
            var dialogs = Stage.Root.AddChild(new Node("dialogs"));
            dialogs.Stretch();
            dialogs.AddBehaviour(new DialogManager());
            Run(1.2f);
        }

        public void Run(float seconds)
        {
            for (var t = 0f; t < seconds; t += MergeScreen.Frame) Stage.Tick(MergeScreen.Frame);
        }

        /// <summary>
        /// The cells lie 120 units apart around the middle of the box: 0, 1 and 2 are at x -120, 0
        /// and 120, then turned into screen points.
        /// </summary>
        public Vector2 Cell(int i) => Stage.WorldToScreen(Guide.gameBox.LocalToWorld(new Vector2((i - 1) * 120f, 0f)));

        public Vector2 Head => Stage.WorldToScreen(Guide.bloodPosList[0].WorldPosition);

        /// <summary>
        /// The drop point is 100 box units away from the cell in y, multiplied by the box's scale
        /// so that it holds at other sizes. The 2.5 seconds let the move, or the life's way back,
        /// play out before the state is read.
        /// </summary>
        public void DragTo(int i)
        {
            Stage.Input.Drag(Head, Cell(i) + new Vector2(0f, 100f * Guide.gameBox.WorldScale.Y), steps: 8);
            Run(2.5f);
        }

        public int[] Lives() => [.. Guide.m_lifes];

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void The_tutorial_plays_its_six_moves_and_starts_the_game()
    {
        using var p = new Page();
        Assert.Equal(1, p.Guide.m_step);
        Assert.True(p.Guide.m_img_finger.ActiveSelf);

        // A wrong cell sends the life back and shows the move again.
        p.DragTo(0);
        Assert.Equal(1, p.Guide.m_step);
        Assert.Equal([1, 1, 1, 2, -1], p.Lives());

        (int Cell, int Step, int[] Board, string Tip)[] script =
        [
            (1, 3, [1, 2, 1], "TXT_NO_50045"),
            (0, 4, [2, 2, 1], "TXT_NO_50046"),
            (2, 6, [3, 1, 3], "TXT_NO_50047"),
            (1, 8, [3, 4, 3], "TXT_NO_50047"),
            (1, 10, [2, 4, 2], "TXT_NO_50047"),
        ];
        // Each row gives the cell to drop on and the state once that move has played out; the
        // first drop, on cell 1, must end at step 3 with 1, 2, 1 on the board. The step number can
        // rise by two in one move.
        foreach (var (cell, step, board, tip) in script)
        {
            p.DragTo(cell);
            Assert.Equal(step, p.Guide.m_step);
            Assert.Equal(board, p.Guide.m_maps);
            // The blocks on show must agree with the map; a missing block counts as 0 and fails
            // against any other number.
            Assert.Equal(board, p.Guide.m_blocks.Select(b => b?.number ?? 0));
            Assert.Equal(tip, p.Guide.TipKey);
        }
        Assert.Equal("TXT_NO_50050", p.Guide.MaskKey);
        Assert.Equal([-2, 1, 1, 0, 0], p.Lives());

        // The last move by a tap on a cell, without any drag.
        p.Stage.Input.Tap(p.Cell(0));
        p.Run(3f);
        Assert.Equal(12, p.Guide.m_step);
        Assert.Equal([2, 3, 2], p.Guide.m_maps);
        var confirm = DialogManager.GetInstance()!.Top!.GetBehaviour<Confirm>()!;
        Assert.Equal("TXT_NO_50051", confirm.m_txt_content!.GetBehaviour<LanguageLabel>()!.Key);
        // Finishing the moves is not enough: the key stays 0 until the dialog is confirmed, and
        // only then does the page ask for Game01 and destroy itself.
        Assert.Equal(0, Services.Store.GetInt(G00103.KEY, 0));
        confirm.OnClickOk();
        Assert.Equal(1, Services.Store.GetInt(G00103.KEY, 0));
        Assert.Equal(["Game01 0"], p.Events);
        Assert.True(p.Guide.Node.IsDestroyed);
    }

    [Fact]
    public void Skip_stores_the_key_and_the_back_key_reloads_without_it()
    {
        using (var p = new Page())
        {
            p.Guide.m_btn_skip.Click();
            Assert.Equal(1, Services.Store.GetInt(G00103.KEY, 0));
            Assert.Equal(["Game01 0"], p.Events);
        }
        // A new Page after the first is disposed, so the key stored by skip is not there and the 0
        // below really shows that the back key stores nothing.
        using (var p = new Page())
        {
            // Time is stopped first, so that the check for 1 proves the back key sets the scale
            // back.
            p.Stage.TimeScale = 0f;
            p.Stage.Input.PressKey(Key.Back);
            p.Stage.Tick(MergeScreen.Frame);
            Assert.True(p.Guide.Node.IsDestroyed);
            Assert.Equal(1f, p.Stage.TimeScale);
            Assert.Equal(0, Services.Store.GetInt(G00103.KEY, 0));
            Assert.Empty(p.Events);
        }
    }
}
