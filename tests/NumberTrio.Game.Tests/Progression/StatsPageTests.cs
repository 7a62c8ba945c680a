/*
 * Opens the stats page and compares its cards, rows and labels with play records placed in the
 * store or recorded just before. Most tests boot the main scene and reach the page by its home
 * button through OpenStats; the last one builds the page on a link-game screen, because it needs
 * solved boards and keyboard focus. Records are seeded before Boot, as comma-separated strings
 * under PlayStats.KEY_PREFIX plus the game's number. Expected texts in the player's language come
 * either from Language itself or from literal theory data.
 */
using NumberTrio.Engine.Widgets;
using NumberTrio.Game.Frontend;
using NumberTrio.Game.GameManager;
using NumberTrio.Game.Games.Link;
using NumberTrio.Game.Games.Merge;
using NumberTrio.Game.Progression;
using NumberTrio.Game.Tests.Frontend;
using NumberTrio.Game.Tests.Link;
using NumberTrio.Game.Utils;
using Node = NumberTrio.Engine.Scene.Node;

namespace NumberTrio.Game.Tests.Progression;

/// <summary>The stats page in the real main scene: reached from the home page, its empty state, figures in the player's language, and time played.</summary>
public sealed class StatsPageTests : MainSceneFixture
{
    /// <summary>
    /// Taps the home button and steps 0.6 s of frames before the page is looked up. It throws when
    /// the button is missing, so a changed scene path fails with a clear message.
    /// </summary>
    private Stats OpenStats()
    {
        Tap(Scene.Find("panel_content/gamelist/list/m_btn_stats") ?? throw new InvalidOperationException("no stats button"));
        Seconds(0.6f);
        return Main.Page(Stats.PAGE)!.GetBehaviour<Stats>()!;
    }

    /// <summary>
    /// Reads only the visible labels, so a text that is present but hidden does not satisfy a
    /// check.
    /// </summary>
    private static List<string> Texts(Node card) => card.VisibleLabels().Select(l => l.Text).ToList();

    [Fact]
    public void A_new_player_finds_the_page_from_home_with_every_card_saying_it_was_not_played_yet()
    {
        Boot();
        var page = OpenStats();
        var cards = page.Sheet!.Cards;
        Assert.Equal(["game1", "game2", "game3"], cards.Select(c => c.Name));
        foreach (var card in cards)
        {
            Assert.Null(card.Find("line"));
            Assert.NotNull(card.Find("message"));
        }
        Assert.Contains(Language.GetText(StatsSheet.TXT_NOT_PLAYED), Texts(cards[0]));

        Back();
        Seconds(0.5f);
        Assert.True(Main.gameContral!.gamelist!.ActiveInHierarchy);
    }

    /// <summary>
    /// Only the older best-score record exists, with 450 for game 1 and 0 for the others. Game 1
    /// therefore shows figures, with 0 plays and placeholders where nothing can be computed, while
    /// game 2 still shows its message.
    /// </summary>
    [Fact]
    public void A_player_from_before_the_stats_sees_the_games_own_best_and_no_average_yet()
    {
        Store.SetString(GM.KEY_RECORD_SCORE, "450,0,0");
        Boot();
        var page = OpenStats();
        var game1 = page.Sheet!.Cards[0];
        Assert.Null(game1.Find("message"));
        Assert.Equal(["0", "450", LocalFormat.NONE, LocalFormat.NONE, Language.Format(LocalFormat.TXT_SECONDS, "0")],
            game1.VisibleLabels().Where(l => l.Name == "value").Select(l => l.Text));
        Assert.NotNull(page.Sheet.Cards[1].Find("message"));
    }

    [Theory]
    [InlineData(Language.ENGLISH, "3,420", "1,269", "1 h 23 min", "31 min 40 s")]
    [InlineData(Language.RUSSIAN, "3 420", "1 269", "1 ч 23 мин", "31 мин 40 с")]
    [InlineData(Language.PORTUGUESE, "3.420", "1.269", "1 h 23 min", "31 min 40 s")]
    [InlineData(Language.JAPANESE, "3,420", "1,269", "1時間23分", "31分40秒")]
    public void Figures_are_written_in_the_players_language(int language, string best, string average, string hours, string minutes)
    {
        // The expected figures follow from this record: 15230 points over 12 plays is 1269.17,
        // shown as 1,269, and 5025 s is 1 h 23 min 45 s, shown without the seconds. The 1900 s of
        // game 2 are below an hour, so they keep them: 31 min 40 s.
        Store.SetString(PlayStats.KEY_PREFIX + "1", "12,15230,3420,9,5025,-1,0");
        Store.SetString(PlayStats.KEY_PREFIX + "2", "5,8800,2760,512,1900,-1,0");
        Store.SetInt(Language.KEY_LANGUAGE_ID, language);
        Boot();
        var page = OpenStats();
        var game1 = Texts(page.Sheet!.Cards[0]);
        Assert.Contains("12", game1);
        Assert.Contains(best, game1);
        Assert.Contains(average, game1);
        Assert.Contains("9", game1);
        Assert.Contains(hours, game1);
        Assert.Contains(minutes, Texts(page.Sheet.Cards[1]));
    }

    [Fact]
    public void Time_played_counts_while_the_game_is_shown_without_a_dialog_and_is_written_now_and_then_and_at_quit()
    {
        Store.SetInt(G00103.KEY, 1);
        Store.SetInt(M001.GUIDE_KEY, 1);
        Boot();
        Seconds(0.6f);
        Tap(Main.m_btn_start!);
        Seconds(12f);
        // A function rather than a value: it parses the store anew at each call, so the same check
        // works before and after quitting.
        var stored = () => PlayStats.ParseRecord(Store.GetString(PlayStats.KEY_PREFIX + "1", ""), "test").Seconds;
        Assert.InRange(PlayStats.GetInstance().Get(1).Seconds, 11, 12);
        // The live count has reached 11 or 12 while the store still holds 10, which shows that
        // writes come at intervals and lag behind.
        Assert.Equal(10, stored());

        // The pause dialog stands over the game: no play.
        Tap(Main.gameContral!.m_btn_return!);
        Seconds(5f);
        // Had the 5 s under the dialog counted, this would be 16 or more.
        Assert.InRange(PlayStats.GetInstance().Get(1).Seconds, 11, 12);
        Device.RaiseQuitting();
        // Quitting writes the seconds gained since the last periodic write.
        Assert.InRange(stored(), 11, 12);
    }

    [Fact]
    public void A_level_row_is_a_stop_of_the_scrolling_list_and_opens_the_best_time_of_each_board()
    {
        using var s = LinkScreen.Before(30004).Open();
        // Gives only board 2 a time. Its 8.14 s appears as 0:08.1, both as the fastest time on the
        // level's row and in the board's own cell.
        PlayStats.GetInstance().RecordSolved(3, 30002, 8.14f);
        var page = s.Stage.Templates.Instantiate<Stats>(Stats.PREFAB, s.Pages)!;
        s.Tick();
        s.Run(0.5f);
        page.FinishEntrance();
        var rows = page.Sheet!.Rows;
        Assert.Equal(Configs.TG003.Count, rows.Count);
        var first = rows[0];
        Assert.Contains("3 / 30", first.VisibleLabels().Select(l => l.Text));
        Assert.Contains(Language.Format(LinkStats.TXT_FASTEST, "0:08.1"), first.VisibleLabels().Select(l => l.Text));

        // The last level's row lies below the fold: the ring reaches it by keys and scrolls it in.
        var last = rows[^1];
        // The limit of 40 presses makes an unreachable row fail at the assertion below instead of
        // looping for ever.
        for (var i = 0; i < 40 && s.Stage.Focus.Current != last; i++)
        {
            s.Stage.Input.PressKey(Engine.Input.Key.Tab);
            s.Tick();
        }
        Assert.Same(last, s.Stage.Focus.Current);
        s.Run(0.5f);
        // Focus alone is not enough: the centre of the row, in screen coordinates, must lie inside
        // the viewport after the scroll has had half a second to run.
        Assert.True(page.m_viewport.ContainsScreenPoint(last.LocalToScreen(last.LocalRect.Center)));

        s.Tap(first);
        s.Run(0.5f);
        var times = s.TopDialog<LinkTimes>()!;
        Assert.Equal(301, times.LevelId);
        // Boards 1 and 3 were done before times were kept; board 4 is not done yet.
        Assert.Equal(["✓", "0:08.1", "✓", "–"], times.m_cells.Take(4).Select(c => c.Time.Text));
    }
}
